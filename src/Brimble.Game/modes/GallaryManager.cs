using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The gallery, so far with what the platform choice reads: whether an item has been chosen in
/// this run and which. The gallery's screen and groups join this class with the gallery.
/// </summary>
public sealed class GallaryManager : Component
{
    public static GallaryManager? Instance;

    /// <summary>The item being played (or last played).</summary>
    public Gallary? currentGallary;

    /// <summary>An item has been chosen in this run; from then on the platforms come through <see cref="currentGallary"/>.</summary>
    public bool gallarySelected;

    /// <summary>A gallery reward was just taken: the skin offer is due once at the end of the item.</summary>
    public bool giveSkinGift;

    /// <summary>The gallery's screen; null while the scene has none.</summary>
    public GameObject? gallaryPanel;

    /// <summary>Opens the gallery's screen, from the menu's button or (<paramref name="fromMenu"/> false) as the gallery edition's home. Without a screen it says so in the log.</summary>
    public void OpenPanel(bool fromMenu)
    {
        if (!gallaryPanel.Alive())
        {
            Log.Info($"The gallery has no screen in this scene ({(fromMenu ? "menu button" : "gallery home")}).");
            return;
        }
        gallaryPanel!.SetActive(true);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
