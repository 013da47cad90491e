using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

public class UiScaleFitTests
{
    /// <summary>
    /// A canvas holding a 1000-unit bar and, near its foot, a card of a list: shown whole at
    /// 100 %, the bar would reach past the sides at 150 % and the card past the foot. Loose, they
    /// hold the canvas to the scale at which they stay whole; in a masked viewport (a scrolled
    /// list, cut at its edges on purpose) they do not, and the canvas takes the whole UI scale.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.07f, 1.09f)]
    [InlineData(true, false, 1.5f, 1.5f)]
    [InlineData(false, true, 1f, 1.45f)]
    [InlineData(true, true, 1.5f, 1.5f)]
    public void What_a_mask_cuts_does_not_hold_the_canvas_below_the_ui_scale(bool masked, bool card, float least, float most)
    {
        var s = new Scene();
        var go = new GameObject(s, "Canvas");
        var canvas = go.AddComponent<Canvas>();
        var root = go.AddComponent<RectTransform>();
        var viewport = new GameObject(s, "Viewport", root.Transform).AddComponent<RectTransform>();
        viewport.Stretch();
        if (masked) viewport.AddComponent<RectMask>();
        var item = new GameObject(s, "Item", viewport.Transform).AddComponent<RectTransform>();
        if (card)
        {
            // A card hanging 1700 units under the top: inside at 100 %, past the foot at 150 % (1280 units high).
            item.SetAnchors(new Vector2(0.5f, 1f));
            item.AnchoredPosition = new Vector2(0f, -1700f);
            item.SizeDelta = new Vector2(600f, 200f);
        }
        else
        {
            item.SetAnchors(new Vector2(0.5f, 0.5f));
            item.SizeDelta = new Vector2(1000f, 100f);
        }
        item.AddComponent<Image>().Color = Color.White;
        s.Begin();

        var world = UiWorld.Of(s);
        world.UiScale = 1.5f;
        // A graphic counts once it stands where it stood at the check before.
        world.FitCanvases();
        world.FitCanvases();
        Assert.InRange(canvas.UiScale, least, most);
    }
}
