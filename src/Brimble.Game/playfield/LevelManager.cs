using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The level flow, so far with the level number the play field and the colour themes read. It
/// starts before the platform controller, as the level flow requires. Loading and advancing the
/// level, the checkpoints and the bars join this class with the round and level flow.
/// </summary>
[ExecutionOrder(-100)]
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    /// <summary>The level being played, from 1.</summary>
    public int currentLevel = 1;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
