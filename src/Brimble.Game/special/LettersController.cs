using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The special levels, so far with what the colour themes read: whether the coming platform is a
/// special level's, and the word pack being played. Choosing and loading the word packs joins
/// this class with the special levels.
/// </summary>
public sealed class LettersController : Component
{
    public static LettersController? Instance;

    /// <summary>The coming platform is a special level's.</summary>
    public bool specialPlatform;

    /// <summary>The word pack of the special level being played.</summary>
    public LetterPack? currentLetterPack;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
