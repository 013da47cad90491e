using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The level bar of the level-complete screen: five points, the current level and the four
/// after it, each marked normal, special or bonus. It waits off screen; on each level complete it
/// slides in and completes one point, and on the way to the next level it slides out. After four
/// completed levels it is built again, its fifth point becoming the first of the new bar.
/// </summary>
public sealed class LevelBar : Component
{
    public const int PointCount = 5;

    /// <summary>Anchored X of the bar while hidden.</summary>
    public const float HiddenX = -150f;

    /// <summary>Anchored X of the bar while shown.</summary>
    public const float ShownX = 20f;

    public static LevelBar? Instance;

    /// <summary>One point.</summary>
    public Template? levelBarPointPrefab;

    /// <summary>The five points, left to right.</summary>
    public List<LevelBarPoint> allPoints = new();

    public RectTransform? _rectTransform;

    /// <summary>The level-number slider.</summary>
    public LevelSlider? levelSlider;

    /// <summary>Index of the next point to complete; 0 after each rebuild.</summary>
    public int id;

    private bool subscribed;

    protected override void Awake()
    {
        Instance = this;
        _rectTransform ??= GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        EventManager.OnLevelComplete += OnLevelComplete;
        if (_rectTransform.Alive()) _rectTransform!.AnchoredPosition = _rectTransform.AnchoredPosition with { X = HiddenX };
    }

    protected override void OnDestroy()
    {
        if (subscribed) EventManager.OnLevelComplete -= OnLevelComplete;
        if (Instance == this) Instance = null;
    }

    /// <summary>The bar's layout: the points side by side, one connector apart, centred in the bar.</summary>
    protected override void LateUpdate()
    {
        var points = allPoints;
        float first = -(points.Count - 1) * LevelBarPoint.BoldLineWidth / 2f;
        for (int i = 0; i < points.Count; i++)
        {
            var r = points[i]._rectTransform;
            if (r.Alive()) r!.AnchoredPosition = new Vector2(first + i * LevelBarPoint.BoldLineWidth, 0f);
        }
    }

    /// <summary>
    /// Builds the five points afresh for the levels from the current one: a level that is a
    /// whole multiple of the bonus rule (bonus levels on) is a bonus point, else one that is a
    /// multiple of the special rule (special levels on) is a special point, else a normal one.
    /// The slider is kept.
    /// </summary>
    public void CreatePoint()
    {
        levelSlider?.SetNoParent();
        foreach (var p in allPoints)
            if (p.Alive()) Scene.Destroy(p.GameObject);
        allPoints.Clear();
        id = 0;
        if (levelBarPointPrefab is null)
        {
            Log.Error("The level bar has no point template; it stays empty.");
            return;
        }

        int level = LevelManager.Instance?.currentLevel ?? 1;
        for (int i = 0; i < PointCount; i++)
        {
            var point = Scene.Instantiate(levelBarPointPrefab, Transform).GetComponent<LevelBarPoint>();
            if (point is null)
            {
                Log.Error($"The level bar's point template '{levelBarPointPrefab.Name}' has no level bar point.");
                return;
            }
            point._rectTransform ??= point.GetComponent<RectTransform>();
            point.lastOne = i == PointCount - 1;
            point.pointType = TypeOf(level + i);
            allPoints.Add(point);
        }
        for (int i = 0; i + 1 < allPoints.Count; i++) allPoints[i].nextPoint = allPoints[i + 1];
        LateUpdate();
    }

    /// <summary>The kind of point for level <paramref name="level"/>: bonus wins over special.</summary>
    public static LevelBarPoint.Type TypeOf(int level)
    {
        var rules = GameController.Instance;
        var remote = FirebaseController.Instance;
        if (remote is { bonusLevelEnabler: true } && LevelManager.IsLevelOfKind(level, rules?.bonusLevel ?? 0)) return LevelBarPoint.Type.bonus;
        if (remote is { specialLevelEnabler: true } && LevelManager.IsLevelOfKind(level, rules?.specialLevel ?? 0)) return LevelBarPoint.Type.special;
        return LevelBarPoint.Type.normal;
    }

    /// <summary>Slides the bar out in 0.5 s; once out, a bar with four of its five points completed is built again.</summary>
    public void CloseBar()
    {
        if (!_rectTransform.Alive()) return;
        Scene.Tweens.Kill(_rectTransform!, complete: true);
        _rectTransform!.TweenAnchoredPositionX(HiddenX, 0.5f).OnComplete(() =>
        {
            if (allPoints.Count == id + 1) CreatePoint();
        });
    }

    /// <summary>A level is complete: unless the level-complete screen leaves the bar out this time, it slides in and completes the next point.</summary>
    public void OnLevelComplete()
    {
        if (LevelManager.Instance is { dontShowLevelBar: true }) return;
        if (_rectTransform.Alive())
        {
            Scene.Tweens.Kill(_rectTransform!, complete: true);
            _rectTransform!.TweenAnchoredPositionX(ShownX, 0.5f);
        }
        if (id < 0 || id >= allPoints.Count)
        {
            Log.Warning($"The level bar has no point {id} to complete (it has {allPoints.Count}); it slides in unchanged.");
            return;
        }
        var point = allPoints[id];
        id++;
        if (point.Alive()) point.CompleteAnim();
    }
}
