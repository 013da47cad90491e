using Spectre.Console;

namespace Brimble.Desktop.Terminal;

/// <summary>
/// How far a long run has got: on a terminal a progress bar below the run's lines (what is done,
/// of how many, the time left), otherwise nothing at all, so redirected output holds exactly the
/// run's plain lines. Advance from the thread that runs the work.
/// </summary>
public sealed class RunProgress
{
    private readonly ProgressTask? task;
    private readonly string unit;

    private RunProgress(ProgressTask? task, string unit)
    {
        this.task = task;
        this.unit = unit;
    }

    /// <summary>How many of the run's steps are done.</summary>
    public int Done { get; private set; }

    /// <summary>One more step done; <paramref name="note"/> (plain text) says what it was, beside the bar.</summary>
    public void Advance(string? note = null)
    {
        Done++;
        if (task is null) return;
        task.Increment(1);
        task.Description = Describe(Done, (int)task.MaxValue, unit, note);
    }

    /// <summary>
    /// Runs <paramref name="work"/> with a progress of <paramref name="total"/> steps of
    /// <paramref name="unit"/> (e.g. "level"): shown on <paramref name="terminal"/>, or kept quiet when it is null.
    /// </summary>
    public static T Show<T>(TerminalOutput? terminal, string unit, int total, Func<RunProgress, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (terminal is null) return work(new RunProgress(null, unit));

        return terminal.Console.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(context =>
            {
                var task = context.AddTask(Describe(0, total, unit, null), maxValue: Math.Max(total, 1));
                var progress = new RunProgress(task, unit);
                try
                {
                    return work(progress);
                }
                finally
                {
                    task.StopTask();
                }
            });
    }

    private static string Describe(int done, int total, string unit, string? note) =>
        Markup.Escape($"{unit} {done}/{total}" + (string.IsNullOrEmpty(note) ? "" : $" ({note})"));
}
