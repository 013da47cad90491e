using Brimble.Engine;

namespace Brimble.Game;

/// <summary>Haptics for a machine that cannot vibrate (the desktop): the start and each impulse become debug lines of the log.</summary>
public sealed class LogHaptics : IHaptics
{
    public void Init(IReadOnlyList<int> hapticConfig) => Log.Debug($"Haptics started with strengths {string.Join(", ", hapticConfig)} (no vibration motor here)");

    public void Impact(ImpactFeedback feedback) => Log.Debug($"Haptic impact {feedback}");
}
