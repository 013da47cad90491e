namespace Brimble.Engine.Services;

/// <summary>
/// An analytics service as the game sees it: user properties and named events with text
/// parameters. Sending never fails the caller: a sink that cannot deliver says why in the log
/// and drops what it could not send.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Sets one property of the player (the date of the first start, say).</summary>
    void SetUserProperty(string name, string value);

    /// <summary>Sends one event with its parameters (each a name and a text value).</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}
