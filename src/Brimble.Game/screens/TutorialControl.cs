using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Moves the tutorial's marker for ever round a figure of eight (a lemniscate of Gerono):
/// 73 path points 5 degrees apart, the last almost on the first, one step of
/// <see cref="pointMoveDuration"/> each. Each step reuses the same delegates, so the loop makes
/// no garbage.
/// </summary>
public sealed class TutorialControl : Component
{
    /// <summary>Angle step between path points: 5 degrees.</summary>
    public const float StepRadians = 0.08726647f;

    /// <summary>The marker.</summary>
    public RectTransform? point;

    /// <summary>Seconds from one path point to the next.</summary>
    public float pointMoveDuration = 0.03f;

    /// <summary>The path, built when the object wakes.</summary>
    public List<Vector3> points = new();

    /// <summary>The point the marker stands on.</summary>
    public int pathId;

    /// <summary>Vertical stretch of the figure.</summary>
    public float scaleY = 1f;

    /// <summary>The figure's size in UI units.</summary>
    public float scale = 100f;

    private bool moving;
    private Func<Vector2>? get;
    private Action<Vector2>? set;
    private Action? next;

    /// <summary>The path for a figure of <paramref name="scale"/> stretched by <paramref name="scaleY"/>.</summary>
    public static List<Vector3> BuildPath(float scale, float scaleY)
    {
        var list = new List<Vector3>(73);
        for (float t = 0f; t < 6.2831855f; t += StepRadians)
            list.Add(new Vector3(scale * MathF.Cos(t), scale * scaleY * MathF.Sin(2f * t) * 0.5f, 0f));
        return list;
    }

    protected override void Awake() => points = BuildPath(scale, scaleY);

    protected override void OnEnable()
    {
        if (moving) return;
        moving = true;
        get = () => point!.AnchoredPosition;
        set = v => point!.AnchoredPosition = v;
        next = Step;
        Step();
    }

    protected override void OnDestroy()
    {
        if (point.Alive()) point!.KillTweens();
    }

    private void Step()
    {
        if (!point.Alive() || points.Count == 0 || IsDestroyed) return;
        var at = points[pathId];
        point!.AnchoredPosition = new Vector2(at.X, at.Y);
        pathId = (pathId + 1) % points.Count;
        var to = points[pathId];
        Scene.Tweens.To(get!, set!, new Vector2(to.X, to.Y), pointMoveDuration)
            .SetEase(Ease.Linear).SetTarget(point).OnComplete(next);
    }
}
