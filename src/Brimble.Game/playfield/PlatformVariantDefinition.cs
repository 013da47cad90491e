using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>One template of a platform: its ground shape and colour, its rim, where its balls start, and its boosters.</summary>
public sealed class PlatformVariantDefinition
{
    public string name = "";
    public PlatformShapeDefinition shape = new();

    /// <summary>The ground slab's thickness below its top (which is at height 0).</summary>
    public float thickness = 1f;

    public Color groundColor = new(0.96f, 0.95f, 0.92f);
    public RimDefinition rim = new();

    /// <summary>A ground shaped like a word instead of <see cref="shape"/>; its balls stand on its letters when none are given.</summary>
    public LetterGroundDefinition? letters;

    /// <summary>The balls' start points on the ground, (x, z); two to five of them.</summary>
    public List<Vector2> balls = new();

    /// <summary>The boosters standing on the ground; none on most platforms.</summary>
    public List<BoosterDefinition> boosters = new();
}
