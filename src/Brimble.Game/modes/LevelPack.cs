using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// One level pack, so far with the word pack it handed out last (its colour theme is the one
/// shown), the videos it needs, and how far through its platforms play has come, which gives
/// the rounds left. Its platforms, locks and buttons join it with the level packs.
/// </summary>
public sealed class LevelPack : Component
{
    public LetterPack? CurrentLetterPack;

    /// <summary>Rewarded videos needed to open the pack; set in the scene, replaceable remotely.</summary>
    public int rwCount;

    /// <summary>Index of the pack's next platform.</summary>
    public int platformId;

    /// <summary>The pack's number of platforms.</summary>
    public int platformCount;

    /// <summary>The points of the milestone bar while the pack is played: the platforms not yet taken, and one more.</summary>
    public int GetMilestoneCount() => platformCount - platformId + 1;
}
