using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Desktop.Tests.UI;

/// <summary>
/// Finds what overlaps on screen, over the whole UI model as the window draws it now, whatever the
/// screens: the controls that can be pressed (their rectangles), the texts (where their glyphs land,
/// laid out as drawn) and the solid pictures outside the controls (badges, pills, tiles). Two of
/// them clash when they share more than a pixel and neither belongs to the other (one is not
/// inside the other's tree): two controls, two texts, or a text and a control, always; a picture
/// only when it cuts across a text or a control (a card or a pill holding one whole is its ground).
/// What lies beneath an open dialog or pop-up (its modal layer) is behind it and left out, and so
/// are what an opaque picture drawn later covers whole, the effects (streaming lines, confetti)
/// and what is nearly transparent.
/// </summary>
internal static class UiOverlap
{
    /// <summary>How opaque a thing must be drawn to count.</summary>
    private const float SolidAlpha = 0.5f;

    /// <summary>How opaque a picture must be to hide what it covers.</summary>
    private const float OpaqueAlpha = 0.9f;

    /// <summary>How far (pixels) two things may reach into each other and still count as apart.</summary>
    private const float SlackPixels = 1f;

    private enum Kind { Control, Text, Picture }

    private readonly record struct Thing(string Name, Transform Owner, Kind Kind, float X, float Y, float Width, float Height)
    {
        public float XMax => X + Width;
        public float YMax => Y + Height;

        public bool Holds(in Thing o) => o.X >= X - SlackPixels && o.Y >= Y - SlackPixels && o.XMax <= XMax + SlackPixels && o.YMax <= YMax + SlackPixels;

        public bool Meets(in Thing o) =>
            MathF.Min(XMax, o.XMax) - MathF.Max(X, o.X) > SlackPixels && MathF.Min(YMax, o.YMax) - MathF.Max(Y, o.Y) > SlackPixels;

        public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} '{Name}' at ({X:0},{Y:0}) {Width:0}x{Height:0}";
    }

    /// <summary>Every clash on screen now, one line each (empty when nothing overlaps).</summary>
    public static List<string> Clashes(GameWindow w, Engine.Scene scene)
    {
        var things = Collect(w, scene);
        var clashes = new List<string>();
        for (int i = 0; i < things.Count; i++)
            for (int j = i + 1; j < things.Count; j++)
            {
                var a = things[i];
                var b = things[j];
                if (a.Kind == Kind.Picture && b.Kind == Kind.Picture) continue;
                if (!a.Meets(b) || Related(a.Owner, b.Owner)) continue;
                if ((a.Kind == Kind.Picture || b.Kind == Kind.Picture) && (a.Holds(b) || b.Holds(a))) continue;
                clashes.Add($"{a} overlaps {b}");
            }
        return clashes;
    }

    /// <summary>Asserts that nothing on screen overlaps, naming every clash.</summary>
    public static void AssertNone(GameWindow w, Engine.Scene scene, string screen)
    {
        var clashes = Clashes(w, scene);
        Assert.True(clashes.Count == 0, $"{screen}: {clashes.Count} overlap(s) at the UI scale {UiWorld.Of(scene).UiScale:0.00} in a {scene.Input.ScreenSize} view:\n" + string.Join("\n", clashes));
    }

    private static List<Thing> Collect(GameWindow w, Engine.Scene scene)
    {
        var view = scene.Input.ScreenSize;
        var things = new List<Thing>();
        var controls = new HashSet<Selectable>();
        var items = new List<UiDrawItem>();
        foreach (var canvas in UiWorld.Of(scene).CanvasesBottomUp())
        {
            if (canvas.Layer == UiLayer.Effects) continue;
            UiWorld.CollectDrawList(canvas, items);
            foreach (var item in items)
            {
                if (item.IsModalBarrier)
                {
                    // A pop-up or dialog is up: what was drawn before it is behind it.
                    if (canvas.Modal || item.Alpha >= SolidAlpha) things.Clear();
                    continue;
                }
                var graphic = item.Graphic!;
                var control = ControlOf(graphic.Transform);
                if (control is not null)
                {
                    if (controls.Add(control) && Pressable(control) && PixelRect(canvas, control.GetComponent<RectTransform>()!.CanvasRect(), view) is { } c && !Backdrop(c, view))
                        things.Add(new Thing(control.Name, control.Transform, Kind.Control, c.X, c.Y, c.Width, c.Height));
                }
                if (item.Color.A < SolidAlpha) continue;
                switch (graphic)
                {
                    case Text text when !string.IsNullOrWhiteSpace(text.Value):
                        if (w.Renderer.Ui.TextInk(canvas, item, text, view) is not { } ink) break;
                        var clippedInk = Clip(item, canvas, view, ink);
                        if (clippedInk is { } t) things.Add(new Thing(text.Name, text.Transform, Kind.Text, t.X, t.Y, t.Width, t.Height));
                        break;
                    case Image image when control is null:
                        if (PixelRect(canvas, item.Rect, view) is not { } r || Backdrop(r, view)) break;
                        if (Clip(item, canvas, view, r) is not { } p) break;
                        var picture = new Thing(image.Name, image.Transform, Kind.Picture, p.X, p.Y, p.Width, p.Height);
                        // An opaque picture drawn over something whole hides it (a sheet over the buttons of the screen beneath).
                        if (item.Color.A >= OpaqueAlpha) things.RemoveAll(t => picture.Holds(t) && !Related(t.Owner, picture.Owner));
                        things.Add(picture);
                        break;
                }
            }
        }
        return things;
    }

    private static bool Pressable(Selectable s) =>
        s.IsActiveAndEnabled && s.IsInteractable() && CanvasGroup.EffectiveAlpha(s.GameObject) >= SolidAlpha;

    /// <summary>The nearest control at or above <paramref name="t"/>.</summary>
    private static Selectable? ControlOf(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Selectable>() is { } s) return s;
        return null;
    }

    private static bool Related(Transform a, Transform b) => IsUnder(a, b) || IsUnder(b, a);

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    /// <summary>Something as large as the whole view (a dimmed backdrop, a screen's ground) is no thing of its own.</summary>
    private static bool Backdrop((float X, float Y, float Width, float Height) r, Vector2 view) =>
        r.Width >= view.X * 0.98f && r.Height >= view.Y * 0.9f;

    /// <summary>A canvas rectangle in view pixels (y down), cut to the view; null when nothing of it shows.</summary>
    private static (float X, float Y, float Width, float Height)? PixelRect(Canvas canvas, UiRect r, Vector2 view)
    {
        var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax), view);
        var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y), view);
        return Cut((a.X, a.Y, b.X - a.X, b.Y - a.Y), (0f, 0f, view.X, view.Y));
    }

    /// <summary>A pixel rectangle cut to the item's clip and to the view.</summary>
    private static (float X, float Y, float Width, float Height)? Clip(in UiDrawItem item, Canvas canvas, Vector2 view, (float X, float Y, float Width, float Height) r)
    {
        var cut = Cut(r, (0f, 0f, view.X, view.Y));
        if (cut is null || !item.Clipped) return cut;
        return PixelRect(canvas, item.Clip, view) is { } clip ? Cut(cut.Value, clip) : null;
    }

    private static (float X, float Y, float Width, float Height)? Cut((float X, float Y, float Width, float Height) r, (float X, float Y, float Width, float Height) by)
    {
        float x0 = MathF.Max(r.X, by.X), y0 = MathF.Max(r.Y, by.Y);
        float x1 = MathF.Min(r.X + r.Width, by.X + by.Width), y1 = MathF.Min(r.Y + r.Height, by.Y + by.Height);
        return x1 - x0 > 0.5f && y1 - y0 > 0.5f ? (x0, y0, x1 - x0, y1 - y0) : null;
    }
}
