using System.Numerics;

namespace Brimble.Game;

/// <summary>Where one letter of a word's ground lies, in the ground plane (x, z).</summary>
public sealed class LetterPlacement(char letter, int line, Vector2 min, Vector2 max, List<Vector2> strokeCentres)
{
    public char Letter { get; } = letter;

    /// <summary>The line the letter stands on, from 0 at the top.</summary>
    public int Line { get; } = line;

    /// <summary>The corners of the letter's box.</summary>
    public Vector2 Min { get; internal set; } = min;

    public Vector2 Max { get; internal set; } = max;

    /// <summary>The centres of the letter's whole stroke cells (a square a stroke wide), bottom row first: where a ball can stand.</summary>
    public List<Vector2> StrokeCentres { get; } = strokeCentres;

    internal void Move(Vector2 by)
    {
        Min += by;
        Max += by;
        for (int i = 0; i < StrokeCentres.Count; i++) StrokeCentres[i] += by;
    }
}
