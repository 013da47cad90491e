using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The rewarded video of the desktop: a full-screen clip of the game itself (Brimble showing its
/// own platforms, balls and coins, <see cref="SponsorClipStage"/>), played by
/// <see cref="LocalRewardedVideo"/>. A countdown ring runs for the clip's length; at its end the
/// reward is earned (reported rewarded) and a close button takes the ring's place, whose press
/// closes the clip (reported closed). Until then a control at the top left, or the back key,
/// closes it early, which reports closed alone and pays nothing.
/// <para>
/// While the clip plays the game beneath is paused (its time scale is 0 until the clip closes,
/// then put back) and takes no input: the clip's canvas is modal above every other screen, and
/// each frame the clip reads the back key before anyone else and then withholds the pointer's
/// buttons and the keys from the rest of the frame. The clip itself runs on real seconds. The
/// game's cameras are switched off while the opaque clip covers their picture, and back on after.
/// </para>
/// </summary>
[ExecutionOrder(-900)]
public sealed class SponsorClip : Component
{
    /// <summary>The clip's canvas, over every screen and dialog of the game.</summary>
    public const int SortOrder = 3000;

    /// <summary>The bot's press of the close button outranks every control beneath.</summary>
    public const int CloseBotPriority = 3000;

    /// <summary>A frame longer than this (a stall, a dragged window) moves the clip on by this much only, real seconds.</summary>
    public const float LongestFrameSeconds = 0.1f;

    public const string SubTitleText = "A short clip of the game itself";
    public const string WatchText = "Watch to the end for your reward";
    public const string EarnedText = "Reward earned! Close the clip to collect it";
    public const string EarlyCloseText = "CLOSE, NO REWARD";
    public const string PaintedText = "PAINTED";

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The clip's screen; hidden while no clip plays.</summary>
    public GameObject? screen;

    /// <summary>The scene the clip shows.</summary>
    public SponsorClipStage? stage;

    /// <summary>The full-screen backdrop, in the look's background colour.</summary>
    public Image? background;

    /// <summary>The countdown: the ring that empties over the clip, and the seconds left inside it.</summary>
    public GameObject? countdown;
    public Image? countdownRing;
    public Text? countdownText;

    /// <summary>The close button that comes once the reward is earned.</summary>
    public GameObject? closeButton;

    /// <summary>The control that closes the clip before its end, forfeiting the reward.</summary>
    public GameObject? earlyClose;

    /// <summary>The line at the foot of the clip: watch on, or the reward is earned.</summary>
    public Text? caption;

    /// <summary>The clip's painted percent and its coins taken.</summary>
    public Text? percentText;
    public Text? coinText;

    /// <summary>The texts drawn straight on the backdrop, recoloured for a dark or light look.</summary>
    public List<Text> inkTexts = new(), mutedTexts = new();

    /// <summary>The looks the showings take in turn.</summary>
    public List<SponsorClipLook> looks = new();

    private readonly List<Camera> coveredCameras = new();
    private LocalRewardedVideo? provider;
    private float savedTimeScale = 1f;
    private int nextLook;
    private int shownPercent = -1, shownCoins = -1, shownSeconds = -1;

    /// <summary>A clip is playing.</summary>
    public bool Showing { get; private set; }

    /// <summary>Real seconds the clip has played.</summary>
    public float Elapsed { get; private set; }

    /// <summary>How long the clip plays before its reward is earned.</summary>
    public float Length { get; private set; }

    /// <summary>The clip was watched to its end in this showing.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>The look of the showing on screen (or the last one).</summary>
    public SponsorClipLook? CurrentLook { get; private set; }

    protected override void Awake()
    {
        if (GameContext.IsRunning && GameContext.Current.RewardedVideo is LocalRewardedVideo local) local.Attach(this);
        if (screen.Alive()) screen!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A clip cut off by the end of the scene still reports its close, so the door stays in step.
        if (Showing) Close();
    }

    /// <summary>Plays a clip of <paramref name="seconds"/> for <paramref name="video"/>, which hears its reports.</summary>
    public void Play(LocalRewardedVideo video, float seconds)
    {
        if (Showing) return;
        provider = video;
        Length = MathF.Max(0.1f, seconds);
        Elapsed = 0f;
        RewardEarned = false;
        Showing = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        // Nothing of the game shows through the clip: its cameras rest until it closes.
        coveredCameras.Clear();
        coveredCameras.AddRange(RenderWorld.Of(Scene).Cameras);
        foreach (var camera in coveredCameras) camera.Enabled = false;

        CurrentLook = looks.Count > 0 ? looks[nextLook++ % looks.Count] : null;
        if (CurrentLook is not null)
        {
            stage?.Prepare(CurrentLook);
            Dress(CurrentLook);
        }
        shownPercent = shownCoins = shownSeconds = -1;
        if (countdown.Alive()) countdown!.SetActive(true);
        if (closeButton.Alive()) closeButton!.SetActive(false);
        if (earlyClose.Alive()) earlyClose!.SetActive(true);
        if (caption.Alive()) caption!.Value = WatchText;
        if (screen.Alive()) screen!.SetActive(true);
        Show();
        Log.Info($"Rewarded videos: the clip starts ({Length:0.#} s, {CurrentLook?.platformName ?? "no platform"}).");
        video.ClipStarted();
    }

    /// <summary>The back key first, then the clip moves on; the game beneath gets no buttons or keys this frame.</summary>
    protected override void Update()
    {
        if (!Showing) return;
        var input = Scene.Input;
        if (input.BackPressed) Close();
        else
        {
            float dt = MathF.Min(Time.UnscaledDeltaTime, LongestFrameSeconds);
            Elapsed += dt;
            stage?.Advance(dt);
            if (!RewardEarned && Elapsed >= Length) Earn();
            Show();
        }
        input.Withhold();
    }

    /// <summary>The close button (once the reward is earned) or the early close: the clip closes.</summary>
    public void Close()
    {
        if (!Showing) return;
        Showing = false;
        if (screen.Alive()) screen!.SetActive(false);
        Time.TimeScale = savedTimeScale;
        foreach (var camera in coveredCameras)
            if (camera.Alive()) camera.Enabled = true;
        coveredCameras.Clear();
        Log.Info(RewardEarned ? "Rewarded videos: the clip closed after its reward." : "Rewarded videos: the clip closed early; no reward.");
        var video = provider;
        provider = null;
        video?.ClipClosed();
    }

    private void Earn()
    {
        RewardEarned = true;
        if (countdown.Alive()) countdown!.SetActive(false);
        if (earlyClose.Alive()) earlyClose!.SetActive(false);
        if (closeButton.Alive()) closeButton!.SetActive(true);
        if (caption.Alive()) caption!.Value = EarnedText;
        provider?.ClipRewarded();
    }

    /// <summary>The countdown, the percent and the coins, each text set only when its figure changes.</summary>
    private void Show()
    {
        float left = MathF.Max(0f, Length - Elapsed);
        if (countdownRing.Alive()) countdownRing!.FillAmount = Length > 0f ? left / Length : 0f;
        int seconds = Math.Min((int)MathF.Ceiling(left), Numbers.Length - 1);
        if (seconds != shownSeconds && countdownText.Alive())
        {
            shownSeconds = seconds;
            countdownText!.Value = Numbers[seconds];
        }
        if (stage is null) return;
        int percent = Math.Clamp(stage.PaintedPercent, 0, 100);
        if (percent != shownPercent && percentText.Alive())
        {
            shownPercent = percent;
            percentText!.Value = Percents[percent];
        }
        int coins = Math.Min(stage.CoinsTaken, Numbers.Length - 1);
        if (coins != shownCoins && coinText.Alive())
        {
            shownCoins = coins;
            coinText!.Value = Numbers[coins];
        }
    }

    /// <summary>The look's colours: its background, and words dark on a light pack or light on a dark one.</summary>
    private void Dress(SponsorClipLook look)
    {
        if (background.Alive()) background!.Color = look.pack.backgroundColor;
        var ink = look.Dark ? Color.White : SponsorClipBuilder.Ink;
        var muted = look.Dark ? new Color(1f, 1f, 1f, 0.82f) : SponsorClipBuilder.Muted;
        foreach (var t in inkTexts) if (t.Alive()) t.Color = ink;
        foreach (var t in mutedTexts) if (t.Alive()) t.Color = muted;
    }
}
