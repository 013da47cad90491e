using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The mysterious gift, so far with its screen's panel and its opening; the gift's offer, skins
/// and rewards join this class with the rewards.
/// </summary>
public sealed class MysteriousGiftManager : Component
{
    public static MysteriousGiftManager? Instance;

    /// <summary>The gift's screen; null while the scene has none.</summary>
    public GameObject? giftPanel;

    /// <summary>The scene has a gift screen to open.</summary>
    public bool HasPanel => giftPanel.Alive();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the gift's screen. Without one it says so in the log.</summary>
    public void OpenPanel()
    {
        if (!HasPanel)
        {
            Log.Warning("The mysterious gift has no screen in this scene; no gift opens.");
            return;
        }
        giftPanel!.SetActive(true);
    }
}
