using System.Runtime.CompilerServices;

namespace Brimble.Engine.UI;

/// <summary>
/// The back key of a scene: one press acts on the topmost open screen only. The screens that can
/// take it are the enabled <see cref="BackKeyScreen"/>s; the topmost open one is the one drawn
/// over the others: on the canvas drawn last (<see cref="UiWorld.CanvasesBottomUp"/>, by layer and
/// sort order), and on one canvas the one later in its draw list. With no screen open, or when
/// the topmost one hands the key on, <see cref="Fallback"/> runs.
/// </summary>
public sealed class BackKeyRouter
{
    private static readonly ConditionalWeakTable<Scene, BackKeyRouter> perScene = new();

    private readonly Scene scene;
    private readonly List<BackKeyScreen> screens = new();
    private readonly List<int> path = new(), otherPath = new();

    private BackKeyRouter(Scene scene) => this.scene = scene;

    public static BackKeyRouter Of(Scene scene) => perScene.GetValue(scene, static s => new BackKeyRouter(s));

    /// <summary>The game's own back action, for when no screen is open or the topmost one hands the key on; true when it used the key.</summary>
    public Func<bool>? Fallback { get; set; }

    /// <summary>The screens that are open now, from the bottom up.</summary>
    public IReadOnlyList<BackKeyScreen> OpenScreens()
    {
        var open = new List<BackKeyScreen>();
        foreach (var s in screens)
            if (s.Open) open.Add(s);
        var canvases = UiWorld.Of(scene).CanvasesBottomUp();
        // Stable: screens drawn at the same place keep the order they were enabled in.
        for (int i = 1; i < open.Count; i++)
        {
            var s = open[i];
            int j = i - 1;
            while (j >= 0 && DrawnOver(open[j], s, canvases)) { open[j + 1] = open[j]; j--; }
            open[j + 1] = s;
        }
        return open;
    }

    /// <summary>Whether any screen is open now (without sorting them, and without allocating).</summary>
    public bool AnyOpen
    {
        get
        {
            foreach (var s in screens)
                if (s.Open) return true;
            return false;
        }
    }

    /// <summary>The screen that takes the next press, or null when none is open.</summary>
    public BackKeyScreen? Topmost
    {
        get
        {
            var open = OpenScreens();
            return open.Count == 0 ? null : open[^1];
        }
    }

    /// <summary>One press of the back key: the topmost open screen takes it, or else the fallback. True when something used it.</summary>
    public bool Press()
    {
        var top = Topmost;
        if (top?.OnBack is { } back && back()) return true;
        return Fallback?.Invoke() ?? false;
    }

    internal void Add(BackKeyScreen s)
    {
        if (!screens.Contains(s)) screens.Add(s);
    }

    internal void Remove(BackKeyScreen s) => screens.Remove(s);

    private bool DrawnOver(BackKeyScreen a, BackKeyScreen b, IReadOnlyList<Canvas> canvases)
    {
        int ca = CanvasIndex(a, canvases), cb = CanvasIndex(b, canvases);
        if (ca != cb) return ca > cb;
        // On one canvas: depth first, parents before children, earlier siblings first.
        TreePath(a.Transform, path);
        TreePath(b.Transform, otherPath);
        for (int i = 0; i < path.Count && i < otherPath.Count; i++)
            if (path[i] != otherPath[i]) return path[i] > otherPath[i];
        return path.Count > otherPath.Count;
    }

    /// <summary>Where the screen's root canvas is drawn among the canvases; -1 when it is on none (beneath them all).</summary>
    private static int CanvasIndex(BackKeyScreen s, IReadOnlyList<Canvas> canvases)
    {
        Canvas? root = null;
        for (var t = s.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        if (root is null) return -1;
        for (int i = 0; i < canvases.Count; i++)
            if (ReferenceEquals(canvases[i], root)) return i;
        return -1;
    }

    private static void TreePath(Transform t, List<int> into)
    {
        into.Clear();
        for (var x = t; x.Parent is { } parent; x = parent) into.Add(IndexIn(parent, x));
        into.Reverse();
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (ReferenceEquals(children[i], child)) return i;
        return -1;
    }
}
