/*
 * Covers the engine's texture types and the shader values kept per scene. Texture2D is checked for
 * pixel layout, version counting, wrapping and painting on demand; RenderTexture for the queue of
 * requests it gathers until TakeRequests empties it. Neighbouring requests of one kind are merged
 * in that queue, and a release discards what was waiting before it.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_are_stored_bottom_row_first_and_every_change_bumps_the_version()
    {
        var t = new Texture2D(3, 2);
        int v = t.Version;
        t.SetPixel(2, 1, Color.Red);
        Assert.True(t.Version > v);
        Assert.Equal(Color.Red, t.GetPixel(2, 1));
        // Each pixel takes four bytes with red first, so pixel (2, 1) of a texture 3 wide starts
        // at byte (3 + 2) * 4 = 20.
        Assert.Equal(255, t.Pixels[(1 * 3 + 2) * 4]);
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));

        var g = new Texture2D(4, 2);
        v = g.Version;
        g.Generate((u, vv) => new Color(u, vv, 0f));
        Assert.True(g.Version > v);
        // Red is 255/8 = 31.9 and green 255/4 = 63.8, which round to 32 and 64.
        Assert.Equal(Color.FromBytes(32, 64, 0), g.GetPixel(0, 0));   // the centre of pixel (0, 0) is at (1/8, 1/4)
        // This centre is at (7/8, 3/4), giving 223.1 and 191.3, which round to 223 and 191.
        Assert.Equal(Color.FromBytes(223, 191, 0), g.GetPixel(3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, 1.1f, 0.1f, 0, 0)]
    [InlineData(TextureWrapMode.Repeat, -0.1f, 0.6f, 1, 1)]
    [InlineData(TextureWrapMode.Clamp, 1.1f, 0.1f, 1, 0)]
    [InlineData(TextureWrapMode.Clamp, -3f, 7f, 0, 1)]
    public void Sampling_outside_0_to_1_repeats_or_clamps(TextureWrapMode wrap, float u, float v, int x, int y)
    {
        // On a 2 by 2 texture, repeating turns 1.1 into 0.1 (column 0) and -0.1 into 0.9 (column
        // 1), while clamping holds 1.1 at column 1 and -3 at column 0. The result must equal one
        // pixel exactly, without blending in its neighbours.
        var t = new Texture2D(2, 2) { WrapMode = wrap };
        t.Generate((uu, vv) => new Color(uu, vv, 0.5f));
        Assert.Equal(t.GetPixel(x, y), t.Sample(u, v));
    }

    [Fact]
    public void Render_texture_requests_keep_their_order_and_a_release_drops_what_came_before()
    {
        var rt = new RenderTexture(64, 64);
        rt.Clear(Color.Red, clearDepth: false);
        rt.Release();
        rt.Clear(Color.Black, clearDepth: false);
        rt.Clear(Color.Blue, clearDepth: false);
        Span<RenderTextureRequest> got = stackalloc RenderTextureRequest[8];
        int n = rt.TakeRequests(got);
        // Four calls leave two requests: the release drops the red clear before it, and the blue
        // clear replaces the black one directly ahead of it.
        Assert.Equal(2, n);
        Assert.Equal(RenderTextureRequestKind.Release, got[0].Kind);
        Assert.Equal(new RenderTextureRequest(RenderTextureRequestKind.Clear, Color.Blue, false), got[1]);
        Assert.Equal(0, rt.PendingRequestCount);
        Assert.Equal(1, rt.ReleaseCount);

        // A later clear that keeps the depth does not undo an earlier one that wiped it.
        rt.Clear(Color.Red, clearDepth: true);
        rt.Clear(Color.Green, clearDepth: false);
        n = rt.TakeRequests(got);
        Assert.Equal(1, n);
        // The merged clear takes the colour of the last call but wipes the depth if either call
        // asked for it.
        Assert.Equal(new RenderTextureRequest(RenderTextureRequestKind.Clear, Color.Green, true), got[0]);
    }

    [Fact]
    public void Spreads_asked_one_after_another_add_up_to_at_most_the_textures_size_and_keep_their_place_among_the_clears()
    {
        var rt = new RenderTexture(64, 32);
        // Spreads of zero or less ask for nothing and must not enter the queue.
        rt.Spread(0);
        rt.Spread(-3);
        Assert.Equal(0, rt.PendingRequestCount);

        rt.Spread(2);
        rt.Spread(3);
        rt.Clear(Color.Black, clearDepth: false);
        rt.Spread(50);
        rt.Spread(50);
        Span<RenderTextureRequest> got = stackalloc RenderTextureRequest[8];
        int n = rt.TakeRequests(got);
        // The spreads of 2 and 3 merge into 5. The clear between them and the next pair keeps the
        // two sums apart, since spreading before a clear and after it gives different pictures. 50
        // + 50 stops at 64, the longer side of the texture.
        Assert.Equal(3, n);
        Assert.Equal(new RenderTextureRequest(RenderTextureRequestKind.Spread, Color.Black, false, 5), got[0]);
        Assert.Equal(RenderTextureRequestKind.Clear, got[1].Kind);
        Assert.Equal(new RenderTextureRequest(RenderTextureRequestKind.Spread, Color.Black, false, 64), got[2]);

        // A release drops the spreads asked before it.
        rt.Spread(4);
        rt.Release();
        n = rt.TakeRequests(got);
        Assert.Equal(1, n);
        Assert.Equal(RenderTextureRequestKind.Release, got[0].Kind);
    }

    [Fact]
    public void Shader_globals_belong_to_their_scene()
    {
        var a = new Engine.Scene();
        var b = new Engine.Scene();
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        ShaderGlobals.Of(a).SetMatrix(ShaderProperties.CameraMatrix, m);
        ShaderGlobals.Of(a).SetVector(ShaderProperties.ModelSize, new Vector4(5, 5, 0, 0));
        Assert.Equal(m, ShaderGlobals.Of(a).GetMatrix(ShaderProperties.CameraMatrix));
        Assert.Equal(new Vector4(5, 5, 0, 0), ShaderGlobals.Of(a).GetVector(ShaderProperties.ModelSize));
        // A value set in one scene must not show up in another, while asking twice for the same
        // scene must give the same object, or set values would be lost.
        Assert.False(ShaderGlobals.Of(b).TryGetMatrix(ShaderProperties.CameraMatrix, out _));
        Assert.Same(ShaderGlobals.Of(a), ShaderGlobals.Of(a));
    }

    [Fact]
    public void A_deferred_texture_is_painted_once_when_first_read_whichever_thread_asks_and_its_own_writes_land_on_the_painting()
    {
        // Counted with Interlocked, because the painter may run on any of the reading threads. The
        // short sleep holds the painting open so that other readers can arrive while it is under
        // way.
        int paints = 0;
        var t = Texture2D.Deferred(2, 2, "Deferred", px =>
        {
            Interlocked.Increment(ref paints);
            Thread.Sleep(20);
            for (int i = 0; i < px.Length; i++) px[i] = 200;
        });
        Assert.False(t.IsPainted);
        Assert.Equal(0, paints);

        // Many readers at once: one paints, the others wait for the painting and read it.
        var seen = new byte[8];
        // Eight reads of the 16 bytes are offered to several threads at once. A reader let through
        // too early would see a byte other than 200.
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels[i % t.Pixels.Length]);
        Assert.Equal(1, paints);
        Assert.True(t.IsPainted);
        Assert.All(seen, b => Assert.Equal(200, b));

        // A pixel set on a deferred texture not painted yet lands on its painting, not under it.
        var u = Texture2D.Deferred(2, 2, "Deferred", px => Array.Fill(px, (byte)10));
        u.SetPixel(1, 1, Color.Red);
        Assert.Equal(Color.Red, u.GetPixel(1, 1));
        // GetPixel gives channels from 0 to 1, so red is scaled back to bytes before it is
        // compared with 10.
        Assert.Equal(10, u.GetPixel(0, 0).R * 255f, 0.5f);
        // Painting again by hand must do nothing once the texture is painted, or the red pixel
        // would be overwritten with tens.
        u.Paint();
        Assert.Equal(Color.Red, u.GetPixel(1, 1));
    }
}
