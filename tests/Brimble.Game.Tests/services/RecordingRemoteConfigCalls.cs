namespace Brimble.Game.Tests.services;

/// <summary>Keeps the copy step's calls in order, each with the state it found.</summary>
internal sealed class RecordingRemoteConfigCalls : IRemoteConfigCalls
{
    public List<string> Calls { get; } = new();

    public void DisableLegendarySkins() => Calls.Add("DisableLegendarySkins");

    public void LoadSkins() => Calls.Add($"LoadSkins prices={string.Join(" ", SkinManager.Instance!.priceList)}");

    public void InitLevel() => Calls.Add($"InitLevel milestones={GameController.Instance!.milestoneCount}");

    public void LevelPacksEnabler(bool enable) => Calls.Add($"LevelPacksEnabler({enable})");
}
