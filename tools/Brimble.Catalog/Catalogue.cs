/*
 * Builds three separate lists of platform plans: the ordinary ones, those for packs, and the bonus
 * ones. Each row is put together from the inside out: shape helpers make an outline, V or VB joins
 * it to a ball count and perhaps boosters, and E or Kept wraps the result as an entry. Nothing is
 * measured or checked here; Designer later takes a plan, centres and fits its shape, and throws if
 * the fit or the balls cannot be managed. The class keeps no state, so every call to a list builds
 * its entries and shapes anew.
 */
using System.Numerics;
using Brimble.Game;
using static Brimble.Catalog.Shapes;

namespace Brimble.Catalog;

/// <summary>
/// The platforms of the game, in catalogue order. The first 20 are the friendliest (the first
/// four levels draw only among them): simple open shapes. Entries 0 to 75 are always in play;
/// the ones after them come with the new-levels switch and are the busiest. Sizes are in world
/// units as played; a ball is 2 across, so every passage is wider than 2.5.
/// </summary>
internal static class Catalogue
{
    /// <summary>
    /// Short names for the size classes, so that a table row stays readable. The class is chosen by
    /// hand for each row and is not worked out from the shape's measurements, so changing a shape's
    /// size leaves its class as written.
    /// </summary>
    private const Platform.Type Small = Platform.Type.small, Medium = Platform.Type.medium, Large = Platform.Type.large;

    /// <summary>
    /// A variant without boosters. With no span the shape keeps the size written in the row, apart
    /// from any shrinking Designer does to fit it; with one, Designer first scales the shape until
    /// the longer side of its bounding box equals the span. The ball count is a demand and not a
    /// limit: Designer throws when it cannot place exactly that many, so a tighter shape may need a
    /// lower number.
    /// </summary>
    private static VariantPlan V(string name, PlatformShapeDefinition shape, int balls, float? span = null) => new(name, shape, balls, span);

    /// <summary>A variant with boosters standing where given (on the shape as fitted and centred).</summary>
    private static VariantPlan VB(string name, PlatformShapeDefinition shape, int balls, params BoosterDefinition[] boosters) => new(name, shape, balls, null, boosters);

    /// <summary>
    /// The second number is a z on the ground, though it is stored in the vector's Y. Designer
    /// copies the position as it stands and does not scale or shift it with the shape, so it counts
    /// from the middle of the finished platform's bounding box. In Oval Bumpers, 3.4 and -3.4 put
    /// the two boosters 6.8 apart along z, even if the oval around them is shrunk.
    /// </summary>
    private static BoosterDefinition PinBall(float x, float z) => new() { kind = BoosterKind.PinBall, position = new Vector2(x, z) };

    /// <summary>
    /// Uses the same ground coordinates as PinBall; only the kind differs. The kind matters beyond
    /// looks, because Designer asks PlatformBuilder for the reach of each kind and keeps balls
    /// outside it. Changing a row from one kind to the other can therefore move its balls, or leave
    /// too little room for them.
    /// </summary>
    private static BoosterDefinition Propeller(float x, float z) => new() { kind = BoosterKind.Propeller, position = new Vector2(x, z) };

    /// <summary>
    /// An entry whose variants are drawn by Designer. The order of the variants counts, since a
    /// pack plays the first one. The name also yields the asset's name by losing its spaces, as
    /// "Star Six" becomes "StarSix", so two names that differ only in spaces would clash.
    /// </summary>
    private static CatalogueEntry E(string name, Platform.Type type, params VariantPlan[] variants) => new(name, type, variants);

    /// <summary>
    /// An entry with no plans at all, marked as hand-made so that its existing file is left alone.
    /// Its variant list is empty, so code that wants a first variant or a shape has to look at
    /// HandMade or the count before it indexes.
    /// </summary>
    private static CatalogueEntry Kept(string name, Platform.Type type) => new(name, type, [], HandMade: true);

    /// <summary>
    /// A row's place in this list is its catalogue number, so a new row in the middle moves all
    /// later ones and can push a platform over the borders at 20 and 76. Polygon takes one leading
    /// number and then x, z pairs: Diamond's corners are (0, 8.2), (6.4, 0), (0, -8.2) and (-6.4,
    /// 0). Corners must follow the outline, in either direction: Diamond runs clockwise, House
    /// anticlockwise. Designer centres the whole shape afterwards, so placing matters between the
    /// parts of a union, while shifting a complete plain shape does not decide where it ends up.
    /// </summary>
    public static IReadOnlyList<CatalogueEntry> Ordinary() =>
    [
        // ---- 0 to 19: the first levels ----
        Kept("Square", Medium),
        Kept("Disc", Medium),
        E("Plus", Large,
            V("Plus", Cross(14.6f, 14.6f, 5f, 0.5f), 5)),
        Kept("Corner", Medium),
        Kept("Hexagon", Small),
        E("Octagon", Medium,
            V("Octagon", Regular(8, 7.3f, 1f), 3),
            V("Octagon Flat", Regular(8, 7.3f, 1f).Turn(22.5f), 4),
            VB("Octagon Bumper", Regular(8, 7.6f, 1f), 3, PinBall(0f, 0f))),
        E("Pentagon", Medium,
            V("Pentagon", Regular(5, 7.8f, 1.4f), 3),
            V("Pentagon Down", Regular(5, 7.8f, 1.4f).Turn(180f), 3)),
        E("Oval", Medium,
            V("Oval", Ellipse(11.5f, 15.5f), 3),
            V("Oval Wide", Ellipse(13.5f, 10.5f), 3),
            VB("Oval Bumpers", Ellipse(12f, 15.5f), 3, PinBall(0f, 3.4f), PinBall(0f, -3.4f))),
        E("Pill", Large,
            V("Pill", RoundedRect(7.5f, 15.5f, 3.75f), 3),
            V("Pill Slanted", RoundedRect(6.8f, 15f, 3.4f).Turn(60f), 3)),
        E("Triangle", Medium,
            V("Triangle", Regular(3, 9f, 2.4f).At(0f, -1.6f), 3),
            V("Triangle Down", Regular(3, 9f, 2.4f).Turn(180f).At(0f, 1.6f), 3)),
        E("Cushion", Medium,
            V("Cushion", RoundedRect(13f, 13f, 4f), 3),
            V("Cushion Tall", RoundedRect(11f, 15f, 4f), 4),
            VB("Cushion Bumpers", RoundedRect(13.6f, 13.6f, 4f), 3, PinBall(-2.7f, 0f), PinBall(2.7f, 0f))),
        E("Diamond", Medium,
            V("Diamond", Polygon(1.6f, 0, 8.2f, 6.4f, 0, 0, -8.2f, -6.4f, 0), 3)),
        E("Stadium", Large,
            V("Stadium", RoundedRect(12f, 15.5f, 6f), 4),
            V("Stadium Squarer", RoundedRect(12f, 15.5f, 3f), 5),
            VB("Stadium Propeller", RoundedRect(12.6f, 15.5f, 5f), 4, Propeller(0f, 0f))),
        E("Heptagon", Medium,
            V("Heptagon", Regular(7, 7.6f, 1f), 3)),
        E("Tablet", Medium,
            V("Tablet", RoundedRect(10.5f, 14.5f, 1.6f), 3),
            V("Tablet Wide", RoundedRect(13.5f, 10f, 1.6f), 3),
            VB("Tablet Boosters", RoundedRect(11.4f, 15f, 1.6f), 3, Propeller(0f, 2.7f), PinBall(0f, -3.5f))),
        E("Shield", Medium,
            V("Shield", Polygon(1.5f, -6.2f, 6.2f, 6.2f, 6.2f, 6.2f, -0.5f, 0f, -7.6f, -6.2f, -0.5f), 3)),
        E("Decagon", Large,
            V("Decagon", Regular(10, 8f, 0.6f), 5),
            V("Decagon Flat", Regular(10, 8f, 0.6f).Turn(18f), 4),
            VB("Decagon Propeller", Regular(10, 8.2f, 0.6f).Turn(9f), 4, Propeller(0f, 0f))),
        E("Lozenge", Medium,
            V("Lozenge", Polygon(1.2f, 0f, 8.2f, 5.4f, 4f, 5.4f, -4f, 0f, -8.2f, -5.4f, -4f, -5.4f, 4f), 3)),
        E("Peanut", Medium,
            V("Peanut", Union(Circle(4.4f).At(0f, -3.4f), Circle(4.4f).At(0f, 3.4f)), 3),
            V("Peanut Slanted", Union(Circle(4.4f).At(0f, -3.4f), Circle(4.4f).At(0f, 3.4f)).Turn(30f), 3)),
        E("Pebble", Small,
            V("Pebble", Ellipse(9.5f, 11f), 2),
            V("Pebble Square", RoundedRect(10f, 10f, 3.2f), 2)),

        // ---- 20 to 75: always in play ----
        E("Star", Large,
            V("Star", Star(5, 8.6f, 4.6f, 1.3f).At(0f, -0.4f), 4),
            V("Star Down", Star(5, 8.6f, 4.6f, 1.3f).Turn(180f).At(0f, 0.4f), 4)),
        E("Star Six", Large,
            V("Star Six", Star(6, 8.4f, 5.4f, 1.1f), 4)),
        E("Compass", Large,
            V("Compass", Star(4, 8.6f, 4.2f, 1.3f), 4),
            V("Compass Turned", Star(4, 8.6f, 4.2f, 1.3f).Turn(45f), 4)),
        E("Star Eight", Large,
            V("Star Eight", Star(8, 8.4f, 6f, 0.8f), 5)),
        E("Clover Petals", Medium,
            V("Clover Petals", Flower(4, 8f, 5.2f), 4),
            V("Clover Petals Turned", Flower(4, 8f, 5.2f).Turn(45f), 4)),
        E("Flower", Large,
            V("Flower", Flower(5, 8.2f, 5.5f), 4)),
        E("Daisy", Large,
            V("Daisy", Flower(6, 8.2f, 6f), 5)),
        E("Blossom", Large,
            V("Blossom", Flower(8, 8.3f, 6.6f, 128), 5)),
        E("Heart", Medium,
            V("Heart", Heart(15f, 14f), 3),
            V("Heart Tilted", Heart(14f, 13f).Turn(-18f), 3)),
        E("Cross", Large,
            V("Cross", Cross(15.5f, 15.5f, 5.6f, 1.2f), 4),
            V("Cross Turned", Cross(15.5f, 15.5f, 5.4f, 1.2f).Turn(45f), 4)),
        E("Tee", Medium,
            V("Tee", Polygon(1.1f, -7f, 7.6f, -7f, 2.8f, -2.6f, 2.8f, -2.6f, -7.6f, 2.6f, -7.6f, 2.6f, 2.8f, 7f, 2.8f, 7f, 7.6f), 3),
            V("Tee Upside Down", Polygon(1.1f, -7f, 7.6f, -7f, 2.8f, -2.6f, 2.8f, -2.6f, -7.6f, 2.6f, -7.6f, 2.6f, 2.8f, 7f, 2.8f, 7f, 7.6f).Turn(180f), 3)),
        E("Horseshoe Square", Medium,
            V("Horseshoe Square", Polygon(1.2f, -7f, 7.6f, -7f, -7.6f, 7f, -7.6f, 7f, 7.6f, 2.4f, 7.6f, 2.4f, -2.4f, -2.4f, -2.4f, -2.4f, 7.6f), 3),
            V("Horseshoe Square Down", Polygon(1.2f, -7f, 7.6f, -7f, -7.6f, 7f, -7.6f, 7f, 7.6f, 2.4f, 7.6f, 2.4f, -2.4f, -2.4f, -2.4f, -2.4f, 7.6f).Turn(180f), 3)),
        E("Ell", Medium,
            V("Ell", Polygon(1.2f, -7f, 7.6f, -7f, -7.6f, 7f, -7.6f, 7f, -2.6f, -2.2f, -2.6f, -2.2f, 7.6f), 3),
            V("Ell Mirrored", Polygon(1.2f, -7f, 7.6f, -7f, -7.6f, 7f, -7.6f, 7f, -2.6f, -2.2f, -2.6f, -2.2f, 7.6f).Mirrored(), 3)),
        E("Aitch", Large,
            V("Aitch", Polygon(1f, -7f, 7.6f, -7f, -7.6f, -2.6f, -7.6f, -2.6f, -2f, 2.6f, -2f, 2.6f, -7.6f, 7f, -7.6f, 7f, 7.6f, 2.6f, 7.6f, 2.6f, 2f, -2.6f, 2f, -2.6f, 7.6f), 4),
            V("Aitch Sideways", Polygon(1f, -7f, 7.6f, -7f, -7.6f, -2.6f, -7.6f, -2.6f, -2f, 2.6f, -2f, 2.6f, -7.6f, 7f, -7.6f, 7f, 7.6f, 2.6f, 7.6f, 2.6f, 2f, -2.6f, 2f, -2.6f, 7.6f).Turn(90f), 4)),
        E("Steps", Medium,
            V("Steps", Polygon(1.2f, -7f, 7.6f, 2f, 7.6f, 2f, 2.2f, 7f, 2.2f, 7f, -7.6f, -2f, -7.6f, -2f, -2.2f, -7f, -2.2f), 3),
            V("Steps Mirrored", Polygon(1.2f, -7f, 7.6f, 2f, 7.6f, 2f, 2.2f, 7f, 2.2f, 7f, -7.6f, -2f, -7.6f, -2f, -2.2f, -7f, -2.2f).Mirrored(), 3)),
        E("Arrow", Medium,
            V("Arrow", Polygon(1.4f, 0f, 8.2f, 7f, 1.8f, 7f, 0.4f, 2.7f, 0.4f, 2.7f, -7.6f, -2.7f, -7.6f, -2.7f, 0.4f, -7f, 0.4f, -7f, 1.8f), 3),
            V("Arrow Down", Polygon(1.4f, 0f, 8.2f, 7f, 1.8f, 7f, 0.4f, 2.7f, 0.4f, 2.7f, -7.6f, -2.7f, -7.6f, -2.7f, 0.4f, -7f, 0.4f, -7f, 1.8f).Turn(180f), 3)),
        E("House", Medium,
            V("House", Polygon(1.1f, -6.2f, -7.4f, 6.2f, -7.4f, 6.2f, 1.6f, 0f, 8f, -6.2f, 1.6f), 3)),
        E("Wave", Medium,
            V("Wave", Wave(15.5f, 5.6f, 1.5f, 2).Turn(90f), 3),
            V("Wave Quick", Wave(15f, 5.6f, 1f, 3).Turn(90f), 3)),
        E("Horseshoe", Large,
            V("Horseshoe", Arc(8f, 3.2f, 250f).Turn(180f).At(0f, -0.8f), 4),
            V("Horseshoe Up", Arc(8f, 3.2f, 250f).At(0f, 0.8f), 4)),
        E("Rainbow", Medium,
            V("Rainbow", Arc(8f, 3.3f, 180f).At(0f, -3.8f), 3)),
        E("Ring", Large,
            V("Ring", Circle(7.8f, 64).Hole(Circle(2.6f, 32)), 4),
            V("Ring Hex", Circle(7.8f, 64).Hole(Regular(6, 3f, 0.8f)), 4)),
        E("Square Ring", Large,
            V("Square Ring", RoundedRect(14.5f, 14.5f, 2.2f).Hole(RoundedRect(5f, 5f, 1.2f)), 4),
            V("Square Ring Turned", RoundedRect(14.5f, 14.5f, 2.2f).Hole(RoundedRect(5f, 5f, 1.2f).Turn(45f)), 4)),
        E("Track", Large,
            V("Track", RoundedRect(12f, 15.5f, 6f).Block(RoundedRect(3.4f, 7.5f, 1.7f)), 4)),
        E("Pillars", Large,
            V("Pillars", RoundedRect(14.5f, 14.5f, 2f)
                .Block(Circle(1.3f, 24).At(-3.7f, -3.7f)).Block(Circle(1.3f, 24).At(3.7f, -3.7f))
                .Block(Circle(1.3f, 24).At(-3.7f, 3.7f)).Block(Circle(1.3f, 24).At(3.7f, 3.7f)), 4),
            V("Pillar", RoundedRect(14.5f, 14.5f, 2f).Block(Circle(2.2f, 32)), 4)),
        E("Dumbbell", Medium,
            V("Dumbbell", Union(Circle(4.1f).At(0f, -4.3f), Circle(4.1f).At(0f, 4.3f), RoundedRect(3.6f, 8f, 1f)), 3),
            V("Dumbbell Slanted", Union(Circle(4.1f).At(0f, -4.3f), Circle(4.1f).At(0f, 4.3f), RoundedRect(3.6f, 8f, 1f)).Turn(35f), 3)),
        E("Islands", Large,
            V("Islands", Union(Circle(3.3f).At(0f, -5.4f), Circle(3.3f).At(0f, 0f), Circle(3.3f).At(0f, 5.4f),
                RoundedRect(3.2f, 12f, 1f)), 4),
            V("Islands Bent", Union(Circle(3.3f).At(-3.6f, -4.4f), Circle(3.3f).At(0.8f, 0f), Circle(3.3f).At(-3.6f, 4.4f),
                Bar(new(-3.6f, -4.4f), new(0.8f, 0f), 3.2f), Bar(new(0.8f, 0f), new(-3.6f, 4.4f), 3.2f)), 3)),
        E("Clover", Large,
            V("Clover", Union(Circle(3.9f).At(2.5f, 2.5f), Circle(3.9f).At(-2.5f, 2.5f), Circle(3.9f).At(-2.5f, -2.5f), Circle(3.9f).At(2.5f, -2.5f)), 4),
            V("Trefoil", Union(Circle(4.2f).At(0f, 3.2f), Circle(4.2f).At(-2.77f, -1.6f), Circle(4.2f).At(2.77f, -1.6f)), 3)),
        E("Snowman", Medium,
            V("Snowman", Union(Circle(5f).At(0f, -3f), Circle(3.7f).At(0f, 4.3f)), 3)),
        E("Keyhole", Medium,
            V("Keyhole", Union(Circle(5.2f).At(0f, 2.6f), Polygon(0.8f, -4f, -7.4f, 4f, -7.4f, 2.2f, 0f, -2.2f, 0f)), 3)),
        E("Mushroom", Medium,
            V("Mushroom", Union(Ellipse(15f, 8f).At(0f, 3.4f), RoundedRect(5.4f, 9f, 1.4f).At(0f, -3.2f)), 3)),
        E("Bowtie", Medium,
            V("Bowtie", Polygon(1.3f, -7f, 6.6f, 0f, 2.3f, 7f, 6.6f, 7f, -6.6f, 0f, -2.3f, -7f, -6.6f), 3),
            V("Bowtie Upright", Polygon(1.3f, -7f, 6.6f, 0f, 2.3f, 7f, 6.6f, 7f, -6.6f, 0f, -2.3f, -7f, -6.6f).Turn(90f), 3)),
        E("Gear", Large,
            V("Gear", Flower(10, 8.2f, 7.1f, 160), 5)),
        E("Trefoil Blob", Medium,
            V("Trefoil Blob", Flower(3, 8.2f, 5.6f, 96), 3),
            V("Trefoil Blob Turned", Flower(3, 8.2f, 5.6f, 96).Turn(60f), 3)),
        E("Drop", Medium,
            V("Drop", Union(Circle(5.2f).At(0f, -2.4f), Polygon(0f, -4.5f, -0.6f, 4.5f, -0.6f, 0f, 8f)).Round(1.4f), 3)),
        E("Hollow Cross", Large,
            V("Hollow Cross", Cross(15.5f, 15.5f, 6.4f, 1.2f).Block(Regular(4, 1.6f, 0.3f)), 4)),
        E("Hex Ring", Large,
            V("Hex Ring", Regular(6, 8.4f, 1f).Hole(Regular(6, 3.2f, 0.8f)), 4),
            V("Hex Ring Flat", Regular(6, 8.4f, 1f).Turn(30f).Hole(Regular(6, 3.2f, 0.8f)), 4)),
        E("Star Stone", Large,
            V("Star Stone", Star(5, 8.8f, 5.4f, 1.6f).At(0f, -0.4f).Block(Circle(1.8f, 32)), 4)),
        E("Windows", Large,
            V("Windows", RoundedRect(15f, 15f, 1.6f)
                .Hole(RoundedRect(3.2f, 3.2f, 0.8f).At(-3.4f, -3.4f)).Hole(RoundedRect(3.2f, 3.2f, 0.8f).At(3.4f, -3.4f))
                .Hole(RoundedRect(3.2f, 3.2f, 0.8f).At(-3.4f, 3.4f)).Hole(RoundedRect(3.2f, 3.2f, 0.8f).At(3.4f, 3.4f)), 4)),
        E("Slalom", Large,
            V("Slalom", RoundedRect(11.5f, 15.5f, 2f)
                .Block(RoundedRect(4.2f, 1.3f, 0.65f).At(-1.6f, -4.4f))
                .Block(RoundedRect(4.2f, 1.3f, 0.65f).At(1.6f, 0f))
                .Block(RoundedRect(4.2f, 1.3f, 0.65f).At(-1.6f, 4.4f)), 3),
            V("Slalom Mirrored", RoundedRect(11.5f, 15.5f, 2f)
                .Block(RoundedRect(4.2f, 1.3f, 0.65f).At(1.6f, -4.4f))
                .Block(RoundedRect(4.2f, 1.3f, 0.65f).At(-1.6f, 0f))
                .Block(RoundedRect(4.2f, 1.3f, 0.65f).At(1.6f, 4.4f)), 3)),
        E("Plaza", Large,
            V("Plaza", Regular(8, 8.4f, 1f).Turn(22.5f)
                .Block(Circle(1.1f, 20).At(4.2f, 0f)).Block(Circle(1.1f, 20).At(-4.2f, 0f))
                .Block(Circle(1.1f, 20).At(0f, 4.2f)).Block(Circle(1.1f, 20).At(0f, -4.2f)), 5)),
        E("Propeller", Large,
            V("Propeller", Union(Circle(3.6f),
                Bar(new(0f, 0f), new(0f, 5.4f), 3.2f), Bar(new(0f, 0f), new(4.68f, -2.7f), 3.2f), Bar(new(0f, 0f), new(-4.68f, -2.7f), 3.2f),
                Circle(2.7f).At(0f, 5.4f), Circle(2.7f).At(4.68f, -2.7f), Circle(2.7f).At(-4.68f, -2.7f)), 4)),
        E("Butterfly", Medium,
            V("Butterfly", Union(Ellipse(7f, 9f).Turn(-25f).At(3.4f, 2.2f), Ellipse(7f, 9f).Turn(25f).At(-3.4f, 2.2f),
                Ellipse(5.4f, 6.4f).Turn(30f).At(2.8f, -4f), Ellipse(5.4f, 6.4f).Turn(-30f).At(-2.8f, -4f), RoundedRect(3f, 12f, 1.5f)), 4)),
        E("Cloud", Medium,
            V("Cloud", Union(Circle(3.4f).At(-4.4f, -0.8f), Circle(4.2f).At(-0.8f, 1.8f), Circle(3.6f).At(3.4f, 0.6f),
                RoundedRect(13.6f, 5f, 2.5f).At(0f, -2f)), 3)),
        E("Chomper", Medium,
            V("Chomper", Polygon(0.8f, MouthPoints(7.6f, 34f)), 3),
            V("Chomper Up", Polygon(0.8f, MouthPoints(7.6f, 34f)).Turn(90f), 3)),
        E("Crescent", Medium,
            V("Crescent", Arc(8f, 3.6f, 200f).Turn(90f).At(-1.2f, 0f), 3),
            V("Crescent Left", Arc(8f, 3.6f, 200f).Turn(-90f).At(1.2f, 0f), 3)),
        E("Zigzag", Medium,
            V("Zigzag", Union(Bar(new(-3f, -6.2f), new(3f, -2f), 4.6f), Bar(new(3f, -2f), new(-3f, 2f), 4.6f), Bar(new(-3f, 2f), new(3f, 6.2f), 4.6f)), 3),
            V("Zigzag Mirrored", Union(Bar(new(3f, -6.2f), new(-3f, -2f), 4.6f), Bar(new(-3f, -2f), new(3f, 2f), 4.6f), Bar(new(3f, 2f), new(-3f, 6.2f), 4.6f)), 3)),
        E("Rungs", Medium,
            V("Rungs", RoundedRect(11f, 15.5f, 2f)
                .Block(RoundedRect(5.2f, 1.2f, 0.6f).At(0f, -3.4f)).Block(RoundedRect(5.2f, 1.2f, 0.6f).At(0f, 3.4f)), 3)),
        E("Oval Ring", Large,
            V("Oval Ring", Ellipse(13f, 16f, 64).Hole(Ellipse(4.4f, 7f, 40)), 4)),
        E("Triangle Stone", Large,
            V("Triangle Stone", Regular(3, 9.6f, 2.6f).At(0f, -1.5f).Block(Regular(3, 2.4f, 0.5f).At(0f, -1.5f)), 4)),
        E("Diamond Ring", Large,
            V("Diamond Ring", Regular(4, 8.6f, 1.6f).Hole(Regular(4, 3f, 0.8f)), 4)),
        E("Figure Eight", Large,
            V("Figure Eight", Union(Circle(4.7f).At(0f, -3.7f), Circle(4.7f).At(0f, 3.7f)).Hole(Circle(1.6f, 28).At(0f, -3.7f)).Hole(Circle(1.6f, 28).At(0f, 3.7f)), 4)),
        E("Kite", Medium,
            V("Kite", Polygon(1.5f, 0f, 8.4f, 5.8f, 2.2f, 0f, -8f, -5.8f, 2.2f), 3),
            V("Kite Down", Polygon(1.5f, 0f, 8.4f, 5.8f, 2.2f, 0f, -8f, -5.8f, 2.2f).Turn(180f), 3)),
        E("Trapezoid", Medium,
            V("Trapezoid", Polygon(1.5f, -7.3f, -6.2f, 7.3f, -6.2f, 4.4f, 6.4f, -4.4f, 6.4f), 3),
            V("Trapezoid Down", Polygon(1.5f, -7.3f, -6.2f, 7.3f, -6.2f, 4.4f, 6.4f, -4.4f, 6.4f).Turn(180f), 3)),
        E("Chevron", Medium,
            V("Chevron", Polygon(1.2f, -7.3f, -6f, 0f, 0.6f, 7.3f, -6f, 7.3f, -0.4f, 0f, 6.2f, -7.3f, -0.4f), 3),
            V("Chevron Down", Polygon(1.2f, -7.3f, -6f, 0f, 0.6f, 7.3f, -6f, 7.3f, -0.4f, 0f, 6.2f, -7.3f, -0.4f).Turn(180f), 3)),
        E("Bone", Medium,
            V("Bone", Union(RoundedRect(4.2f, 11f, 1f), Circle(2.6f).At(-2f, -5.6f), Circle(2.6f).At(2f, -5.6f), Circle(2.6f).At(-2f, 5.6f), Circle(2.6f).At(2f, 5.6f)), 3)),
        E("Twins", Medium,
            V("Twins", Union(Circle(5.2f).At(-2.4f, -2.4f), Circle(4.1f).At(3.1f, 3.4f)), 3),
            V("Twins Mirrored", Union(Circle(5.2f).At(2.4f, -2.4f), Circle(4.1f).At(-3.1f, 3.4f)), 3)),

        // ---- 76 on: with the new-levels switch ----
        E("Spool", Large,
            V("Spool", Union(RoundedRect(14f, 4.4f, 1.6f).At(0f, 5.4f), RoundedRect(5f, 12f, 1f), RoundedRect(14f, 4.4f, 1.6f).At(0f, -5.4f)), 4),
            V("Spool Sideways", Union(RoundedRect(14f, 4.4f, 1.6f).At(0f, 5.4f), RoundedRect(5f, 12f, 1f), RoundedRect(14f, 4.4f, 1.6f).At(0f, -5.4f)).Turn(90f), 4)),
        E("Hexagon Tall", Medium,
            V("Hexagon Tall", Polygon(1f, 0f, 8f, 6f, 4.6f, 6f, -4.6f, 0f, -8f, -6f, -4.6f, -6f, 4.6f), 3)),
        E("Petal Ring", Large,
            V("Petal Ring", Flower(5, 8.3f, 6f).Hole(Circle(2.3f, 32)), 4)),
        E("Lantern", Medium,
            V("Lantern", Union(RoundedRect(12f, 11f, 3.5f), RoundedRect(6f, 15.5f, 2f)), 3)),
        E("Blob", Medium,
            V("Blob", Union(Circle(4.6f).At(-2f, 1.8f), Circle(3.9f).At(3f, 2.8f), Circle(4.3f).At(1.4f, -3f), Circle(3.2f).At(-3.6f, -3.4f)), 3)),
        E("Cactus", Medium,
            V("Cactus", Union(RoundedRect(4.4f, 15.5f, 2.2f), RoundedRect(10f, 3.6f, 1.8f).At(0f, -0.6f), RoundedRect(3.6f, 6.6f, 1.8f).At(-3.6f, 2f), RoundedRect(3.6f, 5.4f, 1.8f).At(3.6f, -2.6f)), 3)),
        E("Anchor", Medium,
            V("Anchor", Union(Arc(6.6f, 2.8f, 150f).Turn(180f).At(0f, 0.4f), RoundedRect(3.8f, 12f, 0.8f).At(0f, 1.6f), RoundedRect(9f, 3.2f, 1.6f).At(0f, 5.4f)), 3)),
        E("Cup", Medium,
            V("Cup", Polygon(1.4f, -7.2f, 7.4f, -7.2f, -1.4f, -4.2f, -7.4f, 4.2f, -7.4f, 7.2f, -1.4f, 7.2f, 7.4f, 2.6f, 7.4f, 2.6f, 0.4f, -2.6f, 0.4f, -2.6f, 7.4f), 3)),
        E("Comma", Medium,
            V("Comma", Union(Circle(5.3f).At(0.8f, 2f), Bar(new(0.8f, -1f), new(-3f, -6.2f), 4f)), 3)),
        E("Tulip", Medium,
            V("Tulip", Union(Flower(3, 6.4f, 4.3f, 96).At(0f, 2.4f), RoundedRect(3.6f, 8f, 1.8f).At(0f, -4f)), 3)),
        E("Big Disc", Large,
            V("Big Disc", Circle(8.1f, 72), 5),
            V("Big Disc Smaller", Circle(7.4f, 72), 4)),
        E("Round Cross", Large,
            V("Round Cross", Union(Circle(4.2f), Cross(15.5f, 15.5f, 4.8f, 2.2f)), 4)),
        E("Parallelogram", Medium,
            V("Parallelogram", Polygon(1.4f, -7.2f, -6.6f, 3.2f, -6.6f, 7.2f, 6.6f, -3.2f, 6.6f), 3),
            V("Parallelogram Mirrored", Polygon(1.4f, -7.2f, -6.6f, 3.2f, -6.6f, 7.2f, 6.6f, -3.2f, 6.6f).Mirrored(), 3)),
        E("Star Four Soft", Medium,
            V("Star Four Soft", Star(4, 8f, 4.8f, 2.4f).Turn(45f), 3)),
        E("Octagon Ring", Large,
            V("Octagon Ring", Regular(8, 8.4f, 1f).Turn(22.5f).Hole(Regular(8, 3f, 0.8f).Turn(22.5f)), 4)),
        E("Egg", Medium,
            V("Egg", Union(Circle(5.8f).At(0f, -1.9f), Ellipse(9.2f, 13f).At(0f, 1.2f)), 3)),
        E("Boomerang", Medium,
            V("Boomerang", Union(Bar(new(-5.2f, 5.2f), new(0.6f, -4.6f), 4.4f), Bar(new(0.6f, -4.6f), new(5.6f, 4.6f), 4.4f)), 3)),
        E("Shell", Medium,
            V("Shell", Flower(7, 8f, 6.6f, 112).Turn(0f).Block(Circle(1.5f, 24).At(0f, -1f)), 4)),
        E("Maze", Large,
            V("Maze", RoundedRect(14f, 15.5f, 1.6f)
                .Block(RoundedRect(6.6f, 1.2f, 0.6f).At(-1f, -3.8f))
                .Block(RoundedRect(6.6f, 1.2f, 0.6f).At(1f, 0f))
                .Block(RoundedRect(6.6f, 1.2f, 0.6f).At(-1f, 3.8f)), 3)),
        E("Orbit", Large,
            V("Orbit", Circle(8.1f, 64).Block(Arc(5.2f, 4f, 240f, 32)), 4),
            V("Orbit Turned", Circle(8.1f, 64).Block(Arc(5.2f, 4f, 240f, 32).Turn(180f)), 4)),
        E("Star Window", Large,
            V("Star Window", Star(6, 8.6f, 5.9f, 1.2f).Hole(Regular(6, 2.8f, 0.8f)), 4)),
        E("Flower Stones", Large,
            V("Flower Stones", AddStones(Flower(6, 8.4f, 6.2f), 6, 4f, 0.7f, 90f), 4)),
        E("Double Track", Large,
            V("Double Track", RoundedRect(12f, 16f, 6f).Block(Circle(2f, 32).At(0f, -3.2f)).Block(Circle(2f, 32).At(0f, 3.2f)), 4)),
        E("Heart Stone", Large,
            V("Heart Stone", Heart(15.5f, 14.5f).Block(Heart(4.2f, 3.8f)), 4)),
        E("Clover Ring", Large,
            V("Clover Ring", Union(Circle(3.9f).At(2.6f, 2.6f), Circle(3.9f).At(-2.6f, 2.6f), Circle(3.9f).At(-2.6f, -2.6f), Circle(3.9f).At(2.6f, -2.6f)).Hole(Circle(1.6f, 28)), 4)),
        E("Cross Stones", Large,
            V("Cross Stones", Cross(16f, 16f, 6.6f, 1.2f)
                .Block(Circle(0.9f, 20).At(4f, 0f)).Block(Circle(0.9f, 20).At(-4f, 0f))
                .Block(Circle(0.9f, 20).At(0f, 4f)).Block(Circle(0.9f, 20).At(0f, -4f)), 4)),
        E("Stone Circle", Large,
            V("Stone Circle", AddStones(Circle(8.2f, 72), 6, 4.7f, 0.95f, 90f), 5)),
        E("Stepping Stones", Large,
            V("Stepping Stones", Union(Circle(3.1f).At(-3.4f, -5.8f), Circle(3.1f).At(3.4f, -2f), Circle(3.1f).At(-3.4f, 2f), Circle(3.1f).At(3.4f, 5.8f),
                Bar(new(-3.4f, -5.8f), new(3.4f, -2f), 3f), Bar(new(3.4f, -2f), new(-3.4f, 2f), 3f), Bar(new(-3.4f, 2f), new(3.4f, 5.8f), 3f)), 4)),
        E("Pinwheel", Large,
            V("Pinwheel", Union(Ellipse(16f, 5.2f), Ellipse(16f, 5.2f).Turn(60f), Ellipse(16f, 5.2f).Turn(120f)), 5)),
        E("Quatrefoil Window", Large,
            V("Quatrefoil Window", Flower(4, 8.2f, 6.2f).Hole(RoundedRect(4f, 4f, 1f)), 4)),
        E("Dumbbell Stones", Large,
            V("Dumbbell Stones", Union(Circle(4.5f).At(0f, -4.2f), Circle(4.5f).At(0f, 4.2f), RoundedRect(3.8f, 8f, 1f))
                .Block(Circle(1.2f, 24).At(0f, -4.4f)).Block(Circle(1.2f, 24).At(0f, 4.4f)), 4)),
        E("Squiggle", Medium,
            V("Squiggle", Wave(15.5f, 5f, 2.2f, 2).Turn(90f), 3)),
        E("Beehive", Large,
            V("Beehive", Regular(6, 8.6f, 1f).Turn(30f)
                .Block(Regular(6, 1.5f, 0.3f).At(0f, 3.6f)).Block(Regular(6, 1.5f, 0.3f).At(-3.12f, -1.8f)).Block(Regular(6, 1.5f, 0.3f).At(3.12f, -1.8f)), 5)),
        E("Twister", Large,
            V("Twister", Star(3, 9.4f, 4.9f, 2.6f).At(0f, -0.8f).Block(Circle(1.5f, 24).At(0f, -0.8f)), 4)),
        E("Octagon Window", Large,
            V("Octagon Window", Regular(8, 8.5f, 1f).Hole(Regular(8, 3.2f, 0.8f)), 4)),
        E("Pins", Large,
            V("Pins", Ellipse(12.5f, 16f, 64).Block(Circle(1.2f, 24).At(0f, -3f)).Block(Circle(1.2f, 24).At(0f, 3f)), 4)),
        E("Lanes", Large,
            V("Lanes", RoundedRect(14f, 15.5f, 2f).Block(RoundedRect(1.2f, 8.6f, 0.6f).At(-2.5f, 0f)).Block(RoundedRect(1.2f, 8.6f, 0.6f).At(2.5f, 0f)), 4)),
        E("Crown", Medium,
            V("Crown", Polygon(1f, -7f, -6f, 7f, -6f, 7f, 6.4f, 3.6f, 2f, 0f, 6.8f, -3.6f, 2f, -7f, 6.4f), 3)),
    ];

    /// <summary>
    /// The platforms played only in level packs (kept under Platforms/Packs, out of the ordinary
    /// draw); a pack plays the first variant of each.
    /// </summary>
    public static IReadOnlyList<CatalogueEntry> PackOnly() =>
    [
        E("Bumper Square", Large,
            VB("Bumper Square", RoundedRect(14.2f, 14.2f, 2.6f), 4, PinBall(-3.1f, -3.1f), PinBall(3.1f, -3.1f), PinBall(-3.1f, 3.1f), PinBall(3.1f, 3.1f))),
        E("Bumper Flower", Large,
            VB("Bumper Flower", Flower(6, 8.3f, 6.6f), 4, PinBall(0f, 0f))),
        E("Bumper Cross", Large,
            VB("Bumper Cross", Cross(15.5f, 15.5f, 6.2f, 1.4f), 4, PinBall(0f, 0f))),
        E("Propeller Plaza", Large,
            VB("Propeller Plaza", Regular(8, 8.6f, 1.2f).Turn(22.5f), 4, Propeller(0f, 0f))),
        E("Propeller Heart", Medium,
            VB("Propeller Heart", Heart(15.6f, 14.6f), 3, Propeller(0f, 0.6f))),
        E("Hourglass", Medium,
            V("Hourglass", Polygon(1.4f, -6.4f, 7.6f, 6.4f, 7.6f, 2f, 0f, 6.4f, -7.6f, -6.4f, -7.6f, -2f, 0f), 3)),
        E("Sunburst", Large,
            V("Sunburst", Star(12, 8.4f, 6.9f, 0.5f), 4)),
        E("Comet", Medium,
            V("Comet", Union(Circle(5f).At(2.2f, 2.2f), Bar(new(2.2f, 2.2f), new(-5f, -5.4f), 3.8f)), 3)),
        E("Lily Pad", Large,
            V("Lily Pad", Polygon(0.8f, PadPoints(8.2f, 14f)), 4)),
        E("Twin Peaks", Medium,
            V("Twin Peaks", Polygon(1.2f, -7.4f, -6.4f, 7.4f, -6.4f, 7.4f, 1f, 4f, 7f, 0.6f, 1.6f, -3f, 7f, -7.4f, 1f), 3)),
    ];

    /// <summary>
    /// The platforms of the bonus list, kept apart from both other lists so that their numbers do
    /// not disturb the ordinary catalogue order. The first is hand-made and the other three are
    /// drawn, each with one variant and no boosters. Bonus Clover needs its circles to overlap in
    /// the middle: their centres lie about 3.82 from the origin (2.7 along each axis), which is
    /// less than the radius of 4.2, so the centre is solid ground. Moving them out to 3 each way
    /// would give 4.24 and open a small gap there.
    /// </summary>
    public static IReadOnlyList<CatalogueEntry> Bonus() =>
    [
        Kept("Bonus", Large),
        E("Bonus Disc", Large,
            V("Bonus Disc", Circle(8f, 72), 4)),
        E("Bonus Flower", Large,
            V("Bonus Flower", Flower(8, 8.4f, 7.2f, 128), 4)),
        E("Bonus Clover", Large,
            V("Bonus Clover", Union(Circle(4.2f).At(2.7f, 2.7f), Circle(4.2f).At(-2.7f, 2.7f), Circle(4.2f).At(-2.7f, -2.7f), Circle(4.2f).At(2.7f, -2.7f)), 4)),
    ];

    /// <summary>A round blocks' ring added to a shape: <paramref name="count"/> blocks at a distance from the centre, the first at an angle.</summary>
    private static PlatformShapeDefinition AddStones(PlatformShapeDefinition shape, int count, float distance, float radius, float firstDegrees)
    {
        // Stops before count, because a stone at that step would stand a full turn on, exactly
        // upon the first. A count of zero adds nothing and never reaches the division below.
        for (int i = 0; i < count; i++)
        {
            // Angles run from +x towards +z, and the float factor keeps the division from dropping
            // fractions. For Flower Stones, with six stones from 90 degrees, they are 90, 150,
            // 210, 270, 330 and 390, the last being the same direction as 30. The second stone, at
            // distance 4, therefore stands at about (-3.46, 2).
            float a = (firstDegrees + 360f * i / count) * MathF.PI / 180f;
            // The result of Block is dropped, so this relies on Block changing the shape it is
            // called on. Distance and radius together decide the passages. Six stones stand as far
            // from their neighbours as from the centre, so Stone Circle leaves 4.7 - 2 × 0.95 =
            // 2.8 between stones, and 8.2 - 4.7 - 0.95 = 2.55 between a stone and the edge, both
            // as written and just above the 2.5 a passage needs.
            shape.Block(Circle(radius, 20).At(MathF.Cos(a) * distance, MathF.Sin(a) * distance));
        }
        // Hands back the very shape that was passed in, now with its stones, so the call can stand
        // inside a row. Give it a freshly made shape, since one used elsewhere too would gain the
        // stones there as well.
        return shape;
    }

    /// <summary>A disc with a narrow notch cut towards its centre from its +z side, the notch's half angle given.</summary>
    private static float[] PadPoints(float radius, float halfNotchDegrees)
    {
        // The list is flat, x then z for each corner, and opens with the notch's inner tip on the
        // +z axis. The tip lies at 0.35 of the radius and not at the centre, so the middle of the
        // disc stays ground; for Lily Pad that is 8.2 × 0.35 = 2.87 from the centre.
        var list = new List<float> { 0f, radius * 0.35f };
        // The steps share the arc that remains after the notch, not a full circle. With a half
        // angle of 14 degrees they divide 332 degrees, about 6.9 each; a wider notch makes them
        // finer.
        const int segments = 48;
        // Includes the last step, because both ends of the arc are corners of the notch. That
        // makes 49 rim points, 50 corners with the tip. Stopping one short would cut the closing
        // side from the wrong place and leave the notch lopsided.
        for (int i = 0; i <= segments; i++)
        {
            // Starts just past the notch on the -x side and goes round through -z to its other
            // side. For Lily Pad it runs from 104 to 436 degrees, from about (-1.98, 7.96) to
            // (1.98, 7.96), with (0, -8.2) halfway, so the notch is nearly 4 wide at the rim. The
            // half angle must lie between 0 and 180: at 0 both ends meet and the notch has no
            // width, at 180 no arc is left.
            float a = (90f + halfNotchDegrees + (360f - 2f * halfNotchDegrees) * i / segments) * MathF.PI / 180f;
            list.Add(MathF.Cos(a) * radius);
            list.Add(MathF.Sin(a) * radius);
        }
        // Polygon takes its coordinates as a float array after its leading number, so this result
        // can stand where other rows write theirs out. The outline closes from the last rim point
        // back to the tip, which is why the tip is not repeated.
        return list.ToArray();
    }

    /// <summary>A disc with a wedge cut from its +x side, the wedge's half angle given.</summary>
    private static float[] MouthPoints(float radius, float halfMouthDegrees)
    {
        // The wedge's inner tip, on the +x axis. Unlike the tip in PadPoints it is a fixed 0.9
        // from the centre and does not grow with the radius. It has to lie nearer the centre than
        // the straight line between the wedge's two rim ends, which for Chomper is at x = 7.6 ×
        // cos 34°, about 6.3; otherwise the cut would turn into a bulge.
        var list = new List<float> { 0.9f, 0f };
        // These steps share only the arc outside the wedge: with a half angle of 34 degrees, 292
        // degrees in steps of 7.3.
        const int segments = 40;
        // Both ends are included here too, giving 41 rim points and 42 corners with the tip. The
        // first and last are the wedge's lips and must mirror each other across the x axis.
        for (int i = 0; i <= segments; i++)
        {
            // Starts at the upper lip and goes round through -x to the lower one. For Chomper it
            // runs from 34 to 326 degrees, from about (6.3, 4.25) to (6.3, -4.25), with (-7.6, 0)
            // halfway. These corners reach further to -x than to +x, so the shape is not centred
            // as it leaves here; Designer's centring makes up for that.
            float a = (halfMouthDegrees + (360f - 2f * halfMouthDegrees) * i / segments) * MathF.PI / 180f;
            list.Add(MathF.Cos(a) * radius);
            list.Add(MathF.Sin(a) * radius);
        }
        // Again a flat array of x, z pairs for Polygon, so the count must stay even: every point
        // adds two numbers, and 42 corners make 84.
        return list.ToArray();
    }
}
