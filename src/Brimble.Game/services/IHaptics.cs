namespace Brimble.Game;

/// <summary>
/// The device's haptic plug-in: started once with the three strengths' settings, then asked
/// for single impulses. The desktop build and tests give their own.
/// </summary>
public interface IHaptics
{
    /// <summary>Starts the plug-in with one setting per strength (light, medium, heavy). May throw when the device has no haptics.</summary>
    void Init(IReadOnlyList<int> hapticConfig);

    /// <summary>One short impulse of the given strength.</summary>
    void Impact(ImpactFeedback feedback);
}
