using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The game's vibration service. Callers decide whether vibration is wanted (the menu's
/// vibration switch); this only passes each impulse on to the device through <see cref="haptics"/>.
/// The plug-in set-up and the strength table of the phone build are not part of the desktop game.
/// </summary>
public sealed class HapticManager : Component
{
    public static HapticManager? instance;

    /// <summary>Where the impulses go; a log line each unless the host gives a device.</summary>
    public IHaptics haptics = new LogHaptics();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One vibration of the given strength.</summary>
    public void Impact(ImpactFeedback feedback) => haptics.Impact(feedback);
}
