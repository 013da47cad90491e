/*
 * Checks where UI elements end up: the canvas is scaled to fit the view and centred in it, parents
 * scale their children, and a grid places its cells. Pixels count y downwards and canvas units
 * upwards, so conversions flip y as well as scale it. The pointer test sends pixels through the
 * whole input path, while the other layout tests read rectangles in canvas units from the
 * harness's elements.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// In a 540 x 960 view one pixel is two canvas units, so pixel (270, 240) becomes x = 270 * 2 =
    /// 540 and y = (960 - 240) * 2 = 1440. In other shapes the margin is taken off before scaling.
    /// </summary>
    [Theory]
    // view size, pixel (y down) -> canvas point (y up) of a 1080 x 1920 canvas
    [InlineData(540, 960, 0, 0, 0, 1920)]
    [InlineData(540, 960, 540, 960, 1080, 0)]
    [InlineData(540, 960, 270, 240, 540, 1440)]
    // A wide view: the canvas is 1000 px high, 562.5 wide, centred with 218.75 px each side.
    [InlineData(1000, 1000, 218.75, 0, 0, 1920)]
    [InlineData(1000, 1000, 500, 500, 540, 960)]
    [InlineData(1000, 1000, 781.25, 1000, 1080, 0)]
    // A tall view: the canvas is 540 px wide, 960 high, centred with 120 px above and below.
    [InlineData(540, 1200, 0, 120, 0, 1920)]
    [InlineData(540, 1200, 540, 1080, 1080, 0)]
    public void Pixels_and_canvas_units_convert_both_ways_through_the_letterboxed_canvas(float vw, float vh, float px, float py, float cx, float cy)
    {
        var s = new Engine.Scene();
        var canvas = new GameObject(s, "c").AddComponent<Canvas>();
        var view = new Vector2(vw, vh);
        var c = canvas.ScreenToCanvas(new Vector2(px, py), view);
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
        var back = canvas.CanvasToScreen(c, view);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void In_a_letterboxed_view_the_pointer_hits_the_control_where_it_is_drawn_and_nothing_in_the_margins()
    {
        var h = new UiHarness(new Vector2(1000, 1000));
        // The scale is 1000 / 1920, about 0.52, so the button covers about 52 pixels each way from
        // the canvas's lower left corner.
        var (button, log) = h.Button(h.Root, "corner", 0, 0, 100, 100);
        // Its lower left corner in pixels: 218.75 from the left, at the bottom.
        h.Scene.Input.SetPointer(new Vector2(222, 996), false, true, true);
        h.Step();
        Assert.Equal(["corner"], log);
        // 214 is left of the canvas edge at 218.75, so this press lands in the margin. The log
        // must keep its single entry.
        h.Scene.Input.SetPointer(new Vector2(214, 996), false, true, true);
        h.Step();
        Assert.Equal(["corner"], log);
        Assert.False(h.Input.PointerOverUi);
        Assert.NotNull(button);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_their_offsets_and_the_feedback_scale_on_top_of_it()
    {
        var h = new UiHarness();
        var panel = h.Element(h.Root, "panel", 100, 100, 400, 400);
        // Scaling works about the pivot. With the pivot in the middle, the position below has to
        // be the centre for the panel to keep covering 100 to 500.
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(300, 300);   // centred on (300, 300)
        var child = h.Element(panel, "child", 0, 0, 100, 100);
        Assert.Equal(new UiRect(100, 100, 100, 100), child.CanvasRect());

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child's corner lies 200 left of and below the centre at 300. Doubled, that is 300 -
        // 400 = -100, and its size grows from 100 to 200.
        Assert.Equal(new UiRect(-100, -100, 200, 200), child.CanvasRect());
        Assert.Equal(new Vector2(2, 2), child.CanvasFrame().Scale);

        panel.Transform.LocalScale = Vector3.One;
        panel.FeedbackScale = 0.5f;
        // With the transform's scale back at 1, the feedback scale acts alone: 300 - 200 * 0.5 =
        // 200, and the size is 50.
        Assert.Equal(new UiRect(200, 200, 50, 50), child.CanvasRect());
    }

    [Fact]
    public void A_grid_lays_out_active_children_row_by_row_and_leaves_ignored_ones_alone()
    {
        var h = new UiHarness();
        var group = h.Element(h.Root, "grid", 0, 0, 700, 1000);
        var grid = group.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(20, 10);
        // The results below show the order: left 10, right 10, top 150, bottom 0.
        grid.Padding = new UiPadding(10, 10, 150, 0);
        grid.Columns = 3;
        var header = h.Element(group, "header", 0, 880, 700, 120);
        // This component keeps the header out of the grid, so it holds its own rectangle and takes
        // no cell.
        header.GameObject.AddComponent<LayoutElement>();
        var cells = Enumerable.Range(0, 5).Select(i => h.Element(group, $"cell{i}", 0, 0, 1, 1)).ToList();
        var hidden = h.Element(group, "hidden", 0, 0, 1, 1);
        hidden.GameObject.SetActive(false);
        grid.Layout();

        // Rows start at the top: 1000 - 150 - 100 = 750. The next column is at 10 + 200 + 20 =
        // 230, and the second row at 750 - 10 - 100 = 640.
        Assert.Equal(new UiRect(10, 750, 200, 100), cells[0].CanvasRect());
        Assert.Equal(new UiRect(230, 750, 200, 100), cells[1].CanvasRect());
        Assert.Equal(new UiRect(450, 750, 200, 100), cells[2].CanvasRect());
        Assert.Equal(new UiRect(10, 640, 200, 100), cells[3].CanvasRect());
        Assert.Equal(new UiRect(0, 880, 700, 120), header.CanvasRect());
        // Five cells in three columns need two rows, with one gap between them.
        Assert.Equal(150f + 2 * 100f + 10f, grid.PreferredHeight(5, 700f));

        grid.ChildAlignment = GridAlignment.UpperCenter;
        grid.Columns = 0;      // as many as fit: (680 + 20) / 220 = 3, a block 640 wide centred in 680
        grid.Layout();
        // The left padding plus half of the free width: 10 + (680 - 640) / 2 = 30.
        Assert.Equal(30f, cells[0].CanvasRect().X, 3);
    }
}
