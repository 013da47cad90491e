using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One point of the level bar: one level, drawn as a disc (larger with a coin on a bonus level,
/// larger still with a star on a special level), joined to the next by a line. The current
/// level's point wears an outline and pulses; a completed level's disc turns dark with its icon
/// lit, and the line to the next point fills.
/// </summary>
public sealed class LevelBarPoint : Component
{
    /// <summary>The kind of level a point stands for.</summary>
    public enum Type
    {
        normal = 0,
        special = 1,
        bonus = 2,
    }

    /// <summary>Width of the filled connector, and so the distance from one point's centre to the next.</summary>
    public const float BoldLineWidth = 24f;

    public static readonly Vector2 NormalSize = new(11f, 11f);
    public static readonly Vector2 BonusSize = new(15f, 15f);
    public static readonly Vector2 SpecialSize = new(25f, 25f);

    /// <summary>The colour a completed level's disc turns to.</summary>
    public static readonly Color DoneColor = new(0.07f, 0.07f, 0.09f);

    /// <summary>The grey of the coin's dark part on a completed level.</summary>
    public static readonly Color LitGrey = new(0.5f, 0.5f, 0.5f);

    public Type pointType;

    /// <summary>The point's disc; carries the idle pulse.</summary>
    public RectTransform? circle;

    /// <summary>The disc's fill; turns dark when the level is done.</summary>
    public Image? background;

    /// <summary>The ring round the disc, shown while the point is the current one.</summary>
    public Image? outline;

    /// <summary>The connector to the next point.</summary>
    public GameObject? line;

    /// <summary>The connector's fill; its width grows from 0 to <see cref="BoldLineWidth"/>.</summary>
    public Image? boldLine;

    /// <summary>The bonus icon.</summary>
    public GameObject? bonus;

    /// <summary>The special icon.</summary>
    public GameObject? special;

    public Image? coinIconColoredpart;
    public Image? coinIconBlackpart;

    /// <summary>The next point; none on the last.</summary>
    public LevelBarPoint? nextPoint;

    /// <summary>This is the fifth point.</summary>
    public bool lastOne;

    public RectTransform? _rectTransform;

    /// <summary>The soft disc behind the circle that the idle pulse grows and fades.</summary>
    public Image? idleGlow;

    /// <summary>The idle pulse while it runs.</summary>
    public Sequence idleAnim;

    /// <summary>The idle pulse is switched on.</summary>
    public bool IdleAnimationOn => idleAnim.IsActive;

    /// <summary>
    /// The point's set-up, run once before its first frame, when the bar has told it its kind
    /// and whether it is the last: icons hidden and the pulse off, placed at the origin (the
    /// bar's layout places it), outline clear, connector empty (and gone on the last point), and
    /// sized by kind: a normal level 11, a bonus level 15 with the coin, a special level 25 with the star.
    /// </summary>
    protected override void Start()
    {
        _rectTransform ??= GetComponent<RectTransform>();
        bonus?.SetActive(false);
        special?.SetActive(false);
        SetIdleAnimation(false);

        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
        if (_rectTransform.Alive())
        {
            _rectTransform!.AnchoredPosition = Vector2.Zero;
            Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
        }

        if (outline.Alive()) outline!.Color = outline.Color with { A = 0f };
        if (circle.Alive()) circle!.Transform.LocalScale = Vector3.One;
        if (boldLine.Alive()) boldLine!.Rect.SizeDelta = boldLine.Rect.SizeDelta with { X = 0f };
        if (lastOne) line?.SetActive(false);

        var size = pointType switch
        {
            Type.bonus => BonusSize,
            Type.special => SpecialSize,
            _ => NormalSize,
        };
        if (_rectTransform.Alive()) _rectTransform!.SizeDelta = size;
        if (pointType == Type.bonus) bonus?.SetActive(true);
        if (pointType == Type.special) special?.SetActive(true);
    }

    protected override void OnDestroy() => idleAnim.Kill();

    /// <summary>
    /// The level is done: the disc swells and settles while its outline goes, turns dark, the
    /// connector fills, and at 0.3 s the next point becomes the current one; the icon lights up
    /// over 0.5 s, and the slider comes to this point showing the level's number.
    /// </summary>
    public void CompleteAnim()
    {
        SetIdleAnimation(false);
        var tweens = Scene.Tweens;
        var seq = tweens.Sequence();
        if (circle.Alive())
        {
            seq.Append(circle!.Transform.TweenLocalScale(2f, 0.3f));
            if (outline.Alive()) seq.Join(outline!.TweenAlpha(0f, 0.3f));
            seq.Append(circle.Transform.TweenLocalScale(1f, 0.2f));
        }
        if (background.Alive()) seq.Insert(0.2f, background!.TweenColor(DoneColor, 0.3f));
        if (boldLine.Alive()) seq.Insert(0.2f, boldLine!.Rect.TweenSizeDelta(boldLine.Rect.SizeDelta with { X = BoldLineWidth }, 0.3f));
        seq.InsertCallback(0.3f, () =>
        {
            if (nextPoint.Alive()) nextPoint!.StartAnim();
        });

        coinIconColoredpart?.TweenColor(Color.White, 0.5f);
        coinIconBlackpart?.TweenColor(LitGrey, 0.5f);
        special?.GetComponent<Image>()?.TweenColor(Color.White, 0.5f);

        LevelBar.Instance?.levelSlider?.StartPosition(this);
    }

    /// <summary>The point becomes the current one: the disc swells and settles while its outline shows, then pulses; the slider moves over to it.</summary>
    public void StartAnim()
    {
        LevelBar.Instance?.levelSlider?.Move(this);
        var seq = Scene.Tweens.Sequence();
        if (circle.Alive())
        {
            seq.Append(circle!.Transform.TweenLocalScale(2f, 0.3f));
            if (outline.Alive()) seq.Join(outline!.TweenAlpha(1f, 0.3f));
            seq.Append(circle.Transform.TweenLocalScale(1f, 0.2f));
        }
        else if (outline.Alive())
        {
            seq.Append(outline!.TweenAlpha(1f, 0.3f));
        }
        seq.OnComplete(() => SetIdleAnimation(true));
    }

    /// <summary>Switches the idle pulse on (a soft disc grows out of the point and fades, again and again) or off.</summary>
    public void SetIdleAnimation(bool on)
    {
        idleAnim.Kill();
        idleAnim = default;
        if (!idleGlow.Alive()) return;
        var glow = idleGlow!;
        glow.Color = glow.Color with { A = 0f };
        glow.Transform.LocalScale = Vector3.One;
        if (!on || IsDestroyed) return;
        glow.Color = glow.Color with { A = 0.45f };
        idleAnim = Scene.Tweens.Sequence()
            .Append(glow.Transform.TweenLocalScale(1.7f, 1.2f).SetEase(Ease.OutSine))
            .Join(glow.TweenAlpha(0f, 1.2f).SetEase(Ease.InQuad))
            .SetLoops(-1, LoopType.Restart);
    }
}
