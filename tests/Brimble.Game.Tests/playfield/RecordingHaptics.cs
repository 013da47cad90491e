namespace Brimble.Game.Tests.playfield;

/// <summary>Stands in for the device's vibration and keeps every impulse it was asked for.</summary>
internal sealed class RecordingHaptics : IHaptics
{
    public List<ImpactFeedback> Impacts { get; } = new();

    public void Impact(ImpactFeedback feedback) => Impacts.Add(feedback);
}
