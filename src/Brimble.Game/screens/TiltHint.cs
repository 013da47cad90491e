using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The start screen's hint names the input the player used last: the drag for the mouse (or a
/// finger), the arrows or W A S D for the keyboard, the left stick for a gamepad. It follows a
/// change at once, even while the screen is up.
/// </summary>
public sealed class TiltHint : Component
{
    public const string KeysText = "ARROWS OR WASD TO TILT";
    public const string StickText = "LEFT STICK TO TILT";

    /// <summary>The hint's text.</summary>
    public Text? caption;

    /// <summary>The words for the pointer: the hint as composed.</summary>
    public string pointerText = MenuScreensBuilder.TutorText;

    protected override void Update()
    {
        if (!caption.Alive()) return;
        string text = TextFor(Scene.Input.LastDevice);
        if (caption!.Value != text) caption.Value = text;
    }

    /// <summary>The hint for a device.</summary>
    public string TextFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard => KeysText,
        InputDevice.Gamepad => StickText,
        _ => pointerText,
    };
}
