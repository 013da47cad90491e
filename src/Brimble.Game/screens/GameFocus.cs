using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The game's rules for walking its buttons with the keys and the gamepad (<see cref="UiFocus"/>):
/// a screen's main button is the control the bot would press to get on (its <see cref="BotTarget"/>
/// priority; the tour's controls are no main buttons), and nothing is walked while the keys tilt
/// the world (<see cref="PlatformController.KeysTilt"/>). A new screen takes part as it stands:
/// its buttons are found from the UI model, and the control it marks for the bot is its main button.
/// </summary>
public static class GameFocus
{
    /// <summary>Adds the scene's focus with the game's rules.</summary>
    public static UiFocus Compose(Scene scene)
    {
        var focus = new GameObject(scene, "UI Focus").AddComponent<UiFocus>();
        focus.Suspended = static () => PlatformController.Instance?.KeysTilt ?? false;
        focus.MainRank = MainRank;
        return focus;
    }

    /// <summary>The bot's priority of a control it presses to get on; null for the others.</summary>
    public static int? MainRank(Selectable control) =>
        control.GetComponent<BotTarget>() is { } target && target.kind != BotTargetKind.Tour ? target.priority : null;
}
