using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The real scene on the square platform (13 by 13, balls resting at (−3, −3), (3, −3) and
/// (0, 3)), with the checkpoints laid as the platform's arrival lays them. A round's
/// checkpoints can be laid through a small camera of the test's own, so that the grid falls
/// exactly where a test wants it; and the game's events are counted.
/// </summary>
internal sealed class CheckPointRig : IDisposable
{
    public CheckPointRig(float? delta = null, float? autofill = null, Action<GameScene>? configure = null)
    {
        World = new PlayfieldWorld(platformId: 0, variant: 0, configure: g =>
        {
            if (delta is float d) g.LevelManager.checkPointDelta = d;
            if (autofill is float a) g.LevelManager.autofillTimer = a;
            configure?.Invoke(g);
        });
        EventManager.OnRoundComplete += () => RoundCompletes++;
        EventManager.OnLevelComplete += () => LevelCompletes++;
        EventManager.OnBonusLevelComplete += () => BonusLevelCompletes++;
        World.Start();
    }

    public PlayfieldWorld World { get; }
    public LevelManager Levels => World.Game.LevelManager;
    public Scene Scene => World.Scene;
    public List<GameObject> CheckPoints => Levels.checkPointsList ?? throw new InvalidOperationException("No checkpoint was laid.");
    public string Shown => Levels.levelPercentText!.Value;
    public int RoundCompletes { get; private set; }
    public int LevelCompletes { get; private set; }
    public int BonusLevelCompletes { get; private set; }
    public int RoundEnds => RoundCompletes + LevelCompletes + BonusLevelCompletes;

    /// <summary>
    /// Makes the projection camera a square orthographic view of half-side <paramref name="size"/>
    /// centred above (x, z), looking down with viewport x along world +X and y along +Z.
    /// </summary>
    public Camera LookAt(float x, float z, float size)
    {
        var go = new GameObject(Scene, "Test projection camera");
        go.Transform.Position = new Vector3(x, 20f, z);
        go.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.Aspect = 1f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 40f;
        camera.Enabled = false;
        Levels.projectionCamera = camera;
        return camera;
    }

    /// <summary>As the platform's arrival does: a new round, its checkpoints laid after the next physics step.</summary>
    public void Lay(bool bonus = false)
    {
        Levels.RaycastToPlatform(bonus);
        World.Step();
    }

    /// <summary>Puts a ball at rest on the ground at (x, z).</summary>
    public void PlaceBall(int index, float x, float z)
    {
        var ball = World.Balls[index];
        ball.Transform.Position = new Vector3(x, 1f, z);
        ball.Rigidbody!.Velocity = Vector3.Zero;
        ball.Rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A block standing on the ground at (x, z): the grid's rays meet it first, so no checkpoint is laid under it.</summary>
    public GameObject PlaceStone(float x, float z)
    {
        var stone = new GameObject(Scene, "Stone");
        stone.Transform.Position = new Vector3(x, 1f, z);
        stone.AddComponent<Engine.Physics.BoxCollider>();
        return stone;
    }

    public void Take(int count)
    {
        var untaken = CheckPoints.Where(c => c.ActiveSelf).Take(count).ToList();
        Assert.Equal(count, untaken.Count);
        foreach (var c in untaken) Levels.CheckPointTrigger(c);
    }

    public void Dispose() => World.Dispose();
}
