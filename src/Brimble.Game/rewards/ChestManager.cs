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

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
