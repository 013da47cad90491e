/*
 * Describes the icons as signed distance functions: a method takes a point of the design square
 * and returns a value below 0 inside the shape and above 0 outside it. For picks the layers for an
 * icon and hands back the functions without running them; whoever holds the layers evaluates them
 * point by point. The shapes are built by joining, cutting and intersecting simpler ones, so a
 * part joined after a cut can fill it again. Taking a constant off a distance grows the shape by
 * that many units and rounds its corners. Nothing here changes state, so a result depends only on
 * the point.
 */
using System.Numerics;

namespace Brimble.Engine.UI.Sprites;

/// <summary>The icons as shapes in a 100 x 100 design square, y up, white (a coin also has greys for its rim and face).</summary>
internal static class IconShapes
{
    private static readonly Vector2 C = new(50f, 50f);

    /// <summary>
    /// Builds a new array per call and throws for a value with no arm, so a new icon needs its arm
    /// here. Forward has no drawing of its own: it samples Back at 100 - x, which moves the tip
    /// from x = 24 to x = 76, so an edit to Back changes both.
    /// </summary>
    public static SdfLayer[] For(UiIcon icon) => icon switch
    {
        UiIcon.Settings => [new(Gear)],
        UiIcon.VibrationOn => [new(VibrationOn)],
        UiIcon.VibrationOff => [new(VibrationOff)],
        UiIcon.Skins => [new(Shirt)],
        UiIcon.LevelPacks => [new(Grid)],
        UiIcon.Gallery => [new(Picture)],
        UiIcon.Close => [new(Cross)],
        UiIcon.Done => [new(Tick)],
        UiIcon.Play => [new(Play)],
        UiIcon.Back => [new(Back)],
        UiIcon.Forward => [new(p => Back(new Vector2(100f - p.X, p.Y)))],
        UiIcon.Lock => [new(Padlock)],
        UiIcon.Video => [new(Camera)],
        UiIcon.Key => [new(Key)],
        UiIcon.Chest => [new(Chest)],
        UiIcon.Coin => CoinLayers(),
        UiIcon.Star => [new(p => Sdf.Star(p, new Vector2(50f, 48f), 47f, 21f, 5) - 2.5f)],
        UiIcon.Eye => [new(Eye)],
        UiIcon.Motion => [new(MotionLines)],
        UiIcon.Magnifier => [new(Magnifier)],
        _ => throw new ArgumentOutOfRangeException(nameof(icon), icon, "No such icon."),
    };

    private static float Eye(Vector2 p)
    {
        // The lids: where two large circles overlap; the iris a ring inside with a pupil.
        float lids = Sdf.Intersect(Sdf.Circle(p, C + new Vector2(0f, 30f), 50f), Sdf.Circle(p, C - new Vector2(0f, 30f), 50f));
        // Adding 7 shrinks the lids by 7 units, so cutting that smaller copy out leaves a band
        // along the inside of their edge. At the centre lids is -20 and the copy -13, so the
        // middle is cleared for the iris.
        float outline = Sdf.Subtract(lids, lids + 7f);
        float iris = Sdf.Ring(p, C, 13f, 6f);
        return Sdf.Union(Sdf.Union(outline, iris), Sdf.Circle(p, C, 5f));
    }

    private static float MotionLines(Vector2 p)
    {
        float d = Sdf.Circle(p, new Vector2(66f, 50f), 19f);
        d = Sdf.Union(d, Sdf.Segment(p, new Vector2(14f, 50f), new Vector2(36f, 50f), 4f));
        d = Sdf.Union(d, Sdf.Segment(p, new Vector2(22f, 66f), new Vector2(40f, 66f), 4f));
        return Sdf.Union(d, Sdf.Segment(p, new Vector2(22f, 34f), new Vector2(40f, 34f), 4f));
    }

    private static float Magnifier(Vector2 p)
    {
        float lens = Sdf.Ring(p, new Vector2(43f, 57f), 20f, 8f);
        return Sdf.Union(lens, Sdf.Segment(p, new Vector2(58f, 42f), new Vector2(80f, 20f), 7f));
    }

    private static float Gear(Vector2 p)
    {
        float d = Sdf.Circle(p, C, 33f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Turns the sample point back by the angle instead of turning the tooth, so one
            // upright box serves for all eight, 45 degrees apart. The box starts 29 units from the
            // centre, inside the disc of radius 33, so no gap opens at its root.
            var q = Sdf.Rotate(p, C, -a);
            d = Sdf.Union(d, Sdf.Box(q, C + new Vector2(0f, 38f), new Vector2(9.5f, 9f), 3.5f));
        }
        return Sdf.Subtract(d, Sdf.Circle(p, C, 14f));
    }

    private static float Phone(Vector2 p)
    {
        float body = Sdf.Box(p, C, new Vector2(16f, 28f), 6f);
        float screen = Sdf.Box(p, C + new Vector2(0f, 3f), new Vector2(10.5f, 19f), 2f);
        return Sdf.Subtract(Sdf.Subtract(body, screen), Sdf.Circle(p, new Vector2(50f, 28f), 2.5f));
    }

    private static float VibrationOn(Vector2 p)
    {
        float d = Phone(p);
        // Mirrors the bars about x = 50: the long ones stand at x = 25 and 75, the short ones at
        // 16 and 84.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            d = Sdf.Union(d, Sdf.Segment(p, new Vector2(50f + side * 25f, 36f), new Vector2(50f + side * 25f, 64f), 3.5f));
            d = Sdf.Union(d, Sdf.Segment(p, new Vector2(50f + side * 34f, 42f), new Vector2(50f + side * 34f, 58f), 3.5f));
        }
        return d;
    }

    private static float VibrationOff(Vector2 p)
    {
        var a = new Vector2(20f, 80f);
        var b = new Vector2(80f, 20f);
        // The slash cuts a gap through the phone so the two read apart.
        float d = Sdf.Subtract(Phone(p), Sdf.Segment(p, a, b, 9f));
        // Joined after the cut, since the wider cut would otherwise remove the slash too.
        return Sdf.Union(d, Sdf.Segment(p, a, b, 4.5f));
    }

    private static float Shirt(Vector2 p)
    {
        ReadOnlySpan<Vector2> outline =
        [
            new(36f, 84f), new(64f, 84f), new(88f, 70f), new(79f, 51f), new(69f, 56f),
            new(69f, 17f), new(31f, 17f), new(31f, 56f), new(21f, 51f), new(12f, 70f),
        ];
        float d = Sdf.Polygon(p, outline) - 3f;
        return Sdf.Subtract(d, Sdf.Circle(p, new Vector2(50f, 89f), 12f));
    }

    private static float Grid(Vector2 p)
    {
        // The largest float leaves the first union equal to the first tile.
        float d = float.MaxValue;
        foreach (var c in (ReadOnlySpan<Vector2>)[new(31f, 31f), new(69f, 31f), new(31f, 69f), new(69f, 69f)])
            d = Sdf.Union(d, Sdf.Box(p, c, new Vector2(15f, 15f), 6f));
        return d;
    }

    private static float Picture(Vector2 p)
    {
        float frame = Sdf.Subtract(Sdf.Box(p, C, new Vector2(42f, 34f), 9f), Sdf.Box(p, C, new Vector2(33f, 25f), 4f));
        // The same box as the frame's opening; keep the two equal, or the hills overlap the frame
        // or stop short of it.
        float inner = Sdf.Box(p, C, new Vector2(33f, 25f), 4f);
        ReadOnlySpan<Vector2> hills = [new(14f, 22f), new(40f, 56f), new(56f, 38f), new(64f, 46f), new(86f, 22f)];
        float scene = Sdf.Intersect(Sdf.Polygon(p, hills) - 1.5f, inner);
        float sun = Sdf.Circle(p, new Vector2(66f, 62f), 7f);
        return Sdf.Union(frame, Sdf.Union(scene, sun));
    }

    private static float Cross(Vector2 p) => Sdf.Union(
        Sdf.Segment(p, new Vector2(25f, 25f), new Vector2(75f, 75f), 8f),
        Sdf.Segment(p, new Vector2(25f, 75f), new Vector2(75f, 25f), 8f));

    private static float Tick(Vector2 p) => Sdf.Union(
        Sdf.Segment(p, new Vector2(20f, 52f), new Vector2(41f, 30f), 8f),
        Sdf.Segment(p, new Vector2(41f, 30f), new Vector2(80f, 72f), 8f));

    private static float Play(Vector2 p)
    {
        ReadOnlySpan<Vector2> tri = [new(33f, 24f), new(78f, 50f), new(33f, 76f)];
        return Sdf.Polygon(p, tri) - 7f;
    }

    private static float Back(Vector2 p)
    {
        var tip = new Vector2(24f, 50f);
        float d = Sdf.Segment(p, tip, new Vector2(78f, 50f), 7f);
        d = Sdf.Union(d, Sdf.Segment(p, tip, new Vector2(48f, 74f), 7f));
        return Sdf.Union(d, Sdf.Segment(p, tip, new Vector2(48f, 26f), 7f));
    }

    private static float Padlock(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(50f, 36f), new Vector2(29f, 23f), 7f);
        var top = new Vector2(50f, 62f);
        // top.Y - p.Y is negative above y = 62, so the intersection keeps the ring's upper half.
        // The legs below continue it at x = 33 and 67, which is 50 less and plus the ring's radius
        // of 17.
        float arch = Sdf.Intersect(Sdf.Ring(p, top, 17f, 9f), top.Y - p.Y);
        float legs = Sdf.Union(Sdf.Box(p, new Vector2(33f, 58f), new Vector2(4.5f, 6f)), Sdf.Box(p, new Vector2(67f, 58f), new Vector2(4.5f, 6f)));
        float hole = Sdf.Union(Sdf.Circle(p, new Vector2(50f, 40f), 6.5f), Sdf.Box(p, new Vector2(50f, 30f), new Vector2(3f, 8f), 1.5f));
        return Sdf.Subtract(Sdf.Union(body, Sdf.Union(arch, legs)), hole);
    }

    private static float Camera(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(40f, 50f), new Vector2(28f, 22f), 8f);
        ReadOnlySpan<Vector2> lens = [new(70f, 50f), new(88f, 66f), new(88f, 34f)];
        // Growing by 3 brings the lens's point from x = 70 to 67, just inside the body's edge at
        // 68, so the two join.
        float d = Sdf.Union(body, Sdf.Polygon(p, lens) - 3f);
        return Sdf.Subtract(d, Sdf.Circle(p, new Vector2(26f, 62f), 4.5f));
    }

    private static float Key(Vector2 p)
    {
        var bow = new Vector2(28f, 50f);
        float d = Sdf.Subtract(Sdf.Circle(p, bow, 19f), Sdf.Circle(p, bow, 8f));
        // The shaft begins at x = 40, beyond the bow's hole, which ends at 36, so joining it does
        // not fill the hole.
        d = Sdf.Union(d, Sdf.Box(p, new Vector2(64f, 50f), new Vector2(24f, 6f), 2f));
        d = Sdf.Union(d, Sdf.Box(p, new Vector2(72f, 38f), new Vector2(4f, 8f), 1.5f));
        return Sdf.Union(d, Sdf.Box(p, new Vector2(83f, 40f), new Vector2(4f, 6f), 1.5f));
    }

    private static float Chest(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(50f, 36f), new Vector2(38f, 21f), 5f);
        float lid = Sdf.Box(p, new Vector2(50f, 70f), new Vector2(38f, 12f), 9f);
        // The body ends at y = 57 and the lid starts at 58; that one unit is the seam.
        float d = Sdf.Union(body, lid);
        var plate = new Vector2(50f, 56f);
        // A lock plate over the seam, set off by a thin gap.
        d = Sdf.Subtract(d, Sdf.Box(p, plate, new Vector2(11f, 13f), 4f));
        d = Sdf.Union(d, Sdf.Box(p, plate, new Vector2(7f, 9f), 2.5f));
        return Sdf.Subtract(d, Sdf.Circle(p, plate, 2.5f));
    }

    /// <summary>
    /// Listed from back to front, as the first disc covers the area of the others. The face's
    /// radius of 40 leaves 7 units of the darker rim showing.
    /// </summary>
    private static SdfLayer[] CoinLayers() =>
    [
        new(p => Sdf.Circle(p, C, 47f), 0.72f),
        new(p => Sdf.Circle(p, C, 40f), 1f),
        new(p => Sdf.Ring(p, C, 33f, 3.5f), 0.8f),
        new(p => Sdf.Star(p, new Vector2(50f, 49f), 19f, 8.5f, 5) - 1.5f, 0.78f),
    ];
}
