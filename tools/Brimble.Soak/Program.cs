/*
 * Turns the command line into options for one of two soak runs and returns that run's result as
 * the exit code. Main picks the output streams and hands over to Run, which declares the options,
 * parses, and stops with code 2 before any game starts if the input is unusable. Only then are the
 * paths resolved and a CrashLoop or LongRun built and run; these create the data folder
 * themselves.
 */
using System.CommandLine;
using Brimble.Desktop.Terminal;

namespace Brimble.Soak;

/// <summary>
/// The soak tool: "crash-loop" kills headless runs at random moments and checks that nothing
/// stored is lost; "long-run" plays many levels in one run and watches its memory and its log.
/// Each prints plain lines and one summary line (a progress bar too, on a terminal) and exits 0
/// when all was sound, 1 when something was not, 2 for a command line it does not understand.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Without a terminal this is null: output goes to the plain console streams and the runs
        // are given no terminal for their progress display.
        var terminal = TerminalOutput.OfProcess();
        return Run(args, terminal?.Out ?? Console.Out, terminal?.Error ?? Console.Error, terminal);
    }

    /// <summary>
    /// Takes its streams as arguments, so a caller can capture the output without touching the
    /// console.
    /// </summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, TerminalOutput? terminal)
    {
        // This option, the data folder and the seed are single objects added to both commands, so
        // one GetValue call reads them whichever command was chosen.
        var program = new Option<string>("--program")
        {
            Description = "The game to run: Brimble.dll (run with dotnet) or a published build's executable. Default: the Brimble.dll beside this tool.",
            HelpName = "PATH",
            DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "Brimble.dll"),
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder the runs share. Default: a new folder under the system's temporary folder.", HelpName = "DIR" };
        // The crash loop gives killed run n the seed plus n, so the runs differ yet can be
        // repeated, and gives its final run the seed itself.
        var seed = new Option<int>("--seed") { Description = "Seed of the tool's random moments and of the runs' draws.", HelpName = "N", DefaultValueFactory = _ => 1 };

        var kills = Positive("--kills", "How many runs to kill.", 50);
        var minDelay = new Option<double>("--min-delay") { Description = "Earliest kill, in seconds after a run's start.", HelpName = "SECONDS", DefaultValueFactory = _ => 0.3 };
        var maxDelay = new Option<double>("--max-delay") { Description = "Latest kill, in seconds after a run's start.", HelpName = "SECONDS", DefaultValueFactory = _ => 8.0 };
        var crashLoop = new Command("crash-loop", "Start headless runs and kill each at a random moment; check the store after every kill and that the next start is clean.")
        {
            program, dataDir, seed, kills, minDelay, maxDelay,
        };
        crashLoop.Validators.Add(result =>
        {
            double min = result.GetValue(minDelay), max = result.GetValue(maxDelay);
            // The negated comparisons also refuse NaN, which a plain min < 0 would let through.
            // Equal bounds are allowed and make every kill come after the same delay.
            if (!(min >= 0) || !(max >= min) || max > 3600) result.AddError("the kill moments need 0 <= --min-delay <= --max-delay <= 3600 seconds");
        });

        var levels = Positive("--levels", "How many levels the run plays.", 300);
        // Also sets how often the long run relays and counts finished levels, since it does both
        // after each wait.
        var sample = Positive("--sample-ms", "Milliseconds between two samples of the run's memory.", 500);
        // Growth is the last sample less the first one taken after a tenth of the levels: 200 MB
        // rising to 340 MB is 140 and passes the default.
        var maxGrowth = new Option<double>("--max-growth-mb") { Description = "How much the memory may grow after warm-up, in megabytes, before the run counts as failed.", HelpName = "MB", DefaultValueFactory = _ => 150 };
        var longRun = new Command("long-run", "Play many levels in one headless run; sample its memory and count the error and exception lines of its log.")
        {
            program, dataDir, seed, levels, sample, maxGrowth,
        };

        var root = new RootCommand("Brimble's soak tool: crash loop and long run of the game's headless bot.") { HelpName = "brimble-soak" };
        root.Subcommands.Add(crashLoop);
        root.Subcommands.Add(longRun);

        // A null replacer turns off response files, so an argument starting with @ is taken
        // literally.
        var parse = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) stderr.WriteLine($"brimble-soak: {error.Message}");
            return 2;
        }
        // The subcommands have no actions of their own, so the library is invoked only here and
        // the runs are dispatched by hand below. Asking for help is a success; naming no
        // subcommand is not.
        if (parse.CommandResult.Command == root || parse.Action is System.CommandLine.Help.HelpAction)
        {
            parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, ProcessTerminationTimeout = null });
            return parse.Action is System.CommandLine.Help.HelpAction ? 0 : 2;
        }

        // Made absolute because the game is started with its own folder as working directory,
        // where a relative path would point elsewhere. The data folder is made absolute for the
        // same reason.
        string gamePath = Path.GetFullPath(parse.GetValue(program)!);
        if (!File.Exists(gamePath))
        {
            stderr.WriteLine($"brimble-soak: there is no game at {gamePath}");
            return 2;
        }
        // The random suffix of eight hex digits keeps separate default runs from sharing stored
        // levels and logs. The folder is not deleted afterwards; the summary line names it.
        string folder = parse.GetValue(dataDir) is { } given ? Path.GetFullPath(given) : Path.Combine(Path.GetTempPath(), "brimble-soak-" + Guid.NewGuid().ToString("N")[..8]);

        if (parse.CommandResult.Command == crashLoop)
            return new CrashLoop(new CrashLoopOptions(gamePath, folder, parse.GetValue(kills), parse.GetValue(seed), parse.GetValue(minDelay), parse.GetValue(maxDelay)), stdout, terminal).Run();
        // Only long-run can be left here, as the root command has already returned.
        return new LongRun(new LongRunOptions(gamePath, folder, parse.GetValue(levels), parse.GetValue(seed), parse.GetValue(sample), parse.GetValue(maxGrowth)), stdout, terminal).Run();
    }

    /// <summary>
    /// Makes a whole-number option that refuses values below 1; a sample interval of 0, for one,
    /// would have the long run poll without pausing.
    /// </summary>
    private static Option<int> Positive(string name, string description, int fallback)
    {
        var option = new Option<int>(name) { Description = description, HelpName = "N", DefaultValueFactory = _ => fallback };
        option.Validators.Add(result =>
        {
            // A value that is no number at all has the parser's own error already.
            if (result.Tokens.Count > 0 && int.TryParse(result.Tokens[^1].Value, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < 1)
                result.AddError($"option '{name}' needs a whole number of at least 1");
        });
        return option;
    }
}
