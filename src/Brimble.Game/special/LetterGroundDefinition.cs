namespace Brimble.Game;

/// <summary>
/// A ground shaped like a word, as written in a platform variant: the word's letters line by
/// line (top line first), drawn in the game's block letters. Each letter stands on a grid of
/// strokes wide enough for a ball to roll along and thin counters between them; neighbouring
/// letters are joined by a short bridge across the gap between them, and each line by one to
/// the line below, so that the balls can roll from any letter to any other.
/// </summary>
public sealed class LetterGroundDefinition
{
    /// <summary>The word's letters, one string per line, top line first (spaces are not allowed).</summary>
    public List<string> lines = new();

    /// <summary>Width of a letter's strokes; wider than a ball, so a ball can roll along every stroke.</summary>
    public float stroke = 2.2f;

    /// <summary>Width of the counters, the slots between the upright strokes of one letter.</summary>
    public float counter = 0.5f;

    /// <summary>Height of the counters between the crossing strokes of one letter (0: as wide as <see cref="counter"/>).</summary>
    public float rowCounter;

    /// <summary>The height of the counters between the crossing strokes.</summary>
    public float RowCounter => rowCounter > 0f ? rowCounter : counter;

    /// <summary>Space between two letters of a line.</summary>
    public float gap = 0.7f;

    /// <summary>Space between two lines.</summary>
    public float lineGap = 0.7f;

    /// <summary>
    /// Radius to which the ground's outer corners are rounded (a corner that has too little
    /// room for it gets what room there is). At least a ball's radius, so that a ball, which
    /// cannot get into a square corner, touches every part of the ground; 0 leaves the corners square.
    /// </summary>
    public float corner = 1.1f;

    /// <summary>The word's letters without the line breaks.</summary>
    public string Word => string.Concat(lines);
}
