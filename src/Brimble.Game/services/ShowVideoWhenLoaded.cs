using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// A debugging aid (<c>--show-video</c>): as soon as a rewarded video has loaded, it is offered
/// through the door with no reward of its own, as a player's press of an offer would, so the clip
/// can be looked at, photographed and timed; then the aid removes itself. A load that found no
/// video is asked for again every <see cref="AskAgainSeconds"/>.
/// </summary>
public sealed class ShowVideoWhenLoaded : Component
{
    public const float AskAgainSeconds = 2f;

    private double askedAt;

    protected override void Start() => askedAt = Time.UnscaledTime;

    protected override void Update()
    {
        if (AdMobMediation.Instance is not { rewardBasedVideo: { } video } door) return;
        if (!video.IsLoaded())
        {
            if (Time.UnscaledTime - askedAt < AskAgainSeconds) return;
            askedAt = Time.UnscaledTime;
            door.RequestRewardBasedVideo();
            return;
        }
        Log.Info("Showing the rewarded video as soon as it loaded (--show-video); it pays nothing.");
        door.UserOptToWatchAd(Analytics.RvType.None, null);
        Scene.Destroy(this);
    }
}
