using Brimble.Engine;
using Brimble.Engine.Physics;

namespace Brimble.Game;

/// <summary>
/// One checkpoint: an invisible trigger box a little above the ground. The first ball that
/// touches it takes it: a coin lying on it is collected and counted for the level, and the
/// level manager hides the checkpoint and raises the percent. Anything that is not a ball passes
/// through unnoticed.
/// </summary>
public sealed class CheckPointController : Component, ITriggerEnterHandler
{
    public const string BallTag = "Ball";

    /// <summary>Seconds a collected coin takes to fly to the wallet.</summary>
    public const float CoinFlight = 1f;

    /// <summary>A letter lies on it (no part of the game places one; a claimed checkpoint is skipped by <see cref="LevelManager.GetPoint"/>).</summary>
    public bool withLetter;
    public GameObject? letterAnim;

    /// <summary>A 3D coin has claimed it.</summary>
    public bool withCoin;
    public ICheckPointCoin? coin;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BallTag)) return;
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
    }
}
