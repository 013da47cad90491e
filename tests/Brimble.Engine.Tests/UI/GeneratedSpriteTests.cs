/*
 * Checks the sprites that UiSprites draws in code, by reading single pixels of their textures:
 * discs, rounded and soft rectangles, rings, icons and the coin. Most tests probe points that must
 * be solid, clear or partly covered, which pins down both shape and smoothing without comparing
 * whole pictures. Textures are painted late, on the first pixel read or by PaintAll, and asking
 * again for the same icon returns the same sprite. Reading a pixel therefore changes state, which
 * matters for the order of checks in the last test.
 */
using System.Numerics;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;

namespace Brimble.Engine.Tests.UI;

public class GeneratedSpriteTests
{
    /// <summary>
    /// Takes a point as fractions of the width and height. The clamp maps 1 to the last pixel,
    /// where the plain product would be one past the edge.
    /// </summary>
    private static float AlphaAt(Texture2D t, float u, float v) =>
        t.GetPixel(Math.Clamp((int)(u * t.Width), 0, t.Width - 1), Math.Clamp((int)(v * t.Height), 0, t.Height - 1)).A;

    [Fact]
    public void A_disc_is_opaque_inside_clear_outside_and_anti_aliased_over_about_one_pixel_at_its_rim()
    {
        var disc = UiSprites.Disc(64f);
        var t = disc.Texture;
        Assert.Equal(128, t.Width);                // two pixels per unit
        Assert.Equal(new Vector2(64, 64), disc.Size);
        Assert.Equal(1f, AlphaAt(t, 0.5f, 0.5f));
        Assert.Equal(1f, AlphaAt(t, 0.5f, 0.1f));
        Assert.Equal(0f, AlphaAt(t, 0.02f, 0.02f));
        // 0.4 from the centre on both axes is about 0.57 along the diagonal, outside the radius of
        // 0.5. The point at (0.5, 0.1) is only 0.4 away and so opaque.
        Assert.Equal(0f, AlphaAt(t, 0.9f, 0.9f));

        // Along the middle row from the centre out, alpha falls from 1 to 0 within two pixels, through a partial value.
        int row = t.Height / 2, partial = 0, lastOpaque = -1, firstClear = -1;
        for (int x = t.Width / 2; x < t.Width; x++)
        {
            float a = t.GetPixel(x, row).A;
            if (a >= 1f) lastOpaque = x;
            else if (a <= 0f) { firstClear = x; break; }
            else partial++;
        }
        Assert.InRange(partial, 1, 2);
        // This distance is the number of partial pixels plus one, so it also shows that they lie
        // together between the solid and the clear part.
        Assert.InRange(firstClear - lastOpaque, 2, 3);
        // The colour is white even where the disc is transparent: no dark fringe when filtered.
        Assert.Equal(Color.White with { A = 0f }, t.GetPixel(0, 0));
    }

    [Fact]
    public void Rounded_rectangles_are_nine_sliced_with_their_corner_inside_the_border_and_a_solid_middle()
    {
        var s = UiSprites.RoundedRect(20f);
        Assert.True(s.HasBorder);
        // The border is held in texture pixels; dividing by the pixels per unit makes it
        // comparable with the radius.
        float border = s.Border.X / s.PixelsPerUnit;
        // A border smaller than the radius would let the stretched middle cut into the curve. The
        // 2 units above it leave room for the smoothed edge.
        Assert.True(border >= 20f && border <= 22f, $"the border is {border} units for a radius of 20");
        var t = s.Texture;
        Assert.Equal(0f, t.GetPixel(1, 1).A);                      // the rounded-off corner
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A);  // the middle
        Assert.Equal(1f, t.GetPixel(t.Width / 2, 2).A);             // the straight bottom edge

        var rim = UiSprites.RoundedRectOutline(20f, 4f).Texture;
        Assert.Equal(0f, rim.GetPixel(rim.Width / 2, rim.Height / 2).A);
        Assert.Equal(1f, rim.GetPixel(rim.Width / 2, 4).A);

        var soft = UiSprites.SoftRect(10f, 10f).Texture;
        float edge = soft.GetPixel(soft.Width / 2, soft.Height / 2 - 8).A;
        Assert.Equal(1f, soft.GetPixel(soft.Width / 2, soft.Height / 2).A);
        // This row lies between the solid middle and the clear row 4, so it must be part of the
        // way through the fade.
        Assert.True(soft.GetPixel(soft.Width / 2, 21).A is > 0.3f and < 0.7f, "the soft edge fades");
        Assert.Equal(0f, soft.GetPixel(soft.Width / 2, 4).A);
        Assert.True(edge > 0.9f);
    }

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_is_white_on_transparent_with_a_shape_an_anti_aliased_edge_and_clear_corners(UiIcon icon)
    {
        var sprite = UiSprites.Icon(icon);
        var t = sprite.Texture;
        Assert.Equal(256, t.Width);
        Assert.Equal(new Vector2(UiSprites.IconSize), sprite.Size);
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(0f, t.GetPixel(t.Width - 1, t.Height - 1).A);
        int opaque = 0, partial = 0;
        // Four bytes per pixel with alpha last, so starting at 3 and stepping by 4 visits the
        // alpha bytes only.
        for (int i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] == 255) opaque++;
            else if (t.Pixels[i] > 0) partial++;
        }
        // One twentieth of 256 x 256 is 3276 pixels, enough to catch an icon that came out empty
        // or nearly so.
        Assert.True(opaque > t.Width * t.Height / 20, $"{icon} has only {opaque} opaque pixels");
        Assert.True(partial > 50, $"{icon} has {partial} edge pixels: its edge is not smoothed");
        // The coin is left out because it has shades of its own. For the others the red byte must
        // be full even in clear pixels, or filtering would darken the edges.
        if (icon != UiIcon.Coin)
            for (int i = 0; i < t.Pixels.Length; i += 4) Assert.Equal(255, t.Pixels[i]);
        Assert.Same(sprite, UiSprites.Icon(icon));
    }

    public static TheoryData<UiIcon> AllIcons()
    {
        var data = new TheoryData<UiIcon>();
        // Goes through the enum itself, so a newly added icon is tested without a change here.
        foreach (var i in Enum.GetValues<UiIcon>()) data.Add(i);
        return data;
    }

    [Fact]
    public void The_coin_has_a_darker_rim_than_its_face_and_a_star_hole_is_where_the_gear_has_its_hub()
    {
        var coin = UiSprites.Coin().Texture;
        // Both samples are on the middle column, 6% and 12% of the height in from the edge, so the
        // first falls on the rim and the second on the face.
        float rim = coin.GetPixel(coin.Width / 2, (int)(coin.Height * 0.06f)).R;
        float face = coin.GetPixel(coin.Width / 2, (int)(coin.Height * 0.12f)).R;
        Assert.True(rim < face - 0.1f, $"rim {rim} and face {face}");

        var gear = UiSprites.Icon(UiIcon.Settings).Texture;
        Assert.Equal(0f, AlphaAt(gear, 0.5f, 0.5f));
        // Half way from the centre to the edge is the gear's solid body, so the clear centre is a
        // hole and not an unpainted texture.
        Assert.Equal(1f, AlphaAt(gear, 0.5f, 0.75f));
    }

    [Fact]
    public void A_generated_sprite_is_painted_when_first_drawn_or_by_painting_them_all_not_when_a_screen_asks_for_it()
    {
        // Sizes of their own, so that no other test made them first.
        var ring = UiSprites.Ring(77f, 9f);
        var panel = UiSprites.SoftRect(13f, 7f);
        // Must come before any pixel is read, since reading paints the texture.
        Assert.False(ring.Texture.IsPainted);
        Assert.False(panel.Texture.IsPainted);

        // Reading the pixels (as a draw's upload does) paints them: the ring's rim is opaque, its middle clear.
        Assert.Equal(1f, AlphaAt(ring.Texture, 0.5f, 0.995f - 4.5f / 77f / 2f), 1);
        Assert.Equal(0f, AlphaAt(ring.Texture, 0.5f, 0.5f));
        Assert.True(ring.Texture.IsPainted);

        UiSprites.PaintAll();
        // No pixel of the panel has been read yet, so only PaintAll can have painted it.
        Assert.True(panel.Texture.IsPainted);
        Assert.Equal(1f, AlphaAt(panel.Texture, 0.5f, 0.5f));
    }
}
