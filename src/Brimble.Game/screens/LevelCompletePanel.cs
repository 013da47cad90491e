using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The level-complete screen: the done mark fades in, the confetti starts with a stream of
/// coloured lines falling down the screen, and 1.5 s after opening the Next button fades in
/// (fully there at 2 s; it is bound to <see cref="LevelManager.PlayNextLevel"/>). Closing fades
/// the mark and the button out in 0.5 s and puts the lines back. The screen also makes the
/// platform shine at the end of every round, level and bonus level: a sweep of light over the
/// ground that leaves it tinted with the colour theme's platform colour.
/// </summary>
public sealed class LevelCompletePanel : Component
{
    /// <summary>Seconds of the done mark's fade in.</summary>
    public const float DoneFadeSeconds = 0.5f;

    /// <summary>Seconds between the done mark's fade and the Next button's.</summary>
    public const float NextWaitSeconds = 1f;

    /// <summary>Seconds of the Next button's fade in and out, and of the close.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>How far every line first drops, quickly, when the stream starts.</summary>
    public const float FirstDrop = 500f;

    /// <summary>The range of a line's whole fall, and of its duration in seconds.</summary>
    public const float MinDrop = 3000f, MaxDrop = 3500f, MinFallSeconds = 20f, MaxFallSeconds = 90f;

    /// <summary>The lines' alpha over the finish colours.</summary>
    public const float LineAlpha = 0.5f;

    /// <summary>Seconds of the tint and shine's rise, of the sweep, and of the shine's fall after the sweep.</summary>
    public const float ShineRiseSeconds = 0.3f, ShineSweepSeconds = 1f, ShineFallSeconds = 0.3f;

    /// <summary>The round being built is a bonus round (written by the platform choice).</summary>
    public bool bonus;

    /// <summary>The Next button.</summary>
    public CanvasGroup? nextButton;

    /// <summary>The done mark.</summary>
    public Image? doneImage;

    /// <summary>The confetti while the screen is open.</summary>
    public ParticleSystem? doneParticle;

    /// <summary>The coloured lines that stream down.</summary>
    public List<Image> colorLines = new();

    /// <summary>The ground material of the platform shone last.</summary>
    public Material? platformMaterial;

    /// <summary>Each line's resting anchored Y, stored when the screen is first made.</summary>
    public List<float> colorLinesPosY = new();

    /// <summary>The opening: built once, paused, kept.</summary>
    public Sequence panelOpenAnim;

    /// <summary>The closing: built once, paused, kept.</summary>
    public Sequence panelCloseAnim;

    /// <summary>The level bar that slides in on this screen (it lives beside the panel, so it keeps its own timing).</summary>
    public LevelBar? levelBar;

    /// <summary>The light band laid on a platform's ground that has none of its own.</summary>
    public Texture2D? shineTexture;

    /// <summary>The scale the shine band is laid with, so that one sweep of the offset crosses the whole ground.</summary>
    public static readonly Vector2 ShineScale = new(0.25f, 0.25f);

    private bool initialized, subscribed;
    private Sequence shine;

    /// <summary>The platform's shine as it plays, for a look at one moment of it with the light held off.</summary>
    internal Sequence ShineSweep => shine;

    /// <summary>The lines take the finish colours of the theme on screen (0, 0.25, 0.5, 0.75 along them, then again), half transparent, and their resting places are stored.</summary>
    protected override void Awake()
    {
        var colors = ColorManager.Instance;
        var gradient = (colors?.currentColorPack ?? colors?.startColorPack)?.doneParticleStartColor;
        float t = 0f;
        foreach (var line in colorLines)
        {
            if (gradient is not null && line.Alive()) line.Color = gradient.Evaluate(t) with { A = LineAlpha };
            t += 0.25f;
            if (t >= 1f) t = 0f;
        }
        colorLinesPosY.Clear();
        foreach (var line in colorLines)
        {
            if (!line.Alive())
            {
                colorLinesPosY.Add(0f);
                continue;
            }
            Scene.Tweens.Kill(line.Rect, complete: true);
            colorLinesPosY.Add(line.Rect.AnchoredPosition.Y);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.OnRoundComplete -= Shine;
            EventManager.OnLevelComplete -= Shine;
            EventManager.OnBonusLevelComplete -= Shine;
        }
        panelOpenAnim.Kill();
        panelCloseAnim.Kill();
    }

    /// <summary>The panel is up (opening, open or closing).</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The Next button is shown and can be pressed.</summary>
    public bool NextShown => nextButton.Alive() && nextButton!.GameObject.ActiveSelf;

    /// <summary>
    /// Set-up, once: the shine listens to the round, level and bonus level ends; the Next button
    /// is transparent and hidden and the done mark transparent; the confetti is off; and the
    /// opening and closing are built.
    /// </summary>
    public void InitPanel()
    {
        if (initialized) return;
        initialized = true;
        EventManager.OnRoundComplete += Shine;
        EventManager.OnLevelComplete += Shine;
        EventManager.OnBonusLevelComplete += Shine;
        subscribed = true;

        if (nextButton.Alive())
        {
            nextButton!.Alpha = 0f;
            nextButton.GameObject.SetActive(false);
        }
        if (doneImage.Alive()) doneImage!.Color = doneImage.Color with { A = 0f };
        SetEmission(false);

        var tweens = Scene.Tweens;
        panelOpenAnim = tweens.Sequence().SetAutoKill(false);
        if (doneImage.Alive()) panelOpenAnim.Append(doneImage!.TweenAlpha(1f, DoneFadeSeconds));
        else panelOpenAnim.AppendInterval(DoneFadeSeconds);
        panelOpenAnim.AppendCallback(() => SetEmission(true))
            .AppendInterval(NextWaitSeconds);
        if (nextButton.Alive())
        {
            // The button's fade belongs to the opening, so that completing the opening shows it whole.
            var group = nextButton!;
            panelOpenAnim.AppendCallback(() =>
                {
                    group.Interactable = true;
                    group.GameObject.SetActive(true);
                })
                .Append(group.TweenAlpha(1f, FadeSeconds));
        }
        panelOpenAnim.Pause();

        panelCloseAnim = tweens.Sequence().SetAutoKill(false)
            .AppendCallback(() => SetEmission(false));
        if (nextButton.Alive()) panelCloseAnim.Append(nextButton!.TweenAlpha(0f, FadeSeconds));
        else panelCloseAnim.AppendInterval(FadeSeconds);
        if (doneImage.Alive()) panelCloseAnim.Join(doneImage!.TweenAlpha(0f, FadeSeconds));
        panelCloseAnim.AppendCallback(() =>
        {
            if (nextButton.Alive()) nextButton!.GameObject.SetActive(false);
            GameObject.SetActive(false);
        }).Pause();
    }

    /// <summary>Shows the screen and plays its opening from the start.</summary>
    public void OpenPanel()
    {
        if (!initialized) InitPanel();
        GameObject.SetActive(true);
        panelCloseAnim.Pause();
        panelOpenAnim.Restart();
    }

    /// <summary>
    /// Closes the screen: the opening is completed at once (so the button and the confetti reach
    /// their open state), the closing fades it out, the lines go back, and the level's coin count
    /// starts again.
    /// </summary>
    public void ClosePanel()
    {
        if (!initialized) InitPanel();
        panelOpenAnim.Complete();
        // A fading button is not pressed again: one press goes on one level.
        if (nextButton.Alive()) nextButton!.Interactable = false;
        panelCloseAnim.Restart();
        BringLinesBack();
        if (GameController.Instance is { } gc) gc.levelCoin = 0;
    }

    /// <summary>
    /// Makes way for the forced skin offer: the opening is completed, the lines go back and the
    /// Next button fades out, while the panel and its done mark stay; the level's coin count is kept.
    /// </summary>
    public void ClosePanelForMysterious()
    {
        if (!initialized) InitPanel();
        panelOpenAnim.Complete();
        BringLinesBack();
        if (!nextButton.Alive()) return;
        var group = nextButton!;
        group.Interactable = false;
        Scene.Tweens.Kill(group);
        group.TweenAlpha(0f, FadeSeconds).OnComplete(() => group.GameObject.SetActive(false));
    }

    /// <summary>Switches the confetti's emission; switching it on starts the line stream too.</summary>
    public void SetEmission(bool on)
    {
        if (doneParticle.Alive())
        {
            doneParticle!.EmissionEnabled = on;
            if (on && !doneParticle.IsPlaying) doneParticle.Play();
        }
        if (on) StreamLines();
    }

    /// <summary>Every line drops 500 at once and then falls its own 3000 to 3500 over 20 to 90 s, slowing down; under reduced motion they stay at rest, out of sight.</summary>
    private void StreamLines()
    {
        if (Motion.Of(Scene).Reduced) return;
        for (int i = 0; i < colorLines.Count; i++)
        {
            var line = colorLines[i];
            if (!line.Alive()) continue;
            var rect = line.Rect;
            float drop = Rng.Range(MinDrop, MaxDrop);
            float seconds = Rng.Range(MinFallSeconds, MaxFallSeconds);
            // A line still on its way back from the last close is put in its place first.
            Scene.Tweens.Kill(rect, complete: true);
            float startY = rect.AnchoredPosition.Y;
            Scene.Tweens.Sequence()
                .Append(rect.TweenAnchoredPositionY(startY - FirstDrop, 0.3f))
                .Append(rect.TweenAnchoredPositionY(startY - drop, seconds).SetEase(Ease.OutExpo))
                .SetTarget(rect);
        }
    }

    /// <summary>Every line jumps to the end of its fall and goes back to its resting place in 1 s.</summary>
    private void BringLinesBack()
    {
        for (int i = 0; i < colorLines.Count; i++)
        {
            var line = colorLines[i];
            if (!line.Alive()) continue;
            var rect = line.Rect;
            Scene.Tweens.Kill(rect, complete: true);
            float y = i < colorLinesPosY.Count ? colorLinesPosY[i] : rect.AnchoredPosition.Y;
            rect.TweenAnchoredPositionY(y, 1f).SetEase(Ease.OutExpo);
        }
    }

    /// <summary>
    /// The shine of the platform on screen, at a round's, a level's or a bonus level's end: its
    /// tint goes to the theme's platform colour and a band of light rises in 0.3 s, sweeps over
    /// the ground in 1 s and fades in 0.3 s more. Every part of it takes the game's default ease
    /// (out-quadratic), the sweep too: quick over the ground at first, settling at its end.
    /// </summary>
    public void Shine()
    {
        var material = PlatformController.Instance?.platformMaterial;
        platformMaterial = material;
        if (material is null) return;
        if (material.GetTexture(ShaderProperties.ShineTex) is null && shineTexture is not null)
        {
            material.SetTexture(ShaderProperties.ShineTex, shineTexture);
            material.SetTextureScale(ShaderProperties.ShineTex, ShineScale);
        }
        var target = ColorManager.Instance?.currentColorPack?.targetPlatformColor ?? material.GetColor(ShaderProperties.TintColor);
        var tint = material.GetColor(ShaderProperties.TintColor);

        var tweens = Scene.Tweens;
        shine.Kill();
        shine = tweens.Sequence()
            .Append(tweens.To(() => tint, c => material.SetColor(ShaderProperties.TintColor, c), target, ShineRiseSeconds))
            .Join(tweens.To(() => 0f, s => material.SetFloat(ShaderProperties.ShineStrength, s), 1f, ShineRiseSeconds))
            .Join(tweens.To(() => 0f, x => material.SetTextureOffset(ShaderProperties.ShineTex, new Vector2(x, 1f)), -1f, ShineSweepSeconds))
            .Insert(ShineSweepSeconds, tweens.To(() => 1f, s => material.SetFloat(ShaderProperties.ShineStrength, s), 0f, ShineFallSeconds))
            .SetTarget(material);
    }
}
