namespace Brimble.Game.Tests.playfield;

/// <summary>Stands in for the device's vibration and keeps every start and impulse it was asked for.</summary>
internal sealed class RecordingHaptics : IHaptics
{
    public List<int[]> Inits { get; } = new();

    public List<ImpactFeedback> Impacts { get; } = new();

    public void Init(IReadOnlyList<int> hapticConfig) => Inits.Add(hapticConfig.ToArray());

    public void Impact(ImpactFeedback feedback) => Impacts.Add(feedback);
}
