using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The chests, so far with what the play field reads: the chest screen, while it shows a new
/// platform does not hand the drag back. The chests themselves join this class with the rewards.
/// </summary>
public sealed class ChestManager : Component
{
    public static ChestManager? Instance;

    /// <summary>The screen-space chest panel; it shows while its object is active.</summary>
    public GameObject? chestPanel;

    /// <summary>The chest screen is on screen.</summary>
    public bool PanelShowing => chestPanel is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The scene has a chest screen to open.</summary>
    public bool HasPanel => chestPanel.Alive();

    /// <summary>Opens the chest screen: its panel shows. Without one it says so in the log.</summary>
    public void OpenPanel()
    {
        if (!HasPanel)
        {
            Log.Warning("The chest screen is not part of this scene; no chest opens.");
            return;
        }
        chestPanel!.SetActive(true);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
