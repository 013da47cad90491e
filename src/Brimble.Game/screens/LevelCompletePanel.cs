using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The level-complete screen, so far with the one field the platform choice writes: whether the
/// round being built is a bonus round. The screen's panel, texts and shine join it with the screens.
/// </summary>
public sealed class LevelCompletePanel : Component
{
    public bool bonus;
}
