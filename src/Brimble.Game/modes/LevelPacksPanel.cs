using Brimble.Engine;

namespace Brimble.Game;

/// <summary>The level packs screen, so far with the pack being played. Its list and buttons join it with the level packs.</summary>
public sealed class LevelPacksPanel : Component
{
    /// <summary>A pack is being played: the next platform comes from <see cref="currentLevelPack"/>.</summary>
    public bool levelPackSelected;

    public LevelPack? currentLevelPack;
}
