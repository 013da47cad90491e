using System.Text;

namespace Brimble.Desktop;

/// <summary>
/// The program's command line, driven by one table of options. Options are written
/// "--name", "-x" or, for those taking a value, "--name VALUE" or "--name=VALUE". An unknown
/// option, a stray argument, or an option left without its value is an error.
/// </summary>
public static class CommandLine
{
    public const string ProgramName = "brimble";

    /// <summary>Every option the program knows, in the order the usage lists them.</summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        CommandLineOption.Flag("--help", "-h", "Show this help and exit.", o => o.ShowHelp = true),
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
    ];

    /// <summary>
    /// Reads the arguments into options. False, with a one-line <paramref name="error"/>, when
    /// they do not make sense.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string token = args[i];
            string name = token;
            string? inlineValue = null;
            int equals = token.IndexOf('=', StringComparison.Ordinal);
            if (token.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = token[..equals];
                inlineValue = token[(equals + 1)..];
            }

            var option = Find(name);
            if (option is null)
            {
                error = token.StartsWith('-') && token.Length > 1
                    ? $"unknown option '{name}'"
                    : $"unexpected argument '{token}'";
                return false;
            }

            string value = string.Empty;
            if (!option.TakesValue)
            {
                if (inlineValue is not null)
                {
                    error = $"option '{option.Name}' takes no value";
                    return false;
                }
            }
            else if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
            {
                value = args[++i];
            }

            if (option.TakesValue && value.Length == 0)
            {
                error = $"option '{option.Name}' needs a value: {option.Synopsis}";
                return false;
            }

            string? problem = option.Apply(options, value);
            if (problem is not null)
            {
                error = $"option '{option.Name}': {problem}";
                return false;
            }
        }

        error = Conflict(options) ?? string.Empty;
        return error.Length == 0;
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

    /// <summary>The usage text, built from the table.</summary>
    public static string Usage()
    {
        int width = Options.Max(o => o.Synopsis.Length) + 4;
        var text = new StringBuilder();
        text.AppendLine($"Usage: {ProgramName} [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var option in Options)
        {
            text.Append("  ").Append(option.Synopsis.PadRight(width)).AppendLine(option.Help);
        }

        return text.ToString();
    }

    private static CommandLineOption? Find(string name)
    {
        foreach (var option in Options)
        {
            if (option.Matches(name))
            {
                return option;
            }
        }

        return null;
    }

    // A value that is itself one of our options means the value was left out
    // ("--data-dir --help"); anything else, even starting with '-', is taken as the value.
    private static bool IsOptionName(string token)
    {
        int equals = token.IndexOf('=', StringComparison.Ordinal);
        string name = token.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? token[..equals] : token;
        return Find(name) is not null;
    }
}
