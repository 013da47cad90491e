/*
 * Covers how Logger filters, formats and hands entries to its sinks, plus the static Log and
 * ConsoleLogSink. Most tests attach a CaptureLogSink to a logger of their own, log a few messages
 * and compare what was captured. Disposing what Attach or AddSink returns ends the registration,
 * and several tests depend on that. ThrowingSink plays the failing sink, and Lines splits what was
 * written to a stream into entries.
 */
namespace Brimble.Engine.Tests.Logging;

public class LoggerTests
{
    /// <summary>
    /// Passed in as the clock where tests compare formatted lines, so that the timestamp is known
    /// text.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 4, 12, 6, 7, 89);

    [Theory]
    [InlineData(LogLevel.Debug, "DEBUG,INFO,WARN,ERROR")]
    [InlineData(LogLevel.Info, "INFO,WARN,ERROR")]
    [InlineData(LogLevel.Warning, "WARN,ERROR")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void EntriesBelowTheMinimumLevelAreDropped(LogLevel minimum, string expected)
    {
        var logger = new Logger(() => Noon) { MinimumLevel = minimum };
        using var capture = CaptureLogSink.Attach(logger);

        logger.Debug("d");
        logger.Info("i");
        logger.Warning("w");
        logger.Error("e");

        // One joined string fails on a missing level, an extra one or a wrong order alike.
        Assert.Equal(expected, string.Join(",", capture.Entries.Select(e => LogEntry.LevelName(e.Level))));
    }

    [Fact]
    public void LineIsTimestampLevelAndTheMessageAsWritten()
    {
        var logger = new Logger(() => Noon);
        using var capture = CaptureLogSink.Attach(logger);

        logger.Info("RAYCAST");
        logger.Warning("CheckPointTrigger");

        Assert.Equal(
            ["2025-03-04 12:06:07.089 INFO RAYCAST", "2025-03-04 12:06:07.089 WARN CheckPointTrigger"],
            capture.Entries.Select(e => e.FormatLine()));
    }

    [Fact]
    public void ErrorWithExceptionStaysOnOneLineAndNamesTheException()
    {
        var logger = new Logger(() => Noon);
        using var capture = CaptureLogSink.Attach(logger);
        Exception thrown;
        // The exception is really thrown, because one that is only constructed has no stack trace,
        // and the last assertion looks for this method's name in that trace.
        try
        {
            throw new InvalidOperationException("wallet went negative");
        }
        catch (InvalidOperationException ex)
        {
            thrown = ex;
        }

        logger.Error("Loading the wallet failed", thrown);

        string line = Assert.Single(capture.Entries).FormatLine();
        // An exception's text with its stack trace normally spans several lines; the entry must
        // fold them into one.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.StartsWith("2025-03-04 12:06:07.089 ERROR Loading the wallet failed: System.InvalidOperationException: wallet went negative", line, StringComparison.Ordinal);
        Assert.Contains(nameof(ErrorWithExceptionStaysOnOneLineAndNamesTheException), line, StringComparison.Ordinal);
    }

    [Fact]
    public void RemovedSinkGetsNothingMore()
    {
        var logger = new Logger();
        var kept = CaptureLogSink.Attach(logger);
        var removed = CaptureLogSink.Attach(logger);
        logger.Info("one");

        removed.Dispose();
        // A second Dispose must do no harm: it may neither throw nor take the other capture off
        // the logger.
        removed.Dispose();
        logger.Info("two");

        Assert.Equal(["one"], removed.Entries.Select(e => e.Message));
        Assert.Equal(["one", "two"], kept.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ThrowingSinkIsDroppedAndTheOthersCarryOn()
    {
        var logger = new Logger();
        var broken = new ThrowingSink();
        using var before = CaptureLogSink.Attach(logger);
        // The order matters: with the broken sink between two captures, the test shows that its
        // exception stops neither the sink before it nor the one after it, even for the very entry
        // that made it throw.
        logger.AddSink(broken);
        using var after = CaptureLogSink.Attach(logger);

        logger.Info("one");
        logger.Info("two");

        // Two messages were logged but one call was made, so the sink was dropped after its first
        // failure.
        Assert.Equal(1, broken.Calls);
        Assert.Equal(["one", "two"], before.Entries.Select(e => e.Message));
        Assert.Equal(["one", "two"], after.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ConcurrentWritersAndSinkChangesLoseNoEntry()
    {
        var logger = new Logger();
        using var capture = CaptureLogSink.Attach(logger);
        const int writers = 8;
        const int perWriter = 2000;

        // Nine loop bodies for eight writers: the index equal to writers is the one that attaches
        // and removes sinks.
        Parallel.For(0, writers + 1, w =>
        {
            if (w == writers)
            {
                // Sinks come and go while the others write.
                for (int i = 0; i < 500; i++)
                {
                    using var transient = CaptureLogSink.Attach(logger);
                }

                return;
            }

            for (int i = 0; i < perWriter; i++)
            {
                // Writer and index make each message unique, so the set below must hold 8 × 2000 =
                // 16000 of them; a lost entry lowers the count.
                logger.Info($"{w}:{i}");
            }
        });

        var messages = capture.Entries.Select(e => e.Message).ToHashSet();
        Assert.Equal(writers * perWriter, messages.Count);
    }

    [Fact]
    public void StaticLogReachesAttachedCaptures()
    {
        // The static log is shared by the whole process, and other tests may write to it at the
        // same time. The random marker picks out the entries of this test.
        string marker = "marker-" + Guid.NewGuid().ToString("N");
        using var capture = CaptureLogSink.Attach();

        Log.Warning(marker);
        Log.Error(marker + " with exception", new IOException("disk"));

        var mine = capture.Matching(marker);
        Assert.Equal([LogLevel.Warning, LogLevel.Error], mine.Select(e => e.Level));
        Assert.Contains("System.IO.IOException: disk", mine[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ConsoleSinkSendsWarningsAndErrorsToTheErrorStream()
    {
        // The minimum is set to Debug so that the debug line gets as far as the sink.
        var logger = new Logger(() => Noon) { MinimumLevel = LogLevel.Debug };
        var output = new StringWriter();
        var error = new StringWriter();
        using var registration = logger.AddSink(new ConsoleLogSink(output, error));

        logger.Debug("d");
        logger.Info("i");
        logger.Warning("w");
        logger.Error("e");

        // Both streams are compared whole, which also shows that no line goes to both.
        Assert.Equal(["2025-03-04 12:06:07.089 DEBUG d", "2025-03-04 12:06:07.089 INFO i"], Lines(output.ToString()));
        Assert.Equal(["2025-03-04 12:06:07.089 WARN w", "2025-03-04 12:06:07.089 ERROR e"], Lines(error.ToString()));
    }

    [Fact]
    public void Diagnostic_lines_reach_the_log_file_but_not_the_console()
    {
        using var temp = new TempDirectory();
        string path = temp.File("brimble.log");
        var logger = new Logger(() => Noon);
        var output = new StringWriter();
        var error = new StringWriter();
        // The file sink is disposed at the end of this block, before the file is read below.
        using (var file = new FileLogSink(path))
        using (logger.AddSink(file))
        using (logger.AddSink(new ConsoleLogSink(output, error)))
        {
            logger.Diagnostic("RAYCAST");
            // The diagnostic flag is separate from the level: this entry keeps WARN in the file,
            // yet stays off the error stream where warnings otherwise go.
            logger.Write(LogLevel.Warning, "Fetch failed for unknown reason", diagnostic: true);
            logger.Info("Settings opened");
            logger.Warning("Remote config: fetch failed");
        }

        Assert.Equal(["2025-03-04 12:06:07.089 INFO Settings opened"], Lines(output.ToString()));
        Assert.Equal(["2025-03-04 12:06:07.089 WARN Remote config: fetch failed"], Lines(error.ToString()));
        // The file gets all four entries in the order they were logged, and nothing in a line
        // marks it as diagnostic.
        Assert.Equal(
            ["2025-03-04 12:06:07.089 INFO RAYCAST", "2025-03-04 12:06:07.089 WARN Fetch failed for unknown reason",
             "2025-03-04 12:06:07.089 INFO Settings opened", "2025-03-04 12:06:07.089 WARN Remote config: fetch failed"],
            File.ReadAllLines(path));
    }

    /// <summary>
    /// Text ending in a line break would yield an empty last piece, which the option removes.
    /// </summary>
    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(in LogEntry entry)
        {
            // Counted before the throw, so the failing call itself is included.
            Calls++;
            throw new InvalidOperationException("sink broke");
        }
    }
}
