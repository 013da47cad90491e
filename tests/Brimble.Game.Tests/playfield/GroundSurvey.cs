using System.Numerics;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// Where a ball's centre can be on a platform's ground (an ordinary platform's or a word's), on
/// a fine grid: at least a ball's radius from every wall, in one connected piece. A point of the
/// ground can be painted and its checkpoint taken when some such centre is within a ball's reach of it.
/// </summary>
internal sealed class GroundSurvey
{
    public const float Step = 0.15f;

    private readonly bool[,] free;
    private readonly int[,] piece;
    private readonly Vector2 origin;
    private readonly int columns, rows;

    public GroundSurvey(PlatformGround ground, float ballRadius) : this(ground.Rings().ToList(), ballRadius)
    {
    }

    public GroundSurvey(LetterGround ground, float ballRadius) : this(ground.Rings().ToList(), ballRadius)
    {
    }

    /// <param name="rings">The outline (counter-clockwise) first, then the holes (clockwise).</param>
    private GroundSurvey(List<List<Vector2>> rings, float ballRadius)
    {
        this.rings = rings;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in rings[0])
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        origin = min;
        columns = (int)MathF.Ceiling((max.X - min.X) / Step) + 1;
        rows = (int)MathF.Ceiling((max.Y - min.Y) / Step) + 1;
        free = new bool[columns, rows];
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                var c = Cell(i, j);
                free[i, j] = Contains(c) && DistanceToEdge(c) >= ballRadius;
            }

        piece = new int[columns, rows];
        var stack = new Stack<(int, int)>();
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                if (!free[i, j] || piece[i, j] != 0) continue;
                Pieces++;
                piece[i, j] = Pieces;
                stack.Push((i, j));
                while (stack.Count > 0)
                {
                    var (a, b) = stack.Pop();
                    for (int da = -1; da <= 1; da++)
                        for (int db = -1; db <= 1; db++)
                        {
                            int x = a + da, y = b + db;
                            if (x < 0 || y < 0 || x >= columns || y >= rows || !free[x, y] || piece[x, y] != 0) continue;
                            piece[x, y] = Pieces;
                            stack.Push((x, y));
                        }
                }
            }
    }

    private readonly List<List<Vector2>> rings;

    /// <summary>Separate pieces of room for a ball's centre.</summary>
    public int Pieces { get; }

    private Vector2 Cell(int i, int j) => origin + new Vector2(i, j) * Step;

    /// <summary>The piece of room nearest a point (0 when there is none within two cells).</summary>
    public int PieceAt(Vector2 p)
    {
        int ci = (int)MathF.Round((p.X - origin.X) / Step), cj = (int)MathF.Round((p.Y - origin.Y) / Step);
        for (int r = 0; r <= 2; r++)
            for (int i = ci - r; i <= ci + r; i++)
                for (int j = cj - r; j <= cj + r; j++)
                    if (i >= 0 && j >= 0 && i < columns && j < rows && piece[i, j] != 0) return piece[i, j];
        return 0;
    }

    /// <summary>
    /// True when a ball's centre can come within <paramref name="reach"/> of a point of the
    /// ground: the point pushed away from the walls until a ball fits there is near enough, and
    /// in the room the balls have.
    /// </summary>
    public bool Reachable(Vector2 p, float reach, float ballRadius)
    {
        var c = p;
        for (int i = 0; i < 32; i++)
        {
            var (distance, nearest, inward) = Nearest(c);
            if (distance >= ballRadius - 1e-3f) break;
            // On the edge itself, away from it is onto the ground, to the edge's left.
            var away = distance > 1e-4f ? Vector2.Normalize(c - nearest) : inward;
            c += away * (ballRadius - distance + 1e-3f);
        }
        return Contains(c) && DistanceToEdge(c) >= ballRadius - 2e-3f && Vector2.Distance(c, p) <= reach && PieceAt(c) != 0;
    }

    private bool Contains(Vector2 p)
    {
        if (!PlatformOutline.Contains(rings[0], p)) return false;
        for (int i = 1; i < rings.Count; i++)
            if (PlatformOutline.Contains(rings[i], p)) return false;
        return true;
    }

    private float DistanceToEdge(Vector2 p) => rings.Min(r => PlatformOutline.DistanceToEdge(r, p));

    /// <summary>The distance to the nearest wall, the nearest point on it, and the wall's side towards the ground.</summary>
    private (float Distance, Vector2 Point, Vector2 Inward) Nearest(Vector2 p)
    {
        float best = float.MaxValue;
        var point = p;
        var inward = Vector2.Zero;
        foreach (var ring in rings)
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            {
                var a = ring[j];
                var ab = ring[i] - a;
                float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                var q = a + ab * t;
                float d = Vector2.Distance(p, q);
                if (d < best)
                {
                    best = d;
                    point = q;
                    inward = ab.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(new Vector2(-ab.Y, ab.X));
                }
            }
        return (best, point, inward);
    }
}
