using System.CommandLine;

namespace Brimble.Desktop;

/// <summary>What the program is asked to do by its command line.</summary>
public enum CommandLineRequest
{
    /// <summary>Run the game (in the window, or headless).</summary>
    Run,

    /// <summary>Print the help and exit.</summary>
    Help,

    /// <summary>Print the version and exit.</summary>
    Version,

    /// <summary>Print the completions of a partly typed command line (the "[suggest:N]" directive) and exit.</summary>
    Completion,
}

/// <summary>
/// A read command line: the request, the options it set and, when it was not understood, the
/// errors (one sentence each, the first the most telling).
/// </summary>
public sealed class CommandLineParse
{
    private readonly ParseResult result;

    internal CommandLineParse(CommandLineRequest request, CommandLineOptions options, IReadOnlyList<string> errors, ParseResult result)
    {
        Request = request;
        Options = options;
        Errors = errors;
        this.result = result;
    }

    public CommandLineRequest Request { get; }

    public CommandLineOptions Options { get; }

    public IReadOnlyList<string> Errors { get; }

    /// <summary>Prints the help, the version or the completions asked for; returns the exit code.</summary>
    public int Answer(TextWriter stdout, TextWriter stderr)
    {
        if (Request == CommandLineRequest.Run) throw new InvalidOperationException("A command line that runs the game has nothing to print.");
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, ProcessTerminationTimeout = null });
    }
}
