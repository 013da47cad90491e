using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>The quads of an image: one for a simple image, up to nine for a sliced one, the filled part for a filled one.</summary>
public static class ImageGeometry
{
    public static void Build(Image image, UiFrame frame, Vector2 pivot, List<UiQuad> quads)
    {
        quads.Clear();
        var rect = frame.CanvasRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = image.Sprite;
        Vector2 uvMin = sprite?.UvMin ?? Vector2.Zero, uvMax = sprite?.UvMax ?? Vector2.One;

        if (image.Type == ImageType.Sliced && sprite is not null && sprite.HasBorder)
        {
            var b = sprite.Border / sprite.PixelsPerUnit;
            var scale = new Vector2(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
            Sliced(rect, new Vector4(b.X * scale.X, b.Y * scale.Y, b.Z * scale.X, b.W * scale.Y), sprite, image.FillCenter, quads);
            return;
        }

        if (image.PreserveAspect && sprite is not null && image.Type != ImageType.Sliced) rect = FitAspect(rect, sprite.Size, pivot);

        if (image.Type != ImageType.Filled || image.FillAmount >= 1f)
        {
            quads.Add(UiQuad.Rect(rect.Min, rect.Max, uvMin, uvMax));
            return;
        }
        float amount = image.FillAmount;
        if (amount <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = image.FillOrigin == FillOrigin.Right;
                float x0 = fromRight ? rect.XMax - rect.Width * amount : rect.X;
                float x1 = fromRight ? rect.XMax : rect.X + rect.Width * amount;
                float u0 = Lerp(uvMin.X, uvMax.X, (x0 - rect.X) / rect.Width), u1 = Lerp(uvMin.X, uvMax.X, (x1 - rect.X) / rect.Width);
                quads.Add(UiQuad.Rect(new Vector2(x0, rect.Y), new Vector2(x1, rect.YMax), new Vector2(u0, uvMin.Y), new Vector2(u1, uvMax.Y)));
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = image.FillOrigin == FillOrigin.Top;
                float y0 = fromTop ? rect.YMax - rect.Height * amount : rect.Y;
                float y1 = fromTop ? rect.YMax : rect.Y + rect.Height * amount;
                float v0 = Lerp(uvMin.Y, uvMax.Y, (y0 - rect.Y) / rect.Height), v1 = Lerp(uvMin.Y, uvMax.Y, (y1 - rect.Y) / rect.Height);
                quads.Add(UiQuad.Rect(new Vector2(rect.X, y0), new Vector2(rect.XMax, y1), new Vector2(uvMin.X, v0), new Vector2(uvMax.X, v1)));
                break;
            }
            default:
                Radial(rect, uvMin, uvMax, amount, image.FillOrigin, image.FillClockwise, quads);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's proportions inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static UiRect FitAspect(UiRect rect, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f) return rect;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new UiRect(rect.X + (rect.Width - w) * pivot.X, rect.Y + (rect.Height - h) * pivot.Y, w, h);
    }

    /// <summary>
    /// Nine pieces: the corners keep the border sizes (<paramref name="border"/>: left, bottom,
    /// right, top in canvas units), the edges stretch one way and the middle both. When the
    /// rectangle is smaller than two borders, both shrink in proportion.
    /// </summary>
    private static void Sliced(UiRect rect, Vector4 border, Sprite sprite, bool fillCenter, List<UiQuad> quads)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        if (l + r > rect.Width && l + r > 0f) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (b + t > rect.Height && b + t > 0f) { float k = rect.Height / (b + t); b *= k; t *= k; }
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        var tex = sprite.Texture;
        var reg = sprite.Region;
        var px = sprite.Border;
        Span<float> us = [reg.X / tex.Width, (reg.X + px.X) / tex.Width, (reg.XMax - px.Z) / tex.Width, reg.XMax / tex.Width];
        Span<float> vs = [reg.Y / tex.Height, (reg.Y + px.Y) / tex.Height, (reg.YMax - px.W) / tex.Height, reg.YMax / tex.Height];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                quads.Add(UiQuad.Rect(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1])));
            }
        }
    }

    /// <summary>
    /// A pie from the centre: triangles from the centre to the rectangle's edge, the angle
    /// measured in the rectangle's own proportions so that a quarter fill is a quarter of it.
    /// </summary>
    private static void Radial(UiRect rect, Vector2 uvMin, Vector2 uvMax, float amount, FillOrigin origin, bool clockwise, List<UiQuad> quads)
    {
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        // Break the sweep at the square's corners (odd multiples of 45 degrees) so every triangle's outer edge is straight.
        var angles = new List<float> { start };
        float end = start + sweep;
        float step = MathF.PI / 2f;
        float first = MathF.PI / 4f + step * (clockwise ? MathF.Floor((start - MathF.PI / 4f) / step) : MathF.Ceiling((start - MathF.PI / 4f) / step));
        for (float a = first; clockwise ? a > end : a < end; a += clockwise ? -step : step)
            if (MathF.Abs(a - start) > 1e-5f) angles.Add(a);
        angles.Add(end);

        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var a = EdgePoint(angles[i]);
            var b = EdgePoint(angles[i + 1]);
            // Counter-clockwise corners whichever way the fill runs.
            if (clockwise) (a, b) = (b, a);
            quads.Add(UiQuad.Triangle(Place(centre), Place(a), Place(b), Uv(centre), Uv(a), Uv(b)));
        }

        Vector2 Place(Vector2 n) => new(rect.X + rect.Width * n.X, rect.Y + rect.Height * n.Y);
        Vector2 Uv(Vector2 n) => new(Lerp(uvMin.X, uvMax.X, n.X), Lerp(uvMin.Y, uvMax.Y, n.Y));
    }

    /// <summary>Where a ray from the centre of the unit square at <paramref name="angle"/> meets its edge (0..1 each way).</summary>
    private static Vector2 EdgePoint(float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + 0.5f * dx / m, 0.5f + 0.5f * dy / m);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
