using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// Where the copy step's calls go in the game: the level set-up runs again
/// (<c>LevelManager.Instance.InitLevel()</c>: the milestone bar is rebuilt for the count now in
/// force); the start screen shows or hides its level-packs button
/// (<see cref="StartPanel.LevelPacksEnabler"/>); the skin catalogue drops its legendary page
/// (<see cref="SkinManager.DisableLegendarySkins"/>) or reloads with the new prices
/// (<see cref="SkinManager.Load"/>).
/// </summary>
public sealed class GameRemoteConfigCalls : IRemoteConfigCalls
{
    public void DisableLegendarySkins()
    {
        if (SkinManager.Instance is { } skins) skins.DisableLegendarySkins();
        else Log.Info("Remote config: legendary skins are switched off; the scene has no skin catalogue.");
    }

    public void LoadSkins()
    {
        if (SkinManager.Instance is { } skins) skins.Load();
        else Log.Info("Remote config: new skin prices, but the scene has no skin catalogue.");
    }

    public void InitLevel() => LevelManager.Instance?.InitLevel();

    public void LevelPacksEnabler(bool enable)
    {
        if (MenuManager.Instance?.startPanel is { } panel) panel.LevelPacksEnabler(enable);
        else Log.Info($"Remote config: level packs {(enable ? "on" : "off")}; the scene has no start screen to show or hide the button on.");
    }
}
