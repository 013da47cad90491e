using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Brimble.Desktop;

/// <summary>
/// The program's command line: one table of options, read by System.CommandLine. Options are
/// written "--name" or, for those taking a value, "--name VALUE", "--name=VALUE" or
/// "--name:VALUE"; "--" ends the options. An option given twice keeps its last value. An
/// unknown option, a stray argument, an option left without its value (or followed by another
/// of our options where its value belongs), a value the option refuses and options that cannot
/// go together are errors. "-h"/"--help" prints the help, "--version" the version, and the
/// "[suggest:N]" directive the completions that the shell completion script asks for; an
/// argument starting with '@' is a plain value, never a file of arguments.
/// </summary>
public static class CommandLine
{
    public const string ProgramName = "brimble";

    /// <summary>The width the help text is wrapped at, in characters.</summary>
    public const int HelpWidthChars = 100;

    /// <summary>The line above the options in the help.</summary>
    public const string Description =
        "Brimble: tilt the world by up to 20 degrees, roll the balls and paint the platform. "
        + "Without options the game opens its window and keeps its progress in the user data folder.";

    /// <summary>Every option the program knows, in the order the usage lists them.</summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        CommandLineOption.WithValue(
            "--data-dir",
            "DIR",
            "Keep the settings, the log and the game's files in DIR instead of the user data folder.",
            (o, dir) =>
            {
                o.DataDir = dir;
                return null;
            }),
        CommandLineOption.WithValue(
            "--screenshot",
            "PATH",
            "Write a PNG of the game view to PATH after the frames of --frames (default 120), then exit.",
            (o, path) =>
            {
                o.ScreenshotPath = path;
                return null;
            }),
        CommandLineOption.WithValue(
            "--frames",
            "N",
            "Run N frames and exit (N at least 1).",
            (o, text) =>
            {
                if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    return $"'{text}' is not a whole number of frames of at least 1";
                o.Frames = n;
                return null;
            }),
        CommandLineOption.WithValue(
            "--seed",
            "N",
            "Seed every random draw of the run with the whole number N, so the run repeats itself.",
            (o, text) =>
            {
                if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    return $"'{text}' is not a whole number";
                o.Seed = n;
                return null;
            }),
        CommandLineOption.Flag("--uncapped", null, "Draw as fast as the machine allows instead of the game's frame-rate target.", o => o.Uncapped = true),
        CommandLineOption.WithValue(
            "--geolocation",
            "URL",
            "Ask the http or https address URL for the device's country (the consent screen's lookup) instead of the shipped one; with --headless, the only address the run asks.",
            (o, url) =>
            {
                if (!Engine.Services.UrlSafety.TryGetOpenable(url, out _)) return $"'{url}' is not an absolute http or https address";
                o.GeolocationUrl = url;
                return null;
            }),
        CommandLineOption.WithValue(
            "--now",
            "TIME",
            "Run as if the local clock read TIME at launch (ISO 8601 local time, such as 2025-06-01T09:30, or with an offset) and ran on from there; with --headless it runs on with the game's time.",
            (o, text) =>
            {
                if (!LocalTimeArgument.TryParse(text, out var now)) return $"'{text}' is not an ISO 8601 date and time, such as 2025-06-01T09:30";
                o.Now = now;
                return null;
            }),
        CommandLineOption.Flag("--report", null, "Print the median and 99th percentile frame times when the game exits.", o => o.Report = true),
        CommandLineOption.Flag(
            "--show-video",
            null,
            "Show the rewarded-video clip as soon as one has loaded (a debugging aid: it pays nothing).",
            o => o.ShowVideo = true),
        CommandLineOption.Flag(
            "--gallery-mode",
            null,
            "Run the gallery edition: it opens on the gallery and keeps its progress apart from the normal game's, in the data folder's Gallery folder.",
            o => o.GalleryMode = true),
        CommandLineOption.Flag("--bot", null, "Let the game play itself: it drags towards the unpainted parts and presses the buttons a player would.", o => o.Bot = true),
        CommandLineOption.Flag(
            "--headless",
            null,
            "Play with the bot without a window, as fast as the machine allows, print one line per level and the frame times, then exit (0 only when every level was played through).",
            o => o.Headless = true),
        CommandLineOption.Flag(
            "--bot-tour",
            null,
            "With --bot or --headless: besides playing, visit every screen a player can reach from the start screen, on the first level and every few levels after.",
            o => o.BotTour = true),
        CommandLineOption.WithValue(
            "--levels",
            "N",
            "With --bot or --headless: play N levels (N at least 1; 1 for --headless unless given), then exit.",
            (o, text) =>
            {
                if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    return $"'{text}' is not a whole number of levels of at least 1";
                o.Levels = n;
                return null;
            }),
        CommandLineOption.WithValue(
            "--write-icon",
            "PATH",
            "Write the game's icon as a PNG of 256 by 256 pixels to PATH and exit, without a window or a data folder (for packaging).",
            (o, path) =>
            {
                o.WriteIconPath = path;
                return null;
            }),
    ];

    /// <summary>
    /// Reads the arguments into options. False, with a one-line <paramref name="error"/>, when
    /// they do not make sense. Help, version and completion requests are understood command lines.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        var parse = Parse(args);
        options = parse.Options;
        error = parse.Errors.Count > 0 ? parse.Errors[0] : string.Empty;
        return parse.Errors.Count == 0;
    }

    /// <summary>Reads the arguments: what the program is asked to do, the options, or the errors.</summary>
    public static CommandLineParse Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Completion wants each value option to end at its one value, or it goes on offering
        // values after it; a run lets a value option come again, the last value counting.
        bool completing = args.Count > 0 && args[0].StartsWith("[suggest", StringComparison.Ordinal);
        var (root, parserOptions) = Build(repeatable: !completing);
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var options = new CommandLineOptions();
        var request = result.Action switch
        {
            HelpAction => CommandLineRequest.Help,
            PrintVersion => CommandLineRequest.Version,
            { } action when root.Directives.OfType<SuggestDirective>().Any(d => ReferenceEquals(d.Action, action)) => CommandLineRequest.Completion,
            _ => CommandLineRequest.Run,
        };
        options.ShowHelp = request == CommandLineRequest.Help;
        if (result.Errors.Count > 0) return new CommandLineParse(request, options, result.Errors.Select(e => e.Message).ToList(), result);

        foreach (var (row, option) in parserOptions)
        {
            if (result.GetResult(option) is not OptionResult present || present.Implicit) continue;
            string? problem = row.Apply(options, row.TakesValue ? present.Tokens[^1].Value : string.Empty);
            if (problem is not null) return new CommandLineParse(request, options, [$"option '{row.Name}': {problem}"], result);
        }

        string? conflict = request == CommandLineRequest.Run ? Conflict(options) : null;
        return new CommandLineParse(request, options, conflict is null ? [] : [conflict], result);
    }

    /// <summary>Options that cannot go together, as a sentence; null when they can.</summary>
    private static string? Conflict(CommandLineOptions o)
    {
        if (o.Levels is not null && !o.Bot && !o.Headless) return "option '--levels' needs '--bot' or '--headless'";
        if (o.BotTour && !o.Bot && !o.Headless) return "option '--bot-tour' needs '--bot' or '--headless'";
        if (o.Headless && o.ScreenshotPath is not null) return "option '--screenshot' needs a window, and '--headless' has none";
        if (o.Headless && o.Frames is not null) return "option '--frames' cannot go with '--headless', which runs until its levels are played";
        return null;
    }

    /// <summary>The help text, as "--help" prints it.</summary>
    public static string Usage()
    {
        var (root, _) = Build(repeatable: true);
        var text = new StringWriter();
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text, ProcessTerminationTimeout = null });
        return text.ToString();
    }

    /// <summary>The parser's command, with one parser option per row of <see cref="Options"/>.</summary>
    private static (RootCommand Root, List<(CommandLineOption Row, Option Option)> Options) Build(bool repeatable)
    {
        var root = new RootCommand(Description) { HelpName = ProgramName };
        foreach (var help in root.Options.OfType<HelpOption>())
        {
            if (help.Action is HelpAction action) action.MaxWidth = HelpWidthChars;
        }
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();

        var rows = new List<(CommandLineOption, Option)>();
        foreach (var row in Options)
        {
            Option option = row.TakesValue ? ValueOption(row, repeatable) : FlagOption(row);
            root.Options.Add(option);
            rows.Add((row, option));
        }
        return (root, rows);
    }

    private static Option<bool> FlagOption(CommandLineOption row)
    {
        var option = new Option<bool>(row.Name, Aliases(row)) { Description = row.Help, Arity = ArgumentArity.Zero };
        return option;
    }

    // Repeatable: one or more occurrences, one value each, the last one counting. The value is
    // checked here so that the parser reports it with the others.
    private static Option<string> ValueOption(CommandLineOption row, bool repeatable) => new(row.Name, Aliases(row))
    {
        Description = row.Help,
        HelpName = row.ValueName,
        Arity = repeatable ? ArgumentArity.OneOrMore : ArgumentArity.ExactlyOne,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = argument =>
        {
            string value = argument.Tokens[^1].Value;
            bool everyOneHasItsValue = argument.Parent is not OptionResult given || given.IdentifierTokenCount <= argument.Tokens.Count;
            if (value.Length == 0 || IsOptionName(value) || !everyOneHasItsValue)
            {
                argument.AddError($"option '{row.Name}' needs a value: {row.Synopsis}");
                return null;
            }
            if (row.Apply(new CommandLineOptions(), value) is { } problem) argument.AddError($"option '{row.Name}': {problem}");
            return value;
        },
    };

    private static string[] Aliases(CommandLineOption row) => row.ShortName is null ? [] : [row.ShortName];

    // A value that is itself one of our options means the value was left out
    // ("--data-dir --help"); anything else, even starting with '-', is taken as the value.
    private static bool IsOptionName(string token)
    {
        int equals = token.IndexOfAny(['=', ':']);
        string name = token.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? token[..equals] : token;
        return name is "--help" or "-h" or "-?" or "--version" || Options.Any(o => o.Matches(name));
    }
}
