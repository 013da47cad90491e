using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

public class RectTransformTests
{
    private static (Engine.Scene s, RectTransform root) NewCanvas()
    {
        var s = new Engine.Scene();
        var go = new GameObject(s, "Canvas");
        go.AddComponent<Canvas>().ReferenceSize = new Vector2(1080, 1920);
        return (s, go.AddComponent<RectTransform>());
    }

    private static RectTransform Child(Engine.Scene s, RectTransform parent, Action<RectTransform> setup)
    {
        var go = new GameObject(s, "e", parent.Transform);
        var r = go.AddComponent<RectTransform>();
        setup(r);
        return r;
    }

    [Theory]
    // anchor, pivot, anchored position, size -> lower left corner and size on a 1080x1920 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 440, 910, 200, 100)]   // centred
    [InlineData(0.5f, 1f, 0.5f, 1f, 0, -50, 600, 200, 240, 1670, 600, 200)]    // top centre, hanging down from the top edge
    [InlineData(0f, 0f, 0f, 0f, 20, 30, 100, 100, 20, 30, 100, 100)]           // bottom left
    [InlineData(1f, 0f, 1f, 0f, -10, 10, 50, 50, 1020, 10, 50, 50)]            // bottom right
    public void An_element_anchored_at_a_point_is_placed_by_its_pivot(float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var (s, root) = NewCanvas();
        var e = Child(s, root, r =>
        {
            r.SetAnchors(new Vector2(ax, ay));
            r.Pivot = new Vector2(px, py);
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
        Assert.Equal(new UiRect(ex, ey, ew, eh), e.CanvasRect());
    }

    [Fact]
    public void A_stretched_element_follows_its_parent_and_nested_scale_shrinks_about_the_pivot()
    {
        var (s, root) = NewCanvas();
        var panel = Child(s, root, r => r.Stretch(40));
        Assert.Equal(new UiRect(40, 40, 1000, 1840), panel.CanvasRect());

        var button = Child(s, panel, r => { r.SetAnchors(new Vector2(0.5f, 0f)); r.Pivot = new Vector2(0.5f, 0f); r.SizeDelta = new Vector2(400, 200); });
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Pivot at the bottom centre of the panel (540, 40): half size, same pivot.
        Assert.Equal(new UiRect(440, 40, 200, 100), button.CanvasRect());
    }

    [Theory]
    // The canvas's UI scale, the element's width and the room it keeps each side -> its drawn width
    [InlineData(1f, 737f, 32f, 737f)]      // room enough: as built
    [InlineData(1.5f, 737f, 32f, 656f)]    // 720 wide less 2 x 32
    [InlineData(1.5f, 600f, 32f, 600f)]    // narrower than the room: as built
    [InlineData(3f, 737f, 200f, 0f)]       // no room at all: nothing, never a negative size
    public void An_element_fitted_to_its_parents_width_draws_smaller_about_its_pivot_and_what_is_on_it_with_it(float uiScale, float width, float margin, float drawn)
    {
        var (s, root) = NewCanvas();
        root.GetComponent<Canvas>()!.UiScale = uiScale;
        var bar = Child(s, root, r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f));
            r.SizeDelta = new Vector2(width, 100f);
            r.AnchoredPosition = new Vector2(0f, 300f);
            r.FitWidthMargin = margin;
        });
        var dot = Child(s, bar, r => { r.SetAnchors(new Vector2(1f, 0.5f)); r.SizeDelta = new Vector2(20f, 20f); });
        var rect = bar.CanvasRect();
        float k = drawn / width;
        Assert.Equal(drawn, rect.Width, 2);
        Assert.Equal(100f * k, rect.Height, 2);
        Assert.Equal(root.CanvasRect().Width / 2f, rect.Center.X, 2);
        Assert.Equal(300f, rect.Center.Y, 2);
        // The dot on the bar's right end stays on it, as small.
        Assert.Equal(rect.XMax, dot.CanvasRect().Center.X, 2);
        Assert.Equal(20f * k, dot.CanvasRect().Width, 2);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        var (s, root) = NewCanvas();
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = Child(s, root, r => r.Stretch());
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var text = Child(s, panel, _ => { });
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(text.GameObject), 5);
        group.Alpha = 3f; // clamped
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(text.GameObject), 5);
    }
}
