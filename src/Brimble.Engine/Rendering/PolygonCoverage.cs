using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// How much of each pixel of a grid a set of closed outlines covers, by the even-odd rule (a hole
/// inside an outline is left out whichever way it turns) or the non-zero rule (a hole is left out
/// when it turns against its outline, and an outline that crosses itself, as an outline pushed
/// outwards does at a sharp inner corner, still covers its knots): every pixel row is cut by
/// <see cref="SubRows"/> scan lines, and each span between two crossings adds its exact length
/// to the pixels it passes, so edges come out anti-aliased. Costs one pass over the edges per
/// scan line, not per pixel.
/// </summary>
public static class PolygonCoverage
{
    /// <summary>Scan lines per pixel row.</summary>
    public const int SubRows = 4;

    /// <summary>
    /// Fills <paramref name="coverage"/> (row by row from the bottom, <paramref name="width"/> ×
    /// <paramref name="height"/>, each 0 to 1) from <paramref name="rings"/> given in pixel
    /// coordinates (x right, y up, pixel (i, j) spanning i to i + 1 and j to j + 1), by the
    /// non-zero rule when <paramref name="nonZero"/> is set and the even-odd rule otherwise.
    /// </summary>
    public static void Fill(float[] coverage, int width, int height, IReadOnlyList<IReadOnlyList<Vector2>> rings, bool nonZero = false)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        ArgumentNullException.ThrowIfNull(rings);
        if (width <= 0 || height <= 0 || coverage.Length < width * height)
            throw new ArgumentException($"A coverage grid of {width} x {height} needs {width * height} cells, not {coverage.Length}.");
        Array.Clear(coverage, 0, width * height);
        var crossings = new List<(float x, int turn)>();
        const float share = 1f / SubRows;
        for (int row = 0; row < height; row++)
        {
            int rowStart = row * width;
            for (int sub = 0; sub < SubRows; sub++)
            {
                float y = row + (sub + 0.5f) * share;
                crossings.Clear();
                foreach (var ring in rings)
                {
                    int n = ring.Count;
                    for (int i = 0; i < n; i++)
                    {
                        var a = ring[i];
                        var b = ring[(i + 1) % n];
                        if ((a.Y <= y) == (b.Y <= y)) continue;
                        crossings.Add((a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X), b.Y > a.Y ? 1 : -1));
                    }
                }
                crossings.Sort(static (p, q) => p.x.CompareTo(q.x));
                int winding = 0;
                for (int k = 0; k + 1 < crossings.Count; k++)
                {
                    winding = nonZero ? winding + crossings[k].turn : winding ^ 1;
                    if (winding != 0) AddSpan(coverage, rowStart, width, crossings[k].x, crossings[k + 1].x, share);
                }
            }
        }
        for (int i = 0; i < width * height; i++) coverage[i] = MathF.Min(coverage[i], 1f);
    }

    private static void AddSpan(float[] coverage, int rowStart, int width, float x0, float x1, float share)
    {
        x0 = Math.Clamp(x0, 0f, width);
        x1 = Math.Clamp(x1, 0f, width);
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1)
        {
            if (i0 < width) coverage[rowStart + i0] += (x1 - x0) * share;
            return;
        }
        coverage[rowStart + i0] += (i0 + 1 - x0) * share;
        for (int i = i0 + 1; i < i1; i++) coverage[rowStart + i] += share;
        if (i1 < width) coverage[rowStart + i1] += (x1 - i1) * share;
    }
}
