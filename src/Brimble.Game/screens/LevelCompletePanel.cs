using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The level-complete screen, so far with the field the platform choice writes (whether the
/// round being built is a bonus round) and the screen's opening and closing as the menu drives
/// them: it is up from the level's end until it closes, and closing sets the level's coin count
/// back to 0. Its done mark, lines and shine join it with the screens.
/// </summary>
public sealed class LevelCompletePanel : Component
{
    public bool bonus;

    /// <summary>Set-up at the menu's creation: the screen starts hidden.</summary>
    public void InitPanel() => GameObject.SetActive(false);

    /// <summary>The screen comes up.</summary>
    public void OpenPanel() => GameObject.SetActive(true);

    /// <summary>The screen goes, and the level's coin count starts again.</summary>
    public void ClosePanel()
    {
        GameObject.SetActive(false);
        if (GameController.Instance is { } wallet) wallet.levelCoin = 0;
    }

    /// <summary>The skin offer opens over the screen: it stays up, its coin count kept.</summary>
    public void ClosePanelForMysterious() => GameObject.SetActive(true);
}
