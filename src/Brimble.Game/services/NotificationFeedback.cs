namespace Brimble.Game;

/// <summary>The kinds of notification haptics the phone builds know.</summary>
public enum NotificationFeedback
{
    Success = 0,
    Warning = 1,
    Error = 2,
}
