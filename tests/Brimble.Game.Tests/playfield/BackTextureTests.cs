/*
 * Checks that painted background textures repeat seamlessly and that definitions which cannot do
 * so are refused. The pattern and shipped-texture tests each make a pair of definitions, the
 * second with double size and double repeats, and pass it to AssertTiles, which paints both and
 * compares them pixel by pixel. The shipped textures are also built through the full Build path to
 * check the wrap mode. The refusal test calls Build alone and reads the exception message.
 */
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The background textures repeat without a seam, and refuse definitions that would show one.</summary>
public sealed class BackTextureTests
{
    public static TheoryData<BackTexturePattern> Patterns() => new(Enum.GetValues<BackTexturePattern>());

    public static TheoryData<string> ShippedTextures()
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        return new TheoryData<string>(assets.List("BackTextures"));
    }

    /// <summary>
    /// A texture twice the size with twice the repeats is the first one laid 2 x 2: so the
    /// left column runs on from the right one and the bottom row from the top one exactly as
    /// neighbouring columns and rows inside it do.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Every_pattern_continues_across_its_edges(BackTexturePattern pattern)
    {
        var one = new BackTextureDefinition { pattern = pattern, size = 64, repeats = 4, weight = 0.5f };
        var two = new BackTextureDefinition { pattern = pattern, size = 128, repeats = 8, weight = 0.5f };
        AssertTiles(one, two);
    }

    [Theory]
    [MemberData(nameof(ShippedTextures))]
    public void The_shipped_textures_continue_across_their_edges_in_both_versions(string path)
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var d = assets.ReadDefinition<BackTextureDefinition>(path);
        // The comparison needs a second definition, because the doubling below writes into it
        // while d has to keep the size and repeats of the asset.
        var doubled = assets.ReadDefinition<BackTextureDefinition>(path);
        doubled.size *= 2;
        doubled.repeats *= 2;
        AssertTiles(d, doubled);
        var built = BackTexturePainter.Build(d, path, assets);
        Assert.Equal(TextureWrapMode.Repeat, built.textureLight!.WrapMode);
        Assert.Equal(TextureWrapMode.Repeat, built.textureDark!.WrapMode);
    }

    /// <summary>
    /// 250 / 5 = 50 divides evenly, so only the odd repeat count can refuse it, whereas 256 / 3
    /// leaves a remainder and a size of 4 lies below the minimum of 8.
    /// </summary>
    [Theory]
    [InlineData(BackTexturePattern.Dots, 250, 5, "even number")]
    [InlineData(BackTexturePattern.Checks, 255, 3, "even number")]
    [InlineData(BackTexturePattern.Triangles, 250, 5, "even number")]
    [InlineData(BackTexturePattern.Stripes, 256, 3, "do not divide")]
    [InlineData(BackTexturePattern.Waves, 256, 0, "do not divide")]
    [InlineData(BackTexturePattern.Rings, 4, 1, "outside 8 to 2048")]
    public void Definitions_that_would_show_a_seam_are_refused(BackTexturePattern pattern, int size, int repeats, string message)
    {
        var d = new BackTextureDefinition { pattern = pattern, size = size, repeats = repeats };
        // The asset library is null, so the refusal has to come before any use of it: a
        // NullReferenceException would fail this exact type check.
        var e = Assert.Throws<AssetException>(() => BackTexturePainter.Build(d, "BackTextures/Bad", null!));
        Assert.Contains(message, e.Message);
        Assert.Contains("BackTextures/Bad", e.Message);
    }

    private static void AssertTiles(BackTextureDefinition one, BackTextureDefinition two)
    {
        var color = new Color(0.5f, 0.6f, 0.7f, 0.8f);
        var a = BackTexturePainter.Paint(one, color, "one");
        var b = BackTexturePainter.Paint(two, color, "two");
        // Something is drawn, and not everywhere: a blank texture would repeat trivially.
        var alphas = Enumerable.Range(0, a.Width * a.Height).Select(i => a.Pixels[i * 4 + 3]).ToArray();
        Assert.True(alphas.Max() >= 150, $"{one.pattern}: the motif is too faint ({alphas.Max()})");
        Assert.True(alphas.Min() <= 20, $"{one.pattern}: the motif fills the whole texture");
        int worst = 0;
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
            {
                // Wraps the position in b back into a, four channels per pixel. With widths 64 and
                // 128, pixel (70, 65) of b is compared with pixel (6, 1) of a, so j = (1 * 64 + 6)
                // * 4 = 280.
                int i = (y * b.Width + x) * 4, j = ((y % a.Height) * a.Width + x % a.Width) * 4;
                for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(b.Pixels[i + c] - a.Pixels[j + c]));
            }
        Assert.True(worst <= 2, $"{one.pattern}: the doubled texture differs from four copies by {worst} levels");
    }
}
