namespace Brimble.Game;

/// <summary>A word pack as written under assets/LetterPack: its word, and the asset paths of its colour pack and platform.</summary>
public sealed class LetterPackDefinition
{
    public string ward = "";

    /// <summary>The colour pack ("ColorPacks/SpecialSun"), which brings its own background texture.</summary>
    public string ColorPack = "";

    /// <summary>The platform ("Platforms/Words/Sun"); the first of its variants is played.</summary>
    public string Platform = "";
}
