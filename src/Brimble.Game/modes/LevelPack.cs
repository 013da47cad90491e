using Brimble.Engine;

namespace Brimble.Game;

/// <summary>One level pack, so far with the word pack it handed out last (its colour theme is the one shown) and the videos it needs. Its platforms, locks and buttons join it with the level packs.</summary>
public sealed class LevelPack : Component
{
    public LetterPack? CurrentLetterPack;

    /// <summary>Rewarded videos needed to open the pack; set in the scene, replaceable remotely.</summary>
    public int rwCount;
}
