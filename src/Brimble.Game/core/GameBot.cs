using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Plays the game by itself through the pointer, as a player's finger would: the host asks it
/// for the pointer before every frame and feeds the answer through the mouse's own input path.
/// <para>
/// Between rounds it presses the controls marked with a <see cref="BotTarget"/>: the one of
/// highest priority that is active, interactable, shown and wanted, once it has stayed so for a
/// moment, by a press on the middle of its rect and a release one frame later; after a press it
/// waits a little so the screens can animate before the next one. A video offer is pressed when
/// a video is loaded (the bot then waits for the clip and presses its close button), and
/// otherwise once, to ask for one, before its plain choice is taken (see <see cref="BotTargetKind"/>).
/// With <see cref="Tour"/> on, the bot also visits the screens of <see cref="BotTour"/> every few
/// levels, pressing only the tour's controls while a stop is under way.
/// </para>
/// <para>
/// During a round it holds a drag. Over a map of the round's checkpoint grid (see
/// <see cref="BotGrid"/>) it picks the ball with the shortest way to an untaken checkpoint and
/// moves the finger so that the tilt tips gravity from that ball along the way (as far along it
/// as the ball can roll straight), braking a little against the ball's own speed; the tilt it
/// asks for stays within the same ±20 degrees the drag allows. Close to its goal a ball is sent
/// straight at it, and rammed into it when it will not be taken; a goal not reached in a while
/// is put aside for the round and the next one tried. The
/// finger never moves more than a fast swipe a frame; when it would leave the view it lets go and
/// takes hold again where there is room, never on a control.
/// </para>
/// </summary>
public sealed class GameBot : IPointerDriver
{
    /// <summary>The fastest the finger moves, in view pixels per frame (a quick swipe).</summary>
    public const float MaxMovePerFrame = 60f;

    /// <summary>How close to the view's edge the finger goes before it takes hold again elsewhere.</summary>
    public const float EdgeMargin = 12f;

    /// <summary>How long a marked control must stay pressable before the press, real seconds.</summary>
    public const float SettleSeconds = 0.2f;

    /// <summary>The wait after a press before the next one, real seconds.</summary>
    public const float PressPause = 0.5f;

    /// <summary>How long a checkpoint is chased before it is put aside for the round, game seconds.</summary>
    public const float TargetPatience = 1.5f;

    /// <summary>How long a goal close by is tried (rammed) before it is put aside, game seconds.</summary>
    public const float RamPatience = 6f;

    /// <summary>After this long at a goal close by, the ball backs off and rams it, game seconds.</summary>
    public const float RamAfter = 1f;

    /// <summary>One ram: backing off for <see cref="RamBackOff"/>, then at the goal, game seconds.</summary>
    public const float RamCycle = 1.6f, RamBackOff = 0.5f;

    /// <summary>How long a round may go without a checkpoint taken before the goal is put aside, game seconds.</summary>
    public const float NoProgressPatience = 2.5f;

    /// <summary>Below this height a ball has left the platform and is no longer steered.</summary>
    public const float FallenBelow = -3f;

    /// <summary>How much the ball's own speed brakes the pull towards the target (seconds).</summary>
    public const float Braking = 0.05f;

    /// <summary>Within this distance (world units) of its goal a ball is sent straight at it, whatever the map says.</summary>
    public const float CloseBy = 2.5f;

    /// <summary>Pulls smaller than this (world units) ask for less than the full tilt.</summary>
    public const float FullTiltFrom = 0.3f;

    private readonly Scene scene;
    private readonly HashSet<GameObject> putAside = new();
    private readonly IReadOnlyList<BotTourStop> tourStops;
    private readonly IReadOnlyList<BotTourStop> metInPlay;
    private readonly Dictionary<BotTarget, int> askedOffers = new();
    private readonly List<string> tourVisits = new();

    private Vector2 pointer;
    private bool held;
    private bool clicking;
    private double nextPressAt;
    private BotTarget? candidate;
    private double candidateSince;
    private GameObject? chased;
    private double chasedSince;
    private Transform? roundPlatform;
    private readonly BotGrid grid = new();
    private int mapCount = -1;
    private GameObject? mapFirst;
    private int takenSeen;
    private double lastProgress;
    private int spreadFor = -1;
    private bool mapHasGoal;
    /// <summary>The map's way goes over any ground because the ways with room reached no ball.</summary>
    private bool byAnyGround;
    /// <summary>A goal sent for over any ground was not reached: until a checkpoint is taken, the bot chases in a straight line instead.</summary>
    private bool anyGroundFailed;
    private bool chasedClose;

    // The tour: the stop under way (or next) and its plan, whether its first step has been
    // pressed, the step to press next and since when it is awaited (or that the plan is to be
    // asked for it once the last press has landed), and the level of the last tour.
    private int tourStop;
    private IBotTourPlan? tourPlan;
    private bool inStop;
    private bool awaitingFirst;
    private string? tourStep;
    private bool askPlan;
    private double stepSince;
    private int? touredLevel;

    /// <param name="tourStops">The tour's stops; <see cref="BotTour.Stops"/> unless given.</param>
    public GameBot(Scene scene, IReadOnlyList<BotTourStop>? tourStops = null)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        var stops = tourStops ?? BotTour.Stops;
        this.tourStops = stops.Where(s => s.WayOut is null).ToList();
        metInPlay = stops.Where(s => s.WayOut is not null).ToList();
    }

    /// <summary>The tour of the screens is on: on the first level and every <see cref="BotTour.EveryLevels"/> levels the bot visits them.</summary>
    public bool Tour { get; set; }

    /// <summary>The screens visited on the tour so far, in order.</summary>
    public IReadOnlyList<string> TourVisits => tourVisits;

    /// <summary>Video offers pressed with a video loaded (each one shows the clip).</summary>
    public int OffersWatched { get; private set; }

    /// <summary>Video offers pressed without a video loaded (each one asks for a load).</summary>
    public int OffersAsked { get; private set; }

    /// <summary>Presses of marked controls so far.</summary>
    public int Presses { get; private set; }

    /// <summary>The name of the object of the control pressed last, or null.</summary>
    public string? LastPressed { get; private set; }

    /// <summary>The bot held a drag over a round in play at the last frame.</summary>
    public bool Playing { get; private set; }

    /// <summary>The checkpoint chased at the last frame, or null.</summary>
    public GameObject? Target => chased;

    public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool isHeld)
    {
        double now = scene.Time.UnscaledTime;
        Playing = false;
        if (pointer == Vector2.Zero) pointer = viewSize / 2f;

        if (clicking)
        {
            // The click's release, where it was pressed.
            clicking = false;
            held = false;
            nextPressAt = now + PressPause;
        }
        else if (FindPressable(viewSize, now, out var target, out var middle))
        {
            if (held)
            {
                held = false; // let go of the drag first; the press comes next frame
            }
            else
            {
                pointer = middle;
                held = true;
                clicking = true;
                Presses++;
                LastPressed = target!.Name;
                candidate = null;
                Pressed(target, now);
            }
        }
        else
        {
            Play(viewSize, now);
        }

        position = pointer;
        isHeld = held;
        return true;
    }

    // ---- pressing marked controls ----

    /// <summary>The marked control to press now, once it has stayed the best one for a moment.</summary>
    private bool FindPressable(Vector2 viewSize, double now, out BotTarget? best, out Vector2 middle)
    {
        best = null;
        middle = default;
        var targets = BotTarget.InScene(scene);
        string? step = TourDue ? CurrentStep(now) : null;
        if (targets.Count == 0)
        {
            candidate = null;
            if (inStop) WaitForStep(now);
            return false;
        }

        var input = UiWorld.Of(scene).Input;
        bool videoShowing = AdMobMediation.Instance?.videoShowing ?? false;
        // A video a step asked for is showing: the stop waits for it, and its own controls may be pressed.
        if (videoShowing && inStop) stepSince = now;
        if (step is not null && !videoShowing)
        {
            bool onScreen = false;
            for (int i = 0; i < targets.Count; i++)
            {
                var t = targets[i];
                if (t.kind != BotTargetKind.Tour || t.tourStep != step) continue;
                onScreen = true;
                if (Pressable(t, input, viewSize, scene, out var pixel))
                {
                    best = t;
                    middle = pixel;
                    break;
                }
            }
            if (best is null && !inStop && onScreen && !awaitingFirst)
            {
                // The stop's first control is on a screen that is still opening: wait for it.
                awaitingFirst = true;
                stepSince = now;
            }
            if (best is null && (inStop || (onScreen && awaitingFirst)))
            {
                // Nothing but the tour's own controls while a stop is under way or about to begin.
                candidate = null;
                WaitForStep(now);
                return false;
            }
            if (!onScreen) awaitingFirst = false;
        }

        if (best is null)
        {
            bool videoLoaded = AdMobMediation.Instance?.rewardBasedVideo?.IsLoaded() ?? false;
            for (int i = 0; i < targets.Count; i++)
            {
                var t = targets[i];
                if (best is not null && t.priority <= best.priority) continue;
                if (!Eligible(t, videoLoaded)) continue;
                if (Pressable(t, input, viewSize, scene, out var pixel))
                {
                    best = t;
                    middle = pixel;
                }
            }
        }

        if (best is null)
        {
            candidate = null;
            ScrollToAWantedControl(targets);
            return false;
        }
        if (!ReferenceEquals(best, candidate))
        {
            candidate = best;
            candidateSince = now;
        }
        return now >= nextPressAt && now - candidateSince >= SettleSeconds;
    }

    /// <summary>Whether the bot would press this control outside the tour, by its kind.</summary>
    private bool Eligible(BotTarget t, bool videoLoaded) => t.kind switch
    {
        BotTargetKind.Control => true,
        BotTargetKind.VideoOffer => videoLoaded || !Asked(t),
        BotTargetKind.PlainChoice => t.offer is not { } offer || !offer.IsActiveAndEnabled || (Asked(offer) && !videoLoaded),
        _ => false,
    };

    /// <summary>The offer was pressed without a video loaded during this showing of its screen.</summary>
    private bool Asked(BotTarget offer) => askedOffers.TryGetValue(offer, out int showing) && showing == offer.Showings;

    /// <summary>What a press means beyond the click: an offer tried, a step of the tour done, a screen met in play visited.</summary>
    private void Pressed(BotTarget target, double now)
    {
        if (Tour && target.kind != BotTargetKind.Tour && target.tourStep is { } met)
        {
            foreach (var stop in metInPlay)
            {
                if (stop.WayOut != met) continue;
                tourVisits.Add(stop.Screen);
                Log.Info($"Bot tour: visited the {stop.Screen} screen.");
            }
        }
        switch (target.kind)
        {
            case BotTargetKind.VideoOffer when AdMobMediation.Instance?.rewardBasedVideo?.IsLoaded() ?? false:
                OffersWatched++;
                break;
            case BotTargetKind.VideoOffer:
                OffersAsked++;
                askedOffers[target] = target.Showings;
                break;
            case BotTargetKind.Tour:
                inStop = true;
                awaitingFirst = false;
                askPlan = true;
                stepSince = now;
                break;
        }
    }

    /// <summary>
    /// The tour's step to press now: the first one of the stop's plan (made when the stop is
    /// first looked for), or, once a press of the stop has landed, the next one it gives. A plan
    /// with no more steps ends the stop, visited; null then.
    /// </summary>
    private string? CurrentStep(double now)
    {
        if (tourPlan is null)
        {
            tourPlan = tourStops[tourStop].Begin();
            tourStep = tourPlan.NextStep();
            askPlan = false;
            if (tourStep is null) EndStop(visited: false);
            return tourStep;
        }
        if (askPlan)
        {
            askPlan = false;
            tourStep = tourPlan.NextStep();
            stepSince = now;
            if (tourStep is null) EndStop(visited: true);
        }
        return tourStep;
    }

    /// <summary>The tour is on and due: it has not run yet, or <see cref="BotTour.EveryLevels"/> levels have passed since.</summary>
    private bool TourDue => Tour && tourStops.Count > 0
                            && (touredLevel is not int level || (LevelManager.Instance?.MainGameLevel ?? 0) >= level + BotTour.EveryLevels);

    /// <summary>A stop whose next control does not come in time is given up; an optional step is passed over sooner.</summary>
    private void WaitForStep(double now)
    {
        var stop = tourStops[tourStop];
        if (inStop && tourStep is { } optional && tourPlan!.IsOptional(optional) && now - stepSince > BotTour.OptionalStepPatienceSeconds)
        {
            Log.Info($"Bot tour: nothing to press for step \"{optional}\" of the {stop.Screen} screen; the bot goes on without it.");
            askPlan = true;
            stepSince = now;
            return;
        }
        if (now - stepSince <= BotTour.StepPatienceSeconds) return;
        Log.Warning($"Bot tour: the control of step \"{tourStep}\" of the {stop.Screen} screen did not come within {BotTour.StepPatienceSeconds:0} s; the stop is given up.");
        EndStop(visited: false);
    }

    private void EndStop(bool visited)
    {
        var stop = tourStops[tourStop];
        if (visited)
        {
            tourVisits.Add(stop.Screen);
            Log.Info($"Bot tour: visited the {stop.Screen} screen.");
        }
        inStop = false;
        awaitingFirst = false;
        tourPlan = null;
        tourStep = null;
        askPlan = false;
        tourStop++;
        if (tourStop < tourStops.Count) return;
        tourStop = 0;
        touredLevel = LevelManager.Instance?.MainGameLevel ?? 0;
    }

    /// <summary>
    /// Active and enabled, wanted, interactable (itself and every group above), mostly opaque,
    /// with its middle inside the view, and that middle reaching it (nothing drawn over it).
    /// A thing of a 3D scene: its camera on, its middle in front of the camera and inside the
    /// view, no control over that point, and the camera's ray through it meeting the thing first.
    /// </summary>
    private static bool Pressable(BotTarget target, UiInput? input, Vector2 viewSize, Scene scene, out Vector2 pixel)
    {
        pixel = default;
        if (input is null || !target.IsActiveAndEnabled) return false;
        if (target.camera is not null) return PressableInScene(target, target.camera, input, viewSize, scene, out pixel);
        var go = target.GameObject;
        var rect = go.GetComponent<RectTransform>();
        if (rect is null) return false;
        if (go.GetComponent<Selectable>() is { } selectable ? !selectable.IsInteractable() : !GroupsInteractable(go)) return false;
        if (CanvasGroup.EffectiveAlpha(go) < 0.5f) return false;
        var canvas = ScreenSpace.RootCanvas(go.Transform);
        if (canvas is null || !canvas.IsActiveAndEnabled) return false;
        if (!target.Wanted) return false;

        var r = rect.CanvasRect();
        if (r.Width <= 0f || r.Height <= 0f) return false;
        pixel = canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), viewSize);
        if (pixel.X < 0f || pixel.Y < 0f || pixel.X >= viewSize.X || pixel.Y >= viewSize.Y) return false;
        var hit = input.Raycast(pixel).GameObject;
        return hit is not null && IsWithin(hit.Transform, go.Transform);
    }

    /// <summary>
    /// With nothing to press, a control the bot would press that lies in a scrolled list but out of
    /// its view (the gallery's next item below the fold) is scrolled into view, as a player scrolls
    /// to it; the press follows once it shows.
    /// </summary>
    private void ScrollToAWantedControl(IReadOnlyList<BotTarget> targets)
    {
        bool videoLoaded = AdMobMediation.Instance?.rewardBasedVideo?.IsLoaded() ?? false;
        foreach (var t in targets)
        {
            if (t.camera is not null || t.kind == BotTargetKind.Tour || !Eligible(t, videoLoaded) || !t.Wanted) continue;
            if (t.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            if (t.GameObject.GetComponentInParent<ScrollContent>() is not { } scroll || scroll.GetComponent<RectTransform>() is not { } viewport) continue;
            var r = rect.CanvasRect();
            var v = viewport.CanvasRect();
            if (r.Y >= v.Y && r.YMax <= v.YMax) continue;
            scroll.BringIntoView(rect, r.Height * 0.25f);
            return;
        }
    }

    private static bool PressableInScene(BotTarget target, Camera camera, UiInput input, Vector2 viewSize, Scene scene, out Vector2 pixel)
    {
        pixel = default;
        if (!camera.Alive() || !camera.IsActiveAndEnabled || !target.Wanted) return false;
        var go = target.GameObject;
        var p = camera.WorldToScreenPoint(go.Transform.Position);
        if (p.Z <= camera.NearClipPlane) return false;
        pixel = new Vector2(p.X, p.Y);
        if (pixel.X < 0f || pixel.Y < 0f || pixel.X >= viewSize.X || pixel.Y >= viewSize.Y) return false;
        if (input.Raycast(pixel).OverUi) return false;
        var ray = camera.ScreenPointToRay(pixel);
        return scene.Physics.Raycast(ray, camera.FarClipPlane, out var hit, camera.CullingMask, hitTriggers: true)
               && IsWithin(hit.GameObject.Transform, go.Transform);
    }

    private static bool GroupsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    // ---- playing a round ----

    private void Play(Vector2 viewSize, double now)
    {
        var platform = PlatformController.Instance;
        var levels = LevelManager.Instance;
        bool inPlay = platform.Alive() && levels.Alive()
                      && (MenuManager.Instance?.gameStarted ?? false)
                      && platform!.enableControl && !levels!.levelComplete
                      && levels.checkPointsList is { Count: > 0 };
        if (!inPlay)
        {
            held = false;
            chased = null;
            return;
        }

        if (!ReferenceEquals(platform!.currentPlatform, roundPlatform))
        {
            roundPlatform = platform.currentPlatform;
            putAside.Clear();
            chased = null;
        }

        if (!Steer(platform, levels!, now, out var wantX, out var wantY))
        {
            held = false;
            return;
        }

        // A round's first touch must be a fresh press: only a press gives the drag control.
        if (held && !platform.control)
        {
            held = false;
            return;
        }

        float degreesPerPixel = platform.DegreesPerPixel(viewSize);
        if (!(degreesPerPixel > 0f)) return;
        // The tilt follows the pointer in screen pixels with y up; the view's y runs down.
        var move = new Vector2((wantX - platform.rotationX) / degreesPerPixel, -(wantY - platform.rotationY) / degreesPerPixel);
        float length = move.Length();
        if (length > MaxMovePerFrame) move *= MaxMovePerFrame / length;

        if (!held)
        {
            pointer = GripPoint(viewSize, move);
            held = true;
            Playing = true;
            return;
        }

        var next = pointer + move;
        if (next.X < EdgeMargin || next.Y < EdgeMargin || next.X > viewSize.X - EdgeMargin || next.Y > viewSize.Y - EdgeMargin)
        {
            held = false; // out of room: let go, and take hold again where the move fits
            return;
        }
        pointer = next;
        Playing = true;
    }

    /// <summary>
    /// Spreads the map's way to the untaken checkpoints not put aside: the ways with room for a
    /// ball first. When they lead nowhere, or reach no ball (a lane narrower than the map's step
    /// has no cell with room, and cuts the ways with room off from the balls), any ground: into
    /// corners and narrows a ball may still reach the edge of. Any ground also runs where a ball
    /// cannot pass (a bridge narrower than a ball), so once a goal sent for that way is not
    /// reached, the ways with room stand until a checkpoint is taken, and with no ball on them
    /// the bot chases in a straight line. False when no checkpoint is left to spread from.
    /// </summary>
    private bool SpreadWay(List<SphereController> balls)
    {
        byAnyGround = false;
        bool withRoom = grid.Spread(putAside);
        if (withRoom && (anyGroundFailed || OnTheWay(balls))) return true;
        byAnyGround = withRoom;
        return grid.Spread(putAside, withRoom: false) || withRoom;
    }

    private bool OnTheWay(List<SphereController> balls)
    {
        for (int b = 0; b < balls.Count; b++)
            if (Rolling(balls[b]) && grid.StepsFrom(grid.CellAt(balls[b].Transform.Position)) != BotGrid.Unreachable) return true;
        return false;
    }

    /// <summary>
    /// The tilt to ask for: a ball rolls the way the map gives it to the nearest untaken
    /// checkpoint (round walls, through bridges), braked by its own speed, within ±20 degrees.
    /// A goal that is not reached for a while, or a round where nothing is taken for a while, puts
    /// that goal aside for the round. Without a way on the map the nearest checkpoint in a straight
    /// line is chased instead. False when there is nothing to chase or no ball left to roll.
    /// </summary>
    private bool Steer(PlatformController platform, LevelManager levels, double now, out float tiltX, out float tiltY)
    {
        tiltX = tiltY = 0f;
        var balls = platform.sphereList;
        if (balls is null) return false;
        var list = levels.checkPointsList!;

        bool newRound = levels.checkPointCount < takenSeen || list.Count != mapCount || (list.Count > 0 && !ReferenceEquals(list[0], mapFirst));
        if (newRound)
        {
            grid.Build(list, scene.Physics, balls, levels.checkPointScale);
            mapCount = list.Count;
            mapFirst = list.Count > 0 ? list[0] : null;
            putAside.Clear();
            chased = null;
            lastProgress = now;
            spreadFor = -1;
            anyGroundFailed = false;
        }
        if (levels.checkPointCount != takenSeen)
        {
            lastProgress = now;
            anyGroundFailed = false;
        }
        takenSeen = levels.checkPointCount;

        if (chased is not null && (!chased.Alive() || !chased.ActiveSelf)) chased = null;
        bool stale = chased is not null && now - chasedSince > (chasedClose ? RamPatience : TargetPatience);
        if (stale || now - lastProgress > NoProgressPatience)
        {
            if (chased is not null)
            {
                putAside.Add(chased);
                if (byAnyGround) anyGroundFailed = true;
            }
            chased = null;
            lastProgress = now;
        }

        SphereController? ball = null;
        Vector2 goal = default;
        bool close = false;
        if (!grid.IsEmpty)
        {
            int spreadKey = takenSeen * 1024 + putAside.Count;
            if (spreadKey != spreadFor)
            {
                spreadFor = spreadKey;
                // The way to the checkpoints not put aside; when there is none, afresh.
                mapHasGoal = SpreadWay(balls);
                if (!mapHasGoal && putAside.Count > 0)
                {
                    putAside.Clear();
                    spreadFor = takenSeen * 1024;
                    mapHasGoal = SpreadWay(balls);
                }
            }
            if (mapHasGoal)
            {
                int best = BotGrid.Unreachable, bestCell = -1;
                for (int b = 0; b < balls.Count; b++)
                {
                    if (!Rolling(balls[b])) continue;
                    int cell = grid.CellAt(balls[b].Transform.Position);
                    int steps = grid.StepsFrom(cell);
                    if (steps < best)
                    {
                        best = steps;
                        bestCell = cell;
                        ball = balls[b];
                    }
                }
                if (ball is not null)
                {
                    goal = grid.Waypoint(ball.Transform.Position, bestCell, out var end);
                    // Close by, straight at it: a checkpoint in a corner is reached by pressing into the corner.
                    // Over any ground close by along the way too: close across a wall is not close.
                    if (end is not null && (!byAnyGround || best * grid.CellSize < CloseBy))
                    {
                        var e = end.Transform.Position;
                        var b = ball.Transform.Position;
                        if (new Vector2(e.X - b.X, e.Z - b.Z).LengthSquared() < CloseBy * CloseBy)
                        {
                            goal = new Vector2(e.X, e.Z);
                            close = true;
                        }
                    }
                    if (!ReferenceEquals(end, chased))
                    {
                        chased = end;
                        chasedSince = now;
                    }
                }
            }
        }

        if (ball is null)
        {
            // No way on the map: straight at the nearest checkpoint not put aside.
            if (chased is null || !Rolling(NearestBall(balls, chased.Transform.Position)))
            {
                if (!Nearest(balls, list, skipAside: true, out chased, out ball) && putAside.Count > 0)
                {
                    putAside.Clear();
                    Nearest(balls, list, skipAside: true, out chased, out ball);
                }
                if (chased is null) return false;
                chasedSince = now;
            }
            ball ??= NearestBall(balls, chased.Transform.Position);
            if (ball is null) return false;
            var p = chased.Transform.Position;
            goal = new Vector2(p.X, p.Z);
            var from = ball.Transform.Position;
            close = new Vector2(p.X - from.X, p.Z - from.Z).LengthSquared() < CloseBy * CloseBy;
        }
        chasedClose = close;

        var body = ball.Rigidbody;
        var at = ball.Transform.Position;
        var velocity = body.Alive() ? body!.Velocity : Vector3.Zero;
        var pull = goal - new Vector2(at.X, at.Z) - Braking * new Vector2(velocity.X, velocity.Z);
        // A goal close by that will not be taken is rammed: back off a moment, then at it full tilt.
        double trying = now - chasedSince - RamAfter;
        if (close && trying > 0 && trying % RamCycle < RamBackOff) pull = -(goal - new Vector2(at.X, at.Z));
        float biggest = MathF.Max(MathF.Max(MathF.Abs(pull.X), MathF.Abs(pull.Y)), FullTiltFrom);
        tiltX = Math.Clamp(PlatformController.MaxTilt * pull.X / biggest, -PlatformController.MaxTilt, PlatformController.MaxTilt);
        tiltY = Math.Clamp(PlatformController.MaxTilt * pull.Y / biggest, -PlatformController.MaxTilt, PlatformController.MaxTilt);
        return true;
    }

    /// <summary>The untaken checkpoint nearest to any rolling ball (on the ground's plane), and that ball.</summary>
    private bool Nearest(List<SphereController> balls, List<GameObject> checkPoints, bool skipAside, out GameObject? nearest, out SphereController? byBall)
    {
        nearest = null;
        byBall = null;
        float best = float.PositiveInfinity;
        for (int b = 0; b < balls.Count; b++)
        {
            var ball = balls[b];
            if (!Rolling(ball)) continue;
            var at = ball.Transform.Position;
            for (int i = 0; i < checkPoints.Count; i++)
            {
                var point = checkPoints[i];
                if (!point.Alive() || !point.ActiveSelf) continue;
                if (skipAside && putAside.Contains(point)) continue;
                var p = point.Transform.Position;
                float dx = p.X - at.X, dz = p.Z - at.Z;
                float d = dx * dx + dz * dz;
                if (d < best)
                {
                    best = d;
                    nearest = point;
                    byBall = ball;
                }
            }
        }
        return nearest is not null;
    }

    private static SphereController? NearestBall(List<SphereController> balls, Vector3 to)
    {
        SphereController? nearest = null;
        float best = float.PositiveInfinity;
        for (int b = 0; b < balls.Count; b++)
        {
            var ball = balls[b];
            if (!Rolling(ball)) continue;
            var at = ball.Transform.Position;
            float dx = to.X - at.X, dz = to.Z - at.Z;
            float d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                nearest = ball;
            }
        }
        return nearest;
    }

    private static bool Rolling(SphereController? ball) => ball.Alive() && ball!.Transform.Position.Y > FallenBelow;

    /// <summary>
    /// Where to put the finger down for a drag that is about to move by <paramref name="move"/>:
    /// on the side away from the move, so it has room, and not on a control.
    /// </summary>
    private Vector2 GripPoint(Vector2 viewSize, Vector2 move)
    {
        var centre = viewSize / 2f;
        var room = viewSize / 2f - new Vector2(EdgeMargin * 4f);
        var grip = new Vector2(
            centre.X - MathF.Sign(move.X) * room.X * 0.8f,
            centre.Y - MathF.Sign(move.Y) * room.Y * 0.5f);
        var input = UiWorld.Of(scene).Input;
        if (input is null || !input.Raycast(grip).OverUi) return grip;
        // Somewhere along the view's middle column that no control covers.
        for (int i = 1; i < 10; i++)
        {
            var tryAt = new Vector2(grip.X, viewSize.Y * i / 10f);
            if (!input.Raycast(tryAt).OverUi) return tryAt;
        }
        return grip;
    }
}
