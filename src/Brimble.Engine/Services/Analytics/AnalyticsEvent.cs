using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brimble.Engine.Services;

/// <summary>
/// One event as the event-analytics service keeps and sends it: an id of its own, the id of the
/// run that told it, when it was told (UTC), its name and its text parameters in the order given.
/// As JSON it is one object, <c>{"id":…,"run":…,"time":…,"name":…,"parameters":{…}}</c>, the
/// same in events.jsonl, in the outbox and in the batches sent.
/// </summary>
public sealed class AnalyticsEvent
{
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public AnalyticsEvent(Guid id, Guid run, DateTimeOffset time, string name, KeyValuePair<string, string>[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Id = id;
        Run = run;
        Time = time;
        Name = name;
        Parameters = parameters;
    }

    public Guid Id { get; }
    public Guid Run { get; }
    public DateTimeOffset Time { get; }
    public string Name { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Parameters { get; }

    /// <summary>The event as one JSON object, UTF-8, without a line break.</summary>
    public byte[] ToJson()
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer, Compact)) Write(w);
        return buffer.ToArray();
    }

    /// <summary>Writes the event as one JSON object.</summary>
    public void Write(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteString("id", Id.ToString("D"));
        w.WriteString("run", Run.ToString("D"));
        w.WriteString("time", Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        w.WriteString("name", Name);
        w.WriteStartObject("parameters");
        foreach (var (key, value) in Parameters) w.WriteString(key, value);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
