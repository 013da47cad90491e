/*
 * Lays out the gallery as plain data that Program.Main later turns into platform files and
 * Gallery.json; nothing here is written to disk. Groups holds the hand-placed drawings and passes
 * each through P, which adds the colours, rounds and video flag looked up by item number in the
 * three static tables. Drawings are composed from the Shapes helpers, with Ray, Canopy and Lens
 * computing the points that would be tedious to type. The two records at the end only carry the
 * result, and the picture's VariantPlan goes to the Designer before anything can be stored.
 */
using System.Numerics;
using Brimble.Game;
using static Brimble.Catalog.Shapes;

namespace Brimble.Catalog;

/// <summary>
/// The gallery's pictures: platforms shaped like animals, things, symbols and garden fruits, in
/// their groups, in the order the gallery shows them. Each picture is one variant (the gallery
/// plays the first), written under Platforms/Gallery, and never drawn for an ordinary round. The
/// item numbers are fixed here once and for all: they are the stem of each item's stored keys.
/// </summary>
internal static class GalleryCatalogue
{
    /// <summary>The folder under Platforms the pictures are written to.</summary>
    public const string Folder = "Gallery";

    /// <summary>The colour packs the pictures wear, in turn.</summary>
    private static readonly string[] Colours =
    [
        "SpecialSun", "SpecialLagoon", "SpecialPeach", "SpecialCool", "SpecialJoy", "SpecialHope",
        "SpecialPop", "SpecialIce", "SpecialSunrise", "SpecialHug", "SpecialGlow", "SpecialCalm",
    ];

    /// <summary>The items that cost one video before their first play.</summary>
    private static readonly HashSet<int> WithVideo = [6, 9, 13, 17, 21, 25, 30, 34];

    /// <summary>The items played in three rounds (the rest in two).</summary>
    private static readonly HashSet<int> ThreeRounds = [3, 5, 8, 12, 15, 18, 22, 26, 29, 33, 36];

    /// <summary>
    /// Builds a new list on every call. A row reads number, name, ball count, drawing; x runs right
    /// and y up, and At moves a piece after it is made. Names must differ across the whole gallery,
    /// since Main uses them as file names and throws on a repeat. List order matters too: Main
    /// marks the first group as the title group and writes groups and items as they stand here.
    /// Each group has nine items, which is what lets the nine-column contact sheet show one group a
    /// row. Groups open at gallery levels 0, 5, 12 and 20.
    /// </summary>
    public static IReadOnlyList<GalleryGroupPlan> Groups() =>
    [
        new("Animals", "ANIMALS", 1, 0,
        [
            P(1, "Cat", 3, Union(Circle(5.4f).At(0f, -0.8f), Polygon(1.2f, -5.3f, 1.2f, -4.6f, 8f, -0.9f, 4f), Polygon(1.2f, 5.3f, 1.2f, 0.9f, 4f, 4.6f, 8f))
                .Block(Circle(0.75f, 20).At(-2f, 0f)).Block(Circle(0.75f, 20).At(2f, 0f))),
            P(2, "Fish", 3, Union(Ellipse(11.5f, 7.6f).At(1.8f, 0f), Polygon(1f, -1.5f, 0f, -8.2f, 5f, -6.6f, 0f, -8.2f, -5f))
                .Block(Circle(0.7f, 20).At(4.4f, 0f))),
            P(3, "Turtle", 4, Union(Ellipse(9f, 10.5f), Circle(2.2f).At(0f, 6.4f),
                    Circle(1.9f).At(4.6f, 3.6f), Circle(1.9f).At(-4.6f, 3.6f), Circle(1.9f).At(4.6f, -3.6f), Circle(1.9f).At(-4.6f, -3.6f))
                .Block(Regular(6, 1.5f, 0.3f))),
            P(4, "Bunny", 3, Union(Circle(4.8f).At(0f, -2.6f), RoundedRect(3.2f, 8.4f, 1.6f).Turn(12f).At(-2.3f, 4.4f), RoundedRect(3.2f, 8.4f, 1.6f).Turn(-12f).At(2.3f, 4.4f))),
            P(5, "Bear", 3, Union(Circle(5.6f), Circle(2.4f).At(-4.4f, 4.4f), Circle(2.4f).At(4.4f, 4.4f))
                .Block(Circle(0.8f, 20).At(-2.2f, 1f)).Block(Circle(0.8f, 20).At(2.2f, 1f))),
            P(6, "Duck", 3, Union(Ellipse(12.5f, 7f).At(-0.5f, -2.2f), Circle(3.3f).At(3.4f, 3.2f), RoundedRect(3.4f, 2.6f, 1.2f).At(6.6f, 3f),
                Ellipse(5f, 3f).Turn(35f).At(-6.2f, 0f))),
            P(7, "Whale", 3, Union(Ellipse(13f, 7.5f).At(1f, -1f), Bar(new(-4.6f, -0.6f), new(-7f, 2.8f), 3.2f), Ellipse(6.4f, 3f).Turn(-25f).At(-7.2f, 4f))),
            P(8, "Snail", 3, Union(Circle(4.8f).At(1.4f, 1.4f), RoundedRect(14.5f, 3.6f, 1.8f).At(0f, -3.6f),
                    Bar(new(-5.4f, -2.6f), new(-7f, 2.2f), 3f))
                .Block(Circle(1.3f, 24).At(1.4f, 1.4f))),
            P(9, "Frog", 3, Union(Ellipse(15f, 9.4f).At(0f, -1.2f), Circle(3.3f).At(-4.4f, 3.2f), Circle(3.3f).At(4.4f, 3.2f))
                .Block(Arc(4.6f, 3.8f, 120f, 24).Turn(180f).At(0f, 2.6f))),
        ]),
        new("Things", "THINGS", 2, 5,
        [
            P(10, "Key", 2, Union(Circle(4.4f).At(-3.8f, 0f), RoundedRect(9.6f, 3.6f, 1.4f).At(3f, 0f),
                    RoundedRect(2.8f, 3.6f, 0.8f).At(4.6f, -2.6f), RoundedRect(2.8f, 3.6f, 0.8f).At(7f, -2.6f))
                .Hole(Circle(1.4f, 28).At(-3.8f, 0f))),
            P(11, "Umbrella", 3, Union(Polygon(1.4f, Canopy(8.2f, 6.6f, 3, 0.5f)).At(0f, 1.2f), Bar(new(0f, 1.6f), new(0f, -5.4f), 2.8f),
                Arc(3.9f, 1.1f, 180f).Turn(180f).At(-2.5f, -5.4f))),
            P(12, "Bell", 3, Union(Polygon(1.2f, -7f, -4.6f, 7f, -4.6f, 6f, -3.2f, 4.6f, 2.4f, 3.6f, 5f, 0f, 6f, -3.6f, 5f, -4.6f, 2.4f, -6f, -3.2f),
                Circle(1.8f).At(0f, -5.8f), Circle(1.5f).At(0f, 6.6f))),
            P(13, "Mug", 3, Union(RoundedRect(9f, 11f, 1.6f).At(-1.6f, 0f), Circle(4.2f).At(3.2f, 0f)).Hole(Circle(1f, 24).At(3.6f, 0f))),
            P(14, "Rocket", 3, Union(RoundedRect(5.6f, 10f, 2.2f).At(0f, -0.6f), Polygon(1f, -2.8f, 3.4f, 2.8f, 3.4f, 0f, 8.6f),
                Polygon(1f, -2f, -0.8f, -6.4f, -5.6f, -5.6f, -7.4f, -2f, -5.4f), Polygon(1f, 2f, -0.8f, 2f, -5.4f, 5.6f, -7.4f, 6.4f, -5.6f))),
            P(15, "Bulb", 3, Union(Circle(5.6f).At(0f, 2f), RoundedRect(5.2f, 5f, 1f).At(0f, -4.4f), RoundedRect(3.2f, 2f, 0.9f).At(0f, -7f))),
            P(16, "Boat", 3, Union(Polygon(1f, -7.5f, -3f, 7.5f, -3f, 5f, -6.4f, -5f, -6.4f), Polygon(1.2f, -0.6f, -3.6f, 0.4f, -3.6f, 0.4f, 8.2f, -6.6f, -3.6f),
                Polygon(1.2f, -0.4f, -3.6f, 5.8f, -3.6f, -0.4f, 6f))),
            P(17, "Padlock", 3, Union(RoundedRect(11f, 9f, 1.8f).At(0f, -2.6f), Circle(5f).At(0f, 1.6f))
                .Hole(Circle(1.4f, 28).At(0f, 2.4f)).Block(Circle(1f, 20).At(0f, -3.2f))),
            P(18, "Balloon", 3, Union(Ellipse(10f, 12f).At(0f, 1.8f), Circle(1.8f).At(0f, -4.8f), Bar(new(0f, -4.8f), new(1.6f, -8.6f), 2.8f))),
        ]),
        new("Symbols", "SYMBOLS", 3, 12,
        [
            P(19, "Moon", 3, Arc(8f, 3.4f, 230f, 48).Turn(90f)),
            P(20, "Sun", 4, Union([Circle(5f), .. Enumerable.Range(0, 8).Select(i => Ray(i * 45f, 8.3f, 2.6f))])),
            P(21, "Bolt", 3, Union(Bar(new(1.6f, 7.4f), new(-2.6f, 0.6f), 3.8f), Bar(new(-2.6f, 0.6f), new(2.8f, 0.6f), 3.4f), Bar(new(2.8f, 0.6f), new(-1.4f, -7.4f), 3.8f))),
            P(22, "Note", 3, Union(Ellipse(6f, 4.6f).Turn(25f).At(-2.4f, -5f), RoundedRect(2.8f, 12f, 1.3f).At(0.9f, 0.8f), Bar(new(0.9f, 6.4f), new(5f, 3.2f), 2.8f))),
            P(23, "Spade", 3, Union(Heart(14f, 12.6f).Turn(180f).At(0f, 1.6f), Polygon(0.8f, -1.3f, -2f, 1.3f, -2f, 3.2f, -7.6f, -3.2f, -7.6f))),
            P(24, "Club", 3, Union(Circle(3.5f).At(0f, 3.8f), Circle(3.5f).At(-3.6f, -1.4f), Circle(3.5f).At(3.6f, -1.4f), Circle(2.2f).At(0f, 0.4f),
                Polygon(0.8f, -1.3f, -1f, 1.3f, -1f, 3.2f, -7.6f, -3.2f, -7.6f))),
            P(25, "Infinity", 4, Union(Circle(4.4f).At(-4f, 0f), Circle(4.4f).At(4f, 0f))
                .Hole(Circle(1f, 28).At(-4f, 0f)).Hole(Circle(1f, 28).At(4f, 0f))),
            P(26, "Check", 3, Union(Bar(new(-6.4f, 0.6f), new(-2.2f, -4.2f), 3.4f), Bar(new(-2.2f, -4.2f), new(6.6f, 5.4f), 3.4f))),
            P(27, "Smiley", 4, Circle(7.8f, 64)
                .Block(Circle(1f, 20).At(-2.7f, 2.6f)).Block(Circle(1f, 20).At(2.7f, 2.6f))
                .Block(Arc(4.6f, 3.7f, 130f, 28).Turn(180f).At(0f, 0.4f))),
        ]),
        new("Garden", "GARDEN", 4, 20,
        [
            P(28, "Apple", 3, Union(Circle(4.6f).At(-2.2f, -0.6f), Circle(4.6f).At(2.2f, -0.6f), Circle(4.2f).At(0f, -2.4f),
                Bar(new(0f, 3f), new(0.8f, 7.2f), 2.6f), Ellipse(5.2f, 2.8f).Turn(20f).At(3.6f, 6.6f))),
            P(29, "Pear", 3, Union(Circle(5.2f).At(0f, -2.6f), Circle(3.6f).At(0f, 3f), Bar(new(0f, 5.4f), new(1f, 8.2f), 2.6f))),
            P(30, "Cherries", 3, Union(Circle(3.3f).At(-3.6f, -4f), Circle(3.3f).At(3.6f, -4.6f),
                Bar(new(-3.6f, -1f), new(0.8f, 6.6f), 2.6f), Bar(new(3.6f, -1.6f), new(0.8f, 6.6f), 2.6f), Ellipse(5.2f, 2.8f).Turn(-20f).At(3.6f, 6.8f))),
            P(31, "Leaf", 3, Union(Polygon(0.8f, Lens(15f, 9f)).Turn(40f), Bar(new(-4.2f, -4.2f), new(-6.6f, -6.6f), 2.6f))
                .Block(Bar(new(-2.6f, -2.6f), new(2.8f, 2.8f), 0.7f))),
            P(32, "Pine", 3, Union(Polygon(1f, -7f, -3f, 7f, -3f, 0f, 2.4f), Polygon(1f, -5.6f, 0.2f, 5.6f, 0.2f, 0f, 5.2f), Polygon(1f, -4f, 3.4f, 4f, 3.4f, 0f, 8.2f),
                RoundedRect(3f, 4f, 0.6f).At(0f, -4.6f))),
            P(33, "Carrot", 3, Union(Polygon(1f, -3.8f, 4.4f, 3.8f, 4.4f, 1.6f, -6.4f, -1.6f, -6.4f), Circle(1.6f).At(0f, -6.4f),
                Bar(new(0f, 4f), new(-2.8f, 7.8f), 2.6f), Bar(new(0f, 4f), new(0f, 8.4f), 2.6f), Bar(new(0f, 4f), new(2.8f, 7.8f), 2.6f))),
            P(34, "Acorn", 3, Union(Ellipse(11f, 5.4f).At(0f, 2.6f), Ellipse(8.6f, 10f).At(0f, -2.4f), RoundedRect(2.6f, 2.6f, 1f).At(0f, 5.6f))),
            P(35, "Strawberry", 3, Union(Heart(13.5f, 13f).At(0f, -1f), Flower(6, 4.4f, 2.6f, 96).At(0f, 4.6f))
                .Block(Circle(0.5f, 16).At(-2.6f, 0.6f)).Block(Circle(0.5f, 16).At(2.6f, 0.6f)).Block(Circle(0.5f, 16).At(0f, -3.4f))),
            P(36, "Sunflower", 4, Flower(12, 8.2f, 6.6f, 160).Block(Circle(2.6f, 32))),
        ]),
    ];

    /// <summary>
    /// Derives from the number whatever the drawing does not say, so renumbering an item changes
    /// its colours, rounds and video cost as well as its key. Numbers start at 1, hence the id - 1:
    /// item 1 takes SpecialSun, item 12 SpecialCalm, and item 13 wraps to index 0 and SpecialSun
    /// again. A number of 0 would index -1 and throw. Item 3 gets three rounds and no video, item 6
    /// two rounds and a video, item 1 two rounds and none.
    /// </summary>
    private static GalleryPicturePlan P(int id, string name, int balls, PlatformShapeDefinition shape) =>
        new(id, name, new VariantPlan(name, shape, balls), "ColorPacks/" + Colours[(id - 1) % Colours.Length],
            ThreeRounds.Contains(id) ? 3 : 2, WithVideo.Contains(id));

    /// <summary>One ray of a sun: a round-ended bar from the middle out to <paramref name="reach"/>, at an angle from +x.</summary>
    private static PlatformShapeDefinition Ray(float degrees, float reach, float width)
    {
        float a = degrees * MathF.PI / 180f;
        // The round end reaches half a width past the bar's end point, so the centre line is cut
        // short by that much to make the tip land on reach. For the sun, 8.3 - 1.3 puts the end
        // point 7 from the middle and the tip at 8.3; with degrees 90 that end point is (0, 7).
        return Bar(Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (reach - width * 0.5f), width);
    }

    /// <summary>An umbrella's canopy: the upper half of an oval, its lower edge scalloped into <paramref name="scallops"/> arches.</summary>
    private static float[] Canopy(float halfWidth, float height, int scallops, float rise)
    {
        // The outline is a flat list of x, y, x, y, which Polygon takes after its first number. It
        // runs anticlockwise: over the top from right to left, then back along the scalloped edge
        // from left to right, closing on the first point. The umbrella's three scallops give 33 +
        // 3 * 9 = 60 points, or 120 numbers.
        var list = new List<float>();
        const int top = 32, arch = 10;
        for (int i = 0; i <= top; i++)
        {
            // The loop includes i = top, so the angle covers the full half turn: i = 0 gives the
            // right end (halfWidth, 0), i = 16 the crown (0, height) and i = 32 the left end,
            // where the lower edge takes over.
            float a = MathF.PI * i / top;
            list.Add(MathF.Cos(a) * halfWidth);
            list.Add(MathF.Sin(a) * height);
        }
        // Width of one arch: 2 * 8.2 / 3 is about 5.47 for the umbrella. With no scallops the
        // division gives infinity, but the loop below then never runs and the lower edge is one
        // straight line.
        float step = 2f * halfWidth / scallops;
        for (int s = 0; s < scallops; s++)
            for (int i = 1; i < arch; i++)
            {
                // The cast keeps the fraction; whole-number division would give 0 for each i here.
                // Since i runs from 1 to 9, an arch's two ends are not listed: the first arch's
                // start and the last one's end would repeat the corners that the top has already
                // added.
                float t = i / (float)arch;
                // Counts whole arches plus the fraction of the current one from the left corner.
                // In the umbrella's middle arch, s = 1 and t = 0.5 give -8.2 + 1.5 * 5.47, which
                // is x = 0.
                list.Add(-halfWidth + (s + t) * step);
                // Half a sine wave, so an arch is highest at t = 0.5, where y equals rise. The
                // bulge is upward, into the canopy, which cuts the scallops out of the oval
                // instead of hanging them below it.
                list.Add(MathF.Sin(MathF.PI * t) * rise);
            }
        return list.ToArray();
    }

    /// <summary>A leaf's lens, pointed at both ends of its length along x.</summary>
    private static float[] Lens(float length, float width)
    {
        // Two arcs of one circle through the two tips and a side's middle.
        float half = length / 2f, bulge = width / 2f;
        // Radius of the circle through both tips and the side's middle, from half² + (radius -
        // bulge)² = radius². The leaf's 15 by 9 gives half 7.5 and bulge 4.5, so (56.25 + 20.25) /
        // 9 = 8.5. The width must be above zero, or this divides by zero, and no greater than the
        // length, because the angle below only describes arcs of up to half a circle.
        float radius = (half * half + bulge * bulge) / (2f * bulge);
        // Angle from the middle of a side to a tip, seen from the circle's centre; 7.5 / 8.5 gives
        // about 62 degrees, so one side spans about 124.
        float sweep = MathF.Asin(half / radius);
        var list = new List<float>();
        const int steps = 24;
        // Side 0 runs from the left tip over the top towards the right tip, and side 1 is the same
        // arc turned half a turn, running back underneath. Stopping before i = steps leaves out a
        // side's last tip, which the other side supplies as its first point, so no tip is listed
        // twice. The result is 48 points, clockwise; both directions also occur among the polygons
        // typed in Groups.
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < steps; i++)
            {
                float a = -sweep + 2f * sweep * i / steps;
                // The angle is measured from straight up, hence sine for x and cosine for y, and
                // the subtraction lowers the circle's centre so that the tips fall on y = 0. For
                // the leaf the centre is at y = -4: a = 0 gives 8.5 - 4 = 4.5, the bulge, and a =
                // -sweep gives (-7.5, 0).
                float x = MathF.Sin(a) * radius, y = MathF.Cos(a) * radius - (radius - bulge);
                list.Add(side == 0 ? x : -x);
                list.Add(side == 0 ? y : -y);
            }
        return list.ToArray();
    }
}

/// <summary>One group of the gallery: its object name (the stem of its stored key), its title, its number and the gallery levels that open it.</summary>
internal sealed record GalleryGroupPlan(string Name, string Title, int Id, int UnlockLevel, IReadOnlyList<GalleryPicturePlan> Items);

/// <summary>One gallery item: its number, its picture's platform, its colours, its rounds and whether it costs a video.</summary>
internal sealed record GalleryPicturePlan(int Id, string Name, VariantPlan Picture, string ColorPack, int MilestoneCount, bool WithReward);
