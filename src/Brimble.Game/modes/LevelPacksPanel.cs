using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The level packs screen, so far with the pack being played and the list of packs
/// (<see cref="content"/>), whose videos-needed counts the remote configuration may replace.
/// Its buttons join it with the level packs.
/// </summary>
public sealed class LevelPacksPanel : Component
{
    /// <summary>A pack is being played: the next platform comes from <see cref="currentLevelPack"/>.</summary>
    public bool levelPackSelected;

    public LevelPack? currentLevelPack;

    /// <summary>Parent of the pack buttons; its children are the packs, in display order.</summary>
    public Transform? content;

    /// <summary>The screen's panel; null while the scene has none.</summary>
    public GameObject? panel;

    /// <summary>Set-up at the menu's creation: the screen starts hidden.</summary>
    public void InitPanel()
    {
        if (panel.Alive()) panel!.SetActive(false);
    }

    /// <summary>Opens the screen; without one it says so in the log.</summary>
    public void OpenPanel()
    {
        if (!panel.Alive())
        {
            Log.Info("The level packs have no screen in this scene.");
            return;
        }
        panel!.SetActive(true);
    }

    /// <summary>The number of packs: the children of <see cref="content"/>.</summary>
    public int GetPacksCount() => content?.ChildCount ?? 0;

    /// <summary>
    /// Gives every pack under <see cref="content"/>, in child order, the videos-needed count of
    /// the same index. The caller has checked that the list has one entry per child.
    /// </summary>
    public void SetPacksRWCounts(List<int> rwCountList)
    {
        ArgumentNullException.ThrowIfNull(rwCountList);
        if (content is null) return;
        int n = Math.Min(content.ChildCount, rwCountList.Count);
        for (int i = 0; i < n; i++)
            if (content.GetChild(i).GameObject.GetComponent<LevelPack>() is { } pack) pack.rwCount = rwCountList[i];
    }
}
