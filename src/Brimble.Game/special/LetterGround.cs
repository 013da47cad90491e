using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// The ground of a word: its letters laid out line by line in the game's block letters, joined
/// by bridges, centred on the origin of the ground plane (x, z; the top line towards +z). The
/// ground is kept as the convex cells it is made of (rectangles and the triangles of cut
/// corners), each with every corner of its neighbours that lies on its sides, so the cells
/// meet side to side without a crack; and as its boundary: one outline (counter-clockwise)
/// and the holes of the letters (clockwise), so that walking any of them the ground is on the left.
/// Every outer corner of the ground (one that points off it) is rounded, in its cell and in its
/// ring alike, so that a ball pressed into it touches the whole corner.
/// </summary>
public sealed class LetterGround
{
    private const float Snap = 1e4f;
    private const float Tolerance = 1e-3f;

    private LetterGround(List<Vector2> outline, List<List<Vector2>> holes, List<List<Vector2>> cells, List<LetterPlacement> letters, List<(Vector2 Point, float Radius)> corners)
    {
        Outline = outline;
        Holes = holes;
        Cells = cells;
        Letters = letters;
        Corners = corners;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Min = min;
        Max = max;
    }

    /// <summary>The outer edge, counter-clockwise.</summary>
    public List<Vector2> Outline { get; }

    /// <summary>The holes inside the letters and between letters and bridges, each clockwise.</summary>
    public List<List<Vector2>> Holes { get; }

    /// <summary>The convex pieces of ground, each counter-clockwise.</summary>
    public List<List<Vector2>> Cells { get; }

    /// <summary>The letters in reading order.</summary>
    public List<LetterPlacement> Letters { get; }

    /// <summary>Every outer corner of the word as laid out, square, and the radius it was rounded to (0: left square, no room).</summary>
    public List<(Vector2 Point, float Radius)> Corners { get; }

    public Vector2 Min { get; }
    public Vector2 Max { get; }

    /// <summary>Every ring: the outline, then the holes.</summary>
    public IEnumerable<List<Vector2>> Rings()
    {
        yield return Outline;
        foreach (var hole in Holes) yield return hole;
    }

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
        float best = float.MaxValue;
        foreach (var ring in Rings()) best = MathF.Min(best, PlatformOutline.DistanceToEdge(ring, p));
        return best;
    }

    /// <summary>The ground's area.</summary>
    public float Area
    {
        get
        {
            float area = 0f;
            foreach (var ring in Rings()) area += PolygonTriangulator.SignedArea(ring) * 0.5f;
            return area;
        }
    }

    /// <summary>
    /// Lays out the word of <paramref name="d"/>. Throws <see cref="ArgumentException"/> with a
    /// plain message for a word that cannot be made: no letters, a letter the alphabet lacks,
    /// sizes that are not positive, or neighbours with no strokes side by side to join them.
    /// </summary>
    public static LetterGround Of(LetterGroundDefinition d)
    {
        if (d.lines.Count == 0 || d.lines.Any(string.IsNullOrEmpty)) throw new ArgumentException("the word has no letters, or an empty line");
        if (!(d.stroke > 0f) || !(d.counter > 0f) || !(d.RowCounter > 0f) || !(d.gap > 0f) || !(d.lineGap > 0f))
            throw new ArgumentException($"the stroke ({d.stroke}), counters ({d.counter}, {d.RowCounter}), gap ({d.gap}) and line gap ({d.lineGap}) must be positive");
        if (!(d.corner >= 0f)) throw new ArgumentException($"the corners' radius ({d.corner}) cannot be negative");

        var cells = new List<List<Vector2>>();
        var letters = new List<LetterPlacement>();
        var lines = new List<LineLayout>();
        float height = d.stroke * 3f + d.RowCounter * 2f;
        float totalHeight = d.lines.Count * height + (d.lines.Count - 1) * d.lineGap;
        for (int k = 0; k < d.lines.Count; k++)
        {
            float top = totalHeight * 0.5f - k * (height + d.lineGap);
            lines.Add(LayOutLine(d, d.lines[k], k, top, cells, letters));
        }
        for (int k = 0; k + 1 < lines.Count; k++) JoinLines(d, lines[k], lines[k + 1], cells);

        // Centre the whole word on the origin.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var cell in cells)
            foreach (var p in cell)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        var shift = -(min + max) * 0.5f;
        foreach (var cell in cells)
            for (int i = 0; i < cell.Count; i++) cell[i] = Rounded(cell[i] + shift);
        foreach (var letter in letters) letter.Move(shift);

        var refined = Refine(cells);
        var (outline, holes) = Boundary(refined);
        var corners = new List<(Vector2, float)>();
        if (d.corner > 0f)
        {
            outline = RoundCorners(outline, refined, d.corner, corners);
            for (int i = 0; i < holes.Count; i++) holes[i] = RoundCorners(holes[i], refined, d.corner, corners);
        }
        else
        {
            foreach (var ring in holes.Prepend(outline))
                for (int i = 0; i < ring.Count; i++)
                    if (Turn(ring, i) > 0f) corners.Add((ring[i], 0f));
        }
        return new LetterGround(outline, holes, refined, letters, corners);
    }

    // ---- layout ----

    /// <summary>One laid-out line: its letters' cells by letter, and the spans of its bottom and top edges.</summary>
    private sealed class LineLayout
    {
        public string Text = "";
        public float Top;
        public float Bottom;
        public readonly List<int> CellIndices = new();
        public readonly List<(float From, float To)> BottomEdges = new();
        public readonly List<(float From, float To)> TopEdges = new();
        public readonly List<LetterPlacement> Letters = new();
    }

    private static LineLayout LayOutLine(LetterGroundDefinition d, string text, int lineIndex, float top, List<List<Vector2>> cells, List<LetterPlacement> letters)
    {
        var line = new LineLayout { Text = text, Top = top };
        var rowTop = new float[LetterGlyph.RowCount + 1];
        rowTop[0] = top;
        for (int r = 0; r < LetterGlyph.RowCount; r++) rowTop[r + 1] = rowTop[r] - (LetterGlyph.IsStrokeRow(r) ? d.stroke : d.RowCounter);
        line.Bottom = rowTop[LetterGlyph.RowCount];

        var glyphs = new List<LetterGlyph>();
        foreach (char c in text)
        {
            if (!LetterGlyphs.TryGet(c, out var glyph)) throw new ArgumentException($"the letter '{c}' of \"{text}\" is not in the game's alphabet");
            glyphs.Add(glyph);
        }

        float x = 0f;
        var lefts = new List<float>();
        for (int g = 0; g < glyphs.Count; g++)
        {
            var glyph = glyphs[g];
            if (g > 0) x += d.gap;
            lefts.Add(x);
            var centres = new List<Vector2>();
            float cx = x;
            var columnLeft = new float[glyph.Columns.Length + 1];
            for (int col = 0; col < glyph.Columns.Length; col++)
            {
                columnLeft[col] = cx;
                cx += ColumnWidth(d, glyph.Columns[col]);
            }
            columnLeft[glyph.Columns.Length] = cx;
            // Bottom row first, so a ball's start is found low in the letter.
            for (int row = LetterGlyph.RowCount - 1; row >= 0; row--)
            {
                for (int col = 0; col < glyph.Columns.Length; col++)
                {
                    char cell = glyph.Cell(col, row);
                    if (cell == '.') continue;
                    var lo = new Vector2(columnLeft[col], rowTop[row + 1]);
                    var hi = new Vector2(columnLeft[col + 1], rowTop[row]);
                    line.CellIndices.Add(cells.Count);
                    cells.Add(CellPolygon(cell, lo, hi, d.stroke * 0.5f));
                    if (cell == '#' && glyph.Columns[col] == 'S' && LetterGlyph.IsStrokeRow(row)) centres.Add((lo + hi) * 0.5f);
                    if (row == LetterGlyph.RowCount - 1 && cell is '#' or '7' or '9') line.BottomEdges.Add((lo.X, hi.X));
                    if (row == 0 && cell is '#' or '1' or '3') line.TopEdges.Add((lo.X, hi.X));
                }
            }
            var placement = new LetterPlacement(glyph.Letter, lineIndex, new Vector2(x, line.Bottom), new Vector2(cx, top), centres);
            line.Letters.Add(placement);
            letters.Add(placement);
            x = cx;
        }

        // A bridge across each gap, a stroke high, where both letters have a side there.
        for (int g = 0; g + 1 < glyphs.Count; g++)
        {
            var left = Sides(glyphs[g], glyphs[g].Columns.Length - 1, right: true, rowTop);
            var right = Sides(glyphs[g + 1], 0, right: false, rowTop);
            var span = BridgeSpan(Intersect(left, right), d.stroke, rowTop)
                       ?? throw new ArgumentException($"the letters {glyphs[g].Letter} and {glyphs[g + 1].Letter} of \"{text}\" have no strokes side by side to join them");
            float gapFrom = lefts[g + 1] - d.gap, gapTo = lefts[g + 1];
            line.CellIndices.Add(cells.Count);
            cells.Add(Rect(new Vector2(gapFrom, span.From), new Vector2(gapTo, span.To)));
        }

        // Move the line so it is centred on x = 0.
        float half = x * 0.5f;
        ShiftLine(line, -half, cells);
        return line;
    }

    private static float ColumnWidth(LetterGroundDefinition d, char kind) => kind switch
    {
        'S' => d.stroke,
        'c' => d.counter,
        _ => d.stroke * 0.5f,
    };

    private static void ShiftLine(LineLayout line, float dx, List<List<Vector2>> cells)
    {
        var by = new Vector2(dx, 0f);
        foreach (int i in line.CellIndices)
        {
            var cell = cells[i];
            for (int j = 0; j < cell.Count; j++) cell[j] += by;
        }
        for (int i = 0; i < line.BottomEdges.Count; i++) line.BottomEdges[i] = (line.BottomEdges[i].From + dx, line.BottomEdges[i].To + dx);
        for (int i = 0; i < line.TopEdges.Count; i++) line.TopEdges[i] = (line.TopEdges[i].From + dx, line.TopEdges[i].To + dx);
        foreach (var letter in line.Letters) letter.Move(by);
    }

    /// <summary>The spans (in z, bottom to top) where a letter's first or last column has a full side.</summary>
    private static List<(float From, float To)> Sides(LetterGlyph glyph, int column, bool right, float[] rowTop)
    {
        var spans = new List<(float, float)>();
        for (int row = LetterGlyph.RowCount - 1; row >= 0; row--)
        {
            char c = glyph.Cell(column, row);
            bool side = right ? c is '#' or '7' or '1' : c is '#' or '9' or '3';
            if (side) spans.Add((rowTop[row + 1], rowTop[row]));
        }
        return Merge(spans);
    }

    /// <summary>
    /// Where to put a bridge a stroke high within the shared sides: in the lowest stroke row
    /// that lies wholly inside the longest shared span, or else at the bottom of that span; null
    /// when no shared span is a stroke high.
    /// </summary>
    private static (float From, float To)? BridgeSpan(List<(float From, float To)> shared, float stroke, float[] rowTop)
    {
        (float From, float To)? best = null;
        foreach (var s in shared)
            if (s.To - s.From >= stroke - Tolerance && (best is null || s.To - s.From > best.Value.To - best.Value.From + Tolerance)) best = s;
        if (best is not { } span) return null;
        for (int row = LetterGlyph.RowCount - 1; row >= 0; row -= 2)
        {
            float from = rowTop[row + 1], to = rowTop[row];
            if (from >= span.From - Tolerance && to <= span.To + Tolerance) return (from, to);
        }
        return (span.From, span.From + stroke);
    }

    /// <summary>
    /// A bridge from one line down to the next, a stroke wide, under a stretch where the upper
    /// line's bottom edge and the lower line's top edge lie one above the other. The lower line
    /// slides sideways as little as it must to make such a stretch.
    /// </summary>
    private static void JoinLines(LetterGroundDefinition d, LineLayout upper, LineLayout lower, List<List<Vector2>> cells)
    {
        var above = Merge(upper.BottomEdges);
        var below = Merge(lower.TopEdges);
        const float step = 0.05f;
        float reach = (upper.Letters[^1].Max.X - upper.Letters[0].Min.X) + (lower.Letters[^1].Max.X - lower.Letters[0].Min.X);
        int steps = (int)MathF.Ceiling(reach / step);
        for (int i = 0; i <= steps; i++)
        {
            foreach (float shift in i == 0 ? new[] { 0f } : new[] { -i * step, i * step })
            {
                var moved = below.Select(s => (s.From + shift, s.To + shift)).ToList();
                (float From, float To)? best = null;
                foreach (var s in Intersect(above, moved))
                {
                    if (s.To - s.From < d.stroke - Tolerance) continue;
                    if (best is null || MathF.Abs((s.From + s.To) * 0.5f) < MathF.Abs((best.Value.From + best.Value.To) * 0.5f)) best = s;
                }
                if (best is not { } span) continue;
                ShiftLine(lower, shift, cells);
                float centre = (span.From + span.To) * 0.5f;
                // The bridge stays a stroke wide, inside the stretch even when it is only just wide enough.
                if (span.To - span.From > d.stroke) centre = Math.Clamp(centre, span.From + d.stroke * 0.5f, span.To - d.stroke * 0.5f);
                cells.Add(Rect(new Vector2(centre - d.stroke * 0.5f, upper.Bottom - d.lineGap), new Vector2(centre + d.stroke * 0.5f, upper.Bottom)));
                return;
            }
        }
        throw new ArgumentException($"the lines \"{upper.Text}\" and \"{lower.Text}\" have no strokes above one another to join them");
    }

    private static List<(float From, float To)> Merge(List<(float From, float To)> spans)
    {
        var sorted = spans.OrderBy(s => s.From).ToList();
        var merged = new List<(float From, float To)>();
        foreach (var s in sorted)
        {
            if (merged.Count > 0 && s.From <= merged[^1].To + Tolerance) merged[^1] = (merged[^1].From, MathF.Max(merged[^1].To, s.To));
            else merged.Add(s);
        }
        return merged;
    }

    private static List<(float From, float To)> Intersect(List<(float From, float To)> a, List<(float From, float To)> b)
    {
        var result = new List<(float, float)>();
        foreach (var p in a)
            foreach (var q in b)
            {
                float from = MathF.Max(p.From, q.From), to = MathF.Min(p.To, q.To);
                if (to > from + Tolerance) result.Add((from, to));
            }
        return result;
    }

    private static List<Vector2> Rect(Vector2 lo, Vector2 hi) => [lo, new(hi.X, lo.Y), hi, new(lo.X, hi.Y)];

    /// <summary>
    /// A cell's polygon, counter-clockwise: a rectangle, or one with a corner cut off by a
    /// diagonal <paramref name="cut"/> along each side. Half a stroke keeps the way round the
    /// corner wide enough for a ball: the diagonal lies 3/4 of a stroke times √2 from the
    /// inner corner of the turn.
    /// </summary>
    private static List<Vector2> CellPolygon(char cell, Vector2 lo, Vector2 hi, float cut)
    {
        var bl = lo;
        var br = new Vector2(hi.X, lo.Y);
        var tr = hi;
        var tl = new Vector2(lo.X, hi.Y);
        return cell switch
        {
            '7' => [bl, br, tr, tl + new Vector2(cut, 0f), tl - new Vector2(0f, cut)],
            '9' => [bl, br, tr - new Vector2(0f, cut), tr - new Vector2(cut, 0f), tl],
            '1' => [bl + new Vector2(cut, 0f), br, tr, tl, bl + new Vector2(0f, cut)],
            '3' => [bl, br - new Vector2(cut, 0f), br + new Vector2(0f, cut), tr, tl],
            _ => [bl, br, tr, tl],
        };
    }

    // ---- rounded corners ----

    /// <summary>Largest turn one straight piece of a rounded corner makes (15°).</summary>
    private const float ArcStep = MathF.PI / 12f;

    /// <summary>The turn (radians, left positive) a ring makes at its corner <paramref name="i"/>; left turns point off the ground.</summary>
    private static float Turn(List<Vector2> ring, int i)
    {
        int n = ring.Count;
        var u = ring[i] - ring[(i + n - 1) % n];
        var v = ring[(i + 1) % n] - ring[i];
        return MathF.Atan2(u.X * v.Y - u.Y * v.X, Vector2.Dot(u, v));
    }

    /// <summary>
    /// The ring with each of its outer corners rounded to <paramref name="radius"/>, or as near
    /// it as the room allows: the curve starts no farther along either side than that side's
    /// share (two rounded corners at its ends split a side between them) and stays within the one
    /// cell the corner belongs to, which is rounded the same way. The curve is made of straight
    /// pieces that touch a circle of the corner's radius, so a ball of that radius fits into it
    /// snugly. Each corner and the radius it got are added to <paramref name="corners"/>.
    /// </summary>
    private static List<Vector2> RoundCorners(List<Vector2> ring, List<List<Vector2>> cells, float radius, List<(Vector2, float)> corners)
    {
        int n = ring.Count;
        var turn = new float[n];
        var along = new float[n];
        for (int i = 0; i < n; i++)
        {
            turn[i] = Turn(ring, i);
            // How far along each side the curve starts from the corner.
            along[i] = turn[i] > 1e-4f ? radius * MathF.Tan(turn[i] * 0.5f) : 0f;
        }
        var room = new float[n];
        for (int i = 0; i < n; i++)
        {
            int prev = (i + n - 1) % n, next = (i + 1) % n;
            float before = Vector2.Distance(ring[prev], ring[i]), after = Vector2.Distance(ring[i], ring[next]);
            float shareBefore = along[prev] + along[i] > before ? before / (along[prev] + along[i]) : 1f;
            float shareAfter = along[i] + along[next] > after ? after / (along[i] + along[next]) : 1f;
            room[i] = along[i] * MathF.Min(shareBefore, shareAfter);
        }

        var result = new List<Vector2>(n * 4);
        for (int i = 0; i < n; i++)
        {
            var p = ring[i];
            if (turn[i] <= 1e-4f)
            {
                result.Add(p);
                continue;
            }
            var inDir = Vector2.Normalize(p - ring[(i + n - 1) % n]);
            var outDir = Vector2.Normalize(ring[(i + 1) % n] - p);
            int cellIndex = CornerCell(cells, p, inDir, outDir, out int at);
            float t = room[i];
            if (cellIndex >= 0)
            {
                var cell = cells[cellIndex];
                t = MathF.Min(t, MathF.Min(Vector2.Distance(p, cell[(at + cell.Count - 1) % cell.Count]), Vector2.Distance(p, cell[(at + 1) % cell.Count])));
            }
            float tanHalf = MathF.Tan(turn[i] * 0.5f);
            float r = cellIndex >= 0 && t > 1e-4f ? t / tanHalf : 0f;
            corners.Add((p, r));
            if (r <= 0f)
            {
                result.Add(p);
                continue;
            }
            var arc = Arc(p, inDir, turn[i], r, t);
            result.AddRange(arc);
            var rounded = cells[cellIndex];
            rounded.RemoveAt(at);
            rounded.InsertRange(at, arc);
        }
        return result;
    }

    /// <summary>
    /// The cell that has the ring's corner <paramref name="p"/> as a corner of its own with its
    /// sides along the ring's (and where in the cell it is), or −1.
    /// </summary>
    private static int CornerCell(List<List<Vector2>> cells, Vector2 p, Vector2 inDir, Vector2 outDir, out int at)
    {
        var key = Key(p);
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            for (int j = 0; j < cell.Count; j++)
            {
                if (Key(cell[j]) != key) continue;
                var before = Vector2.Normalize(p - cell[(j + cell.Count - 1) % cell.Count]);
                var after = Vector2.Normalize(cell[(j + 1) % cell.Count] - p);
                if (Vector2.Dot(before, inDir) > 0.9999f && Vector2.Dot(after, outDir) > 0.9999f)
                {
                    at = j;
                    return c;
                }
            }
        }
        at = -1;
        return -1;
    }

    /// <summary>
    /// The corners of the straight pieces that round the corner <paramref name="p"/>: the first
    /// on the side coming in, the last on the side going out, <paramref name="t"/> from the
    /// corner at the most; every piece touches the circle of radius <paramref name="r"/> in the corner.
    /// </summary>
    private static List<Vector2> Arc(Vector2 p, Vector2 inDir, float turn, float r, float t)
    {
        int pieces = Math.Max(2, (int)MathF.Ceiling(turn / ArcStep));
        float half = turn / pieces * 0.5f;
        // The ground is on the left of the way in: the circle's centre is a radius to the left of where the curve starts.
        var start = p - inDir * t;
        var left = new Vector2(-inDir.Y, inDir.X);
        var centre = start + left * r;
        var spoke = -left;
        float reach = r / MathF.Cos(half);
        var points = new List<Vector2>(pieces);
        for (int k = 0; k < pieces; k++)
        {
            float angle = (2 * k + 1) * half;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            var direction = new Vector2(spoke.X * cos - spoke.Y * sin, spoke.X * sin + spoke.Y * cos);
            points.Add(Rounded(centre + direction * reach));
        }
        return points;
    }

    // ---- boundary ----

    private static Vector2 Rounded(Vector2 p) => new(MathF.Round(p.X * Snap) / Snap, MathF.Round(p.Y * Snap) / Snap);

    private static (long, long) Key(Vector2 p) => ((long)MathF.Round(p.X * Snap), (long)MathF.Round(p.Y * Snap));

    /// <summary>Each cell with every corner of the other cells that lies on one of its sides put into that side.</summary>
    private static List<List<Vector2>> Refine(List<List<Vector2>> cells)
    {
        var corners = new Dictionary<(long, long), Vector2>();
        foreach (var cell in cells)
            foreach (var p in cell) corners.TryAdd(Key(p), p);
        var all = corners.Values.ToList();
        var refined = new List<List<Vector2>>(cells.Count);
        foreach (var cell in cells)
        {
            var ring = new List<Vector2>();
            for (int i = 0; i < cell.Count; i++)
            {
                var a = cell[i];
                var b = cell[(i + 1) % cell.Count];
                ring.Add(a);
                var ab = b - a;
                float length2 = ab.LengthSquared();
                var inside = new List<(float T, Vector2 P)>();
                foreach (var p in all)
                {
                    float t = Vector2.Dot(p - a, ab) / length2;
                    if (t <= 1e-5f || t >= 1f - 1e-5f) continue;
                    var off = p - (a + ab * t);
                    if (off.LengthSquared() < 1e-8f) inside.Add((t, p));
                }
                inside.Sort((u, v) => u.T.CompareTo(v.T));
                foreach (var (_, p) in inside) ring.Add(p);
            }
            refined.Add(ring);
        }
        return refined;
    }

    /// <summary>
    /// The boundary of the cells: every side that no other cell shares (shared sides run both
    /// ways and cancel), linked into rings. Throws when two pieces meet only at a corner or the
    /// ground falls apart into several pieces.
    /// </summary>
    private static (List<Vector2> Outline, List<List<Vector2>> Holes) Boundary(List<List<Vector2>> cells)
    {
        var sides = new Dictionary<((long, long) From, (long, long) To), int>();
        var points = new Dictionary<(long, long), Vector2>();
        foreach (var cell in cells)
            for (int i = 0; i < cell.Count; i++)
            {
                var a = Key(cell[i]);
                var b = Key(cell[(i + 1) % cell.Count]);
                if (a == b) continue;
                points.TryAdd(a, cell[i]);
                sides[(a, b)] = sides.GetValueOrDefault((a, b)) + 1;
            }
        var next = new Dictionary<(long, long), (long, long)>();
        foreach (var ((a, b), count) in sides)
        {
            int back = sides.GetValueOrDefault((b, a));
            if (count > 1 || back > 1) throw new ArgumentException("two cells of the word overlap");
            if (back == 1) continue;
            if (!next.TryAdd(a, b)) throw new ArgumentException("two parts of the word meet only at a corner");
        }

        var rings = new List<List<Vector2>>();
        var seen = new HashSet<(long, long)>();
        foreach (var start in next.Keys)
        {
            if (seen.Contains(start)) continue;
            var ring = new List<Vector2>();
            var at = start;
            while (seen.Add(at))
            {
                ring.Add(points[at]);
                if (!next.TryGetValue(at, out at)) throw new ArgumentException("the word's edge does not close");
            }
            if (at != start) throw new ArgumentException("the word's edge does not close");
            rings.Add(Straighten(ring));
        }

        var outlines = rings.Where(r => PolygonTriangulator.SignedArea(r) > 0f).ToList();
        if (outlines.Count != 1) throw new ArgumentException($"the word's letters fall into {outlines.Count} separate pieces; they must be joined into one");
        var holes = rings.Where(r => PolygonTriangulator.SignedArea(r) < 0f).ToList();
        return (outlines[0], holes);
    }

    /// <summary>The ring without the corners that lie on a straight side.</summary>
    private static List<Vector2> Straighten(List<Vector2> ring)
    {
        var result = new List<Vector2>(ring);
        bool changed = true;
        while (changed && result.Count > 3)
        {
            changed = false;
            for (int i = 0; i < result.Count && result.Count > 3; i++)
            {
                var prev = result[(i + result.Count - 1) % result.Count];
                var p = result[i];
                var nextPoint = result[(i + 1) % result.Count];
                var u = p - prev;
                var v = nextPoint - p;
                if (MathF.Abs(u.X * v.Y - u.Y * v.X) < 1e-6f * (u.Length() * v.Length() + 1e-12f) && Vector2.Dot(u, v) > 0f)
                {
                    result.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
        return result;
    }
}
