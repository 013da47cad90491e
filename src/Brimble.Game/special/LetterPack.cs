namespace Brimble.Game;

/// <summary>A word pack: its word, its colour theme and its platform (special levels, level packs and gallery items name one).</summary>
public sealed class LetterPack
{
    /// <summary>The asset path the pack was loaded from.</summary>
    public string name = "";

    public string ward = "";
    public ColorPack? ColorPack;
    public Platform? Platform;

    public override string ToString() => name;
}
