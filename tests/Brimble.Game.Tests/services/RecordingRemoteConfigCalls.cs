namespace Brimble.Game.Tests.services;

/// <summary>Keeps the copy step's calls in order, each with the state it found, and passes them on to <see cref="Inner"/> when there is one.</summary>
internal sealed class RecordingRemoteConfigCalls : IRemoteConfigCalls
{
    public List<string> Calls { get; } = new();

    /// <summary>Where the calls go after they are recorded (the game's own, to play on with what they did); nowhere when null.</summary>
    public IRemoteConfigCalls? Inner { get; set; }

    public void DisableLegendarySkins()
    {
        Calls.Add("DisableLegendarySkins");
        Inner?.DisableLegendarySkins();
    }

    public void LoadSkins()
    {
        Calls.Add($"LoadSkins prices={string.Join(" ", SkinManager.Instance!.priceList)}");
        Inner?.LoadSkins();
    }

    public void InitLevel()
    {
        Calls.Add($"InitLevel milestones={GameController.Instance!.milestoneCount}");
        Inner?.InitLevel();
    }

    public void LevelPacksEnabler(bool enable)
    {
        Calls.Add($"LevelPacksEnabler({enable})");
        Inner?.LevelPacksEnabler(enable);
    }
}
