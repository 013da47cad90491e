/*
 * Checks FileLogSink through a real Logger and files in a temporary folder: appending, flushing,
 * failing to open and rolling over. Each sink is registered in a using block, and since usings end
 * in reverse order the logger lets go of the sink before the sink closes. Only then are the files
 * read back, except where ReadShared looks at a log that is still open.
 */
namespace Brimble.Engine.Tests.Logging;

public class FileLogSinkTests
{
    /// <summary>
    /// A fixed clock, so that whole lines can be compared as exact text.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 4, 12, 6, 7, 89);

    [Fact]
    public void LinesAreAppendedAcrossLaunchesAndReadableWhileOpen()
    {
        using var temp = new TempDirectory();
        string path = temp.File("brimble.log");
        var logger = new Logger(() => Noon);

        using (var first = new FileLogSink(path))
        using (logger.AddSink(first))
        {
            logger.Info("RAYCAST");
            // The line break inside the message must come out as " | ", or the count below would
            // be 3.
            logger.Error("two\nlines");

            // Written through at once: readable before the sink is closed.
            Assert.Equal(2, ReadShared(path).Length);
        }

        using (var second = new FileLogSink(path))
        using (logger.AddSink(second))
        {
            logger.Warning("nothing");
        }

        Assert.Equal(
            ["2025-03-04 12:06:07.089 INFO RAYCAST", "2025-03-04 12:06:07.089 ERROR two | lines", "2025-03-04 12:06:07.089 WARN nothing"],
            File.ReadAllLines(path));
    }

    [Fact]
    public void FileThatCannotBeOpenedIsReportedOnceAndLoggingCarriesOn()
    {
        using var temp = new TempDirectory();
        // A plain file standing where a folder is needed makes the path impossible to open,
        // whatever the user's permissions.
        string blocker = temp.File("plain-file");
        File.WriteAllText(blocker, "x");
        string path = Path.Combine(blocker, "brimble.log");
        var fallback = new StringWriter();
        var logger = new Logger();
        using var capture = CaptureLogSink.Attach(logger);

        using var sink = new FileLogSink(path, FileLogSink.DefaultRollBytes, fallback);
        using (logger.AddSink(sink))
        {
            logger.Info("one");
            logger.Error("two");
        }

        Assert.True(sink.IsFailed);
        // Two entries were logged, yet there is one notice, and it names the path.
        string notice = Assert.Single(fallback.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, notice, StringComparison.Ordinal);
        Assert.Equal(["one", "two"], capture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void LargeOldLogIsKeptAsOldAndANewOneStarted()
    {
        using var temp = new TempDirectory();
        string path = temp.File("brimble.log");
        File.WriteAllText(path, new string('a', 200) + "\n");
        var logger = new Logger(() => Noon);

        // The file holds 201 bytes, over the limit of 100, so its content has to move to the
        // ".old" name.
        using (var sink = new FileLogSink(path, 100, null))
        using (logger.AddSink(sink))
        {
            logger.Info("fresh");
        }

        Assert.Equal(["2025-03-04 12:06:07.089 INFO fresh"], File.ReadAllLines(path));
        Assert.Equal(new string('a', 200), File.ReadAllLines(path + ".old").Single());

        // Under the limit the file is simply appended to.
        using (var sink = new FileLogSink(path, 100, null))
        using (logger.AddSink(sink))
        {
            logger.Info("more");
        }

        // The "fresh" line took about 35 bytes, under the limit, so "more" joins it.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    private static string[] ReadShared(string path)
    {
        // The sink still holds the file open for writing, so the reader has to share write access;
        // on Windows the open would fail otherwise.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
