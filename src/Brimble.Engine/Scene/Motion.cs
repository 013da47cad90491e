using System.Runtime.CompilerServices;
using Brimble.Engine.UI;

namespace Brimble.Engine;

/// <summary>
/// The reduced-motion setting of a scene, the one place every effect asks. While it is on:
/// <list type="bullet">
/// <item>no particle system emits, and those alive are cleared (confetti, sparkles, bursts);</item>
/// <item>tweens marked as motion (<see cref="Tweening.Tween.SetMotion"/>: camera swings and zooms,
/// shakes, anything that throws the picture about) cut to their end at once, keeping their
/// timing and their callbacks; every tween of a camera, or of a camera's transform, is motion by
/// itself, and so is every shake (<see cref="Tweening.TweenShortcuts.TweenShake"/>);</item>
/// <item>the canvases of <see cref="UiLayer.Effects"/> (streaming lines, banners sweeping past)
/// are not drawn.</item>
/// </list>
/// Fades and plain appearances stay. A screen that makes an effect of its own (not a particle
/// system, a motion tween or an effects canvas) reads <see cref="Reduced"/> and fades instead.
/// </summary>
public sealed class Motion
{
    private static readonly ConditionalWeakTable<Scene, Motion> perScene = new();

    private readonly Scene scene;
    private bool reduced;

    private Motion(Scene scene) => this.scene = scene;

    public static Motion Of(Scene scene) => perScene.GetValue(scene, static s => new Motion(s));

    /// <summary>Reduced motion is on.</summary>
    public bool Reduced
    {
        get => reduced;
        set
        {
            if (reduced == value) return;
            reduced = value;
            scene.Tweens.ReducedMotion = value;
            UiWorld.Of(scene).Invalidate();
            Changed?.Invoke(value);
        }
    }

    /// <summary>Told the new value when the setting changes.</summary>
    public event Action<bool>? Changed;
}
