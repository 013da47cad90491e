/*
 * Checks how progress and ordinary output share one terminal. `RunProgress.Show` runs the given
 * work and hands back its result, with or without a terminal. With one, lines written through
 * `TerminalOutput` must come out whole and in order around the redrawn bar, which the test console
 * records as text. The last test uses the writer alone, with no bar, to check how long lines are
 * cut.
 */
using Brimble.Desktop.Terminal;
using Spectre.Console.Testing;

namespace Brimble.Desktop.Tests.Terminal;

public class RunProgressTests
{
    [Fact]
    public void Without_a_terminal_the_work_runs_and_nothing_but_its_own_lines_is_written()
    {
        var lines = new StringWriter();

        int result = RunProgress.Show(null, "level", 3, progress =>
        {
            for (int i = 1; i <= 3; i++)
            {
                lines.WriteLine($"level {i}: done");
                progress.Advance();
            }
            // `Done` is 3 after three advances, and `Show` passes it on, so one assertion covers
            // both the counting and the returned result.
            return progress.Done;
        });

        Assert.Equal(3, result);
        Assert.Equal("level 1: done\nlevel 2: done\nlevel 3: done\n", lines.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void On_a_terminal_a_bar_counts_the_steps_below_the_lines_written_meanwhile()
    {
        using var console = new TestConsole().Interactive().Width(100);
        var terminal = new TerminalOutput(console, errorToo: true);

        RunProgress.Show(terminal, "level", 2, progress =>
        {
            terminal.Out.WriteLine("level 1: 3 rounds");
            progress.Advance();
            // Splits one line over two writes to the error writer. The bar may redraw between
            // them, yet the text must appear as the single line "a warning in two writes".
            terminal.Error!.Write("a warning in ");
            terminal.Error.WriteLine("two writes");
            terminal.Out.WriteLine("level 2: 1 rounds");
            progress.Advance("last");
            return 0;
        });

        string shown = console.Output.ReplaceLineEndings("\n");
        Assert.Contains("level 2/2 (last)", shown, StringComparison.Ordinal);
        Assert.Contains("100%", shown, StringComparison.Ordinal);
        Assert.Contains("━", shown, StringComparison.Ordinal);
        // Each line once, whole, and in the order written, whenever the bar happened to redraw in between
        // (the test console keeps the redraws as text, where a terminal would draw over them).
        string[] written = ["level 1: 3 rounds", "a warning in two writes", "level 2: 1 rounds"];
        var at = written.Select(line => shown.IndexOf(line, StringComparison.Ordinal)).ToArray();
        // `IndexOf` gives -1 for a line that is missing or broken by a redraw, so the first
        // condition catches torn lines and the comparisons catch swapped ones.
        Assert.True(at.All(i => i >= 0) && at[0] < at[1] && at[1] < at[2], $"lines out of order or torn:\n{shown}");
        Assert.All(written, line => Assert.Equal(1, System.Text.RegularExpressions.Regex.Count(shown, System.Text.RegularExpressions.Regex.Escape(line))));
    }

    [Fact]
    public void A_line_longer_than_the_terminal_is_cut_into_rows_that_each_fit()
    {
        using var console = new TestConsole().Interactive().Width(40);
        var terminal = new TerminalOutput(console, errorToo: false);
        // Ninety characters on a terminal 40 wide: rows must stay under 40, so at least three are
        // needed, for example 39, 39 and 12.
        string longLine = string.Concat(Enumerable.Repeat("0123456789", 9));

        terminal.Out.WriteLine(longLine);

        var rows = console.Output.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(rows, row => Assert.True(row.Length < 40, $"row of {row.Length} characters: {row}"));
        // Joining the rows must give back the exact input, so the cut may neither drop characters
        // nor add any, such as a hyphen or padding.
        Assert.Equal(longLine, string.Concat(rows));
        Assert.Null(terminal.Error);
    }
}
