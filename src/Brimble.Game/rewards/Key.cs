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

    /// <summary>The ring's drawn size, in canvas units, at its resting size (<see cref="ArriveAt"/>).</summary>
    public float ringRest = 10f;

    /// <summary>
    /// How the drawn ring follows its size: as this power of the size over the resting size, so
    /// the ring that closes in from 60 and swells to 90 stays round the key's row instead of
    /// sweeping over the whole screen.
    /// </summary>
    public const float RingGrowthPower = 0.4f;

    /// <summary>The ring's size in the key's own units (10 at rest, 60 arriving, 90 used).</summary>
    public float RingSize { get; private set; } = ArriveAt.X;

    private readonly Func<float> ringSizeGetter;
    private readonly Action<float> ringSizeSetter;

    public Key()
    {
        ringSizeGetter = () => RingSize;
        ringSizeSetter = SetRingSize;
    }

    private Image? Ring => circle2Anim.Alive() ? circle2Anim!.GetComponent<Image>() : null;

    /// <summary>Sets the ring's size (key units) and draws it at its canvas size.</summary>
    public void SetRingSize(float size)
    {
        RingSize = size;
        if (!circle2Anim.Alive()) return;
        float drawn = ringRest * MathF.Pow(MathF.Max(0f, size) / ArriveAt.X, RingGrowthPower);
        circle2Anim!.SizeDelta = new Vector2(drawn, drawn);
    }

    private Tween TweenRing(float size, float seconds) =>
        Scene.Tweens.To(ringSizeGetter, ringSizeSetter, size, seconds).SetTarget(circle2Anim!);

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
        SetRingSize(ArriveFrom.X);
        if (image is not null) image.Color = image.Color.WithAlpha(0f);
        TweenRing(ArriveAt.X, ArriveSeconds).SetEase(Ease.InQuart).OnComplete(() => circle1?.SetActive(true));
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
        TweenRing(UsedTo.X, UsedSeconds).SetEase(Ease.OutExpo);
        image?.TweenAlpha(0f, UsedFadeSeconds).SetDelay(UsedFadeAfterSeconds);
    }
}
