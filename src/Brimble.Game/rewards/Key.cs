using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One key of the chest screen: its icon (<see cref="circle1"/>) and the ring that animates round
/// it (<see cref="circle2Anim"/>). A key arriving (<see cref="Init"/>) is a wide faint ring that
/// closes in on its place and the icon appears; a key used (<see cref="Anim"/>) loses its icon and
/// its ring swells out and fades.
/// </summary>
public sealed class Key : Component
{
    public static readonly Vector2 ArriveFrom = new(60f, 60f), ArriveAt = new(10f, 10f), UsedTo = new(90f, 90f);

    public const float ArriveSeconds = 0.5f, ArriveFadeSeconds = 0.3f, UsedSeconds = 1.5f, UsedFadeAfterSeconds = 1f, UsedFadeSeconds = 0.5f;

    /// <summary>The key icon.</summary>
    public GameObject? circle1;

    /// <summary>The ring round the key.</summary>
    public RectTransform? circle2Anim;

    /// <summary>Canvas units one unit of the ring's size stands for (the ring is drawn larger than its sizes say).</summary>
    public float ringScale = 1f;

    private Image? Ring => circle2Anim.Alive() ? circle2Anim!.GetComponent<Image>() : null;

    /// <summary>The key is held: its icon shows.</summary>
    public bool Held => circle1.Alive() && circle1!.ActiveSelf;

    protected override void OnEnable() => circle1?.SetActive(false);

    /// <summary>The key arrives: the ring closes in from 60 to 10 over 0.5 s (ease-in quartic) as it fades in over 0.3 s; then the icon shows.</summary>
    public void Init()
    {
        if (!circle2Anim.Alive()) return;
        var ring = circle2Anim!;
        ring.KillTweens();
        var image = Ring;
        image?.KillTweens();
        ring.SizeDelta = ArriveFrom * ringScale;
        if (image is not null) image.Color = image.Color.WithAlpha(0f);
        ring.TweenSizeDelta(ArriveAt * ringScale, ArriveSeconds).SetEase(Ease.InQuart).OnComplete(() => circle1?.SetActive(true));
        image?.TweenAlpha(1f, ArriveFadeSeconds);
    }

    /// <summary>The key is used: the icon goes, the ring swells to 90 over 1.5 s (ease-out exponential) and fades over its last half second.</summary>
    public void Anim()
    {
        circle1?.SetActive(false);
        if (!circle2Anim.Alive()) return;
        var ring = circle2Anim!;
        ring.KillTweens();
        var image = Ring;
        image?.KillTweens();
        ring.TweenSizeDelta(UsedTo * ringScale, UsedSeconds).SetEase(Ease.OutExpo);
        image?.TweenAlpha(0f, UsedFadeSeconds).SetDelay(UsedFadeAfterSeconds);
    }
}
