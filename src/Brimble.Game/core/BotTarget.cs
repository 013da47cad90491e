using System.Runtime.CompilerServices;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Marks a control the bot presses the way a player would, to get on with the game (play, next,
/// agree, maybe later, ...). The bot presses the one with the highest <see cref="priority"/>
/// among those whose object is active in the hierarchy, that can be pressed now (interactable,
/// visible, and <see cref="When"/> says yes), by clicking the middle of its rect through the
/// pointer's own input path.
/// <para>
/// A thing of a 3D scene that a player taps (a skin in the skin panel, a chest) is marked the same way,
/// with <see cref="camera"/> the camera that shows it: the bot clicks the point where the
/// object's middle shows through that camera, worked out afresh each frame, once no control
/// covers that point and the camera's ray through it meets the object first, so the press goes
/// the way a player's does, to the game's own pick.
/// </para>
/// <para>
/// What the bot makes of a control is its <see cref="kind"/>:
/// <list type="bullet">
/// <item><see cref="BotTargetKind.Control"/>: pressed whenever it is the best one.</item>
/// <item><see cref="BotTargetKind.VideoOffer"/>: a button that pays through a rewarded video
/// (<see cref="AdMobMediation.UserOptToWatchAd"/>). With a video loaded the bot presses it, waits
/// for the clip and presses the clip's close button once the reward is earned; without one it
/// presses it once (which asks for a load) and then leaves it for its plain choice.</item>
/// <item><see cref="BotTargetKind.PlainChoice"/>: the choice that pays without a video beside
/// an offer (<see cref="offer"/>, such as "no thanks" or the plain claim). The bot takes it only
/// after it has pressed that offer without a video loaded, or when the offer is not shown at all;
/// give the offer the higher priority.</item>
/// <item><see cref="BotTargetKind.Tour"/>: a control pressed only on the bot's tour of the
/// screens (<see cref="BotTour"/>), when the tour's current step is <see cref="tourStep"/>.</item>
/// </list>
/// A screen with a video offer marks the offer and its plain choice:
/// <code>
/// var offer = videoButton.AddComponent&lt;BotTarget&gt;();
/// offer.priority = 60;
/// offer.kind = BotTargetKind.VideoOffer;
/// var plain = claimButton.AddComponent&lt;BotTarget&gt;();
/// plain.priority = 50;
/// plain.kind = BotTargetKind.PlainChoice;
/// plain.offer = offer;
/// </code>
/// </para>
/// </summary>
public sealed class BotTarget : Component
{
    private static readonly ConditionalWeakTable<Scene, List<BotTarget>> enabledByScene = new();

    /// <summary>Higher goes first: a dialog over a screen outranks the screen's own button.</summary>
    public int priority;

    /// <summary>An extra condition, such as "the agree toggle is still off"; null means always.</summary>
    public Func<bool>? When;

    /// <summary>What the bot makes of this control.</summary>
    public BotTargetKind kind;

    /// <summary>For a plain choice: the video offer it stands beside.</summary>
    public BotTarget? offer;

    /// <summary>For a tour control: the step of <see cref="BotTour"/> that presses it. On a control of another kind: the step of a stop met in play that its press completes (a reward screen's way out).</summary>
    public string? tourStep;

    /// <summary>For a thing of a 3D scene: the camera it is tapped through; null for a control of the UI.</summary>
    public Camera? camera;

    /// <summary>Whether the condition (if any) allows a press now.</summary>
    public bool Wanted => When is null || When();

    /// <summary>How many times the control has been enabled: each showing of its screen counts once.</summary>
    public int Showings { get; private set; }

    /// <summary>The marked controls of <paramref name="scene"/> that are enabled on an active object, in the order they came.</summary>
    public static IReadOnlyList<BotTarget> InScene(Scene scene) =>
        enabledByScene.TryGetValue(scene, out var list) ? list : [];

    protected override void OnEnable()
    {
        Showings++;
        enabledByScene.GetOrCreateValue(Scene).Add(this);
    }

    protected override void OnDisable()
    {
        if (enabledByScene.TryGetValue(Scene, out var list)) list.Remove(this);
    }
}
