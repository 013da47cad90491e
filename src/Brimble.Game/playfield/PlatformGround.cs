using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Where a platform has ground: inside its outline and outside its holes. The outline turns
/// counter-clockwise and each hole clockwise, so that walking any of them the ground is on the
/// left and <see cref="PlatformOutline.OutwardNormal"/> points off the ground.
/// </summary>
public sealed class PlatformGround
{
    private PlatformGround(List<Vector2> outline, List<List<Vector2>> holes, List<bool> open)
    {
        Outline = outline;
        Holes = holes;
        Open = open;
    }

    public List<Vector2> Outline { get; }

    /// <summary>The holes, each turning clockwise.</summary>
    public List<List<Vector2>> Holes { get; }

    /// <summary>For each hole, whether it is open (a ring's hole) rather than a solid block.</summary>
    public List<bool> Open { get; }

    /// <summary>The ground of a shape, its holes turned and moved with it. Throws <see cref="ArgumentException"/> for a shape that cannot be made.</summary>
    public static PlatformGround Of(PlatformShapeDefinition shape)
    {
        var outline = PlatformOutline.Of(shape);
        var holes = new List<List<Vector2>>(shape.holes.Count);
        var open = new List<bool>(shape.holes.Count);
        foreach (var hole in shape.holes)
        {
            if (hole.shape.holes.Count > 0) throw new ArgumentException("A hole cannot have holes of its own.");
            var ring = PlatformOutline.Place(PlatformOutline.Of(hole.shape), shape.angle, shape.offset);
            ring.Reverse();
            holes.Add(ring);
            open.Add(hole.open);
        }
        return new PlatformGround(outline, holes, open);
    }

    /// <summary>The holes turning counter-clockwise, as a mesh's cut-outs are given.</summary>
    public List<IReadOnlyList<Vector2>> HolesCounterClockwise() =>
        Holes.Select(h => (IReadOnlyList<Vector2>)Enumerable.Reverse(h).ToList()).ToList();

    public bool Contains(Vector2 p)
    {
        if (!PlatformOutline.Contains(Outline, p)) return false;
        foreach (var hole in Holes)
            if (PlatformOutline.Contains(hole, p)) return false;
        return true;
    }

    /// <summary>The distance from a point to the nearest edge of the outline or of a hole.</summary>
    public float DistanceToEdge(Vector2 p)
    {
        float best = PlatformOutline.DistanceToEdge(Outline, p);
        foreach (var hole in Holes) best = MathF.Min(best, PlatformOutline.DistanceToEdge(hole, p));
        return best;
    }

    /// <summary>The ground's area: the outline's less its holes'.</summary>
    public float Area
    {
        get
        {
            float area = PolygonTriangulator.SignedArea(Outline) * 0.5f;
            foreach (var hole in Holes) area += PolygonTriangulator.SignedArea(hole) * 0.5f;
            return area;
        }
    }

    /// <summary>Every ring: the outline, then the holes.</summary>
    public IEnumerable<List<Vector2>> Rings()
    {
        yield return Outline;
        foreach (var hole in Holes) yield return hole;
    }

    /// <summary>
    /// What is wrong with this ground for a rim of <paramref name="rimWidth"/>, or null: an outline
    /// or hole that is empty or crosses itself, a hole that reaches the outline or another hole, or an
    /// open hole too small for the rim along its edge.
    /// </summary>
    public string? Problem(float rimWidth)
    {
        if (Outline.Count < 3) return $"its outline has {Outline.Count} corners; it needs at least 3";
        if (PolygonTriangulator.SignedArea(Outline) <= 1e-3f || PlatformOutline.SelfIntersects(Outline)) return "its outline is empty or crosses itself";
        for (int i = 0; i < Holes.Count; i++)
        {
            var hole = Holes[i];
            if (hole.Count < 3 || PolygonTriangulator.SignedArea(hole) >= -1e-3f || PlatformOutline.SelfIntersects(hole)) return $"hole {i + 1} is empty or crosses itself";
            foreach (var p in hole)
                if (!PlatformOutline.Contains(Outline, p) || PlatformOutline.DistanceToEdge(Outline, p) < rimWidth)
                    return $"hole {i + 1} reaches the outline";
            if (Crosses(hole, Outline)) return $"hole {i + 1} reaches the outline";
            for (int j = 0; j < i; j++)
            {
                var other = Holes[j];
                if (Crosses(hole, other) || PlatformOutline.Contains(other, hole[0]) || PlatformOutline.Contains(hole, other[0])) return $"holes {j + 1} and {i + 1} overlap";
                foreach (var p in hole)
                    if (PlatformOutline.DistanceToEdge(other, p) < rimWidth) return $"holes {j + 1} and {i + 1} overlap";
            }
            if (Open[i])
            {
                var inner = PlatformOutline.Offset(hole, rimWidth);
                if (PolygonTriangulator.SignedArea(inner) >= -1e-3f || PlatformOutline.SelfIntersects(inner) || Crosses(inner, hole)
                    || inner.Any(p => !PlatformOutline.Contains(hole, p) || PlatformOutline.DistanceToEdge(hole, p) < rimWidth * 0.99f))
                    return $"open hole {i + 1} is too small for a rim of {rimWidth} along its edge";
            }
        }
        return null;
    }

    private static bool Crosses(List<Vector2> a, List<Vector2> b)
    {
        for (int i = 0; i < a.Count; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % a.Count];
            for (int j = 0; j < b.Count; j++)
            {
                var r = b[j];
                var s = b[(j + 1) % b.Count];
                if (Cross(q - p, r - p) * Cross(q - p, s - p) < 0f && Cross(s - r, p - r) * Cross(s - r, q - r) < 0f) return true;
            }
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
