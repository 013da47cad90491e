using Brimble.Engine;

namespace Brimble.Game;

/// <summary>One level pack, so far with the word pack it handed out last (its colour theme is the one shown). Its platforms, locks and videos join it with the level packs.</summary>
public sealed class LevelPack : Component
{
    public LetterPack? CurrentLetterPack;
}
