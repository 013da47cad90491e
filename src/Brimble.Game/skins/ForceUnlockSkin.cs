using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>The skin offer's ball: while its object is up it keeps turning, step after step, towards rotations drawn from <see cref="rotateAngelRange"/>.</summary>
public sealed class ForceUnlockSkin : Component
{
    /// <summary>Range of each axis of the wobble, in degrees.</summary>
    public Vector2 rotateAngelRange = new(-30f, 30f);

    /// <summary>Duration of one wobble step, in seconds.</summary>
    public float animDuration = 1.2f;

    public Transform? ball;

    private Action? step;

    protected override void OnEnable() => Step();

    private void Step()
    {
        if (!ball.Alive() || !GameObject.ActiveInHierarchy) return;
        ball!.KillTweens();
        step ??= Step;
        var target = MathUtil.Euler(
            Rng.Range(rotateAngelRange.X, rotateAngelRange.Y),
            Rng.Range(rotateAngelRange.X, rotateAngelRange.Y),
            Rng.Range(rotateAngelRange.X, rotateAngelRange.Y));
        ball!.TweenLocalRotation(target, MathF.Max(0.01f, animDuration)).SetEase(Ease.Linear).OnComplete(step);
    }
}
