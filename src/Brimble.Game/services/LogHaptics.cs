using Brimble.Engine;

namespace Brimble.Game;

/// <summary>Haptics for a machine that cannot vibrate: each impulse becomes a debug line of the log.</summary>
public sealed class LogHaptics : IHaptics
{
    public void Impact(ImpactFeedback feedback) => Log.Debug($"Haptic impact {feedback}");
}
