using System.Text;
using Spectre.Console;

namespace Brimble.Desktop.Terminal;

/// <summary>
/// The program's console when standard output is a terminal: a live display (the progress bar
/// of a long run) and the plain lines printed above it, both through one Spectre console so that
/// neither tears the other. <see cref="Out"/> (and <see cref="Error"/> when standard error is the
/// same terminal) write whole lines through it; with output redirected no terminal is made and
/// the program writes its plain lines as they are.
/// </summary>
public sealed class TerminalOutput
{
    public TerminalOutput(IAnsiConsole console, bool errorToo)
    {
        Console = console;
        Out = new LineWriter(console);
        Error = errorToo ? new LineWriter(console) : null;
    }

    public IAnsiConsole Console { get; }

    /// <summary>Standard output, line by line through the console.</summary>
    public TextWriter Out { get; }

    /// <summary>Standard error through the console, or null when it goes elsewhere (a file, a pipe) and keeps its own stream.</summary>
    public TextWriter? Error { get; }

    /// <summary>The terminal of this process, or null when standard output is redirected (or is no terminal Spectre can draw on).</summary>
    public static TerminalOutput? OfProcess()
    {
        if (System.Console.IsOutputRedirected) return null;
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(System.Console.Out) });
        if (!console.Profile.Capabilities.Interactive || !console.Profile.Capabilities.Ansi) return null;
        return new TerminalOutput(console, errorToo: !System.Console.IsErrorRedirected);
    }

    /// <summary>Collects characters until a line ends, then hands the line to the console as plain text (no markup).</summary>
    private sealed class LineWriter(IAnsiConsole console) : TextWriter
    {
        private readonly StringBuilder pending = new();
        private readonly Lock gate = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            lock (gate)
            {
                if (value == '\n')
                {
                    string line = pending.ToString().TrimEnd('\r');
                    pending.Clear();
                    WriteRows(line);
                }
                else
                {
                    pending.Append(value);
                }
            }
        }

        // One row a write: the live display redraws below a line that fits the terminal, and
        // leaves bits of itself behind when a longer one wraps over it.
        private void WriteRows(string line)
        {
            int width = Math.Max(20, console.Profile.Width - 1);
            for (int start = 0; ; start += width)
            {
                console.WriteLine(line.Substring(start, Math.Min(width, line.Length - start)));
                if (start + width >= line.Length) break;
            }
        }

        public override void Write(string? value)
        {
            foreach (char c in value ?? "") Write(c);
        }

        public override void WriteLine(string? value) => Write((value ?? "") + "\n");

        public override void Flush()
        {
            lock (gate)
            {
                if (pending.Length == 0) return;
                console.Write(new Text(pending.ToString()));
                pending.Clear();
            }
        }
    }
}
