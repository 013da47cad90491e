namespace Brimble.Game;

/// <summary>
/// The operations of other parts of the game that the remote configuration's copy step
/// (<see cref="FirebaseController.ShowData"/>) calls, each at its point of the step. Every one
/// must accept a call at any moment after start-up, the start screen already on show.
/// </summary>
public interface IRemoteConfigCalls
{
    /// <summary><c>SkinManager.DisableLegendarySkins()</c>: the legendary skins are switched off; their page leaves the skin panel.</summary>
    void DisableLegendarySkins();

    /// <summary><c>SkinManager.Load()</c>: the price list was replaced; the skin pages and the current price are rebuilt.</summary>
    void LoadSkins();

    /// <summary><c>LevelManager.InitLevel()</c>: the milestone count may have changed; the current level is set up again.</summary>
    void InitLevel();

    /// <summary><c>StartPanel.LevelPacksEnabler(bool)</c>: the level-packs button shows when <paramref name="enable"/> is true and the game is not in gallery mode.</summary>
    void LevelPacksEnabler(bool enable);
}
