using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimble.Game;

/// <summary>
/// Works out one look's shape: the form's vertices pushed out or in by the relief, the normals
/// (smooth on round forms, one per face on cut ones) and the pattern region of every vertex.
/// Where a triangle crosses a region border it gets vertices of its own in the region of its
/// middle, so the colours meet along clean edges instead of blurring.
/// <para>The catalogue's models are all built while the game starts, so the loops over vertices
/// and region borders are compiled optimised from their first call.</para>
/// </summary>
internal sealed class SkinShapeBuilder
{
    private const float Golden = 2.39996323f;

    private readonly SkinLookDefinition look;
    private readonly Vector3[] points;
    private readonly float spacing;

    public SkinShapeBuilder(SkinLookDefinition look)
    {
        this.look = look;
        int n = Math.Max(1, look.count);
        points = Fibonacci(n);
        // The angle around each of n points evenly spread: the cap of 4π/n steradians.
        spacing = MathF.Sqrt(4f / n);
    }

    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Regions { get; } = new();
    public List<int> Triangles { get; } = new();

    public void Build()
    {
        switch (look.form)
        {
            case SkinForm.Faceted:
                BuildFlat(Icosphere(2), outer: 1.03f);
                break;
            case SkinForm.Gem:
                BuildFlat(GemCut(Math.Clamp(look.count, 5, 16)), outer: 1.06f);
                break;
            default:
                BuildRound();
                break;
        }
    }

    // ---- the round form ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildRound()
    {
        bool fine = look.relief is SkinRelief.Studs or SkinRelief.Dimples or SkinRelief.Spikes or SkinRelief.Seams
                    || look.pattern is SkinPattern.Dots or SkinPattern.Patches or SkinPattern.Swirl or SkinPattern.Checker;
        int segments = fine ? 60 : 48, rings = fine ? 38 : 30;
        var dirs = new List<Vector3> { Vector3.UnitY };
        for (int i = 1; i < rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j < segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                dirs.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        }
        dirs.Add(-Vector3.UnitY);
        int south = dirs.Count - 1;
        int Ring(int i, int j) => 1 + (i - 1) * segments + ((j % segments) + segments) % segments;

        var tris = new List<int>();
        for (int j = 0; j < segments; j++) Add3(tris, 0, Ring(1, j + 1), Ring(1, j));
        for (int i = 1; i < rings - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = Ring(i, j), b = Ring(i, j + 1), c = Ring(i + 1, j + 1), d = Ring(i + 1, j);
                Add3(tris, a, b, c);
                Add3(tris, a, c, d);
            }
        for (int j = 0; j < segments; j++) Add3(tris, south, Ring(rings - 1, j), Ring(rings - 1, j + 1));

        float baseRadius = SkinMeshes.Radius * (look.relief is SkinRelief.Studs or SkinRelief.Spikes or SkinRelief.Ridges or SkinRelief.Waves ? 1f - look.depth * 0.5f : 1f);
        var positions = new Vector3[dirs.Count];
        var regions = new int[dirs.Count];
        for (int i = 0; i < dirs.Count; i++)
        {
            float h = Relief(dirs[i]);
            positions[i] = dirs[i] * baseRadius * (1f + h);
            regions[i] = Region(dirs[i], h);
        }
        var normals = SmoothNormals(positions, tris);
        Positions.AddRange(positions);
        Normals.AddRange(normals);
        Regions.AddRange(regions);

        var crossings = new Dictionary<long, int>();
        var borders = new Dictionary<long, (Vector3 Position, Vector3 Normal)>();
        for (int t = 0; t < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            int ra = regions[a], rb = regions[b], rc = regions[c];
            if (ra == rb && rb == rc)
            {
                Add3(Triangles, a, b, c);
                continue;
            }
            if (ra != rb && rb != rc && ra != rc)
            {
                // Three colours meet: the triangle takes the colour of its middle.
                MiddleColoured(a, b, c, dirs, positions, normals, regions);
                continue;
            }
            // Turn the triangle (keeping its winding) so that its odd vertex comes first, then
            // cut it where the border crosses its two edges from that vertex.
            int v0 = a, v1 = b, v2 = c;
            if (rb != ra && rb != rc) (v0, v1, v2) = (b, c, a);
            else if (rc != ra && rc != rb) (v0, v1, v2) = (c, a, b);
            int inside = regions[v0], outside = regions[v1];
            int p1In = Crossing(v0, v1, inside, dirs, normals, regions, crossings, borders);
            int p2In = Crossing(v0, v2, inside, dirs, normals, regions, crossings, borders);
            int p1Out = Crossing(v0, v1, outside, dirs, normals, regions, crossings, borders);
            int p2Out = Crossing(v0, v2, outside, dirs, normals, regions, crossings, borders);
            Add3(Triangles, v0, p1In, p2In);
            Add3(Triangles, p1Out, v1, v2);
            Add3(Triangles, p1Out, v2, p2Out);
        }
    }

    /// <summary>A triangle coloured as its middle: where its vertices differ, copies of them in that colour.</summary>
    private void MiddleColoured(int a, int b, int c, List<Vector3> dirs, Vector3[] positions, Vector3[] normals, int[] regions)
    {
        var middle = Vector3.Normalize(dirs[a] + dirs[b] + dirs[c]);
        int region = RegionAt(middle);
        foreach (int v in (ReadOnlySpan<int>)[a, b, c])
        {
            if (regions[v] == region)
            {
                Triangles.Add(v);
                continue;
            }
            Triangles.Add(Positions.Count);
            Positions.Add(positions[v]);
            Normals.Add(normals[v]);
            Regions.Add(region);
        }
    }

    /// <summary>
    /// The vertex, in <paramref name="region"/>'s colour, where the pattern's border crosses the
    /// edge between <paramref name="from"/> and <paramref name="to"/>, found by halving the edge
    /// from its lower-numbered end, so both triangles on the edge meet at the same point. The
    /// point is found once per edge (in <paramref name="borders"/>) and shared by the vertices
    /// of both colours there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Crossing(int from, int to, int region, List<Vector3> dirs, Vector3[] normals, int[] regions,
        Dictionary<long, int> crossings, Dictionary<long, (Vector3 Position, Vector3 Normal)> borders)
    {
        int lo = Math.Min(from, to), hi = Math.Max(from, to);
        // The edge's two ends, and the region in the lowest bits (there are three regions).
        long edge = ((long)lo << 32 | (uint)hi) << 2;
        if (crossings.TryGetValue(edge | (uint)region, out int index)) return index;
        if (!borders.TryGetValue(edge, out var border))
        {
            int loRegion = regions[lo];
            float t0 = 0f, t1 = 1f;
            for (int i = 0; i < 8; i++)
            {
                float mid = (t0 + t1) * 0.5f;
                var d = Vector3.Normalize(Vector3.Lerp(dirs[lo], dirs[hi], mid));
                if (RegionAt(d) == loRegion) t0 = mid;
                else t1 = mid;
            }
            float t = (t0 + t1) * 0.5f;
            var dir = Vector3.Normalize(Vector3.Lerp(dirs[lo], dirs[hi], t));
            float radius = (Positions[lo].Length() * (1f - t) + Positions[hi].Length() * t) / MathF.Max(1e-6f, dir.Length());
            border = (dir * radius, Vector3.Normalize(Vector3.Lerp(normals[lo], normals[hi], t)));
            borders[edge] = border;
        }
        index = Positions.Count;
        Positions.Add(border.Position);
        Normals.Add(border.Normal);
        Regions.Add(region);
        crossings[edge | (uint)region] = index;
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3[] SmoothNormals(Vector3[] positions, List<int> tris)
    {
        var normals = new Vector3[positions.Length];
        for (int t = 0; t < tris.Count; t += 3)
        {
            var a = positions[tris[t]];
            var face = Vector3.Cross(positions[tris[t + 1]] - a, positions[tris[t + 2]] - a);
            normals[tris[t]] += face;
            normals[tris[t + 1]] += face;
            normals[tris[t + 2]] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.Normalize(positions[i]);
        return normals;
    }

    // ---- the cut forms ----

    /// <summary>One vertex triple per face, each with the face's normal and the region of its middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildFlat((List<Vector3> dirs, List<int> tris) shape, float outer)
    {
        var (dirs, tris) = shape;
        var positions = dirs.Select(d => d * SkinMeshes.Radius * outer * (1f + Relief(d))).ToArray();
        for (int t = 0; t < tris.Count; t += 3)
        {
            var a = positions[tris[t]];
            var b = positions[tris[t + 1]];
            var c = positions[tris[t + 2]];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var middle = Vector3.Normalize(a + b + c);
            int region = RegionAt(middle);
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                Triangles.Add(Positions.Count);
                Positions.Add(p);
                Normals.Add(normal);
                Regions.Add(region);
            }
        }
    }

    /// <summary>An icosahedron cut <paramref name="levels"/> times, its vertices on the unit sphere.</summary>
    private static (List<Vector3>, List<int>) Icosphere(int levels)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var dirs = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < dirs.Count; i++) dirs[i] = Vector3.Normalize(dirs[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int level = 0; level < levels; level++)
        {
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middles.TryGetValue(key, out int m)) return m;
                dirs.Add(Vector3.Normalize(dirs[a] + dirs[b]));
                middles[key] = dirs.Count - 1;
                return dirs.Count - 1;
            }
            var next = new List<int>(tris.Count * 4);
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                Add3(next, a, ab, ca);
                Add3(next, b, bc, ab);
                Add3(next, c, ca, bc);
                Add3(next, ab, bc, ca);
            }
            tris = next;
        }
        return (dirs, tris);
    }

    /// <summary>A stone cut round its axis: <paramref name="around"/> facets per row, rows turned half a facet against each other.</summary>
    private static (List<Vector3>, List<int>) GemCut(int around)
    {
        float[] thetas = [0.28f, 0.62f, 1.0f, 1.36f, 1.9f, 2.5f];
        var dirs = new List<Vector3> { Vector3.UnitY };
        for (int r = 0; r < thetas.Length; r++)
        {
            float shift = r % 2 == 0 ? 0f : 0.5f;
            for (int j = 0; j < around; j++)
            {
                float phi = MathF.Tau * (j + shift) / around;
                float th = thetas[r];
                dirs.Add(new Vector3(MathF.Sin(th) * MathF.Cos(phi), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(phi)));
            }
        }
        dirs.Add(-Vector3.UnitY);
        int south = dirs.Count - 1;
        int At(int r, int j) => 1 + r * around + ((j % around) + around) % around;
        var tris = new List<int>();
        for (int j = 0; j < around; j++) Add3(tris, 0, At(0, j + 1), At(0, j));
        for (int r = 0; r < thetas.Length - 1; r++)
            for (int j = 0; j < around; j++)
            {
                // Rows alternate their half-facet turn, so each band is a ring of triangles.
                if (r % 2 == 0)
                {
                    Add3(tris, At(r, j), At(r, j + 1), At(r + 1, j));
                    Add3(tris, At(r, j + 1), At(r + 1, j + 1), At(r + 1, j));
                }
                else
                {
                    Add3(tris, At(r, j), At(r, j + 1), At(r + 1, j + 1));
                    Add3(tris, At(r, j), At(r + 1, j + 1), At(r + 1, j));
                }
            }
        int last = thetas.Length - 1;
        for (int j = 0; j < around; j++) Add3(tris, south, At(last, j), At(last, j + 1));
        return (dirs, tris);
    }

    // ---- relief and pattern ----

    /// <summary>How far the surface stands out (positive) or is cut in (negative) along <paramref name="d"/>, as a share of the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Relief(Vector3 d)
    {
        float depth = look.depth;
        int n = look.count;
        switch (look.relief)
        {
            case SkinRelief.Grooves:
                return -depth * MathF.Pow(0.5f + 0.5f * MathF.Cos(n * MathF.Atan2(d.Z, d.X)), 10f) * MathF.Min(1f, MathF.Sin(Theta(d)) * 3f);
            case SkinRelief.Ridges:
            {
                float theta = Theta(d);
                return depth * MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * n * theta), 6f) * MathF.Min(1f, MathF.Sin(theta) * 4f);
            }
            case SkinRelief.Studs:
            {
                float r = spacing * 0.5f, a = NearestAngle(d);
                return a < r ? depth * MathF.Pow(1f - a * a / (r * r), 0.7f) : 0f;
            }
            case SkinRelief.Dimples:
            {
                float r = spacing * 0.42f, a = NearestAngle(d);
                return a < r ? -depth * (1f - a * a / (r * r)) : 0f;
            }
            case SkinRelief.Spikes:
            {
                float r = spacing * 0.55f, a = NearestAngle(d);
                return a < r ? depth * MathF.Pow(1f - a / r, 1.6f) : 0f;
            }
            case SkinRelief.Seams:
            {
                const float width = 0.07f;
                float x = MathF.Min(MathF.Abs(d.X), MathF.Min(MathF.Abs(d.Y), MathF.Abs(d.Z)));
                return -depth * MathF.Exp(-(x * x) / (width * width));
            }
            case SkinRelief.Waves:
            {
                float theta = Theta(d);
                return depth * (0.5f + 0.5f * MathF.Sin(n * MathF.Atan2(d.Z, d.X) + 5f * theta)) * MathF.Min(1f, MathF.Sin(theta) * 3f);
            }
            default:
                return 0f;
        }
    }

    /// <summary>The pattern region along <paramref name="d"/>, working out the relief there only when the pattern follows it.</summary>
    private int RegionAt(Vector3 d) => Region(d, look.pattern == SkinPattern.Relief ? Relief(d) : 0f);

    /// <summary>The pattern region (0 the main colour, 1 and 2 the accents) along <paramref name="d"/> with relief <paramref name="h"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Region(Vector3 d, float h)
    {
        int n = look.count;
        return look.pattern switch
        {
            SkinPattern.Band => MathF.Abs(d.Y) < 0.3f ? 1 : 0,
            SkinPattern.Halves => d.Y > 0f ? 0 : 1,
            SkinPattern.Stripes => Sector(Phi(d), n) % 2,
            SkinPattern.Rings => (int)(Theta(d) / MathF.PI * n) % 2,
            SkinPattern.Dots => NearestAngle(d) < spacing * 0.4f ? 1 : 0,
            SkinPattern.Checker => (Sector(Phi(d), n) + (int)(Theta(d) / MathF.PI * Math.Max(2, n / 2))) % 2,
            SkinPattern.Swirl => (int)MathF.Floor((Phi(d) / MathF.Tau + Theta(d) / MathF.PI) * n) % 2,
            SkinPattern.Patches => PatchAngle(d) < 0.4f ? 1 : 0,
            SkinPattern.Tricolor => Sector(Phi(d), n) % 3,
            SkinPattern.Relief => MathF.Abs(h) > look.depth * 0.35f ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>The angle from the north pole, 0 to π.</summary>
    private static float Theta(Vector3 d) => MathF.Acos(Math.Clamp(d.Y, -1f, 1f));

    /// <summary>The angle round the axis, 0 to 2π.</summary>
    private static float Phi(Vector3 d)
    {
        float phi = MathF.Atan2(d.Z, d.X);
        return phi < 0f ? phi + MathF.Tau : phi;
    }

    private static void Add3(List<int> list, int a, int b, int c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    private static int Sector(float phi, int n) => Math.Min(n - 1, (int)(phi / MathF.Tau * n));

    /// <summary>The angle from <paramref name="d"/> to the nearest of the evenly spread points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float NearestAngle(Vector3 d)
    {
        float best = -1f;
        foreach (var p in points) best = MathF.Max(best, Vector3.Dot(d, p));
        return MathF.Acos(Math.Clamp(best, -1f, 1f));
    }

    private static readonly Vector3[] IcosahedronCorners = Icosphere(0).Item1.ToArray();

    /// <summary>The angle to the nearest of the twelve corners of an icosahedron (a football's black patches).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PatchAngle(Vector3 d)
    {
        float best = -1f;
        foreach (var p in IcosahedronCorners) best = MathF.Max(best, Vector3.Dot(d, p));
        return MathF.Acos(Math.Clamp(best, -1f, 1f));
    }

    /// <summary><paramref name="n"/> points spread evenly over the unit sphere (a Fibonacci spiral).</summary>
    private static Vector3[] Fibonacci(int n)
    {
        var result = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / n;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            float phi = i * Golden;
            result[i] = new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
        }
        return result;
    }
}
