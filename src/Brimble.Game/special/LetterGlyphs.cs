namespace Brimble.Game;

/// <summary>
/// The game's block letters. Every cell of a letter is a stroke cell or lies along one, so a
/// ball rolling along the strokes paints the whole letter; a letter is one piece with no
/// cells meeting only at a corner. No stroke stops short in a counter column: its end could not
/// be rounded wide enough for a ball to reach into its corners. Letters that need diagonal strokes of their own (K, V, X)
/// are not in the alphabet; a word that uses one is refused.
/// </summary>
public static class LetterGlyphs
{
    private static readonly Dictionary<char, LetterGlyph> Table = Build();

    /// <summary>Every letter of the alphabet, in alphabetical order.</summary>
    public static IEnumerable<LetterGlyph> All => Table.Values.OrderBy(g => g.Letter);

    public static bool TryGet(char letter, out LetterGlyph glyph) => Table.TryGetValue(char.ToUpperInvariant(letter), out glyph!);

    private static Dictionary<char, LetterGlyph> Build()
    {
        LetterGlyph[] glyphs =
        [
            new('A', "ScS", "7#9", "#.#", "###", "#.#", "#.#"),
            new('B', "ScS", "##9", "#.#", "###", "#.#", "##3"),
            new('C', "ScS", "###", "#..", "#..", "#..", "###"),
            new('D', "ScS", "##9", "#.#", "#.#", "#.#", "##3"),
            new('E', "ScS", "###", "#..", "###", "#..", "###"),
            new('F', "ScS", "###", "#..", "###", "#..", "#.."),
            new('G', "ScS", "###", "#..", "#.#", "#.#", "###"),
            new('H', "ScS", "#.#", "#.#", "###", "#.#", "#.#"),
            new('I', "S", "#", "#", "#", "#", "#"),
            new('J', "ScS", "..#", "..#", "#.#", "#.#", "###"),
            new('L', "ScS", "#..", "#..", "#..", "#..", "###"),
            new('M', "ScScS", "#####", "#.#.#", "#.#.#", "#.#.#", "#.#.#"),
            new('N', "ScS", "##9", "#.#", "#.#", "#.#", "#.#"),
            new('O', "ScS", "###", "#.#", "#.#", "#.#", "###"),
            new('P', "ScS", "##9", "#.#", "###", "#..", "#.."),
            new('Q', "ScS", "###", "#.#", "#.#", "#.#", "##3"),
            new('R', "ScS", "##9", "#.#", "###", "#.#", "#.#"),
            new('S', "ScS", "###", "#..", "###", "..#", "###"),
            new('T', "hSh", "###", ".#.", ".#.", ".#.", ".#."),
            new('U', "ScS", "#.#", "#.#", "#.#", "#.#", "###"),
            new('W', "ScScS", "#.#.#", "#.#.#", "#.#.#", "#.#.#", "#####"),
            new('Y', "ScS", "#.#", "#.#", "###", "..#", "###"),
            new('Z', "ScS", "###", "..#", "###", "#..", "###"),
        ];
        return glyphs.ToDictionary(g => g.Letter);
    }
}
