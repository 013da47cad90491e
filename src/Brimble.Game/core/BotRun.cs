using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// Plays levels of a built game without a window: each frame the <see cref="GameBot"/> says
/// where the pointer is, that goes into the scene's input as the mouse would, and the scene
/// steps by a fixed 1/60 s, as fast as the machine allows. It follows the game's round and level
/// events to tell each level's rounds, game time, checkpoints and coins, and measures every
/// frame's processor time and, in frames of steady play, the bytes it allocated, into bounded
/// statistics, so a run of any length keeps its memory flat. A level that
/// does not end within <see cref="MaxLevelSeconds"/> of game time stops the run as a failure.
/// </summary>
public sealed class BotRun : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The game time a level may take before the run gives up on it.</summary>
    public const float DefaultMaxLevelSeconds = 300f;

    /// <summary>A portrait phone's view, in pixels.</summary>
    public static readonly Vector2 DefaultViewSize = new(540f, 960f);

    private readonly List<BotLevelResult> levels = new();
    private readonly HeadlessHost host;
    private bool subscribed;
    private bool started;

    // The level being played.
    private double levelStart;
    private long levelStartTicks;
    private int rounds;
    private int taken;
    private int laid;
    private int coins;
    private int lastLevelCoin;
    private bool levelEnded;
    private int endedLevel;
    private bool endedGallery;

    /// <param name="tourStops">The bot's tour (<see cref="BotTour.Stops"/> unless given).</param>
    public BotRun(GameScene game, IReadOnlyList<BotTourStop>? tourStops = null)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        Bot = new GameBot(game.Scene, tourStops);
        host = new HeadlessHost(game.Scene);
        EventManager.OnRoundComplete += OnRoundEnd;
        EventManager.OnLevelComplete += OnLevelEnd;
        EventManager.OnBonusLevelComplete += OnLevelEnd;
        EventManager.OnNextLevel += OnNextLevel;
        subscribed = true;
    }

    public GameScene Game { get; }
    public GameBot Bot { get; }
    public Scene Scene => Game.Scene;

    /// <summary>The size of the view the pointer moves in.</summary>
    public Vector2 ViewSize { get; set; } = DefaultViewSize;

    /// <summary>The game time a level may take before the run gives up on it.</summary>
    public float MaxLevelSeconds { get; set; } = DefaultMaxLevelSeconds;

    /// <summary>The levels played through so far, in order.</summary>
    public IReadOnlyList<BotLevelResult> Levels => levels;

    /// <summary>The processor time of every frame stepped, bot and scene together, in milliseconds (bounded statistics, not a list).</summary>
    public SampleHistogram FrameMilliseconds { get; } = SampleHistogram.ForMilliseconds();

    /// <summary>
    /// The processor time of the frames in which a new platform was built or its checkpoints
    /// laid (after the run's first frame, whose start-up counts apart), in milliseconds.
    /// </summary>
    public SampleHistogram PlatformFrameMilliseconds { get; } = SampleHistogram.ForMilliseconds();

    /// <summary>
    /// The processor time of the scene's step (the bot's own choice of where to drag left out, as
    /// a player's would be) in every frame from the one that builds a new platform through its
    /// slide onto the screen and the laying of its checkpoints, to the frame after the last of
    /// them is laid (the first physics step with them all), in milliseconds: the frames a
    /// round's start spreads its work over.
    /// </summary>
    public SampleHistogram RoundStartFrameMilliseconds => roundStart.Milliseconds;

    private readonly RoundStartFrames roundStart = new();

    /// <summary>The bytes allocated in each frame of steady play (the bot dragging before and after it), as bounded statistics.</summary>
    public SampleHistogram PlayFrameAllocations { get; } = SampleHistogram.ForBytes();

    private long framesStepped;

    /// <summary>Why the last <see cref="PlayLevels"/> stopped short, or null when it played them all.</summary>
    public string? Failure { get; private set; }

    /// <summary>Called with each level as it is played through.</summary>
    public event Action<BotLevelResult>? LevelPlayed;

    /// <summary>
    /// Plays until <paramref name="count"/> more levels have been played through. False, with
    /// <see cref="Failure"/> saying why, when a level took longer than <see cref="MaxLevelSeconds"/>
    /// or the game asked to quit first.
    /// </summary>
    public bool PlayLevels(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Failure = null;
        int goal = levels.Count + count;
        if (!started)
        {
            started = true;
            Scene.Begin();
            StartLevel();
        }
        while (levels.Count < goal)
        {
            if (Scene.Time.UnscaledTime - levelStart > MaxLevelSeconds)
            {
                int level = LevelManager.Instance?.currentLevel ?? 0;
                Failure = string.Format(CultureInfo.InvariantCulture,
                    "level {0} did not end within {1:F0} s of game time ({2} rounds done, {3:F0} % painted in the round on screen)",
                    level, MaxLevelSeconds, rounds, LevelManager.Instance?.percent ?? 0f);
                Log.Error($"The bot gave up: {Failure}.");
                return false;
            }
            if (GameContext.IsRunning && GameContext.Current.QuitRequested)
            {
                Failure = "the game asked to quit";
                return false;
            }
            StepFrame();
        }
        return true;
    }

    /// <summary>One frame: the bot's pointer into the input, then the scene's step, timed.</summary>
    public void StepFrame()
    {
        bool wasPlaying = Bot.Playing;
        var platformBefore = PlatformController.Instance?.currentPlatform;
        int laidBefore = LevelManager.Instance?.maxCheckPointCount ?? 0;
        int layingsBefore = LevelManager.Instance?.Layings ?? 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();

        var input = Scene.Input;
        input.ScreenSize = ViewSize;
        Bot.TryGetPointer(ViewSize, out var position, out bool held);
        input.FeedPointer(position, held);
        long stepStart = Stopwatch.GetTimestamp();
        host.Step(Frame);

        long end = Stopwatch.GetTimestamp();
        double stepMilliseconds = (end - stepStart) * 1000.0 / Stopwatch.Frequency;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double milliseconds = (end - start) * 1000.0 / Stopwatch.Frequency;
        FrameMilliseconds.Add(milliseconds);
        bool newPlatform = PlatformController.Instance?.currentPlatform != platformBefore || (LevelManager.Instance?.maxCheckPointCount ?? 0) != laidBefore;
        bool layingWork = (LevelManager.Instance?.Layings ?? 0) != layingsBefore;
        if ((newPlatform || layingWork) && framesStepped > 0) PlatformFrameMilliseconds.Add(milliseconds);
        roundStart.FrameDone(stepMilliseconds);
        framesStepped++;
        if (wasPlaying && Bot.Playing) PlayFrameAllocations.Add(allocated);
        CountCoins();
    }

    /// <summary>
    /// The coins the balls took since the last frame: the level's coin count only grows during
    /// a level and goes back to 0 when the level-complete screen closes.
    /// </summary>
    private void CountCoins()
    {
        int now = GameController.Instance?.levelCoin ?? 0;
        if (now > lastLevelCoin) coins += now - lastLevelCoin;
        lastLevelCoin = now;
    }

    private void StartLevel()
    {
        levelStart = Scene.Time.UnscaledTime;
        levelStartTicks = Stopwatch.GetTimestamp();
        rounds = 0;
        taken = 0;
        laid = 0;
        levelEnded = false;
        endedLevel = LevelManager.Instance?.currentLevel ?? 0;
        endedGallery = false;
        coins = 0;
    }

    private void CountRound()
    {
        rounds++;
        if (LevelManager.Instance is { } l)
        {
            taken += Math.Min(l.checkPointCount, l.maxCheckPointCount);
            laid += l.maxCheckPointCount;
        }
    }

    private void OnRoundEnd() => CountRound();

    /// <summary>The level's last round ended (a bonus level's end is told twice: once by itself and once by the claim).</summary>
    private void OnLevelEnd()
    {
        if (levelEnded) return;
        levelEnded = true;
        endedLevel = LevelManager.Instance?.currentLevel ?? endedLevel;
        endedGallery = LevelManager.Instance?.gallaryEnabled ?? false;
        CountRound();
    }

    private void OnNextLevel()
    {
        var result = new BotLevelResult(endedLevel, rounds, Scene.Time.UnscaledTime - levelStart, taken, laid, coins, Stopwatch.GetElapsedTime(levelStartTicks).TotalSeconds, endedGallery);
        levels.Add(result);
        StartLevel();
        LevelPlayed?.Invoke(result);
    }

    public void Dispose()
    {
        if (!subscribed) return;
        subscribed = false;
        EventManager.OnRoundComplete -= OnRoundEnd;
        EventManager.OnLevelComplete -= OnLevelEnd;
        EventManager.OnBonusLevelComplete -= OnLevelEnd;
        EventManager.OnNextLevel -= OnNextLevel;
    }
}
