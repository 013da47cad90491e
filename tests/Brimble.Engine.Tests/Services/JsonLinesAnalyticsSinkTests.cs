/*
 * Runs the JSON-lines sink against real files in a temporary folder and reads the result back with
 * a JSON parser. One test checks content: appending, one object per line, and text that survives
 * unchanged. The other makes writing fail, counts the lost lines and then lets writing succeed.
 * The file and the counter are read straight after each call, so the sink has to finish its write
 * before it returns.
 */
using System.Text.Json;
using Brimble.Engine.Services;

namespace Brimble.Engine.Tests.Services;

public sealed class JsonLinesAnalyticsSinkTests
{
    private static readonly DateTimeOffset Moment = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Each_property_and_event_is_one_json_line_that_reads_back_exactly_whatever_its_text()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "analytics.jsonl");
        // The earlier line shows that the sink appends: truncating would lose it. It also makes
        // the expected count 1 + 3 = 4.
        File.WriteAllText(path, "{\"kept\":true}\n");
        var sink = new JsonLinesAnalyticsSink(path, new ManualClock(Moment));
        // Serves below as a parameter name and as a value. It holds a raw newline, so without
        // escaping the count of 4 lines would already be wrong.
        const string awkward = "quote \" back\\slash\nnew line, tab\t and ü 日本";

        sink.SetUserProperty("firstOpenTime", "20240501");
        sink.LogEvent("LevelPacks", new Dictionary<string, string> { [awkward] = "" });
        sink.LogEvent("Level_Progration", new Dictionary<string, string> { ["Complete"] = awkward });

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"kept\":true}", lines[0]);

        using (var p = JsonDocument.Parse(lines[1]))
        {
            Assert.Equal("2024-05-01T12:00:00.0000000Z", p.RootElement.GetProperty("time").GetString());
            Assert.Equal("userProperty", p.RootElement.GetProperty("kind").GetString());
            Assert.Equal("firstOpenTime", p.RootElement.GetProperty("name").GetString());
            Assert.Equal("20240501", p.RootElement.GetProperty("value").GetString());
        }
        using (var e = JsonDocument.Parse(lines[2]))
        {
            Assert.Equal("event", e.RootElement.GetProperty("kind").GetString());
            Assert.Equal("", e.RootElement.GetProperty("parameters").GetProperty(awkward).GetString());
        }
        using (var e = JsonDocument.Parse(lines[3]))
            Assert.Equal(awkward, e.RootElement.GetProperty("parameters").GetProperty("Complete").GetString());
        Assert.Equal(0, sink.DroppedLines);
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_its_lines_with_one_warning_and_writing_resumes_when_it_can()
    {
        using var dir = new TempDirectory();
        var folder = Path.Combine(dir.Path, "not yet");
        var path = Path.Combine(folder, "analytics.jsonl");
        var sink = new JsonLinesAnalyticsSink(path);
        using var log = CaptureLogSink.Attach();

        sink.SetUserProperty("firstOpenTime", "20240501");
        sink.LogEvent("Skins", new Dictionary<string, string> { ["Unlocked"] = "3" });

        Assert.Equal(2, sink.DroppedLines);
        // Two lines were lost but only one warning is allowed: the second loss is just counted.
        Assert.Single(log.Matching(path), e => e.Level == LogLevel.Warning);

        Directory.CreateDirectory(folder);
        sink.LogEvent("Skins", new Dictionary<string, string> { ["Unlocked"] = "4" });

        // Only the line told after the folder appeared is there; the two dropped ones are not
        // written later.
        Assert.Single(File.ReadAllLines(path));
        Assert.Single(log.Matching($"writing to {path} works again"));

        // A folder where the file should be: not a file that can be appended to.
        var blocked = new JsonLinesAnalyticsSink(folder);
        blocked.SetUserProperty("firstOpenTime", "20240501");
        Assert.Equal(1, blocked.DroppedLines);
    }
}
