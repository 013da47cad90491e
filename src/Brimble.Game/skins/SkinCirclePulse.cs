using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The selected skin's circle breathing while it rests: enabled, it swells a little above the
/// scale it was enabled at and back, once every <see cref="PeriodSeconds"/>; disabled, it leaves
/// the scale to the tweens.
/// </summary>
public sealed class SkinCirclePulse : Component
{
    public const float PeriodSeconds = 1.4f;

    /// <summary>How far the circle swells, as a share of its resting scale.</summary>
    public const float Swell = 0.08f;

    private Vector3 rest;
    private float time;

    protected override void OnEnable()
    {
        rest = Transform.LocalScale;
        time = 0f;
    }

    protected override void OnDisable()
    {
        if (time > 0f) Transform.LocalScale = rest;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        float k = 1f + Swell * 0.5f * (1f - MathF.Cos(MathF.Tau * time / PeriodSeconds));
        Transform.LocalScale = rest * k;
    }
}
