using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The skip control, a debugging aid: the S key ends the level at once and moves on to the next
/// a real second later (<see cref="LevelManager.SkipLevel"/>). A press while a skip is still on
/// its way is ignored, so one press skips one level. While the keys tilt the world (S is one of
/// them) the skip rests.
/// </summary>
public sealed class SkipLevelControl : Component
{
    public const Engine.Key SkipKey = Engine.Key.S;

    private double pendingUntil = double.NegativeInfinity;

    protected override void Update()
    {
        // S is also a tilt key: while it tilts the world it skips nothing.
        if (!Scene.Input.GetKeyDown(SkipKey) || (PlatformController.Instance?.KeysTilt ?? false)) return;
        var levels = LevelManager.Instance;
        if (levels is null || Time.UnscaledTime < pendingUntil) return;
        pendingUntil = Time.UnscaledTime + 1.0;
        levels.SkipLevel();
    }
}
