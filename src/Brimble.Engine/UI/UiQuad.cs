using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// A four-cornered piece of an image in canvas units, corners counter-clockwise from the first
/// (a triangle repeats its last corner), each with its texture coordinate.
/// </summary>
public readonly record struct UiQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3)
{
    /// <summary>An axis-aligned rectangle with its texture rectangle.</summary>
    public static UiQuad Rect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax) => new(
        min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y),
        uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y));

    public static UiQuad Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC) => new(a, b, c, c, uvA, uvB, uvC, uvC);

    /// <summary>The area covered (shoelace formula), positive for counter-clockwise corners.</summary>
    public float Area => 0.5f * (Cross(P0, P1) + Cross(P1, P2) + Cross(P2, P3) + Cross(P3, P0));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
