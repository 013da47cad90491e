/*
 * Builds a small UI scene for tests and plays pointer input into it. The constructor sets the
 * screen size, makes the main canvas and begins the scene; tests then add elements under any
 * parent component. Press, Move and Release each turn a canvas point into a screen pixel, set the
 * pointer state and step one frame, so the UI has handled the input when they return.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

/// <summary>
/// A running scene with a 1080 x 1920 canvas in a 540 x 960 view (half a pixel per unit) and
/// a pointer driven frame by frame in canvas units.
/// </summary>
internal sealed class UiHarness
{
    public UiHarness(Vector2? viewSize = null)
    {
        Scene = new Engine.Scene("UI test");
        Scene.Input.ScreenSize = viewSize ?? new Vector2(540, 960);
        Canvas = NewCanvas("Canvas", 0);
        Root = Canvas.GetComponent<RectTransform>()!;
        Scene.Begin();
    }

    public Engine.Scene Scene { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }
    public UiInput Input => UiInput.Of(Scene);

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var go = new GameObject(Scene, name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An element with its lower left corner at (x, y) of its parent and the given size.</summary>
    public RectTransform Element(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(Scene, name, parent.Transform);
        var r = go.AddComponent<RectTransform>();
        // Anchors and pivot both at zero make the anchored position the offset between the two
        // lower left corners.
        r.SetAnchors(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public Image Panel(Component parent, string name, float x, float y, float w, float h) =>
        Element(parent, name, x, y, w, h).GameObject.AddComponent<Image>();

    public (Button button, List<string> log) Button(Component parent, string name, float x, float y, float w, float h, List<string>? log = null)
    {
        var r = Element(parent, name, x, y, w, h);
        r.GameObject.AddComponent<Image>();
        var b = r.GameObject.AddComponent<Button>();
        // Buttons given the same list record their clicks in one shared order; without one, a new
        // list is made and returned.
        log ??= new List<string>();
        var l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (b, log);
    }

    /// <summary>
    /// Converts through the main canvas, even when the element aimed at is on another one.
    /// </summary>
    public Vector2 Pixel(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint, Scene.Input.ScreenSize);

    public void Step() => Scene.Step(1f / 60f);

    public void Press(float x, float y)
    {
        Scene.Input.SetPointer(Pixel(new Vector2(x, y)), true, true, false);
        Step();
    }

    public void Move(float x, float y)
    {
        // Passing on the current held state keeps a drag a drag and a hover a hover.
        Scene.Input.SetPointer(Pixel(new Vector2(x, y)), Scene.Input.PointerHeld, false, false);
        Step();
    }

    public void Release(float x, float y)
    {
        Scene.Input.SetPointer(Pixel(new Vector2(x, y)), false, false, true);
        Step();
    }

    public void Click(float x, float y)
    {
        // Takes two frames, as press and release each step the scene.
        Press(x, y);
        Release(x, y);
    }
}
