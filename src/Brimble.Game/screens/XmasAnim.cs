using System.Collections;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A festive string of lights: the images under the object blink, neighbours always of opposite
/// colours, red and green swapping every half second.
/// </summary>
public sealed class XmasAnim : Component
{
    /// <summary>Seconds between swaps.</summary>
    public const float SwapSeconds = 0.5f;

    /// <summary>Seconds of each light's change of colour.</summary>
    public const float FadeSeconds = 0.2f;

    public static readonly Color Green = new(0.16f, 0.78f, 0.35f);
    public static readonly Color Red = new(0.93f, 0.22f, 0.24f);

    /// <summary>The lights, collected when first enabled.</summary>
    public Image[] lights = [];

    /// <summary>Which parity of lights is green now (0 or 1).</summary>
    public int coefficient;

    private bool started;

    /// <summary>The lights are collected, and from now on, every half second, they change colour.</summary>
    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        lights = GameObject.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(image => image.GameObject != GameObject)
            .ToArray();
        Scene.Routines.Start(Blink());
    }

    private IEnumerator Blink()
    {
        while (!IsDestroyed)
        {
            Swap();
            yield return new WaitForSeconds(SwapSeconds);
        }
    }

    /// <summary>The lights of the green parity turn green and the others red; then the parities change places.</summary>
    public void Swap()
    {
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (!light.Alive()) continue;
            light.TweenColor(i % 2 == coefficient ? Green : Red, FadeSeconds);
        }
        coefficient = 1 - coefficient;
    }
}
