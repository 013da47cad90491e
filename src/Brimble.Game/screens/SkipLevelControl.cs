using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The skip control, a debugging aid: the S key ends the level at once and moves on to the next
/// a real second later (<see cref="LevelManager.SkipLevel"/>). A press while a skip is still on
/// its way is ignored, so one press skips one level.
/// </summary>
public sealed class SkipLevelControl : Component
{
    public const Engine.Key SkipKey = Engine.Key.S;

    private double pendingUntil = double.NegativeInfinity;

    protected override void Update()
    {
        if (!Scene.Input.GetKeyDown(SkipKey)) return;
        var levels = LevelManager.Instance;
        if (levels is null || Time.UnscaledTime < pendingUntil) return;
        pendingUntil = Time.UnscaledTime + 1.0;
        levels.SkipLevel();
    }
}
