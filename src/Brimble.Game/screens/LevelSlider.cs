using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The bubble above the level bar that carries the level number: it appears over the point of
/// the level just completed, then slides over to the next point and shows the next number.
/// </summary>
public sealed class LevelSlider : Component
{
    /// <summary>Where the slider stands above its point.</summary>
    public static readonly Vector2 AbovePoint = new(0f, 20f);

    /// <summary>The number it shows.</summary>
    public Text? levelText;

    public RectTransform? _rectTransform;

    protected override void Awake()
    {
        _rectTransform ??= GetComponent<RectTransform>();
        GameObject.SetActive(false);
    }

    /// <summary>Shows the current level's number and stands above <paramref name="parent"/>.</summary>
    public void StartPosition(LevelBarPoint parent)
    {
        SetLevelText(CurrentLevel());
        GameObject.SetActive(true);
        if (!parent.Alive() || !_rectTransform.Alive()) return;
        Scene.Tweens.Kill(_rectTransform!);
        Transform.SetParent(parent.Transform, worldPositionStays: false);
        Transform.LocalRotation = Quaternion.Identity;
        _rectTransform!.AnchoredPosition = AbovePoint;
        Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
    }

    /// <summary>Goes over to <paramref name="parent"/> from where it stands, in 0.5 s, and then shows the next level's number.</summary>
    public void Move(LevelBarPoint parent)
    {
        if (!parent.Alive() || !_rectTransform.Alive()) return;
        var rect = _rectTransform!;
        Scene.Tweens.Kill(rect);
        SetParentKeepingPlace(rect, parent.Transform);
        rect.TweenAnchoredPositionX(0f, 0.5f).OnComplete(() => SetLevelText(CurrentLevel() + 1));
    }

    /// <summary>Detaches the slider from any point, so that it outlives the points.</summary>
    public void SetNoParent()
    {
        if (_rectTransform.Alive()) Scene.Tweens.Kill(_rectTransform!);
        var bar = LevelBar.Instance;
        // Kept under the bar, outside every point: a UI element needs a canvas above it to be drawn.
        Transform.SetParent(bar.Alive() ? bar!.Transform : null, worldPositionStays: false);
    }

    private void SetLevelText(int level)
    {
        if (levelText.Alive()) levelText!.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    private static int CurrentLevel() => LevelManager.Instance?.currentLevel ?? 0;

    /// <summary>Re-parents a UI element so that its pivot stays where it is on the canvas.</summary>
    private static void SetParentKeepingPlace(RectTransform rect, Transform parent)
    {
        var frame = rect.CanvasFrame();
        var local = frame.Local;
        var pivot = frame.ToCanvas(new Vector2(local.X + local.Width * rect.Pivot.X, local.Y + local.Height * rect.Pivot.Y));
        rect.Transform.SetParent(parent, worldPositionStays: false);
        var parentRect = rect.ParentRect;
        if (parentRect is null) return;
        var p = parentRect.CanvasFrame();
        var target = p.ToLocal(pivot);
        var pl = p.Local;
        float minX = pl.X + pl.Width * rect.AnchorMin.X, maxX = pl.X + pl.Width * rect.AnchorMax.X;
        float minY = pl.Y + pl.Height * rect.AnchorMin.Y, maxY = pl.Y + pl.Height * rect.AnchorMax.Y;
        rect.AnchoredPosition = new Vector2(
            target.X - (minX + (maxX - minX) * rect.Pivot.X),
            target.Y - (minY + (maxY - minY) * rect.Pivot.Y));
    }
}
