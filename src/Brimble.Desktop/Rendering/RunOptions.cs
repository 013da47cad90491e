namespace Brimble.Desktop.Rendering;

/// <summary>How long <see cref="GameWindow.Run"/> runs and what it leaves behind.</summary>
public sealed record RunOptions
{
    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG of the game view, written after the last of <see cref="Frames"/> (after the first frame when no count is given).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Step the scene by this many seconds every frame instead of the measured time (repeatable runs).</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Asked after every frame: true ends the run (the game asked to quit).</summary>
    public Func<bool>? StopWhen { get; init; }
}
