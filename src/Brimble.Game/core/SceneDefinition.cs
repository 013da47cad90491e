namespace Brimble.Game;

/// <summary>The values set in the scene, as written in assets/scene.json: the cameras, the light, the drag, the checkpoints, the level rules, the remote keys, and the assets the managers use.</summary>
public sealed class SceneDefinition
{
    /// <summary>
    /// Drag sensitivity of the tilt: degrees per reference unit of drag, times π/180. 20/π makes
    /// a drag of a sixth of the view's width (180 of its 1080 units) tilt from level to the full
    /// 20 degrees, and a third of it reverse a full tilt.
    /// </summary>
    public float rotationSpeed = 6.3662f;

    /// <summary>The wallet's and the level rules' scene values.</summary>
    public GameControllerDefinition gameController = new();

    /// <summary>The names of the remote-configuration keys.</summary>
    public FirebaseControllerDefinition firebaseController = new();

    /// <summary>The skin catalogue's scene values: its file, the prices, the panel's timing.</summary>
    public SkinManagerDefinition skinManager = new();

    /// <summary>Grid step of the checkpoints in the paint camera's viewport (0.005 to 1); 0.025 lays 41 a row.</summary>
    public float checkPointDelta = LevelManager.DefaultCheckPointDelta;

    /// <summary>A checkpoint's size across and its height above the ground, in world units.</summary>
    public float checkPointScale = 0.4f;

    /// <summary>Seconds from 99 % to the round's end when the last checkpoints are not taken.</summary>
    public float autofillTimer = 3f;

    public MainCameraDefinition mainCamera = new();
    public PaintCameraDefinition paintCamera = new();
    public LightDefinition light = new();

    /// <summary>The ball template's definition.</summary>
    public string ball = "Balls/Ball";

    /// <summary>Names of the ordinary platform assets under "Platforms".</summary>
    public List<string> allPlatformsNames = new();

    /// <summary>Names of the bonus platform assets under "Platforms".</summary>
    public List<string> allBonusPlatformsNames = new();

    /// <summary>Names of the word packs under "LetterPack", in the order the special levels play them.</summary>
    public List<string> allLetterPacksNames = new();

    /// <summary>The level packs in the order their screen lists them ("LevelPacks/Meadow").</summary>
    public List<string> levelPacks = new();

    /// <summary>The ordinary colour packs and background textures (asset paths).</summary>
    public List<string> colorPacks = new();
    public List<string> backTextures = new();

    public string startColorPack = "";
    public string bonusColorPack = "";
    public string mysteriousGiftPack = "";
    public string forceUnlockSkinPack = "";
    public string forceUnlockLegendarySkinPack = "";
    public string skinColorPack = "";
    public string chestColorPack = "";
    public string dailyBonusColorPack = "";
    public string levelsColorPack = "";

    /// <summary>The colours of the shared reward sparkles.</summary>
    public ButtonParticleDefinition buttonParticle = new();
}
