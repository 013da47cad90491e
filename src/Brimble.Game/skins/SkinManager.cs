using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The skin catalogue, so far with what the balls and the colour themes read: the mesh of the
/// selected skin (the plain ball until the catalogue gives others), the selected skin, and the
/// coloured part of the get-coin button's icon, and the price list. The catalogue, its panel and prices join this class with the skins.
/// </summary>
public sealed class SkinManager : Component
{
    public static SkinManager? Instance;

    /// <summary>The mesh of the selected skin; the balls wear it.</summary>
    public Mesh? SkinMesh;

    public Skin? selectedSkin;

    /// <summary>The successive prices of the random unlock; the remote configuration may replace it with a list of the same length.</summary>
    public List<int> priceList = new();

    /// <summary>The coloured part of the coin icon on the get-coin button.</summary>
    public Graphic? getMoreCoinIconColoredPart;

    /// <summary>Root of the skin panel; null while the scene has none.</summary>
    public GameObject? skinPanel;

    /// <summary>
    /// The skin button: opens the skin panel, or closes it when open, telling the menu either way
    /// (the play button hides while the panel is up). Without a panel it says so in the log.
    /// </summary>
    public void OnSkinButton()
    {
        if (!skinPanel.Alive())
        {
            Log.Info("The skin catalogue has no panel in this scene.");
            return;
        }
        bool open = !skinPanel!.ActiveSelf;
        skinPanel.SetActive(open);
        MenuManager.Instance?.OnSkinPanel(open);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
