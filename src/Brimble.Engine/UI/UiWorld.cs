using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimble.Engine.UI;

/// <summary>
/// The UI of a scene: its active canvases, and the draw lists the renderer and the pointer
/// routing read. A canvas's draw list walks its tree depth first, parents before children and
/// earlier siblings before later ones, so later entries are drawn on top; inactive objects,
/// disabled graphics and everything under them are left out.
/// </summary>
public sealed class UiWorld
{
    private static readonly ConditionalWeakTable<Scene, UiWorld> perScene = new();

    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<UiDrawItem> fitItems = new();
    private readonly List<UiDrawItem> fitTrial = new();
    private readonly List<int> fitInside = new();
    private float uiScale = 1f;
    private int framesToFit;
    private bool dirty = true;
    private UiInput? input;

    private UiWorld(Scene scene) => this.scene = scene;

    public static UiWorld Of(Scene scene) => perScene.GetValue(scene, static s => new UiWorld(s));

    /// <summary>The active canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>How often (in frames) the canvases are checked against their content at a UI scale above 1.</summary>
    public const int FitEveryFrames = 10;

    /// <summary>
    /// The UI scale the player asked for (1 is as designed; 1.25 and 1.5 draw every canvas that
    /// much larger, its layout reflowing into the smaller rectangle), applied to every canvas, each
    /// as far as its content stays unclipped (<see cref="Canvas.UiScale"/>).
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 3f) : 1f;
            if (v == uiScale) return;
            uiScale = v;
            foreach (var c in canvases) c.FitCap = float.PositiveInfinity;
            FitCanvases();
        }
    }

    /// <summary>Every root canvas takes the UI scale as far as its content allows; checked every few frames, and at once for a new scale.</summary>
    public void FitCanvases()
    {
        framesToFit = FitEveryFrames;
        foreach (var c in CanvasesBottomUp()) UiScaleFit.Fit(c, uiScale, fitItems, fitTrial, fitInside);
    }

    /// <summary>Called once a frame, after the updates: refits the canvases now and then.</summary>
    internal void FrameFit()
    {
        if (uiScale > 1f && --framesToFit <= 0) FitCanvases();
    }

    /// <summary>The enabled buttons and toggles on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The pointer routing of the scene, made with the first canvas.</summary>
    public UiInput? Input => input.Alive() ? input : null;

    /// <summary>Root canvases (not inside another canvas) from the bottom up: by layer, then by sort order, then by the order they were enabled; under reduced motion (<see cref="Motion"/>) without the effects layer's.</summary>
    public IReadOnlyList<Canvas> CanvasesBottomUp()
    {
        if (!dirty) return sorted;
        sorted.Clear();
        // Under reduced motion the effects layer is not drawn at all.
        bool still = Motion.Of(scene).Reduced;
        foreach (var c in canvases)
            if (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null && !(still && c.Layer == UiLayer.Effects)) sorted.Add(c);
        // Insertion sort: stable, and the list is short.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Above(sorted[j], c)) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        dirty = false;
        return sorted;
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/> by layer and sort order alone.</summary>
    public static bool Above(Canvas a, Canvas b) => a.DrawOrder > b.DrawOrder;

    /// <summary>Fills <paramref name="items"/> with the draw list of <paramref name="canvas"/>.</summary>
    public static void CollectDrawList(Canvas canvas, List<UiDrawItem> items)
    {
        items.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        if (canvas.Modal)
            items.Add(new UiDrawItem(null, default, 0f, true, true, false, default));
        Walk(canvas.Transform, 1f, true, true, false, default, items);
    }

    /// <summary>
    /// The colour drawn behind the middle of <paramref name="graphic"/>: every image drawn before
    /// it that covers that point (on the canvases beneath and earlier on its own), each as its
    /// sprite shows there (an outline's hollow middle lets what is beneath through), laid in
    /// drawing order over <paramref name="world"/>, the colour the 3D world shows there. Texts are
    /// not backgrounds and are passed over. With <see cref="Contrast"/> it tells whether a text
    /// reads against what is behind it. A graphic that is not drawn gets <paramref name="world"/>.
    /// </summary>
    public Color ColorBehind(Graphic graphic, Color world)
    {
        var items = new List<UiDrawItem>();
        var view = scene.Input.ScreenSize;
        Canvas? home = null;
        Vector2 pixel = default;
        foreach (var c in CanvasesBottomUp())
        {
            CollectDrawList(c, items);
            foreach (var item in items)
                if (ReferenceEquals(item.Graphic, graphic))
                {
                    home = c;
                    pixel = c.CanvasToScreen(item.Rect.Center, view);
                }
        }
        if (home is null) return world;

        var behind = world with { A = 1f };
        foreach (var c in CanvasesBottomUp())
        {
            CollectDrawList(c, items);
            var point = c.ScreenToCanvas(pixel, view);
            foreach (var item in items)
            {
                if (ReferenceEquals(item.Graphic, graphic)) return behind;
                if (item.Graphic is not Image image || item.Alpha <= 0f) continue;
                if (item.Clipped && !item.Clip.Contains(point)) continue;
                if (!item.Rect.Contains(point) || SpriteColorAt(image, item.Frame, point) is not { } texel) continue;
                behind = Contrast.Over(item.Color * texel, behind);
            }
        }
        return behind;
    }

    /// <summary>The colour of <paramref name="image"/>'s sprite at a canvas point (white without a sprite), or null where no piece of it lies.</summary>
    private static Color? SpriteColorAt(Image image, UiFrame frame, Vector2 point)
    {
        var quads = new List<UiQuad>();
        image.BuildGeometry(frame, quads);
        foreach (var q in quads)
        {
            var min = Vector2.Min(q.P0, q.P2);
            var max = Vector2.Max(q.P0, q.P2);
            if (point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y) continue;
            if (image.Sprite?.Texture is not Rendering.Texture2D texture) return Color.White;
            var span = q.P2 - q.P0;
            var t = new Vector2(span.X != 0f ? (point.X - q.P0.X) / span.X : 0f, span.Y != 0f ? (point.Y - q.P0.Y) / span.Y : 0f);
            var uv = q.Uv0 + (q.Uv2 - q.Uv0) * t;
            return texture.Sample(uv.X, uv.Y);
        }
        return null;
    }

    /// <summary>Marks the sorted list stale: a canvas came, went or changed its sort order.</summary>
    internal void Invalidate() => dirty = true;

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        dirty = true;
        if (uiScale > 1f) framesToFit = 0;
    }

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);

    internal void Remove(Canvas c)
    {
        canvases.Remove(c);
        dirty = true;
    }

    internal void EnsureInput()
    {
        if (input.Alive()) return;
        input = scene.FindObjectOfType<UiInput>(includeInactive: true);
        if (input.Alive()) return;
        input = new GameObject(scene, "UI Input").AddComponent<UiInput>();
    }

    internal void SetInput(UiInput ui)
    {
        if (!input.Alive()) input = ui;
    }

    private static void Walk(Transform t, float alpha, bool blocks, bool interactable, bool clipped, UiRect clip, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        RectTransform? rect = null;
        bool modal = false, mask = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rect = r;
                    break;
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case ModalLayer m when m.Enabled:
                    modal = true;
                    break;
                case RectMask k when k.Enabled:
                    mask = true;
                    break;
            }
        }

        UiFrame frame = default;
        if (rect is not null)
        {
            frame = rect.CanvasFrame();
            if (modal && blocks) items.Add(new UiDrawItem(null, frame, alpha, true, interactable, clipped, clip));
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.Enabled)
                    items.Add(new UiDrawItem(g, frame, alpha, blocks && g.RaycastTarget, interactable, clipped, clip));
            if (mask)
            {
                var r = frame.CanvasRect;
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.IsDestroyed) continue;
            Walk(child, alpha, blocks, interactable, clipped, clip, items);
        }
    }
}
