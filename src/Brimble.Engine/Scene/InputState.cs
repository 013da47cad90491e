using System.Numerics;

namespace Brimble.Engine;

/// <summary>
/// Keys the game reads. Escape doubles as the back button; the arrows and W, A, S, D tilt the
/// world in play and walk the buttons elsewhere, Tab (with Shift, backwards) walks them too.
/// </summary>
public enum Key { Escape, Enter, Space, Backspace, F11, D, S, R, V, W, A, Up, Down, Left, Right, Tab, Shift }

/// <summary>The buttons of a gamepad the game reads, named by their place (A is the lower face button).</summary>
public enum GamepadButton { A, B, X, Y, DPadUp, DPadDown, DPadLeft, DPadRight, Start }

/// <summary>What the player used last: the hints name it.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The input of the current frame, filled by the host before each step: the pointer (the mouse
/// or the first touch) in screen pixels with y down, keyboard keys, and the first gamepad (its
/// left stick and buttons). Read by the game.
/// A layer that owns the input for a while (a video over the game) can withhold the buttons and
/// keys from every reader after it, frame by frame (<see cref="Withhold"/>).
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must lean before it counts as the player's input (for <see cref="LastDevice"/>).</summary>
    public const float StickActivity = 0.5f;

    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<GamepadButton> buttonsHeld = new();
    private readonly HashSet<GamepadButton> buttonsPressed = new();
    private bool pointerHeld, pointerPressed, pointerReleased;
    private bool withheld;
    private Vector2 stick;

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

    /// <summary>The device of the player's last press or move; the pointer until anything else is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>A gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The gamepad's left stick, each axis in [-1, 1], x to the right and y up; zero while withheld.</summary>
    public Vector2 LeftStick => withheld ? Vector2.Zero : stick;

    public bool GetKey(Key key) => !withheld && held.Contains(key);
    public bool GetKeyDown(Key key) => !withheld && pressed.Contains(key);

    public bool GetButton(GamepadButton button) => !withheld && buttonsHeld.Contains(button);
    public bool GetButtonDown(GamepadButton button) => !withheld && buttonsPressed.Contains(button);

    /// <summary>The back key this frame: Escape, or the gamepad's B.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetButtonDown(GamepadButton.B);

    /// <summary>The press key this frame: Enter, Space, or the gamepad's A.</summary>
    public bool SubmitPressed => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetButtonDown(GamepadButton.A);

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
        if (pressedThisFrame || (held && position != PointerPosition)) LastDevice = InputDevice.Pointer;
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
        if (pressed.Count > 0) LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Marks a key as pressed this frame (without holding it).</summary>
    public void PressKey(Key key)
    {
        pressed.Add(key);
        LastDevice = InputDevice.Keyboard;
    }

    /// <summary>
    /// Sets the first gamepad for this frame: whether one is connected, its left stick (each axis
    /// clamped to [-1, 1], y up; anything not finite reads as centred) and the buttons held; a
    /// button held now and not before counts as pressed.
    /// </summary>
    public void FeedGamepad(bool connected, Vector2 leftStick, IEnumerable<GamepadButton> heldNow)
    {
        GamepadConnected = connected;
        buttonsPressed.Clear();
        var now = connected ? new HashSet<GamepadButton>(heldNow) : new HashSet<GamepadButton>();
        foreach (var b in now)
            if (!buttonsHeld.Contains(b)) buttonsPressed.Add(b);
        buttonsHeld.Clear();
        buttonsHeld.UnionWith(now);
        stick = connected && float.IsFinite(leftStick.X) && float.IsFinite(leftStick.Y)
            ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One)
            : Vector2.Zero;
        if (buttonsPressed.Count > 0 || stick.Length() >= StickActivity) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>Marks a gamepad button as pressed this frame (without holding it).</summary>
    public void PressButton(GamepadButton button)
    {
        buttonsPressed.Add(button);
        LastDevice = InputDevice.Gamepad;
    }

    /// <summary>Forgets this frame's edges; called by the scene at the end of each frame.</summary>
    internal void EndFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        ScrollDelta = 0f;
        pressed.Clear();
        buttonsPressed.Clear();
        withheld = false;
    }
}
