using Brimble.Desktop;

namespace Brimble.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("", false, null)]
    [InlineData("--help", true, null)]
    [InlineData("-h", true, null)]
    [InlineData("--data-dir /tmp/b", false, "/tmp/b")]
    [InlineData("--data-dir=/tmp/b", false, "/tmp/b")]
    [InlineData("--data-dir -odd-name", false, "-odd-name")]
    [InlineData("--data-dir /a --data-dir /b", false, "/b")]
    [InlineData("--data-dir /tmp/b -h", true, "/tmp/b")]
    [InlineData("--data-dir=a=b", false, "a=b")]
    public void AcceptedCommandLines(string line, bool help, string? dataDir)
    {
        Assert.True(CommandLine.TryParse(Split(line), out var options, out string error), error);
        Assert.Equal(help, options.ShowHelp);
        Assert.Equal(dataDir, options.DataDir);
    }

    [Theory]
    [InlineData("--levels 3", "option '--levels' needs '--bot' or '--headless'")]
    [InlineData("--bot-tour", "option '--bot-tour' needs '--bot' or '--headless'")]
    [InlineData("--headless --levels 0", "option '--levels': '0' is not a whole number of levels")]
    [InlineData("--bot --levels many", "option '--levels': 'many' is not a whole number of levels")]
    [InlineData("--headless --levels", "option '--levels' needs a value")]
    [InlineData("--headless --screenshot /tmp/s.png", "option '--screenshot' needs a window")]
    [InlineData("--headless --frames 10", "option '--frames' cannot go with '--headless'")]
    [InlineData("--bot=1", "option '--bot' takes no value")]
    [InlineData("--gallery-mode=1", "option '--gallery-mode' takes no value")]
    [InlineData("--frames 0", "option '--frames': '0' is not a whole number of frames")]
    [InlineData("--frames -3", "option '--frames': '-3' is not a whole number of frames")]
    [InlineData("--frames ten", "option '--frames': 'ten' is not a whole number of frames")]
    [InlineData("--seed 1.5", "option '--seed': '1.5' is not a whole number")]
    [InlineData("--screenshot", "option '--screenshot' needs a value")]
    [InlineData("--report=1", "option '--report' takes no value")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("--HELP", "unknown option '--HELP'")]
    [InlineData("--bogus=1", "unknown option '--bogus'")]
    [InlineData("level5", "unexpected argument 'level5'")]
    [InlineData("--data-dir", "option '--data-dir' needs a value")]
    [InlineData("--data-dir=", "option '--data-dir' needs a value")]
    [InlineData("--data-dir --help", "option '--data-dir' needs a value")]
    [InlineData("--data-dir -h", "option '--data-dir' needs a value")]
    [InlineData("--help=yes", "option '--help' takes no value")]
    public void RejectedCommandLines(string line, string expectedError)
    {
        Assert.False(CommandLine.TryParse(Split(line), out _, out string error));
        Assert.StartsWith(expectedError, error, StringComparison.Ordinal);
    }

    [Fact]
    public void RunOptionsAreRead()
    {
        Assert.True(CommandLine.TryParse(Split("--screenshot /tmp/s.png --frames 30 --seed -7 --report"), out var options, out string error), error);
        Assert.Equal("/tmp/s.png", options.ScreenshotPath);
        Assert.Equal(30, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Report);
    }

    [Theory]
    [InlineData("--bot", true, false, null, false)]
    [InlineData("--bot --levels 2", true, false, 2, false)]
    [InlineData("--headless", false, true, null, false)]
    [InlineData("--headless --levels=100 --seed 3", false, true, 100, false)]
    [InlineData("--headless --bot-tour --levels 4", false, true, 4, true)]
    [InlineData("--bot-tour --bot", true, false, null, true)]
    public void BotOptionsAreRead(string line, bool bot, bool headless, int? levels, bool tour)
    {
        Assert.True(CommandLine.TryParse(Split(line), out var options, out string error), error);
        Assert.Equal(bot, options.Bot);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(levels, options.Levels);
        Assert.Equal(tour, options.BotTour);
    }

    [Fact]
    public void UsageListsEveryOptionOfTheTable()
    {
        string usage = CommandLine.Usage();
        Assert.StartsWith("Usage: brimble [options]", usage, StringComparison.Ordinal);
        foreach (var option in CommandLine.Options)
        {
            Assert.Contains($"  {option.Synopsis} ", usage, StringComparison.Ordinal);
            Assert.Contains(option.Help, usage, StringComparison.Ordinal);
        }

        Assert.Contains("-h, --help", usage, StringComparison.Ordinal);
        Assert.Contains("--data-dir DIR", usage, StringComparison.Ordinal);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
