using System.Numerics;
using Brimble.Engine.Assets;

namespace Brimble.Game.Tests.special;

/// <summary>The word grounds: the block letters, the bridges that join them, and what a ball can reach on them.</summary>
public sealed class LetterGroundTests
{
    private const float BallRadius = 1f;

    public static TheoryData<char> Letters() => new(LetterGlyphs.All.Select(g => g.Letter));

    /// <summary>Every word platform shipped with a word pack.</summary>
    public static TheoryData<string> WordPlatforms()
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        return new TheoryData<string>(assets.List("Platforms/Words"));
    }

    [Theory]
    [MemberData(nameof(Letters))]
    public void Every_letter_is_one_piece_that_a_ball_can_roll_all_over(char letter)
    {
        var ground = LetterGround.Of(new LetterGroundDefinition { lines = [letter.ToString()] });
        Assert.Single(ground.Letters);
        Assert.NotEmpty(ground.Letters[0].StrokeCentres);
        AssertRollable(ground);
    }

    [Theory]
    [MemberData(nameof(WordPlatforms))]
    public void A_shipped_word_is_one_piece_joined_so_that_a_ball_can_roll_from_any_letter_to_any_other(string path)
    {
        var d = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<PlatformDefinition>(path).prefabVariant[0];
        var ground = LetterGround.Of(d.letters!);
        Assert.Equal(d.letters!.Word, new string(ground.Letters.Select(l => l.Letter).ToArray()));
        Assert.InRange(d.letters.Word.Length, 3, 5);
        AssertRollable(ground);
        var square = new LetterGroundDefinition { lines = d.letters.lines, stroke = d.letters.stroke, counter = d.letters.counter, rowCounter = d.letters.rowCounter, gap = d.letters.gap, lineGap = d.letters.lineGap, corner = 0f };
        AssertRoundedFor(ground, LetterGround.Of(square), path);

        // The rim's boxes stand off the ground: none of them reaches over onto a letter or a bridge.
        var walls = ground.Rings().SelectMany(r => LetterPlatformBuilder.Walls(r, d.rim.width, d.thickness, d.rim.colliderHeight)).ToList();
        foreach (var p in GroundSamples(ground, 0.1f, inset: 0.01f))
            foreach (var (centre, rotation, size) in walls)
            {
                var local = Vector3.Transform(new Vector3(p.X, 0f, p.Y) - centre, Quaternion.Inverse(rotation));
                Assert.False(MathF.Abs(local.X) < size.X * 0.5f && MathF.Abs(local.Z) < size.Z * 0.5f, $"{path}: a rim box covers the ground at {p}");
            }
    }

    [Theory]
    [MemberData(nameof(Letters))]
    public void Every_outer_corner_of_a_letter_is_rounded_wide_enough_for_a_ball_and_the_curve_stays_on_its_sides(char letter)
    {
        var square = LetterGround.Of(new LetterGroundDefinition { lines = [letter.ToString()], corner = 0f });
        var ground = LetterGround.Of(new LetterGroundDefinition { lines = [letter.ToString()] });
        AssertRoundedFor(ground, square, letter.ToString());
    }

    [Fact]
    public void Letters_are_joined_by_one_bridge_across_each_gap_and_lines_by_one_between_them()
    {
        // Square corners, so that the letters' areas add up.
        var d = new LetterGroundDefinition { lines = ["HO", "PE"], corner = 0f };
        var ground = LetterGround.Of(d);
        float letters = ground.Letters.Sum(l => Area(l, d));
        // Three bridges: H to O, P to E, and the upper line to the lower; each a stroke by a gap.
        Assert.Equal(letters + 2 * d.stroke * d.gap + d.stroke * d.lineGap, ground.Area, 0.01f);
        // The lines stand one above the other, the upper one towards +z, centred on the origin together.
        Assert.True(ground.Letters[0].Min.Y > ground.Letters[2].Max.Y);
        Assert.Equal(0f, (ground.Min.X + ground.Max.X) * 0.5f, 3);
        Assert.Equal(0f, (ground.Min.Y + ground.Max.Y) * 0.5f, 3);
        Assert.Equal(2 * (3 * d.stroke + 2 * d.counter) + d.lineGap, ground.Max.Y - ground.Min.Y, 3);
    }

    [Fact]
    public void Letters_with_counters_leave_holes_in_the_ground()
    {
        // O has one counter; H has two open ones, so none; A has one closed counter and one open.
        Assert.Single(LetterGround.Of(new LetterGroundDefinition { lines = ["O"] }).Holes);
        Assert.Empty(LetterGround.Of(new LetterGroundDefinition { lines = ["H"] }).Holes);
        Assert.Single(LetterGround.Of(new LetterGroundDefinition { lines = ["A"] }).Holes);
        var b = LetterGround.Of(new LetterGroundDefinition { lines = ["B"] });
        Assert.Equal(2, b.Holes.Count);
        Assert.All(b.Holes, h => Assert.True(PolygonArea(h) < 0f));
        Assert.True(PolygonArea(b.Outline) > 0f);
        // The middle of a counter is not ground.
        var hole = b.Holes[0];
        var centre = new Vector2(hole.Average(p => p.X), hole.Average(p => p.Y));
        Assert.False(b.Contains(centre));
    }

    [Theory]
    [InlineData("K", "not in the game's alphabet")]
    [InlineData("", "no letters")]
    [InlineData("I", "stroke")]
    public void Words_that_cannot_be_made_are_refused_with_a_plain_message(string word, string message)
    {
        var d = new LetterGroundDefinition { lines = [word] };
        if (message == "stroke") d.stroke = 0f;
        var e = Assert.Throws<ArgumentException>(() => LetterGround.Of(d));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Neighbours_without_strokes_side_by_side_are_refused()
    {
        // T's side columns hold only its top bar, and L's right side only its foot: nothing faces across.
        var e = Assert.Throws<ArgumentException>(() => LetterGround.Of(new LetterGroundDefinition { lines = ["LT"] }));
        Assert.Contains("L and T", e.Message);
    }

    /// <summary>
    /// A ball can stand wherever the ground reaches a ball's radius round it. Those places must
    /// form one connected region (a ball can roll from anywhere to anywhere), and every spot of
    /// the ground must lie under a ball standing at one of them (within a radius, give or take
    /// the sampling), even in the corners: a ball cannot get into a square corner.
    /// </summary>
    private static void AssertRollable(LetterGround ground)
    {
        const float step = 0.05f;
        var min = ground.Min;
        int nx = (int)((ground.Max.X - min.X) / step) + 1, ny = (int)((ground.Max.Y - min.Y) / step) + 1;
        var stand = new bool[nx, ny];
        var standing = new List<Vector2>();
        int count = 0;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                var p = min + new Vector2(i, j) * step;
                if (ground.Contains(p) && ground.DistanceToEdge(p) >= BallRadius)
                {
                    stand[i, j] = true;
                    standing.Add(p);
                    count++;
                }
            }
        Assert.True(count > 0, "no place is wide enough for a ball");

        // Flood from the first place a ball can stand.
        var seen = new bool[nx, ny];
        var queue = new Queue<(int, int)>();
        for (int i = 0; i < nx && queue.Count == 0; i++)
            for (int j = 0; j < ny && queue.Count == 0; j++)
                if (stand[i, j]) { queue.Enqueue((i, j)); seen[i, j] = true; }
        int reached = 0;
        while (queue.Count > 0)
        {
            var (i, j) = queue.Dequeue();
            reached++;
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, -1), (1, -1), (-1, 1) })
            {
                int a = i + di, b = j + dj;
                if (a < 0 || b < 0 || a >= nx || b >= ny || seen[a, b] || !stand[a, b]) continue;
                seen[a, b] = true;
                queue.Enqueue((a, b));
            }
        }
        Assert.True(reached == count, $"a ball cannot roll everywhere: {count - reached} of {count} places are cut off");

        foreach (var letter in ground.Letters)
            Assert.Contains(standing, p => p.X > letter.Min.X && p.X < letter.Max.X && p.Y > letter.Min.Y && p.Y < letter.Max.Y);

        float reach = BallRadius + 0.05f;
        foreach (var p in GroundSamples(ground, 0.2f, inset: 0.01f))
            Assert.True(standing.Any(s => Vector2.DistanceSquared(s, p) <= reach * reach), $"no ball can come near the ground at {p}");
    }

    /// <summary>
    /// Every outer corner of the square ground is rounded to at least a ball's radius in the
    /// rounded one; the rounding only takes ground away, and only near those corners, and the
    /// mesh's cells still cover exactly the rounded ground.
    /// </summary>
    private static void AssertRoundedFor(LetterGround ground, LetterGround square, string what)
    {
        Assert.NotEmpty(ground.Corners);
        var tight = ground.Corners.Where(c => c.Radius < BallRadius - 1e-3f).ToList();
        Assert.True(tight.Count == 0, $"{what}: corners rounded tighter than a ball: {string.Join(", ", tight)}");
        Assert.Equal(square.Corners.Select(c => c.Point), ground.Corners.Select(c => c.Point));
        float cells = ground.Cells.Sum(c => PolygonArea(c));
        Assert.Equal(ground.Area, cells, 0.01f);
        Assert.True(ground.Area < square.Area, $"{what}: rounding took no ground away");
        foreach (var p in GroundSamples(square, 0.1f, inset: 0.01f))
        {
            if (ground.Contains(p)) continue;
            // Ground taken away lies in a corner, no farther from it than where the curve starts along the sides (a radius at most).
            Assert.True(ground.Corners.Any(c => Vector2.Distance(c.Point, p) <= c.Radius * MathF.Sqrt(2f)), $"{what}: ground at {p} was taken away far from any corner");
        }
        foreach (var p in GroundSamples(ground, 0.1f, inset: 0.01f)) Assert.True(square.Contains(p), $"{what}: rounding added ground at {p}");
    }

    private static IEnumerable<Vector2> GroundSamples(LetterGround ground, float step, float inset)
    {
        for (float x = ground.Min.X; x <= ground.Max.X; x += step)
            for (float y = ground.Min.Y; y <= ground.Max.Y; y += step)
            {
                var p = new Vector2(x, y);
                if (ground.Contains(p) && ground.DistanceToEdge(p) > inset) yield return p;
            }
    }

    private static float Area(LetterPlacement letter, LetterGroundDefinition d)
    {
        var one = LetterGround.Of(new LetterGroundDefinition { lines = [letter.Letter.ToString()], stroke = d.stroke, counter = d.counter, corner = d.corner });
        return one.Area;
    }

    private static float PolygonArea(List<Vector2> ring) => Engine.Rendering.PolygonTriangulator.SignedArea(ring) * 0.5f;
}
