using Brimble.Engine;
using Brimble.Engine.Physics;

namespace Brimble.Game;

/// <summary>
/// One checkpoint: an invisible trigger box a little above the ground. While a round is being
/// played (<see cref="LevelManager.RoundInPlay"/>), the first ball that touches it takes it: a
/// coin lying on it is collected and counted for the level, and the level manager hides the
/// checkpoint and raises the percent. A ball that touches it at another time, such as the resting
/// balls of the start screen, leaves it as it is until play begins; if the ball is still on it
/// then, it is taken at once. Anything that is not a ball passes through unnoticed.
/// </summary>
public sealed class CheckPointController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string BallTag = "Ball";

    /// <summary>Seconds a collected coin takes to fly to the wallet.</summary>
    public const float CoinFlight = 1f;

    /// <summary>The height of the trigger box (the template's box of side 1 keeps its own Y scale of 1).</summary>
    public const float BoxHeight = 1f;

    /// <summary>A letter lies on it (no part of the game places one; a claimed checkpoint is skipped by <see cref="LevelManager.GetPoint"/>).</summary>
    public bool withLetter;
    public GameObject? letterAnim;

    /// <summary>A 3D coin has claimed it.</summary>
    public bool withCoin;
    public ICheckPointCoin? coin;

    /// <summary>Balls on it that came while no round was being played, and have not left.</summary>
    private int ballsWaiting;

    /// <summary>A ball lies on it that came while no round was being played: it is taken once play begins.</summary>
    public bool BallWaiting => ballsWaiting > 0;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BallTag)) return;
        var levels = LevelManager.Instance;
        if (levels is not null && !levels.RoundInPlay)
        {
            if (ballsWaiting++ == 0) levels.Wait(this);
            return;
        }
        Take();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(BallTag) || ballsWaiting == 0) return;
        if (--ballsWaiting == 0) LevelManager.Instance?.StopWaiting(this);
    }

    /// <summary>
    /// How far from a checkpoint's middle, along the ground, the middle of a ball of
    /// <paramref name="ballRadius"/> resting on the ground is when the ball first touches the
    /// checkpoint's box from its farthest side (a corner). Paint that reaches this far around
    /// the ball covers every checkpoint the ball takes. Zero when a resting ball cannot touch it.
    /// </summary>
    /// <param name="checkPointScale">The box's size across and the height of its middle above the ground.</param>
    public static float Reach(float ballRadius, float checkPointScale, float boxHeight = BoxHeight)
    {
        float bottom = checkPointScale - boxHeight * 0.5f, top = checkPointScale + boxHeight * 0.5f;
        // How far the ball's middle (a radius above the ground) is from the box's height range.
        float apart = MathF.Max(0f, MathF.Max(bottom - ballRadius, ballRadius - top));
        if (apart >= ballRadius) return 0f;
        return MathF.Sqrt(ballRadius * ballRadius - apart * apart) + checkPointScale * MathF.Sqrt(0.5f);
    }

    /// <summary>A ball takes it: the coin on it is collected, and the level counts it.</summary>
    internal void Take()
    {
        if (!GameObject.ActiveSelf) return;
        var levels = LevelManager.Instance;
        if (withCoin && coin is not null)
        {
            coin.CoinAnim(CoinFlight, true);
            levels?._gameController?.GetlevelCoin();
        }
        levels?.CheckPointTrigger(GameObject);
    }

    /// <summary>Back to an empty checkpoint, for use in another round.</summary>
    internal void Clear()
    {
        withLetter = false;
        letterAnim = null;
        withCoin = false;
        coin = null;
        ballsWaiting = 0;
    }
}
