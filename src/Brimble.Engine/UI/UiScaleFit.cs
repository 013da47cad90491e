namespace Brimble.Engine.UI;

/// <summary>
/// Keeps every canvas unclipped at the player's UI scale, whatever its screens: a canvas draws at
/// the scale asked for unless some graphic it shows whole inside its rectangle at 100 % would
/// then reach past the edge (a graphic still fading in or out, or not standing where it stood at
/// the last check, is on its way and does not count); it then takes the largest scale (found to a few hundredths) at which
/// none does, and keeps that cap (it never grows back while the scale asked for stays the same,
/// so a screen that slides in does not make the others jump twice). Graphics that already lie
/// partly outside at 100 % (a banner tucked past the edge, lines resting above the view) are
/// not counted, nor is what a mask cuts (a scrolled list: its viewport is what must stay whole,
/// and what scrolls past its edge is cut there on purpose). A screen laid out to reflow (anchored to the edges it belongs to, no wider than
/// the smaller rectangle) simply takes the full scale.
/// </summary>
internal static class UiScaleFit
{
    /// <summary>How far (canvas units) a graphic may lie past the edge and still count as inside.</summary>
    private const float Tolerance = 1f;

    /// <summary>
    /// How opaque its groups must make a graphic for it to count: what is still fading in or out is
    /// on its way (a bar sliding in from the edge as it fades in), and its passing place says
    /// nothing about the room the screen needs.
    /// </summary>
    private const float SettledAlpha = 0.99f;

    /// <summary>Binary-search steps between 1 and a scale that clips.</summary>
    private const int Steps = 7;

    /// <summary>Sets <paramref name="canvas"/>'s scale for the scale asked for, lowering its cap when its content needs it.</summary>
    public static void Fit(Canvas canvas, float asked, List<UiDrawItem> items, List<UiDrawItem> trial, List<int> inside)
    {
        if (asked <= 1f)
        {
            canvas.UiScale = 1f;
            return;
        }
        float target = MathF.Min(asked, canvas.FitCap);

        canvas.UiScale = 1f;
        UiWorld.CollectDrawList(canvas, items);
        inside.Clear();
        var whole = canvas.LayoutSize;
        var seen = canvas.FitSeen;
        var now = canvas.FitSeenNext;
        now.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not { } graphic || items[i].Alpha < SettledAlpha || items[i].Clipped || !Inside(items[i].Rect, whole)) continue;
            now[graphic] = items[i].Rect;
            // Only what stands where it stood at the last check: a bar sliding in is on its way.
            if (seen.TryGetValue(graphic, out var was) && was == items[i].Rect) inside.Add(i);
        }
        (canvas.FitSeen, canvas.FitSeenNext) = (now, seen);

        if (inside.Count == 0 || Fits(canvas, target, items, trial, inside))
        {
            canvas.UiScale = target;
            return;
        }
        float lo = 1f, hi = target;
        for (int step = 0; step < Steps; step++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(canvas, mid, items, trial, inside)) lo = mid;
            else hi = mid;
        }
        canvas.FitCap = lo;
        canvas.UiScale = lo;
    }

    private static bool Fits(Canvas canvas, float scale, List<UiDrawItem> items, List<UiDrawItem> list, List<int> inside)
    {
        canvas.UiScale = scale;
        UiWorld.CollectDrawList(canvas, list);
        if (list.Count != items.Count) return true;
        var whole = canvas.LayoutSize;
        foreach (int i in inside)
            if (!Inside(list[i].Rect, whole)) return false;
        return true;
    }

    private static bool Inside(UiRect r, System.Numerics.Vector2 whole) =>
        r.Width > 0f && r.Height > 0f && r.X >= -Tolerance && r.Y >= -Tolerance && r.XMax <= whole.X + Tolerance && r.YMax <= whole.Y + Tolerance;
}
