using System.Numerics;

namespace Brimble.Engine;

/// <summary>Keys the game reads. Escape doubles as the back button.</summary>
public enum Key { Escape, Enter, Space, Backspace, F11, D, S, R, V }

/// <summary>
/// The input of the current frame, filled by the host before each step: the pointer (the mouse
/// or the first touch) in screen pixels with y down, and keyboard keys. Read by the game.
/// A layer that owns the input for a while (a video over the game) can withhold the buttons and
/// keys from every reader after it, frame by frame (<see cref="Withhold"/>).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private bool pointerHeld, pointerPressed, pointerReleased;
    private bool withheld;

    /// <summary>Pointer position in pixels of the game view, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerHeld && !withheld;
    public bool PointerPressed => pointerPressed && !withheld;
    public bool PointerReleased => pointerReleased && !withheld;

    /// <summary>The buttons and keys are withheld from the readers for the rest of this frame.</summary>
    public bool Withheld => withheld;

    /// <summary>The mouse wheel this frame, in notches; positive when turned away from the player (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Size of the game view in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool GetKey(Key key) => !withheld && held.Contains(key);
    public bool GetKeyDown(Key key) => !withheld && pressed.Contains(key);

    /// <summary>
    /// Hides the pointer's buttons and every key from whoever reads them later in this frame (the
    /// pointer's position stays): a full-screen layer that owns the input calls it each frame once
    /// it has read what it needs, so the game beneath takes no press, drag or key. The UI's
    /// pointer routing runs first in the frame and is not affected.
    /// </summary>
    public void Withhold() => withheld = true;

    /// <summary>Sets the pointer for this frame with explicit press and release edges (a click inside one frame has both).</summary>
    public void SetPointer(Vector2 position, bool held, bool pressedThisFrame, bool releasedThisFrame)
    {
        PointerPosition = position;
        pointerHeld = held;
        pointerPressed = pressedThisFrame;
        pointerReleased = releasedThisFrame;
    }

    /// <summary>Sets this frame's mouse wheel movement.</summary>
    public void SetScroll(float notches) => ScrollDelta = float.IsFinite(notches) ? notches : 0f;

    /// <summary>Sets the pointer from its held state alone; the edges follow from the previous frame.</summary>
    public void FeedPointer(Vector2 position, bool isHeld)
    {
        bool was = pointerHeld;
        SetPointer(position, isHeld, isHeld && !was, !isHeld && was);
    }

    /// <summary>Sets the held keys for this frame; keys held now and not before count as pressed.</summary>
    public void FeedKeys(IEnumerable<Key> heldNow)
    {
        pressed.Clear();
        var now = new HashSet<Key>(heldNow);
        foreach (var k in now)
            if (!held.Contains(k)) pressed.Add(k);
        held.Clear();
        held.UnionWith(now);
    }

    /// <summary>Marks a key as pressed this frame (without holding it).</summary>
    public void PressKey(Key key) => pressed.Add(key);

    /// <summary>Forgets this frame's edges; called by the scene at the end of each frame.</summary>
    internal void EndFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        ScrollDelta = 0f;
        pressed.Clear();
        withheld = false;
    }
}
