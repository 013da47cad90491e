using Brimble.Engine;

namespace Brimble.Desktop;

/// <summary>
/// The program from command line to exit code: reads the options, starts the session (data
/// folder, log, settings) and runs the game in it.
/// </summary>
public static class GameLauncher
{
    public static int Run(IReadOnlyList<string> args) => Run(args, Console.Out, Console.Error);

    /// <param name="stdout">Where the help and the console log go.</param>
    /// <param name="stderr">Where errors, the usage after a bad command line and console warnings go.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        if (!CommandLine.TryParse(args, out var options, out string parseError))
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: {parseError}");
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage());
            return ExitCodes.Usage;
        }

        if (options.ShowHelp)
        {
            stdout.Write(CommandLine.Usage());
            return ExitCodes.Ok;
        }

        using var session = LaunchSession.TryStart(options, stdout, stderr, out string startError);
        if (session is null)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: {startError}");
            return ExitCodes.StartupFailed;
        }

        try
        {
            return RunGame(session);
        }
        catch (Exception ex)
        {
            // The last line of defence: whatever stopped the game ends up in the log file.
            Log.Error("Brimble stopped on an unexpected error", ex);
            return ExitCodes.StartupFailed;
        }
    }

    private static int RunGame(LaunchSession session)
    {
        Log.Info($"Start-up complete; this build opens no game window yet, so {CommandLine.ProgramName} exits here");
        return ExitCodes.Ok;
    }
}
