using Brimble.Engine;

namespace Brimble.Game;

/// <summary>The base form of a skin's ball model.</summary>
public enum SkinForm
{
    /// <summary>A round ball, smooth shaded; its relief and pattern make it what it is.</summary>
    Sphere,
    /// <summary>A ball of small flat facets.</summary>
    Faceted,
    /// <summary>A cut stone: few broad facets around the axis, brilliant highlights.</summary>
    Gem,
}

/// <summary>What is raised from or cut into the ball's surface.</summary>
public enum SkinRelief
{
    None,
    /// <summary>Grooves along the meridians, like a melon's.</summary>
    Grooves,
    /// <summary>Rings raised round the axis.</summary>
    Ridges,
    /// <summary>Round studs spread evenly over the ball.</summary>
    Studs,
    /// <summary>Many shallow dimples, like a golf ball's.</summary>
    Dimples,
    /// <summary>Short pointed spikes spread evenly.</summary>
    Spikes,
    /// <summary>Seams cut along three great circles.</summary>
    Seams,
    /// <summary>Ripples winding round the axis.</summary>
    Waves,
}

/// <summary>How the ball's colours are laid out; each region takes one colour of the look.</summary>
public enum SkinPattern
{
    Plain,
    /// <summary>A band round the middle.</summary>
    Band,
    /// <summary>Top and bottom halves.</summary>
    Halves,
    /// <summary>Segments along the meridians.</summary>
    Stripes,
    /// <summary>Rings round the axis.</summary>
    Rings,
    /// <summary>Round dots spread evenly.</summary>
    Dots,
    /// <summary>A chequerboard of meridian and ring segments.</summary>
    Checker,
    /// <summary>Stripes winding round the axis.</summary>
    Swirl,
    /// <summary>Twelve patches as on a football.</summary>
    Patches,
    /// <summary>Meridian segments in three colours in turn.</summary>
    Tricolor,
    /// <summary>The raised or cut parts of the relief in the second colour.</summary>
    Relief,
}

/// <summary>
/// A skin's look as written in the catalogue: the form, the relief and its strength, the colour
/// pattern, how many of each (grooves, studs, stripes, …), and the colours of the model on the
/// skin panel. On the balls the pattern's regions become lighter and darker shades of the colour
/// pack's ball colour.
/// </summary>
public sealed class SkinLookDefinition
{
    public SkinForm form = SkinForm.Sphere;
    public SkinRelief relief = SkinRelief.None;

    /// <summary>How far the relief stands out or cuts in, as a share of the radius (0 to 0.12).</summary>
    public float depth = 0.06f;

    public SkinPattern pattern = SkinPattern.Plain;

    /// <summary>The number of grooves, rings, studs, stripes or facets around, as the relief or pattern needs.</summary>
    public int count = 8;

    /// <summary>The pattern's colours on the skin panel, first the main one; at least one.</summary>
    public List<Color> colors = new();

    /// <summary>How glossy the model is on the skin panel (its specular strength, 0 to 2).</summary>
    public float shine = 0.4f;
}
