using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// Where the copy step's calls go in the game as built so far. The level set-up runs again
/// (<c>LevelManager.Instance.InitLevel()</c>: the milestone bar is rebuilt for the count now in
/// force). The start screen shows or hides its level-packs button
/// (<see cref="StartPanel.LevelPacksEnabler"/>). The skin catalogue's pages and prices are not
/// part of the game yet, so there is nothing for those calls to change: each one says so in the
/// log. When the skin catalogue arrives, its methods here call it
/// (<c>SkinManager.Instance.DisableLegendarySkins()</c>, <c>SkinManager.Instance.Load()</c>).
/// </summary>
public sealed class GameRemoteConfigCalls : IRemoteConfigCalls
{
    public void DisableLegendarySkins() =>
        Log.Info("Remote config: legendary skins are switched off; the skin panel has no legendary page to remove.");

    public void LoadSkins() =>
        Log.Info($"Remote config: skin prices are now {string.Join(" ", SkinManager.Instance?.priceList ?? [])}; the skin panel has no pages to rebuild.");

    public void InitLevel() => LevelManager.Instance?.InitLevel();

    public void LevelPacksEnabler(bool enable)
    {
        if (MenuManager.Instance?.startPanel is { } panel) panel.LevelPacksEnabler(enable);
        else Log.Info($"Remote config: level packs {(enable ? "on" : "off")}; the scene has no start screen to show or hide the button on.");
    }
}
