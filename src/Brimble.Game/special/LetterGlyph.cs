namespace Brimble.Game;

/// <summary>
/// One block letter: a grid of cells, five rows high (stroke, counter, stroke, counter, stroke)
/// and a few columns wide, each column a stroke ('S'), a counter ('c') or half a stroke ('h').
/// A cell is full ('#'), empty ('.') or a stroke cell with one corner cut off by a diagonal, named by the
/// corner that is cut as on a number pad: '7' top left, '9' top right, '1' bottom left,
/// '3' bottom right.
/// </summary>
public sealed class LetterGlyph
{
    public const int RowCount = 5;

    public LetterGlyph(char letter, string columns, params string[] rows)
    {
        if (rows.Length != RowCount) throw new ArgumentException($"Letter {letter} has {rows.Length} rows; a letter has {RowCount}.");
        foreach (var row in rows)
            if (row.Length != columns.Length) throw new ArgumentException($"Letter {letter}: the row \"{row}\" is not {columns.Length} cells wide.");
        foreach (char c in columns)
            if (c is not ('S' or 'c' or 'h')) throw new ArgumentException($"Letter {letter}: unknown column kind '{c}'.");
        foreach (var row in rows)
            foreach (char c in row)
                if (c is not ('#' or '.' or '7' or '9' or '1' or '3')) throw new ArgumentException($"Letter {letter}: unknown cell '{c}'.");
        Letter = letter;
        Columns = columns;
        Rows = rows;
    }

    public char Letter { get; }

    /// <summary>The kind of each column, left to right.</summary>
    public string Columns { get; }

    /// <summary>The cells, top row first.</summary>
    public IReadOnlyList<string> Rows { get; }

    public char Cell(int column, int row) => Rows[row][column];

    /// <summary>Whether a row is a stroke row (rows 0, 2 and 4) rather than a counter row.</summary>
    public static bool IsStrokeRow(int row) => row % 2 == 0;

    public override string ToString() => Letter.ToString();
}
