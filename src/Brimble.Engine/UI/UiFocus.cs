using System.Numerics;
using Brimble.Engine.UI.Sprites;

namespace Brimble.Engine.UI;

/// <summary>
/// Walking the buttons with the keys and the gamepad, for every screen without any screen's own
/// code. What can take the focus is found afresh from the UI model: every enabled
/// <see cref="Selectable"/> that a click on its middle would press now (interactable, shown, in
/// the view, and the topmost thing there, so modal layers and what covers it count as for the
/// pointer); when an open <see cref="BackKeyScreen"/> holds some of them, the topmost such
/// screen's alone. On that set:
/// <list type="bullet">
/// <item>Tab and Shift+Tab go through them in reading order (rows from the top, left to right
/// in a row), round and round;</item>
/// <item>the arrows, the gamepad's D-pad and its stick go to the nearest one in that direction;</item>
/// <item>Enter, Space and the gamepad's A press the focused one, or the screen's main button
/// (the one <see cref="MainRank"/> ranks highest) when none is focused;</item>
/// <item>when the focused one can no longer be pressed (its screen closed, a dialog came over it)
/// the focus goes to the main button of what is up now, or the first in reading order.</item>
/// </list>
/// The focus ring, a dark and a white rim just outside the focused control, is drawn on a canvas
/// of its own right over the control's canvas while the player uses the keys or a gamepad
/// (<see cref="InputState.LastDevice"/>); the pointer hides it. While <see cref="Suspended"/>
/// says so (a round being played, whose keys tilt the world) nothing is walked and no ring shows,
/// but the press keys still press the main button, if any. One per scene, made by the game.
/// </summary>
[ExecutionOrder(-990)]
public sealed class UiFocus : Component
{
    /// <summary>Seconds a walking key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelaySeconds = 0.4f, RepeatSeconds = 0.12f;

    /// <summary>How far the stick leans to walk, and how far back it must come before it walks again.</summary>
    public const float StickWalk = 0.6f, StickRearm = 0.3f;

    /// <summary>The ring's gap outside the control, and the widths of its dark and white rims, in units of the control's canvas.</summary>
    public const float RingGap = 6f, RingDarkWidth = 8f, RingLightWidth = 5f;

    /// <summary>The ring's dark rim; the white one lies inside it, so one of them reads on any background.</summary>
    public static readonly Color RingDark = Color.FromHex("#1B1F3B");

    private readonly List<Selectable> candidates = new();
    private readonly List<Vector2> centres = new();
    private Selectable? focused;
    private Vector2 heldDirection;
    private float heldFor;
    private bool stickArmed = true;
    private Canvas? ringCanvas;
    private RectTransform? ringRect;
    private Image? ringDark, ringLight;
    private float ringRadius = -1f;

    /// <summary>The keys belong elsewhere now (the tilt of a round being played): nothing is walked and no ring shows.</summary>
    public Func<bool>? Suspended { get; set; }

    /// <summary>How much a control is its screen's main button (higher first); null for one that is not.</summary>
    public Func<Selectable, int?>? MainRank { get; set; }

    /// <summary>The control the keys act on, or null.</summary>
    public Selectable? Focused => focused.Alive() ? focused : null;

    /// <summary>The ring is drawn this frame.</summary>
    public bool RingShown => ringCanvas.Alive() && ringCanvas!.GameObject.ActiveSelf;

    /// <summary>The scene's focus, or null when the game has not made one.</summary>
    public static UiFocus? Of(Scene scene) => scene.FindObjectOfType<UiFocus>();

    protected internal override void Update()
    {
        var input = Scene.Input;
        bool suspended = Suspended?.Invoke() ?? false;
        bool keysInUse = input.LastDevice != InputDevice.Pointer;

        if (suspended)
        {
            if (input.SubmitPressed && RefreshCandidates() > 0 && MainButton() is { } main) Press(main);
            heldDirection = Vector2.Zero;
            ShowRing(null);
            return;
        }

        var walk = WalkAsked(input);
        bool tab = input.GetKeyDown(Key.Tab);
        bool submit = input.SubmitPressed;
        if (!keysInUse && walk == Vector2.Zero && !tab && !submit)
        {
            ShowRing(null);
            return;
        }

        RefreshCandidates();
        bool hadFocus = Focused is { } f && candidates.Contains(f);
        if (!hadFocus) focused = MainButton() ?? FirstInReadingOrder();

        if (hadFocus && tab) Next(input.GetKey(Key.Shift) ? -1 : 1);
        else if (hadFocus && walk != Vector2.Zero) Move(walk);
        if (submit && Focused is { } pressed) Press(pressed);
        ShowRing(Focused);
    }

    protected internal override void OnDestroy()
    {
        if (ringCanvas.Alive()) Scene.Destroy(ringCanvas!.GameObject);
    }

    /// <summary>The controls the focus can take now, in reading order; finds them afresh.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        RefreshCandidates();
        return candidates;
    }

    /// <summary>Puts the focus on <paramref name="selectable"/> (say, a screen that wants its own first choice).</summary>
    public void Focus(Selectable? selectable) => focused = selectable;

    /// <summary>Moves the focus <paramref name="step"/> places on in reading order, round at the ends.</summary>
    public void Next(int step)
    {
        if (candidates.Count == 0) return;
        int at = Focused is { } f ? candidates.IndexOf(f) : -1;
        int n = candidates.Count;
        focused = candidates[at < 0 ? 0 : ((at + step) % n + n) % n];
    }

    /// <summary>Moves the focus to the nearest control in <paramref name="direction"/> (x right, y up); it stays when there is none.</summary>
    public void Move(Vector2 direction)
    {
        if (Focused is not { } from) return;
        int at = candidates.IndexOf(from);
        if (at < 0) return;
        var dir = Vector2.Normalize(direction);
        var origin = centres[at];
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == at) continue;
            // Pixels have y down; the direction has y up.
            var d = centres[i] - origin;
            d.Y = -d.Y;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) focused = candidates[best];
    }

    /// <summary>Presses a control as a click on its middle would.</summary>
    public void Press(Selectable selectable) => UiInput.Of(Scene).PressObject(selectable.GameObject);

    /// <summary>The main button among the controls that can take the focus now, or null.</summary>
    public Selectable? MainButton()
    {
        if (MainRank is not { } rank) return null;
        Selectable? best = null;
        int bestRank = int.MinValue;
        foreach (var s in candidates)
            if (rank(s) is int r && (best is null || r > bestRank))
            {
                best = s;
                bestRank = r;
            }
        return best;
    }

    private Selectable? FirstInReadingOrder() => candidates.Count > 0 ? candidates[0] : null;

    /// <summary>The direction a walking key asks for this frame (on its press, then repeating while held); zero for none.</summary>
    private Vector2 WalkAsked(InputState input)
    {
        var pressed = Axes(input.GetKeyDown, input.GetButtonDown);
        var held = Axes(input.GetKey, input.GetButton);

        var stick = input.LeftStick;
        if (stick.Length() >= StickWalk)
        {
            if (stickArmed && pressed == Vector2.Zero)
                pressed = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
            stickArmed = false;
        }
        else if (stick.Length() <= StickRearm) stickArmed = true;

        if (pressed != Vector2.Zero)
        {
            heldDirection = held != Vector2.Zero ? held : pressed;
            heldFor = 0f;
            return pressed;
        }
        if (held == Vector2.Zero || held != heldDirection)
        {
            heldDirection = held;
            heldFor = 0f;
            return Vector2.Zero;
        }
        float before = heldFor;
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor < RepeatDelaySeconds) return Vector2.Zero;
        int was = before < RepeatDelaySeconds ? -1 : (int)((before - RepeatDelaySeconds) / RepeatSeconds);
        int now = (int)((heldFor - RepeatDelaySeconds) / RepeatSeconds);
        return now != was ? held : Vector2.Zero;
    }

    /// <summary>The arrows and the D-pad as two axes (x right, y up), read by <paramref name="key"/> and <paramref name="button"/>.</summary>
    private static Vector2 Axes(Func<Key, bool> key, Func<GamepadButton, bool> button)
    {
        var v = Vector2.Zero;
        if (key(Key.Right) || button(GamepadButton.DPadRight)) v.X += 1f;
        if (key(Key.Left) || button(GamepadButton.DPadLeft)) v.X -= 1f;
        if (key(Key.Up) || button(GamepadButton.DPadUp)) v.Y += 1f;
        if (key(Key.Down) || button(GamepadButton.DPadDown)) v.Y -= 1f;
        return v;
    }

    /// <summary>Finds the controls that can take the focus now, in reading order, with their middles in view pixels; returns their number.</summary>
    private int RefreshCandidates()
    {
        candidates.Clear();
        centres.Clear();
        var input = UiWorld.Of(Scene).Input;
        if (input is null) return 0;
        var view = Scene.Input.ScreenSize;
        var all = UiWorld.Of(Scene).Selectables;
        var found = new List<(Selectable S, Vector2 C, float H)>();
        foreach (var s in all)
            if (Reachable(s, input, view, out var centre, out float height)) found.Add((s, centre, height));

        // The topmost open screen that holds some of them owns the keys.
        var top = TopmostScreenHolding(found);
        if (top is not null) found.RemoveAll(f => !IsWithin(f.S.Transform, top.Transform));

        // Reading order: rows from the top (middles closer than half the lower control's height share a row), left to right in a row.
        found.Sort((a, b) => a.C.Y.CompareTo(b.C.Y));
        int start = 0;
        for (int i = 1; i <= found.Count; i++)
        {
            if (i < found.Count && found[i].C.Y - found[start].C.Y < MathF.Min(found[i].H, found[start].H) / 2f) continue;
            var row = found.GetRange(start, i - start);
            row.Sort((a, b) => a.C.X.CompareTo(b.C.X));
            foreach (var r in row)
            {
                candidates.Add(r.S);
                centres.Add(r.C);
            }
            start = i;
        }
        return candidates.Count;
    }

    private BackKeyScreen? TopmostScreenHolding(List<(Selectable S, Vector2 C, float H)> found)
    {
        if (found.Count == 0 || !BackKeyRouter.Of(Scene).AnyOpen) return null;
        var open = BackKeyRouter.Of(Scene).OpenScreens();
        for (int i = open.Count - 1; i >= 0; i--)
            foreach (var f in found)
                if (IsWithin(f.S.Transform, open[i].Transform)) return open[i];
        return null;
    }

    /// <summary>A click on the middle of <paramref name="s"/> would press it now.</summary>
    private bool Reachable(Selectable s, UiInput input, Vector2 view, out Vector2 centre, out float height)
    {
        centre = default;
        height = 0f;
        if (!s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        var go = s.GameObject;
        if (go.GetComponent<RectTransform>() is not { } rect) return false;
        if (CanvasGroup.EffectiveAlpha(go) < 0.5f) return false;
        var canvas = Canvas.RootOf(go.Transform);
        if (canvas is null || !canvas.IsActiveAndEnabled || canvas == ringCanvas) return false;
        var r = rect.CanvasRect();
        if (r.Width <= 0f || r.Height <= 0f) return false;
        centre = canvas.CanvasToScreen(r.Center, view);
        height = r.Height * canvas.ScaleFor(view);
        if (centre.X < 0f || centre.Y < 0f || centre.X >= view.X || centre.Y >= view.Y) return false;
        var hit = input.Raycast(centre).GameObject;
        return hit is not null && IsWithin(hit.Transform, go.Transform) && PointerHandlers.Find<IPointerClickHandler>(hit) == go;
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    // ---- the ring ----

    /// <summary>Draws the ring round <paramref name="target"/>, or hides it for null.</summary>
    private void ShowRing(Selectable? target)
    {
        if (target is null || target.GetComponent<RectTransform>() is not { } rect || Canvas.RootOf(target.Transform) is not { } home)
        {
            if (ringCanvas.Alive()) ringCanvas!.GameObject.SetActive(false);
            return;
        }
        EnsureRing();
        var canvas = ringCanvas!;
        canvas.GameObject.SetActive(true);
        canvas.Layer = home.Layer;
        canvas.SortOrder = Math.Min(home.SortOrder + 1, Canvas.LayerSpan / 2 - 1);

        // The control's corners in view pixels, then in the ring canvas's units.
        var view = Scene.Input.ScreenSize;
        var r = rect.CanvasRect();
        float k = home.ScaleFor(view) / MathF.Max(canvas.ScaleFor(view), 1e-6f);
        var a = canvas.ScreenToCanvas(home.CanvasToScreen(new Vector2(r.X, r.Y), view), view);
        var b = canvas.ScreenToCanvas(home.CanvasToScreen(new Vector2(r.XMax, r.YMax), view), view);
        float pad = (RingGap + RingDarkWidth) * k;
        ringRect!.AnchoredPosition = (a + b) / 2f;
        ringRect.SizeDelta = new Vector2(MathF.Abs(b.X - a.X) + 2f * pad, MathF.Abs(b.Y - a.Y) + 2f * pad);

        // Round controls get a round ring, the others corners like theirs.
        float radius = MathF.Min(MathF.Min(r.Width, r.Height) / 2f, 64f) + RingGap + RingDarkWidth;
        radius = MathF.Round(radius / 8f) * 8f;
        if (radius != ringRadius)
        {
            ringRadius = radius;
            ringDark!.Sprite = UiSprites.RoundedRectOutline(radius, RingDarkWidth);
            ringLight!.Sprite = UiSprites.RoundedRectOutline(radius - RingDarkWidth, RingLightWidth);
        }
        ringDark!.Sprite = ScaledSprite(ringDark.Sprite!, k);
        ringLight!.Sprite = ScaledSprite(ringLight.Sprite!, k);
        var inner = ringLight.GetComponent<RectTransform>()!;
        inner.Stretch(RingDarkWidth * k);
    }

    /// <summary>The sprite re-measured so its rims keep their width in the control's units on the ring's canvas.</summary>
    private static Sprite ScaledSprite(Sprite sprite, float k)
    {
        float ppu = UiSprites.PixelsPerUnit / k;
        return MathF.Abs(sprite.PixelsPerUnit - ppu) < 1e-4f ? sprite : new Sprite(sprite.Texture, sprite.Region, sprite.Border, ppu, sprite.Name);
    }

    private void EnsureRing()
    {
        if (ringCanvas.Alive()) return;
        var root = UiBuild.Canvas(Scene, "Focus Ring Canvas", UiLayer.Screens);
        ringCanvas = root.GetComponent<Canvas>();
        ringRect = UiBuild.Place(Scene, root, "Focus Ring", Vector2.Zero, Vector2.Zero, Vector2.One);
        var group = ringRect.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ringDark = UiBuild.Sliced(ringRect, UiSprites.RoundedRectOutline(64f, RingDarkWidth), RingDark);
        ringLight = UiBuild.Sliced(UiBuild.Stretched(Scene, ringRect, "Light"), UiSprites.RoundedRectOutline(56f, RingLightWidth), Color.White);
        ringRadius = -1f;
    }
}
