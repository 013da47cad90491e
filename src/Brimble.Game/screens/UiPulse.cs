using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A control's attention animation, running while enabled: its object breathes in scale around
/// one and, when it has a <see cref="shine"/>, a band of light sweeps across it now and then.
/// Switching it off leaves the scale where it is: the owner sets it back.
/// </summary>
public sealed class UiPulse : Component
{
    /// <summary>How far the scale swells above one.</summary>
    public float swell = 0.06f;

    /// <summary>One breath, in seconds.</summary>
    public float periodSeconds = 1.2f;

    /// <summary>The band of light that sweeps across, from <see cref="shineFromX"/> to <see cref="shineToX"/>, or none.</summary>
    public RectTransform? shine;

    public float shineFromX = -420f, shineToX = 420f;

    /// <summary>How often the band sweeps, in seconds; it crosses in the first third of that.</summary>
    public float shineEverySeconds = 2.4f;

    private float time;

    protected override void OnEnable() => time = 0f;

    protected override void Update()
    {
        time += Time.DeltaTime;
        float k = 1f + swell * 0.5f * (1f - MathF.Cos(MathF.Tau * time / periodSeconds));
        Transform.LocalScale = new Vector3(k, k, 1f);
        if (!shine.Alive()) return;
        float phase = time % shineEverySeconds / (shineEverySeconds / 3f);
        float x = phase < 1f ? shineFromX + (shineToX - shineFromX) * phase : shineToX;
        shine!.AnchoredPosition = shine.AnchoredPosition with { X = x };
    }
}
