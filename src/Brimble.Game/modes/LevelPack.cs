using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One level pack, so far with what the play field reads: its platforms in play order, taken one
/// by one, the word pack it handed out last (its colour theme is the one shown), and the videos it
/// needs. Its button and lock join it with the level packs.
/// </summary>
public sealed class LevelPack : Component
{
    /// <summary>The in-play caption: the pack's name, a line break, platforms taken, a slash and the total.</summary>
    public Text? levelBarText;

    /// <summary>The pack's name; also the stem of its stored keys.</summary>
    public string packName = "";

    /// <summary>The pack's platforms in play order.</summary>
    public List<LetterPack> allPlatforms = new();

    /// <summary>Index of the next platform to take.</summary>
    public int platformId;

    public int platformCount;

    /// <summary>The entry taken last.</summary>
    public LetterPack? CurrentLetterPack;

    /// <summary>Rewarded videos needed to open the pack; set in the scene, replaceable remotely.</summary>
    public int rwCount;

    /// <summary>The points of the milestone bar while the pack is played: the platforms not yet taken, and one more.</summary>
    public int GetMilestoneCount() => platformCount - platformId + 1;

    /// <summary>The stored key of <see cref="platformId"/>, built when the pack wakes.</summary>
    public string platformId_key = "";

    protected override void Awake()
    {
        if (allPlatforms.Count > 0) platformCount = allPlatforms.Count;
        platformId_key = StoredKeys.PlatformId(packName).Name;
    }

    /// <summary>
    /// Takes the next platform; after the pack's last one the pack is no longer being played
    /// (the next level is an ordinary one). The index is stored at once. A pack without platforms
    /// gives none, with a log line.
    /// </summary>
    public LetterPack? GetPlatform()
    {
        if (allPlatforms.Count == 0)
        {
            Log.Error($"Level pack \"{packName}\" has no platforms to play.");
            return null;
        }
        var entry = allPlatforms[Math.Clamp(platformId, 0, allPlatforms.Count - 1)];
        platformId++;
        if (platformId >= platformCount && MenuManager.Instance?.levelPacksPanel is { } panel) panel.levelPackSelected = false;
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.PlatformId(packName), platformId);
        if (levelBarText is not null) levelBarText.Value = $"{packName}\n{platformId}/{platformCount}";
        CurrentLetterPack = entry;
        return entry;
    }
}
