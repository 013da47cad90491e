/*
 * Checks how the desktop program's command line becomes options, a kind of request or an error
 * text, without starting a game. A theory row holds one line of text, which Split cuts at spaces
 * into the argument array for CommandLine.TryParse or CommandLine.Parse. The accepted and rejected
 * tables pin the value syntax and the error wording, and the later tests read the run and bot
 * options, the request, the help text and the shell completions. The class has no fields, so no
 * test here hands anything to another.
 */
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
    [InlineData("--data-dir:/tmp/c", false, "/tmp/c")]
    [InlineData("--data-dir @args.txt", false, "@args.txt")]
    [InlineData("-?", true, null)]
    [InlineData("--help=yes", true, null)]
    [InlineData("--bogus --help", true, null)]
    public void AcceptedCommandLines(string line, bool help, string? dataDir)
    {
        // The parser's own error is the assertion message, so a failing row shows why the line was
        // refused.
        Assert.True(CommandLine.TryParse(Split(line), out var options, out string error), error);
        Assert.Equal(help, options.ShowHelp);
        Assert.Equal(dataDir, options.DataDir);
    }

    /// <summary>
    /// The counterpart of the accepted rows. A known option straight after '--data-dir' counts as a
    /// missing value, while an unknown dash word is accepted there. The wording differs by form:
    /// '--data-dir --help' says 'needs a value', but '--data-dir --seed=3' says 'Required argument
    /// missing'. After a bare '--', even '--bot' is an unrecognized argument.
    /// </summary>
    [Theory]
    [InlineData("--levels 3", "option '--levels' needs '--bot' or '--headless'")]
    [InlineData("--bot-tour", "option '--bot-tour' needs '--bot' or '--headless'")]
    [InlineData("--headless --levels 0", "option '--levels': '0' is not a whole number of levels")]
    [InlineData("--bot --levels many", "option '--levels': 'many' is not a whole number of levels")]
    [InlineData("--headless --levels", "Required argument missing for option: '--levels'")]
    [InlineData("--headless --screenshot /tmp/s.png", "option '--screenshot' needs a window")]
    [InlineData("--headless --frames 10", "option '--frames' cannot go with '--headless'")]
    [InlineData("--bot=1", "Unrecognized command or argument '1'")]
    [InlineData("--gallery-mode=1", "Unrecognized command or argument '1'")]
    [InlineData("--frames 0", "option '--frames': '0' is not a whole number of frames")]
    [InlineData("--frames -3", "option '--frames': '-3' is not a whole number of frames")]
    [InlineData("--frames ten", "option '--frames': 'ten' is not a whole number of frames")]
    [InlineData("--seed 1.5", "option '--seed': '1.5' is not a whole number")]
    [InlineData("--screenshot", "Required argument missing for option: '--screenshot'")]
    [InlineData("--report=1", "Unrecognized command or argument '1'")]
    [InlineData("-x", "Unrecognized command or argument '-x'")]
    [InlineData("--HELP", "Unrecognized command or argument '--HELP'")]
    [InlineData("--bogus=1", "Unrecognized command or argument '--bogus=1'")]
    [InlineData("level5", "Unrecognized command or argument 'level5'")]
    [InlineData("--data-dir /tmp/b level5", "Unrecognized command or argument 'level5'")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'")]
    [InlineData("--data-dir=", "Required argument missing for option: '--data-dir'")]
    [InlineData("--data-dir --help", "option '--data-dir' needs a value")]
    [InlineData("--data-dir -h", "option '--data-dir' needs a value")]
    [InlineData("--data-dir --version", "option '--data-dir' needs a value")]
    [InlineData("--data-dir --seed=3", "Required argument missing for option: '--data-dir'")]
    [InlineData("--data-dir /a --data-dir", "option '--data-dir' needs a value")]
    [InlineData("--frames 3 --frames x", "option '--frames': 'x' is not a whole number of frames")]
    [InlineData("--geolocation ftp://example.org/", "option '--geolocation': 'ftp://example.org/' is not an absolute http or https address")]
    [InlineData("--version --bot", "--version option cannot be combined with other arguments")]
    [InlineData("-- --bot", "Unrecognized command or argument '--bot'")]
    public void RejectedCommandLines(string line, string expectedError)
    {
        Assert.False(CommandLine.TryParse(Split(line), out _, out string error));
        // Only the start is compared, so the parser may add further text after the expected words.
        Assert.StartsWith(expectedError, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A seed may be negative, as -7 is here, whereas the rejected rows show that '--frames'
    /// refuses both 0 and -3.
    /// </summary>
    [Fact]
    public void RunOptionsAreRead()
    {
        Assert.True(CommandLine.TryParse(Split("--screenshot /tmp/s.png --frames 30 --seed -7 --report"), out var options, out string error), error);
        Assert.Equal("/tmp/s.png", options.ScreenshotPath);
        Assert.Equal(30, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Report);
    }

    /// <summary>
    /// Levels is null when the option is absent, which keeps "not given" apart from a number.
    /// '--headless' alone leaves Bot false, and '--bot-tour' may come before the '--bot' it depends
    /// on.
    /// </summary>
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

    /// <summary>
    /// The repeats use different separators, so the last value must win across forms: '--seed 1'
    /// then '--seed=2' gives 2, and '--frames 5' then '--frames:6' gives 6.
    /// </summary>
    [Fact]
    public void A_repeated_option_keeps_its_last_value()
    {
        Assert.True(CommandLine.TryParse(Split("--seed 1 --frames 5 --seed=2 --frames:6"), out var options, out string error), error);
        Assert.Equal(2, options.Seed);
        Assert.Equal(6, options.Frames);
    }

    [Theory]
    [InlineData("--version", CommandLineRequest.Version)]
    [InlineData("--help", CommandLineRequest.Help)]
    [InlineData("--bot --seed 4", CommandLineRequest.Run)]
    public void The_request_is_told_apart(string line, CommandLineRequest request)
    {
        // Parse reports problems in a list instead of returning false, so the list is checked
        // before the request is trusted to mean anything.
        var parse = CommandLine.Parse(Split(line));
        Assert.Empty(parse.Errors);
        Assert.Equal(request, parse.Request);
    }

    /// <summary>
    /// Walks CommandLine.Options itself, so an option added to that table is checked against the
    /// help text without a change here.
    /// </summary>
    [Fact]
    public void UsageListsEveryOptionOfTheTable()
    {
        string usage = CommandLine.Usage();
        Assert.Contains("Usage:\n  brimble [options]", usage.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // The help wraps its second column; read it with the line breaks and indents folded into single spaces.
        string folded = System.Text.RegularExpressions.Regex.Replace(usage, @"\s+", " ");
        foreach (var option in CommandLine.Options)
        {
            // An option without a ValueName is listed by its bare name; otherwise the name is
            // followed by the value name in angle brackets.
            string synopsis = option.ValueName is null ? option.Name : $"{option.Name} <{option.ValueName}>";
            // The spaces around the synopsis stop a short name from matching inside a longer one:
            // '--bot' must not be found in '--bot-tour'.
            Assert.Contains($" {synopsis} ", folded, StringComparison.Ordinal);
            Assert.Contains(option.Help, folded, StringComparison.Ordinal);
        }

        Assert.Contains("-h, --help", usage, StringComparison.Ordinal);
        Assert.Contains("--version", usage, StringComparison.Ordinal);
        // The width is measured on the unfolded text, since folding removes the line breaks. Line
        // endings are normalized first so that a carriage return does not count as a character.
        Assert.All(usage.ReplaceLineEndings("\n").Split('\n'), line => Assert.True(line.Length <= CommandLine.HelpWidthChars, $"help line longer than {CommandLine.HelpWidthChars}: {line}"));
    }

    /// <summary>
    /// The offered names are compared in sequence, so their order matters too: '--headless' must
    /// come before '--help'.
    /// </summary>
    [Theory]
    [InlineData("brimble --he", "--headless", "--help")]
    [InlineData("brimble --bot --lev", "--levels")]
    [InlineData("brimble --data-dir /tmp/x --scr", "--screenshot")]
    public void Completions_offer_the_options_that_fit_what_is_typed(string typed, params string[] offered)
    {
        // A completion request is a '[suggest:N]' word, N being the cursor position, followed by
        // the whole typed line as one argument; Split would break that up. 'brimble --he' has 12
        // characters, so '[suggest:12]' puts the cursor at its end.
        var parse = CommandLine.Parse([$"[suggest:{typed.Length}]", typed]);
        Assert.Equal(CommandLineRequest.Completion, parse.Request);
        var stdout = new StringWriter();
        Assert.Equal(ExitCodes.Ok, parse.Answer(stdout, new StringWriter()));
        Assert.Equal(offered, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// An empty line gives an empty array, which is how the first accepted row tests a launch
    /// without arguments. There is no quoting, so a row cannot hold a value with a space in it.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
