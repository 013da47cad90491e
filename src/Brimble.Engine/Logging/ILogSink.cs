namespace Brimble.Engine;

/// <summary>
/// Somewhere log entries go. <see cref="Write"/> may be called from any thread, so a sink
/// guards its own state. A sink should not throw; if it does, the logger drops it.
/// </summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
