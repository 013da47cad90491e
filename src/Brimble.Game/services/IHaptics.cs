namespace Brimble.Game;

/// <summary>The device's vibration: one short impulse of a given strength. The desktop build and tests give their own.</summary>
public interface IHaptics
{
    void Impact(ImpactFeedback feedback);
}
