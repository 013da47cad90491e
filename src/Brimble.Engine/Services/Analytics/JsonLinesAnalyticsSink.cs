using System.Globalization;
using System.Text.Json;

namespace Brimble.Engine.Services;

/// <summary>
/// An analytics sink that appends one JSON object per line to a file, so what the game reports
/// can be read back or shipped later: <c>{"time":…,"kind":"userProperty","name":…,"value":…}</c>
/// or <c>{"time":…,"kind":"event","name":…,"parameters":{…}}</c>, the time in UTC (ISO 8601).
/// A file that cannot be written (no folder, no permission, a full disk) loses that line and
/// logs one warning; the next failures stay quiet until a line is written again.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly Lock gate = new();
    private readonly TimeProvider clock;
    private bool failing;

    public JsonLinesAnalyticsSink(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The file the lines are appended to.</summary>
    public string Path { get; }

    /// <summary>Lines that could not be written since the sink was made.</summary>
    public int DroppedLines { get; private set; }

    public void SetUserProperty(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Append(w =>
        {
            w.WriteString("kind", "userProperty");
            w.WriteString("name", name);
            w.WriteString("value", value ?? "");
        }, $"user property {name}");
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", eventName);
            w.WriteStartObject("parameters");
            foreach (var (key, text) in parameters) w.WriteString(key, text ?? "");
            w.WriteEndObject();
        }, $"event {eventName}");
    }

    private void Append(Action<Utf8JsonWriter> body, string what)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        lock (gate)
        {
            try
            {
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                if (failing) Log.Info($"Analytics: writing to {Path} works again.");
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                DroppedLines++;
                if (!failing) Log.Warning($"Analytics: could not write the {what} to {Path} ({e.Message}); it is dropped, and so is every line until the file can be written again.");
                failing = true;
            }
        }
    }
}
