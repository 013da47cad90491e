using System.Globalization;
using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The skin catalogue's values set in the scene (the "skinManager" object of scene.json): where
/// the catalogue is, the random unlock's successive prices, the panel's open and close time, the
/// inactive random button's coin colour and the skin offer's ball wobble. <see cref="Checked"/>
/// puts the built-in value back for any value out of range, with a log line.
/// </summary>
public sealed class SkinManagerDefinition
{
    public string catalogue = "Skins/Catalogue";

    /// <summary>The successive prices of the random unlock; the remote list must have as many entries to replace them.</summary>
    public List<int> priceList = new() { 250, 500, 750, 1000, 1500, 2000, 2500, 3000, 4000, 5000 };

    /// <summary>Duration of the panel's open and close tweens, in seconds.</summary>
    public float panelOpenDuration = 0.5f;

    public Color coinIconInactiveColor = Color.FromHex("#B8BCCB");

    /// <summary>Range of each axis of the skin offer ball's wobble, in degrees.</summary>
    public Vector2 forceUnlockRotateAngelRange = new(-30f, 30f);

    /// <summary>Duration of one wobble step of the skin offer's ball, in seconds.</summary>
    public float forceUnlockAnimDuration = 1.2f;

    public SkinManagerDefinition Checked()
    {
        var builtIn = new SkinManagerDefinition();
        if (priceList is null || priceList.Count == 0 || priceList.Any(p => p < 0))
        {
            Log.Error($"Scene: skinManager.priceList must hold at least one price, none negative; using {string.Join(" ", builtIn.priceList)}.");
            priceList = builtIn.priceList;
        }
        if (!(panelOpenDuration is > 0f and <= 5f))
        {
            Log.Error($"Scene: skinManager.panelOpenDuration of {panelOpenDuration.ToString(CultureInfo.InvariantCulture)} s is out of range (above 0, at most 5); using {builtIn.panelOpenDuration.ToString(CultureInfo.InvariantCulture)} s.");
            panelOpenDuration = builtIn.panelOpenDuration;
        }
        if (!(forceUnlockAnimDuration is > 0f and <= 30f) || !(forceUnlockRotateAngelRange.Y >= forceUnlockRotateAngelRange.X))
        {
            Log.Error("Scene: the skin offer's wobble (skinManager.forceUnlockRotateAngelRange, forceUnlockAnimDuration) is out of range; using the built-in one.");
            forceUnlockAnimDuration = builtIn.forceUnlockAnimDuration;
            forceUnlockRotateAngelRange = builtIn.forceUnlockRotateAngelRange;
        }
        catalogue ??= builtIn.catalogue;
        return this;
    }
}
