namespace Brimble.Desktop.Rendering;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Brimble";

    /// <summary>Run as fast as possible: no vertical sync and no frame-rate target.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Smooth edges with 4x multisampling. Cheap on a graphics card; under a software renderer
    /// (a virtual display) it roughly halves the frame rate, so it is off unless asked for.
    /// </summary>
    public bool Antialiasing { get; init; }

    /// <summary>Open without showing the window (off-screen runs, where the platform allows it).</summary>
    public bool Hidden { get; init; }
}
