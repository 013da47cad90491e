/*
 * Checks the quads that an Image builds for simple, sliced and filled drawing, and the limits that
 * Sprite puts on its arguments. Make sets up a canvas with one image whose lower left corner is at
 * (100, 200), Quads has BuildGeometry write into a fresh list using the rectangle's current canvas
 * frame, and Area adds up the pieces. No frame is stepped, so a test can change a property and
 * call Quads again to see its effect at once.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>A 40 x 40 pixel sprite at 2 pixels per unit with 8-pixel borders: 4 UI units of corner each side.</summary>
    private static Sprite Bordered() => new(new Texture2D(40, 40), null, new Vector4(8, 8, 8, 8), 2f, "panel");

    /// <summary>
    /// With anchors and pivot both at zero, AnchoredPosition is the lower left corner itself, so
    /// the image spans 100 to 100 + w and 200 to 200 + h. The expected corners below are worked out
    /// from that.
    /// </summary>
    private static (Image image, RectTransform rect) Make(float w, float h, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var s = new Engine.Scene();
        var canvas = new GameObject(s, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject(s, "img", canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 200);
        rect.SizeDelta = new Vector2(w, h);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        return (image, rect);
    }

    private static List<UiQuad> Quads(Image image)
    {
        var list = new List<UiQuad>();
        image.BuildGeometry(image.Rect.CanvasFrame(), list);
        return list;
    }

    private static float Area(List<UiQuad> quads) => quads.Sum(q => q.Area);

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_edges_and_middle_and_covers_its_rectangle_exactly()
    {
        var (image, _) = Make(300, 100, Bordered(), ImageType.Sliced);
        var quads = Quads(image);
        // Three columns by three rows. The indexes used below depend on the order of the pieces: 0
        // is the lower left, 4 the middle and 8 the upper right.
        Assert.Equal(9, quads.Count);
        Assert.Equal(300f * 100f, Area(quads), 2);

        var corner = quads[0];   // lower left
        Assert.Equal(new Vector2(100, 200), corner.P0);
        Assert.Equal(new Vector2(104, 204), corner.P2);
        Assert.Equal(new Vector2(0, 0), corner.Uv0);
        // 8 border pixels of a 40-pixel texture are 0.2 of it, while on the canvas the same 8
        // pixels at 2 per unit take 4 units.
        Assert.Equal(new Vector2(0.2f, 0.2f), corner.Uv2);
        var topRight = quads[8];
        // The far corner starts 4 units short of the right and top edges: 400 - 4 = 396 and 300 -
        // 4 = 296, with texture coordinates from 1 - 0.2 = 0.8.
        Assert.Equal(new Vector2(396, 296), topRight.P0);
        Assert.Equal(new Vector2(400, 300), topRight.P2);
        Assert.Equal(new Vector2(0.8f, 0.8f), topRight.Uv0);
        var middle = quads[4];
        Assert.Equal(new Vector2(104, 204), middle.P0);
        Assert.Equal(new Vector2(396, 296), middle.P2);

        image.FillCenter = false;
        Assert.Equal(8, Quads(image).Count);
    }

    [Fact]
    public void Sliced_borders_shrink_in_proportion_when_the_rectangle_is_smaller_than_them_and_grow_with_the_hierarchy_s_scale()
    {
        var (image, rect) = Make(4, 100, Bordered(), ImageType.Sliced);
        var quads = Quads(image);
        // 4 units wide, borders of 4 + 4 wanted: each becomes 2, and the empty middle column is left out.
        Assert.Equal(6, quads.Count);
        // The two axes shrink separately: the width allows just 2 units (100 + 2), while the
        // height of 100 has room for the full 4 (200 + 4). Two columns by three rows give the six
        // pieces.
        Assert.Equal(new Vector2(102, 204), quads[0].P2);
        Assert.Equal(4f * 100f, Area(quads), 2);

        rect.SizeDelta = new Vector2(300, 100);
        rect.Transform.LocalScale = new Vector3(2, 2, 1);
        quads = Quads(image);
        // The hierarchy's scale of 2 turns the 4-unit corner into 8 and the 300 x 100 rectangle
        // into 600 x 200.
        Assert.Equal(8f, quads[0].P2.X - quads[0].P0.X, 3);
        Assert.Equal(600f * 200f, Area(quads), 1);
    }

    [Fact]
    public void A_sprite_region_maps_to_its_part_of_the_texture()
    {
        var sprite = new Sprite(new Texture2D(100, 50), new UiRect(10, 20, 40, 20));
        var (image, _) = Make(80, 40, sprite);
        var q = Assert.Single(Quads(image));
        // The region starts at 10 / 100 and 20 / 50 and ends at 50 / 100 and 40 / 50. The sprite's
        // size is that of the region, not of the whole texture.
        Assert.Equal(new Vector2(0.1f, 0.4f), q.Uv0);
        Assert.Equal(new Vector2(0.5f, 0.8f), q.Uv2);
        Assert.Equal(new Vector2(40, 20), sprite.Size);
    }

    /// <summary>
    /// The last four numbers are the expected lower left and upper right corners. A quarter of 300
    /// is 75, so filling from the right leaves 400 - 75 = 325 to 400.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 200f, 175f, 300f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 325f, 200f, 400f, 300f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100f, 200f, 400f, 250f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 250f, 400f, 300f)]
    public void A_straight_fill_covers_its_share_from_its_origin_with_matching_texture_coordinates(FillMethod method, FillOrigin origin, float amount,
        float x0, float y0, float x1, float y1)
    {
        var (image, _) = Make(300, 100, type: ImageType.Filled);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var q = Assert.Single(Quads(image));
        Assert.Equal(new Vector2(x0, y0), q.P0);
        Assert.Equal(new Vector2(x1, y1), q.P2);
        // The texture is cropped with the fill, not squeezed into it: the piece that starts at x =
        // 325 starts at (325 - 100) / 300 = 0.75 in the texture.
        Assert.Equal(new Vector2((x0 - 100) / 300, (y0 - 200) / 100), q.Uv0);
        Assert.Equal(new Vector2((x1 - 100) / 300, (y1 - 200) / 100), q.Uv2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(1f)]
    public void A_radial_fill_to_a_corner_covers_that_share_of_the_rectangle_whatever_its_shape(float amount)
    {
        var (image, _) = Make(300, 100, type: ImageType.Filled);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = amount;
        var quads = Quads(image);
        // An eighth must end at the rectangle's corner even at 3:1, giving a triangle of 150 x 50
        // / 2 = 3750, which is 0.125 of 30000. A sweep by true angle would miss the corner and
        // this area.
        Assert.Equal(amount * 300f * 100f, Area(quads), 0);
    }

    [Fact]
    public void A_radial_fill_grows_steadily_with_every_piece_counter_clockwise()
    {
        var (image, _) = Make(300, 100, type: ImageType.Filled);
        image.FillMethod = FillMethod.Radial360;
        foreach (bool clockwise in new[] { true, false })
        {
            image.FillClockwise = clockwise;
            float last = 0f;
            for (int i = 1; i <= 100; i++)
            {
                image.FillAmount = i / 100f;
                var quads = Quads(image);
                // Area is signed here, so a piece wound clockwise would come out negative. The
                // small tolerance lets through pieces that have collapsed to almost nothing.
                Assert.All(quads, q => Assert.True(q.Area >= -1e-3f, "a piece is turned the wrong way"));
                float area = Area(quads);
                Assert.True(area > last, $"the fill shrank at {i}%");
                last = area;
            }
            Assert.Equal(30000f, last, 1);
        }
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_is_the_upper_right_quarter()
    {
        var (image, _) = Make(100, 100, type: ImageType.Filled);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;
        var quads = Quads(image);
        // The rectangle runs from (100, 200) to (200, 300), so its centre is (150, 250).
        // FillClockwise is not set for this first pass, which therefore relies on clockwise being
        // the default.
        foreach (var q in quads)
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X >= 150f - 1e-3f && p.Y >= 250f - 1e-3f, $"{p} is outside the upper right quarter");
        image.FillClockwise = false;
        foreach (var q in Quads(image))
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X <= 150f + 1e-3f && p.Y >= 250f - 1e-3f, $"{p} is outside the upper left quarter");
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_s_proportions_placed_by_the_pivot()
    {
        var sprite = new Sprite(new Texture2D(50, 100));
        var (image, rect) = Make(300, 100, sprite);
        image.PreserveAspect = true;
        var q = Assert.Single(Quads(image));
        // Pivot at the lower left: the 50 x 100 picture sits at the left.
        Assert.Equal(new Vector2(100, 200), q.P0);
        Assert.Equal(new Vector2(150, 300), q.P2);
        // AnchoredPosition places the pivot, so this also moves the rectangle, to x from -50 to
        // 250. The picture is therefore compared with the rectangle's own centre instead of a
        // fixed number.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        q = Assert.Single(Quads(image));
        Assert.Equal(50f, q.P2.X - q.P0.X, 3);
        Assert.Equal(rect.CanvasRect().Center.X, (q.P0.X + q.P2.X) / 2f, 3);
    }

    [Fact]
    public void Sprites_refuse_regions_borders_and_scales_that_do_not_fit()
    {
        var t = new Texture2D(32, 32);
        // The region would end at 16 + 32 = 48 in a 32-pixel texture. In the next case two
        // opposite borders of 20 need 40 pixels, and in the last the pixels per unit are zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new UiRect(16, 0, 32, 32)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, null, new Vector4(20, 0, 20, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, null, default, 0f));
    }
}
