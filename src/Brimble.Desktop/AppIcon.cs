using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Desktop;

/// <summary>
/// The game's icon, drawn from shapes: a tilted white platform on a rounded violet-to-cyan
/// tile, two balls on it, each at the end of the paint trail it has rolled. The window shows it
/// (<see cref="Rendering.GameWindow"/>), and "Install/brimble.png", which the desktop's menu
/// shows, is this picture written by <c>--write-icon</c>. Edges are smoothed over one pixel, so
/// it reads at any size from 16 pixels up.
/// </summary>
public static class AppIcon
{
    /// <summary>The size of the shipped icon file and of the window's icon, in pixels each way.</summary>
    public const int SizePixels = 256;

    /// <summary>The file name of the icon in the publish folder, which the desktop entry names.</summary>
    public const string FileName = "brimble.png";

    private static readonly Color TileBottom = Color.FromHex("#5B3FD9");
    private static readonly Color TileTop = Color.FromHex("#35C2F2");
    private static readonly Color PlatformTop = Color.FromHex("#FBFAFF");
    private static readonly Color PlatformSide = Color.FromHex("#C8BFEF");
    private static readonly Color Shadow = new(0.08f, 0.02f, 0.25f, 0.35f);
    private static readonly Color PinkPaint = Color.FromHex("#FF4F8B");
    private static readonly Color PinkBall = Color.FromHex("#FF77A6");
    private static readonly Color GoldPaint = Color.FromHex("#FFB800");
    private static readonly Color GoldBall = Color.FromHex("#FFCF3F");

    // Shapes in icon units: (0, 0) bottom left, (1, 1) top right.
    private const float TileInset = 0.03f, TileCorner = 0.2f;
    private const float PlatformX = 0.5f, PlatformY = 0.46f, PlatformRadiusX = 0.38f, PlatformRadiusY = 0.2f, PlatformThickness = 0.05f;
    private const float TrailHalfWidth = 0.035f;
    private const float PinkBallX = 0.72f, PinkBallY = 0.52f, PinkBallRadius = 0.085f;
    private const float GoldBallX = 0.36f, GoldBallY = 0.39f, GoldBallRadius = 0.07f;

    /// <summary>The icon at <paramref name="size"/> pixels each way, bottom row first like every texture of the game.</summary>
    public static Texture2D Draw(int size = SizePixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var icon = new Texture2D(size, size, "Brimble icon");
        float pixel = 1f / size;
        icon.Generate((u, v) => ColorAt(u, v, pixel));
        return icon;
    }

    private static Color ColorAt(float u, float v, float pixel)
    {
        // The tile: a rounded square, its colour running up from violet to cyan.
        var color = Over(Color.Clear, Color.Lerp(TileBottom, TileTop, v), Coverage(RoundedSquare(u, v), pixel));

        // The platform's shadow, its side (the same ellipse lowered by its thickness) and its top.
        color = Over(color, Shadow, Coverage(Ellipse(u - 0.02f, v + PlatformThickness + 0.035f), 0.03f));
        color = Over(color, PlatformSide, Coverage(MathF.Min(Ellipse(u, v + PlatformThickness), Band(u, v)), pixel));
        float top = Ellipse(u, v);
        color = Over(color, PlatformTop, Coverage(top, pixel));

        // The paint: each ball's trail, a wavy stroke ending under the ball, kept on the platform's top.
        float pinkTrail = MathF.Abs(v - (PlatformY + 0.02f + 0.05f * MathF.Sin((u - 0.2f) * 9f))) - TrailHalfWidth;
        pinkTrail = MathF.Max(MathF.Max(pinkTrail, u - PinkBallX), top);
        color = Over(color, PinkPaint, Coverage(pinkTrail, pixel));
        float goldTrail = MathF.Abs(v - (PlatformY - 0.07f + 0.03f * MathF.Sin((u - 0.6f) * 11f))) - TrailHalfWidth * 0.85f;
        goldTrail = MathF.Max(MathF.Max(goldTrail, GoldBallX - u), top);
        color = Over(color, GoldPaint, Coverage(goldTrail, pixel));

        color = Ball(color, u, v, pixel, PinkBallX, PinkBallY, PinkBallRadius, PinkBall);
        color = Ball(color, u, v, pixel, GoldBallX, GoldBallY, GoldBallRadius, GoldBall);
        return color;
    }

    /// <summary>A shaded ball: lit from the top left, a small highlight, a soft contact shadow under it.</summary>
    private static Color Ball(Color under, float u, float v, float pixel, float x, float y, float radius, Color body)
    {
        float dx = u - x, dy = v - y;
        var shadowed = Over(under, Shadow, Coverage(Length((dx - 0.015f) / 1.2f, (dy + radius * 0.75f) / 0.45f) - radius * 0.8f, 0.02f));
        float distance = Length(dx, dy);
        // Lambert shading on the sphere under the icon's light, up and to the left of the viewer.
        float nx = dx / radius, ny = dy / radius, nz = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
        float lit = MathUtil.Clamp01(-0.45f * nx + 0.55f * ny + 0.7f * nz);
        var shaded = Color.Lerp(body * new Color(0.62f, 0.55f, 0.7f), body, lit);
        float highlight = 1f - MathUtil.Clamp01(Length(nx + 0.38f, ny - 0.42f) / 0.32f);
        shaded = Color.Lerp(shaded, Color.White, highlight * highlight * 0.85f);
        return Over(shadowed, shaded with { A = 1f }, Coverage(distance - radius, pixel));
    }

    /// <summary>Signed distance to the tile's edge: negative inside.</summary>
    private static float RoundedSquare(float u, float v)
    {
        float half = 0.5f - TileInset - TileCorner;
        float qx = MathF.Abs(u - 0.5f) - half, qy = MathF.Abs(v - 0.5f) - half;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - TileCorner;
    }

    /// <summary>About the signed distance to the platform's top ellipse (exact on its axes), negative inside.</summary>
    private static float Ellipse(float u, float v)
    {
        float x = (u - PlatformX) / PlatformRadiusX, y = (v - PlatformY) / PlatformRadiusY;
        float k = Length(x, y);
        // The implicit form scaled by its gradient: a distance good enough for a one-pixel edge.
        float gradient = Length(x / PlatformRadiusX, y / PlatformRadiusY);
        return gradient > 0f ? (k - 1f) * k / gradient : -PlatformRadiusY;
    }

    /// <summary>The platform's side between its top and its lowered copy: the strip under the ellipse's widest line.</summary>
    private static float Band(float u, float v) =>
        MathF.Max(MathF.Abs(u - PlatformX) - PlatformRadiusX, MathF.Max(v - PlatformY, PlatformY - PlatformThickness - v));

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>How much of a pixel a shape covers, from its signed distance: a one-pixel ramp at the edge.</summary>
    private static float Coverage(float distance, float pixel) => MathUtil.Clamp01(0.5f - distance / pixel);

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> at <paramref name="coverage"/> (straight alpha).</summary>
    private static Color Over(Color under, Color top, float coverage)
    {
        float a = top.A * coverage;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        float Mix(float t, float b) => (t * a + b * under.A * (1f - a)) / outA;
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), outA);
    }
}
