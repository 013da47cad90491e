using Brimble.Engine;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// Moves the play field's platform in world depth while a reward screen is up, and its
/// checkpoints (with the coins on them) along with it; the depth alone, so the round's sequences
/// may move it sideways meanwhile. The platform is a root object: its local depth is its world depth.
/// </summary>
public static class PlatformDepth
{
    /// <summary>The target of the depth moves, apart from the platform's other tweens.</summary>
    public static readonly object Moves = new();

    /// <summary>
    /// Tweens <paramref name="platform"/> (the platform controller's when null) and the
    /// checkpoints to <paramref name="depth"/> over <paramref name="seconds"/>, first killing
    /// <paramref name="running"/>, the caller's previous move, which this replaces.
    /// </summary>
    public static void Tween(Transform? platform, float depth, float seconds, ref Tween running)
    {
        platform ??= PlatformController.Instance?.Transform;
        if (LevelManager.Instance?.checkPointsParent is { } points && points.Alive())
        {
            points.KillTweens();
            points.TweenLocalPositionZ(depth, seconds);
        }
        if (running.IsActive) running.Kill();
        // Not the platform's own tween: a platform built meanwhile stops the slide and turn of the
        // one before (its tweens), and the screen's move must go on through that.
        running = platform.Alive() ? platform!.TweenLocalPositionZ(depth, seconds).SetTarget(Moves) : default;
    }
}
