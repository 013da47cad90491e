using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// Picks out the frames of a round's start and keeps their times: every frame from the one that
/// builds a new platform, through its slide onto the screen and the laying of its checkpoints,
/// to the frame after the last of them is laid (the first physics step with them all). The
/// run's first frame, whose start-up counts apart, is left out. Told once after every frame.
/// </summary>
public sealed class RoundStartFrames
{
    private Transform? platformBefore;
    private bool seenFirst;
    private bool inStart;
    private bool laid;

    /// <summary>The times of the frames of a round's start, in milliseconds.</summary>
    public SampleHistogram Milliseconds { get; } = SampleHistogram.ForMilliseconds();

    /// <summary>A frame of <paramref name="milliseconds"/> has just been run.</summary>
    public void FrameDone(double milliseconds)
    {
        var platform = PlatformController.Instance?.currentPlatform;
        bool newPlatform = platform is not null && !ReferenceEquals(platform, platformBefore);
        platformBefore = platform;
        if (!seenFirst)
        {
            seenFirst = true;
            return;
        }
        if (newPlatform)
        {
            inStart = true;
            laid = false;
        }
        if (!inStart) return;
        Milliseconds.Add(milliseconds);
        if (laid) inStart = false;
        else if (platform is not null && ReferenceEquals(LevelManager.Instance?.LaidPlatform, platform)) laid = true;
    }
}
