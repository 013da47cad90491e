using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Draws a scene's UI over the 3D frame: every active root canvas from the lowest sort order up,
/// each scaled and centred in the game view as <see cref="Canvas.ScreenToCanvas"/> maps the
/// pointer, in its draw-list order (parents before children, earlier siblings first). Images go
/// as textured quads (simple, nine-sliced, filled), texts glyph by glyph with their rich-text
/// colours, sizes and weights; canvas-group alpha multiplies in, shadows and outlines are drawn
/// beneath, masks clip with the scissor. Sprite textures share the 3D renderer's GPU cache.
/// <para>Particles of the screen sorting layer are drawn here, by the main camera's view with no
/// depth test: each system just before the first canvas whose draw order (<see cref="Canvas.DrawOrder"/>:
/// layer, then sort order) is at least its own sorting order (so under that canvas and over those
/// below), the rest after the last canvas.</para>
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuResources resources;
    private readonly List<UiDrawItem> items = new();
    private readonly List<UiQuad> quads = new();
    private readonly TextLayout layout = new();
    private readonly ParticleDrawer particles;
    private readonly List<ParticleSystem> screenParticles = new();
    private static readonly Comparison<ParticleSystem> BySortingOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private UiFonts? fonts;
    private readonly string fontFolder;
    private bool scissorOn;
    private UiRect scissor;

    public UiRenderer(GpuResources resources, ParticleDrawer particles, string? fontFolder = null)
    {
        this.resources = resources;
        this.particles = particles;
        this.fontFolder = fontFolder ?? UiFonts.DefaultFolder;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastGraphics { get; private set; }

    public UiFonts Fonts => fonts ??= UiFonts.Load(fontFolder);

    public void Render(Scene scene, ViewRect view)
    {
        LastGraphics = 0;
        var canvases = UiWorld.Of(scene).CanvasesBottomUp();
        var camera = CollectScreenParticles(scene);
        if (canvases.Count == 0 && screenParticles.Count == 0) return;
        int nextParticles = 0;
        var viewSize = new Vector2(view.Width, view.Height);

        Rl.Rlgl.DrawRenderBatchActive();
        float dpi = Rl.Raylib.GetRenderWidth() / (float)Math.Max(1, Rl.Raylib.GetScreenWidth());
        Rl.Rlgl.Viewport((int)(view.X * dpi), (int)((Rl.Raylib.GetScreenHeight() - view.Y - view.Height) * dpi), (int)(view.Width * dpi), (int)(view.Height * dpi));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Ortho(0, view.Width, view.Height, 0, -1, 1);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Alpha);

        foreach (var canvas in canvases)
        {
            nextParticles = DrawScreenParticles(camera, nextParticles, canvas.DrawOrder);
            UiWorld.CollectDrawList(canvas, items);
            var map = new CanvasMap(canvas.PixelOrigin(viewSize), canvas.ScaleFor(viewSize), canvas.LayoutSize.Y);
            foreach (var item in items)
            {
                if (item.IsModalBarrier || item.Alpha <= 0f) continue;
                SetClip(item, map, view);
                switch (item.Graphic)
                {
                    case Image image:
                        DrawImage(item, image, map);
                        break;
                    case Text text:
                        DrawText(item, text, map);
                        break;
                }
            }
        }

        DrawScreenParticles(camera, nextParticles, int.MaxValue);
        ClearClip();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.EndBlendMode();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Rl.Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => fonts?.Dispose();

    /// <summary>The live screen-layer systems the main camera sees, by sorting order; the camera, or null (then none).</summary>
    private Camera? CollectScreenParticles(Scene scene)
    {
        screenParticles.Clear();
        var world = RenderWorld.Of(scene);
        var camera = world.MainCamera;
        if (camera is null) return null;
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount > 0 && ParticleDrawer.OnScreenLayer(ps) && camera.SeesLayer(ps.GameObject.Layer)) screenParticles.Add(ps);
        }
        // Stable: systems of equal order keep the order in which they were enabled.
        for (int i = 1; i < screenParticles.Count; i++)
        {
            var p = screenParticles[i];
            int j = i - 1;
            while (j >= 0 && BySortingOrder(screenParticles[j], p) > 0) { screenParticles[j + 1] = screenParticles[j]; j--; }
            screenParticles[j + 1] = p;
        }
        return camera;
    }

    /// <summary>
    /// Draws the screen-layer systems from <paramref name="from"/> on whose sorting order is at most
    /// <paramref name="upTo"/>, in the camera's view, and puts the canvas drawing state back; returns
    /// the index of the first left.
    /// </summary>
    private int DrawScreenParticles(Camera? camera, int from, int upTo)
    {
        if (camera is null || from >= screenParticles.Count || screenParticles[from].SortingOrder > upTo) return from;
        ClearClip();
        Rl.Rlgl.DrawRenderBatchActive();
        var projection = Rl.Rlgl.GetMatrixProjection();
        var modelView = Rl.Rlgl.GetMatrixModelview();
        Rl.Rlgl.SetMatrixProjection(RaylibMath.ToRaylib(camera.ProjectionMatrix));
        Rl.Rlgl.SetMatrixModelView(RaylibMath.ToRaylib(camera.ViewMatrix));
        int i = from;
        for (; i < screenParticles.Count && screenParticles[i].SortingOrder <= upTo; i++) particles.Draw(screenParticles[i], camera);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetMatrixProjection(projection);
        Rl.Rlgl.SetMatrixModelView(modelView);
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Alpha);
        return i;
    }

    private void DrawImage(in UiDrawItem item, Image image, in CanvasMap map)
    {
        var color = item.Color;
        if (color.A <= 0f) return;
        image.BuildGeometry(item.Frame, quads);
        if (quads.Count == 0) return;
        var texture = resources.GetTexture(image.Sprite?.Texture, resources.White);
        if (image.GetComponent<Shadow>() is { Enabled: true } shadow)
        {
            var d = new Vector2(shadow.EffectDistance.X * item.Frame.Scale.X, shadow.EffectDistance.Y * item.Frame.Scale.Y);
            var sc = shadow.EffectColor with { A = shadow.EffectColor.A * color.A };
            Quads(texture, sc, map, d);
        }
        Quads(texture, color, map, Vector2.Zero);
        LastGraphics++;
    }

    private void Quads(Rl.Texture2D texture, Color color, in CanvasMap map, Vector2 offset)
    {
        var c = RaylibMath.ToRaylib(color);
        Rl.Rlgl.SetTexture(texture.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var q in quads)
        {
            Vertex(map, q.P0 + offset, q.Uv0);
            Vertex(map, q.P1 + offset, q.Uv1);
            Vertex(map, q.P2 + offset, q.Uv2);
            Vertex(map, q.P3 + offset, q.Uv3);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);

        static void Vertex(in CanvasMap map, Vector2 p, Vector2 uv)
        {
            var v = map.ToPixels(p);
            Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
            Rl.Rlgl.Vertex2f(v.X, v.Y);
        }
    }

    /// <summary>
    /// Where the glyphs of a text of <paramref name="canvas"/>'s draw list land in a view of
    /// <paramref name="viewSize"/> pixels (left, top, width and height in view pixels, y down),
    /// laid out as they are drawn; null for an empty text.
    /// </summary>
    internal (float X, float Y, float Width, float Height)? TextInk(Canvas canvas, in UiDrawItem item, Text text, Vector2 viewSize)
    {
        var map = new CanvasMap(canvas.PixelOrigin(viewSize), canvas.ScaleFor(viewSize), canvas.LayoutSize.Y);
        if (!LayOut(item, text, map, out var topLeft, out float w, out float top)) return null;
        // Only the glyphs that show: a caret's hidden copy of the text it follows is no ink.
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        float y = top;
        foreach (var line in layout.Lines)
        {
            float x = topLeft.X + text.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => w - line.Width,
                _ => (w - line.Width) * 0.5f,
            };
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                var g = layout.Glyphs[i];
                if (g.Blank || g.Color.A <= 0.01f) continue;
                x0 = MathF.Min(x0, x + g.X);
                x1 = MathF.Max(x1, x + g.X + g.Advance);
                y0 = MathF.Min(y0, y);
                y1 = MathF.Max(y1, y + line.Height);
            }
            y += line.Height;
        }
        return x1 > x0 ? (x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Lays <paramref name="text"/> out in its box (shrinking it as it asks); false for an empty text.</summary>
    private bool LayOut(in UiDrawItem item, Text text, in CanvasMap map, out Vector2 topLeft, out float w, out float top)
    {
        var runs = text.Runs;
        var rect = item.Rect;
        topLeft = map.ToPixels(new Vector2(rect.X, rect.YMax));
        w = rect.Width * map.Scale;
        top = topLeft.Y;
        if (runs.Count == 0) return false;
        float h = rect.Height * map.Scale;
        float pxPerUnit = map.Scale * MathF.Abs(item.Frame.Scale.Y);
        var fontSet = Fonts;

        float k = 1f;
        while (true)
        {
            float u = pxPerUnit * k;
            layout.Build(runs, u, w, text.WordWrap, text.LetterSpacing * u, text.LineSpacing, text.FontSize, text.Bold, fontSet);
            bool fits = layout.Height <= h + 0.5f && (text.WordWrap ? !layout.BrokeWord : layout.Width <= w + 0.5f);
            if (!text.ShrinkToFit || fits || text.FontSize * k * 0.92f < text.MinFontSize) break;
            k *= 0.92f;
        }

        top += text.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => 0f,
            TextVerticalAlignment.Bottom => h - layout.Height,
            _ => (h - layout.Height) * 0.5f,
        };
        return true;
    }

    private void DrawText(in UiDrawItem item, Text text, in CanvasMap map)
    {
        if (!LayOut(item, text, map, out var topLeft, out float w, out float top)) return;
        float pxPerUnit = map.Scale * MathF.Abs(item.Frame.Scale.Y);

        var shadow = text.GetComponent<Shadow>() is { Enabled: true } s ? s : null;
        var outline = text.GetComponent<Outline>() is { Enabled: true } o ? o : null;
        if (shadow is not null)
        {
            var d = new Vector2(shadow.EffectDistance.X, -shadow.EffectDistance.Y) * pxPerUnit;
            Glyphs(topLeft.X, top, w, text.Alignment, item.Alpha, d, shadow.EffectColor);
        }
        if (outline is not null)
        {
            float r = MathF.Max(0.75f, outline.Width * pxPerUnit);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Glyphs(topLeft.X, top, w, text.Alignment, item.Alpha, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, outline.EffectColor);
            }
        }
        Glyphs(topLeft.X, top, w, text.Alignment, item.Alpha, Vector2.Zero, null);
        LastGraphics++;
    }

    /// <summary>Draws the laid-out glyphs; with <paramref name="solid"/> all in that colour (shadow, outline), else in their own.</summary>
    private void Glyphs(float left, float top, float width, TextAlignment alignment, float alpha, Vector2 offset, Color? solid)
    {
        float y = top;
        foreach (var line in layout.Lines)
        {
            float x = left + alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => width - line.Width,
                _ => (width - line.Width) * 0.5f,
            };
            float baseline = y + (line.Height - (line.Ascent - line.Descent)) * 0.5f + line.Ascent;
            // Whole pixels keep the glyphs sharp; effects keep their fractional offset.
            x = MathF.Round(x) + offset.X;
            baseline = MathF.Round(baseline) + offset.Y;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                var g = layout.Glyphs[i];
                if (g.Blank) continue;
                var c = solid is { } sc ? sc with { A = sc.A * g.Color.A } : g.Color;
                c = c with { A = c.A * alpha };
                if (c.A <= 0f) continue;
                var rc = RaylibMath.ToRaylib(c);
                var pos = new Vector2(x + g.X, baseline);
                g.Face.Draw(g.Codepoint, pos, g.EmPx, rc);
                if (g.FauxBold) g.Face.Draw(g.Codepoint, pos + new Vector2(MathF.Max(1f, g.EmPx * 0.04f), 0f), g.EmPx, rc);
            }
            y += line.Height;
        }
    }

    private void SetClip(in UiDrawItem item, in CanvasMap map, ViewRect view)
    {
        if (!item.Clipped)
        {
            ClearClip();
            return;
        }
        if (scissorOn && scissor == item.Clip) return;
        var tl = map.ToPixels(new Vector2(item.Clip.X, item.Clip.YMax));
        int x = (int)MathF.Floor(view.X + tl.X), y = (int)MathF.Floor(view.Y + tl.Y);
        int w = (int)MathF.Ceiling(item.Clip.Width * map.Scale), h = (int)MathF.Ceiling(item.Clip.Height * map.Scale);
        Rl.Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        scissorOn = true;
        scissor = item.Clip;
    }

    private void ClearClip()
    {
        if (!scissorOn) return;
        Rl.Raylib.EndScissorMode();
        scissorOn = false;
    }

    /// <summary>Canvas units (y up) to view pixels (y down).</summary>
    private readonly record struct CanvasMap(Vector2 Origin, float Scale, float CanvasHeight)
    {
        public Vector2 ToPixels(Vector2 c) => new(Origin.X + c.X * Scale, Origin.Y + (CanvasHeight - c.Y) * Scale);
    }
}
