using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.ServiceUi;

namespace Brimble.Game;

/// <summary>
/// Makes the rewarded videos' side of the scene from the "ads" settings of services.json: the
/// door (<see cref="AdMobMediation"/>, its one app id in both app-id fields and its ad unit), the
/// clip the desktop's provider plays (<see cref="SponsorClipBuilder"/>) and the debug screen
/// (<see cref="VideoDebugScreen"/>): a card over a dimmed, modal backdrop with the state's lines,
/// a load button and a close button.
/// </summary>
public static class VideoScreensBuilder
{
    public const string LoadText = "LOAD A VIDEO";
    public const string CloseText = "CLOSE";

    public static (AdMobMediation door, SponsorClip clip, VideoDebugScreen debug) Compose(Scene scene, AssetLibrary assets)
    {
        var ads = ServicesDefinition.Read(assets).ads;
        var door = new GameObject(scene, "AdMob Mediation").AddComponent<AdMobMediation>();
        door.androidAppID = ads.appId;
        door.iosAppID = ads.appId;
        door.androidRewardID = ads.rewardedAdUnit;
        var clip = SponsorClipBuilder.Compose(scene, assets, ads);
        return (door, clip, ComposeDebugScreen(scene));
    }

    private static VideoDebugScreen ComposeDebugScreen(Scene scene)
    {
        var root = Canvas(scene, "Video Debug Canvas", UiLayer.Cover, VideoDebugScreen.SortOrder);
        var debug = root.AddComponent<VideoDebugScreen>();
        var panel = Screen(scene, root, "Video Debug Panel");
        debug.panel = panel.GameObject;

        var card = Card(scene, panel, "Card", Vector2.Zero, new Vector2(960f, 1100f));
        Label(scene, card, "Title", VideoDebugScreen.Title, 60f, InkColor, bold: true, new Vector2(0f, 450f), new Vector2(860f, 90f));
        var lines = UiBuild.Label(scene, card, "Lines", "", 34f, InkColor, bold: false, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 640f));
        lines.Alignment = TextAlignment.Left;
        lines.VerticalAlignment = TextVerticalAlignment.Top;
        lines.WordWrap = true;
        lines.RichText = false;
        lines.LineSpacing = 1.15f;
        lines.RaycastTarget = false;
        debug.lines = lines;

        var load = PillButton(scene, card, "Load Button", LoadText, new Vector2(0f, -340f), new Vector2(620f, 140f), Accent, AccentEdge, out _, out _);
        load.OnClick.AddListener(debug.Load);
        var close = TextButton(scene, card, "Close Button", CloseText, 44f, Muted, new Vector2(0f, -480f), new Vector2(400f, 100f));
        close.OnClick.AddListener(debug.Close);
        panel.GameObject.SetActive(false);
        return debug;
    }
}
