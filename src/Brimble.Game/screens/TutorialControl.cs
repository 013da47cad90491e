using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Moves the tutorial's marker for ever round a figure of eight (a lemniscate of Gerono):
/// 73 path points 5 degrees apart, the last almost on the first, one step of
/// <see cref="pointMoveDuration"/> each, linear from point to point. The loop makes no garbage.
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
    private float along;
    private Tween loop;

    /// <summary>The path for a figure of <paramref name="scale"/> stretched by <paramref name="scaleY"/>.</summary>
    public static List<Vector3> BuildPath(float scale, float scaleY)
    {
        var list = new List<Vector3>(73);
        for (float t = 0f; t < 6.2831855f; t += StepRadians)
            list.Add(new Vector3(scale * MathF.Cos(t), scale * scaleY * MathF.Sin(2f * t) * 0.5f, 0f));
        return list;
    }

    protected override void Awake() => points = BuildPath(scale, scaleY);

    /// <summary>
    /// First enabled: the marker starts on <see cref="pathId"/> and moves on for ever, one path
    /// point every <see cref="pointMoveDuration"/>, in a straight line from each point to the
    /// next, wrapping from the last to the first. One looping tween carries the whole path, so
    /// no step loses the part of a frame it ends in.
    /// </summary>
    protected override void OnEnable()
    {
        if (moving || !point.Alive() || points.Count == 0) return;
        moving = true;
        float start = pathId;
        along = start;
        Place(start);
        int n = points.Count;
        loop = Scene.Tweens.To(() => along, v => Place(along = v), start + n, n * MathF.Max(pointMoveDuration, 1e-4f))
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
    }

    protected override void OnDestroy() => loop.Kill();

    private void Place(float position)
    {
        if (!point.Alive()) return;
        int n = points.Count;
        float wrapped = position % n;
        int i = (int)wrapped;
        if (i >= n) i = n - 1;
        pathId = i;
        var a = points[i];
        var b = points[(i + 1) % n];
        var p = Vector3.Lerp(a, b, wrapped - i);
        point!.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
