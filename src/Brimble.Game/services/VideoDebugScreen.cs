using System.Text;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The rewarded videos' debug screen, the desktop's stand-in for an ads SDK's test suite: opened
/// by <see cref="AdMobMediation.TestAD"/> (the V key), it lists the provider's state, the door's
/// ids and flags and the rewards paid, refreshed a few times a second, with a button that asks for
/// a load. No screen of the game opens it. While it is up it is the topmost screen: the back key
/// (or V) closes it, and the game beneath takes no buttons or keys.
/// </summary>
[ExecutionOrder(-899)]
public sealed class VideoDebugScreen : Component
{
    public const int SortOrder = 2500;
    public const string Title = "REWARDED VIDEOS";

    /// <summary>How often the lines are read again, real seconds.</summary>
    public const float RefreshSeconds = 0.25f;

    public static VideoDebugScreen? Instance;

    /// <summary>The screen, hidden while closed.</summary>
    public GameObject? panel;

    /// <summary>The state's lines.</summary>
    public Text? lines;

    private AdMobMediation? door;
    private double refreshedAt = double.NegativeInfinity;
    private readonly StringBuilder text = new();

    /// <summary>The screen is up.</summary>
    public bool Showing => panel.Alive() && panel!.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        if (panel.Alive()) panel!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the screen on the state of <paramref name="mediation"/>.</summary>
    public void Open(AdMobMediation mediation)
    {
        door = mediation;
        if (panel.Alive()) panel!.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (panel.Alive()) panel!.SetActive(false);
    }

    /// <summary>The load button: the door asks its provider for a video.</summary>
    public void Load()
    {
        door?.RequestRewardBasedVideo();
        Refresh();
    }

    protected override void Update()
    {
        if (!Showing) return;
        var input = Scene.Input;
        if (input.BackPressed || input.GetKeyDown(AdMobMediation.TestKey)) Close();
        else if (Time.UnscaledTime - refreshedAt >= RefreshSeconds) Refresh();
        input.Withhold();
    }

    /// <summary>The lines: the provider's own, then the door's ids, flags and rewards.</summary>
    public void Refresh()
    {
        refreshedAt = Time.UnscaledTime;
        if (!lines.Alive()) return;
        text.Clear();
        if (door is null)
        {
            lines!.Value = "No rewarded-video door in the game.";
            return;
        }
        if (door.rewardBasedVideo is { } video)
            foreach (var line in video.DescribeState()) text.AppendLine(line);
        else text.AppendLine("provider: none");
        text.AppendLine($"door: app id {Shown(door.AppId)}, ad unit {Shown(door.RewardedAdUnit)}");
        text.AppendLine($"door: rewarded {door.rewarded}, rvAdClosed {door.rvAdClosed}");
        text.Append($"reward kept: {(door.Reward is null ? "none" : "yes")}, rewards paid: {door.rewardsPaid}");
        lines!.Value = text.ToString();
    }

    private static string Shown(string id) => id.Length == 0 ? "(none)" : id;
}
