namespace Brimble.Engine;

/// <summary>
/// The clock of a scene. Scaled time follows <see cref="TimeScale"/>; unscaled ("real") time
/// does not. During a fixed step <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 1f / 60f;

    /// <summary>Seconds of scaled time of the current frame (the fixed step inside fixed updates).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds of scaled time of the current frame, also inside fixed updates.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of real time of the current frame, not affected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene began.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds simulated by fixed steps so far.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How fast scaled time runs against real time; 0 pauses it. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 1e-4f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
    }

    /// <summary>The longest frame, in real seconds, that is simulated in full; a longer pause (a dragged window, a debugger) is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The frame rate the host should aim for; 0 or below means as fast as it can.</summary>
    public int TargetFrameRate { get; set; }

    internal float Accumulator;

    /// <summary>Frames begun so far (the one running included); a wait for the next frame ends once this has moved on.</summary>
    internal long FramesBegun;

    internal void BeginFrame(float unscaledDelta)
    {
        FramesBegun++;
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaledDelta;
    }

    internal void EndFixedStep() => FixedTime += fixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}
