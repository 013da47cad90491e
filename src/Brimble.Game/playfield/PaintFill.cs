using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// A finished round looks finished: when a round, a level or a bonus level ends, the paint on the
/// platform flows into whatever the balls left unpainted (the corners they cannot roll into, the
/// last checkpoints the auto-fill gave away), growing steadily from the paint around each gap by
/// up to <see cref="ReachUnits"/> over <see cref="FillSeconds"/>, well before the platform leaves.
/// A new platform's fresh paint is never spread: a reset of the play field stops a fill.
/// </summary>
public sealed class PaintFill : Component
{
    /// <summary>How long the paint takes to flow into the gaps.</summary>
    public const float FillSeconds = 0.6f;

    /// <summary>How far, in world units, the paint flows from its edge.</summary>
    public const float ReachUnits = 2.5f;

    /// <summary>The paint texture.</summary>
    public RenderTexture? renderTexture;

    /// <summary>The paint camera, whose view the paint texture holds.</summary>
    public Camera? paintCamera;

    private Tween fill;
    private int spread;

    /// <summary>The reach of the fill in texels of the paint texture: <see cref="ReachUnits"/> at the paint camera's scale.</summary>
    public int ReachTexels
    {
        get
        {
            if (renderTexture is null || !paintCamera.Alive() || !(paintCamera!.OrthographicSize > 0f)) return 0;
            float texelsPerUnit = renderTexture.Width / (2f * paintCamera.OrthographicSize);
            return (int)MathF.Ceiling(ReachUnits * texelsPerUnit);
        }
    }

    /// <summary>A fill is under way.</summary>
    public bool Filling => fill.IsActive && fill.IsPlaying;

    protected override void Awake()
    {
        EventManager.OnRoundComplete += Fill;
        EventManager.OnLevelComplete += Fill;
        EventManager.OnBonusLevelComplete += Fill;
    }

    protected override void OnDestroy()
    {
        EventManager.OnRoundComplete -= Fill;
        EventManager.OnLevelComplete -= Fill;
        EventManager.OnBonusLevelComplete -= Fill;
        fill.Kill();
    }

    /// <summary>Starts the paint flowing into the gaps (again from the start if a fill is under way).</summary>
    public void Fill()
    {
        fill.Kill();
        var texture = renderTexture;
        int reach = ReachTexels;
        if (texture is null || reach <= 0) return;
        spread = 0;
        fill = Scene.Tweens.To(() => 0f, grown =>
        {
            int whole = (int)grown;
            if (whole <= spread) return;
            texture.Spread(whole - spread);
            spread = whole;
        }, reach, FillSeconds).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>Stops a fill under way where it is.</summary>
    public void Stop() => fill.Kill();
}
