/*
 * Compares the picture PlatformSilhouette makes of a platform with the ground built from the same
 * shape. Each pixel centre is mapped to platform coordinates and its alpha checked against what
 * the ground says there, while counts gathered on the way prove that both sides were sampled.
 */
using System.Numerics;
using Brimble.Engine.Assets;

namespace Brimble.Game.Tests.playfield;

/// <summary>A level pack's face picture of its platform: white where the ground is, clear beyond its edge and in its holes.</summary>
public sealed class PlatformSilhouetteTests
{
    [Theory]
    [InlineData("Platforms/Beehive")]
    [InlineData("Platforms/CloverRing")]
    [InlineData("Platforms/DoubleTrack")]
    [InlineData("Platforms/Stadium")]
    public void The_picture_is_opaque_on_the_ground_clear_off_it_and_in_its_holes_and_soft_only_at_the_edge(string path)
    {
        var variant = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<PlatformDefinition>(path).prefabVariant[0];
        var ground = PlatformGround.Of(variant.shape);
        const int pixels = 128;
        var texture = PlatformSilhouette.Of(variant, pixels).Texture;
        // Must agree with the scale the picture is drawn at, or pixels and ground drift apart. A
        // furthest coordinate of 1 gives half = 1.06 and 2.12 / 128, about 0.0166 units per pixel.
        float half = MathF.Max(1f, ground.Outline.Max(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)))) * 1.06f;
        float unitsPerPixel = 2f * half / pixels;
        int inside = 0, outside = 0;
        for (int y = 0; y < pixels; y++)
            for (int x = 0; x < pixels; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel - half, (y + 0.5f) * unitsPerPixel - half);
                var c = texture.GetPixel(x, y);
                // Red stays full even where alpha is 0, so smoothing across the edge brings in no
                // dark fringe.
                Assert.Equal(1f, c.R);
                // A pixel's centre more than a pixel from every edge is all in or all out.
                if (ground.DistanceToEdge(p) < unitsPerPixel) continue;
                if (ground.Contains(p))
                {
                    inside++;
                    Assert.True(c.A > 0.99f, $"({x}, {y}) on the ground has alpha {c.A}");
                }
                else
                {
                    outside++;
                    Assert.True(c.A < 0.01f, $"({x}, {y}) off the ground has alpha {c.A}");
                }
            }
        // Keeps the loop from passing on nothing: over 3276 of the 16384 pixels must be ground.
        Assert.True(inside > pixels * pixels / 5 && outside > pixels, $"{inside} pixels on the ground, {outside} off it");
        Assert.True(ground.Holes.Count > 0 || path == "Platforms/Stadium", $"{path} has no hole to look through");
    }
}
