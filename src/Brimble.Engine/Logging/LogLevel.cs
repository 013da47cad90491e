namespace Brimble.Engine;

/// <summary>How serious a log entry is, from chatter to failure.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
