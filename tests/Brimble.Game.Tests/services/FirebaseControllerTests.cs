/*
 * Runs the remote configuration from fetch to game state. Game builds a scene with known prices
 * and level packs, RunUntilCopied steps it until the recorder sees InitLevel, and the tests then
 * compare switches, periods, prices, video counts, recorded calls and log lines. Values the server
 * leaves out or gets wrong must leave the value in force untouched. The recorder is shared by
 * helpers and tests, so a test that fetches a second time clears it first. The last tests cover
 * the first-open property and the configuration key names.
 */
using System.Diagnostics;
using System.Text.Json;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.Tests.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The remote configuration played in the game's own scene against a real HTTP server on
/// 127.0.0.1: defaults, fetch, activation, the copy into the game with its calls, what is
/// refused, and the first-open user property.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FirebaseControllerTests : ServiceSceneTest
{
    /// <summary>
    /// Differs from the prices the servers send, so a list that was left alone can be told from one
    /// that was replaced.
    /// </summary>
    private static readonly int[] ScenePrices = [100, 200, 300];
    private const int SceneVideosPerPack = 5;

    /// <summary>
    /// Records the calls the copy step makes into the game. xUnit creates a new instance of the
    /// class for each test, so the list starts empty.
    /// </summary>
    private readonly RecordingRemoteConfigCalls calls = new();

    /// <summary>The game with three skin prices and three level packs of 5 videos each; the remote address is the shipped one unless given.</summary>
    private PlayfieldWorld Game(string? url = null, Action<GameScene>? configure = null, ISettingsStore? settings = null, string? dataFolder = null)
    {
        var w = new PlayfieldWorld(settings: settings, dataFolder: dataFolder, configure: g =>
        {
            var f = g.FirebaseController;
            // Copies the options with the address replaced, leaving the other shipped settings as
            // they are. A null url keeps the shipped address too.
            if (url is not null) f.remoteConfigOptions = f.remoteConfigOptions with { Url = url };
            f.calls = calls;
            // A new list for each game, so that changes made by the game cannot reach the shared
            // array.
            g.SkinManager.priceList = new List<int>(ScenePrices);
            var panel = new GameObject(g.Scene, "Level Packs Panel").AddComponent<LevelPacksPanel>();
            // The packs must hang under this content transform, since that is where VideosPerPack
            // looks for them.
            panel.content = new GameObject(g.Scene, "Content", panel.Transform).Transform;
            for (int i = 0; i < 3; i++)
                new GameObject(g.Scene, "Pack " + i, panel.content).AddComponent<LevelPack>().rwCount = SceneVideosPerPack;
            g.MenuManager.levelPacksPanel = panel;
            // Runs last, so a test's own changes win over the setup above.
            configure?.Invoke(g);
        });
        Own(w);
        return w;
    }

    /// <summary>Steps frames, letting real time pass, until the copy step has run (it always rebuilds the level).</summary>
    private void RunUntilCopied(PlayfieldWorld w) => StepUntil(w, () => calls.Calls.Any(c => c.StartsWith("InitLevel", StringComparison.Ordinal)), "the copy step");

    private static void StepUntil(PlayfieldWorld w, Func<bool> done, string what)
    {
        // Measured in real time, because the server's answer does not follow game frames; the
        // short sleep gives other threads time to deliver it. The condition is tested before the
        // first step, so one that already holds returns without stepping at all.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{what} never happened");
            w.Step();
            Thread.Sleep(2);
        }
    }

    private List<string> Lines() => log.Entries.Select(e => e.Message).ToList();

    /// <summary>
    /// Read in hierarchy order, which is the order the packs were created in, so the first number
    /// of a served list is expected in Pack 0.
    /// </summary>
    private static List<int> VideosPerPack(PlayfieldWorld w) =>
        w.Game.MenuManager.levelPacksPanel!.content!.GameObject.GetComponentsInChildren<LevelPack>().Select(p => p.rwCount).ToList();

    /// <summary>
    /// The order is fixed because tests compare against literal arrays: legendary skin, chest,
    /// gift, forced unlock, special, bonus, new level, two milestones. The level packs switch is
    /// not among them and is checked separately.
    /// </summary>
    private static bool[] Switches(FirebaseController f) =>
    [
        f.legendarySkinEnabler, f.chestEnabler, f.mysteriousGiftEnabler, f.forceUnlockSkinEnabler,
        f.specialLevelEnabler, f.bonusLevelEnabler, f.newLevelEnabler, f.twoMilestoneLevelsEnabler,
    ];

    /// <summary>
    /// Lists special, bonus, chest, gift and milestones in the same order as the overload for the
    /// definition, so the two arrays can be compared directly. Change both together.
    /// </summary>
    private static int[] Periods(GameController gc) => [gc.specialLevel, gc.bonusLevel, gc.chestLevel, gc.mysteriousGiftLevel, gc.milestoneCount];

    private static int[] Periods(GameControllerDefinition d) => [d.specialLevel, d.bonusLevel, d.chestLevel, d.mysteriousGiftLevel, d.milestoneCount];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_answer_the_defaults_apply_every_switch_on_and_every_period_at_its_start_value(bool closedPort)
    {
        // The shipped settings have no address; a closed port is a network that does not answer.
        var w = Game(closedPort ? TestHttpServer.ClosedPortUrl() : null);
        var f = w.Game.FirebaseController;
        // The switches start off, so finding them on after the copy proves that the defaults were
        // really written.
        Assert.All(Switches(f), Assert.False);

        RunUntilCopied(w);

        Assert.Equal(DependencyStatus.Available, f.dependencyStatus);
        Assert.All(Switches(f), Assert.True);
        var d = w.Game.Definition.gameController;
        Assert.Equal(Periods(d), Periods(w.Game.GameController));
        // Equality over the whole list also proves what was not called: no skin reload, since no
        // prices came, and no disabling of legendary skins, since that switch is on.
        Assert.Equal([$"InitLevel milestones={d.milestoneCount}", "LevelPacksEnabler(True)"], calls.Calls);
        Assert.Equal(ScenePrices, w.Game.SkinManager.priceList);
        Assert.All(VideosPerPack(w), n => Assert.Equal(SceneVideosPerPack, n));

        var lines = Lines();
        // Without an address remote configuration is off: one line says so, and nothing is fetched or warned about.
        string[] fetchLines = closedPort
            ? ["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"]
            : [FirebaseController.RemoteConfigOffLine];
        string[] expected =
        [
            "Remote config ready!", .. fetchLines,
            $"specialLevel - {d.specialLevel}", $"bonusLevel - {d.bonusLevel}", $"chestLevel - {d.chestLevel}",
            $"mysteriousGiftLevel - {d.mysteriousGiftLevel}", $"milestoneCount - {d.milestoneCount}",
            "legendarySkin - True", "chest - True", "mysteriousGift - True", "forceUnlockSkin - True",
            "newLevel - True", "bonusLevel - True", "specialLevel - True",
        ];
        // Keeps the expected lines plus anything starting with Fetch, so that a missing, repeated,
        // misplaced or additional fetch line breaks the comparison while unrelated log lines do
        // not.
        Assert.Equal(expected, lines.Where(l => expected.Contains(l) || l.StartsWith("Fetch", StringComparison.Ordinal) || l == FirebaseController.RemoteConfigOffLine).ToArray());
        if (!closedPort)
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && (e.Message.Contains("fetch", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("address", StringComparison.Ordinal)));

        // The fixed trace lines are diagnostics (the log file keeps them, the console does not); the off line is the game's own.
        Assert.All(log.Entries.Where(e => e.Message != FirebaseController.RemoteConfigOffLine && expected.Contains(e.Message)), e => Assert.True(e.Diagnostic, e.Message));
        // The off line is checked the other way round: Info level and not marked as a diagnostic.
        Assert.All(log.Entries.Where(e => e.Message == FirebaseController.RemoteConfigOffLine), e => Assert.Equal((LogLevel.Info, false), (e.Level, e.Diagnostic)));
    }

    [Fact]
    public void A_served_configuration_is_activated_over_the_defaults_and_copied_into_the_game_in_order_with_its_calls_and_every_fetch_asks_the_service()
    {
        // The gift's switch and period are not served: their registered defaults stay in force.
        var server = Server(n => TestAnswer.Json(n > 1 ? """{ "bonus_level_frequency": 20 }""" : """
            {
              "legendary_skin_enabler": false, "chest_enabler": "false", "chest_level_frequency": 4,
              "force_unlock_skin_enabler": false, "special_level_enabler": true, "special_level_frequency": "8",
              "bonus_level_enabler": false, "bonus_level_frequency": 12, "new_level_enabler": false,
              "skin_price": " 150  300 450 ", "milestone_count": 2, "two_milestone_levels_enabler": false,
              "level_packs_enabler": false, "level_packs_rw_count": "1 2 3"
            }
            """));
        // The server's argument n is the number of the request: the first gets the full set, later
        // ones just a bonus period of 20. Types are mixed on purpose, such as the text "false" for
        // a switch, "8" for a period and extra spaces in the price list.
        var w = Game(server.Url);
        var f = w.Game.FirebaseController;
        var gc = w.Game.GameController;
        // Read before the copy step, as the reference for a period that the server does not send.
        int giftPeriod = gc.mysteriousGiftLevel;

        RunUntilCopied(w);

        // The third entry is the gift switch, which is not served and so comes from the defaults;
        // the fifth, special level, is served as true. The rest are served as false, one of them
        // as text.
        Assert.Equal([false, false, true, false, true, false, false, false], Switches(f));
        Assert.Equal([8, 12, 4, giftPeriod, 2], Periods(gc));
        Assert.Equal([150, 300, 450], w.Game.SkinManager.priceList);
        Assert.Equal([1, 2, 3], VideosPerPack(w));
        // The order matters as well as the content. InitLevel reports milestones=2, so the new
        // count was already in place when the level was rebuilt, and LoadSkins likewise saw the
        // new prices.
        Assert.Equal(["DisableLegendarySkins", "LoadSkins prices=150 300 450", "InitLevel milestones=2", "LevelPacksEnabler(False)"], calls.Calls);
        Assert.Equal(1, server.Requests);

        var lines = Lines();
        Assert.Contains("Fetch completed successfully!", lines);
        Assert.Contains(lines, l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal) && l.EndsWith(").", StringComparison.Ordinal));
        Assert.Contains("chestLevel - 4", lines);
        Assert.Contains("legendarySkin - False", lines);

        // Every fetch asks the service, however recent the last answer.
        calls.Calls.Clear();
        // The recorder was cleared just before; otherwise RunUntilCopied would find the InitLevel
        // of the first round and return before this fetch had finished.
        f.FetchFireBase();
        RunUntilCopied(w);
        Assert.Equal(2, server.Requests);
        Assert.Equal(20, gc.bonusLevel);
    }

    [Fact]
    public void A_throttled_fetch_logs_when_the_throttle_ends_applies_the_defaults_and_asks_nothing_more_until_then()
    {
        // Status 429 with Retry-After 120 asks the client to wait two minutes, far longer than the
        // test runs, so the second fetch below falls inside the throttle.
        var server = Server(_ => new TestAnswer(429, "", ("Retry-After", "120")));
        var w = Game(server.Url);
        var f = w.Game.FirebaseController;

        RunUntilCopied(w);

        // A throttled fetch still ends in the copy step, which then works from the defaults.
        Assert.All(Switches(f), Assert.True);
        Assert.Equal(Periods(w.Game.Definition.gameController), Periods(w.Game.GameController));
        Assert.Contains("Fetch encountered an error.", Lines());
        Assert.Single(Lines(), l => l.StartsWith("Fetch throttled until 2", StringComparison.Ordinal));

        calls.Calls.Clear();
        f.FetchFireBase();
        RunUntilCopied(w);

        // The second fetch logged its own throttle line and ran the copy step, but no request
        // reached the server.
        Assert.Equal(1, server.Requests);
        Assert.Equal(2, Lines().Count(l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal)));
    }

    private static readonly string[] NumberKeys =
        ["chest_level_frequency", "mysterious_gift_frequency", "special_level_frequency", "bonus_level_frequency", "milestone_count"];

    /// <summary>
    /// Includes level_packs_enabler, which the Switches helper leaves out, so tests using these
    /// keys may need to check that switch separately.
    /// </summary>
    private static readonly string[] SwitchKeys =
    [
        "legendary_skin_enabler", "chest_enabler", "mysterious_gift_enabler", "force_unlock_skin_enabler", "special_level_enabler",
        "bonus_level_enabler", "new_level_enabler", "two_milestone_levels_enabler", "level_packs_enabler",
    ];

    /// <summary>
    /// Turns the readable label of a test case into the keys it covers. An unknown label throws, so
    /// a misspelt case cannot pass by testing no keys.
    /// </summary>
    private static string[] KeysOf(string which) => which switch
    {
        "every key" => [.. NumberKeys, .. SwitchKeys, "skin_price", "level_packs_rw_count"],
        "every key but the prices" => [.. NumberKeys, .. SwitchKeys, "level_packs_rw_count"],
        "numbers" => NumberKeys,
        "numbers and lists" => [.. NumberKeys, "skin_price", "level_packs_rw_count"],
        "switches" => SwitchKeys,
        "lists" => ["skin_price", "level_packs_rw_count"],
        "milestones" => ["milestone_count"],
        "prices" => ["skin_price"],
        "videos" => ["level_packs_rw_count"],
        _ => throw new ArgumentException($"No keys called {which}."),
    };

    /// <summary>A JSON answer giving every one of <paramref name="keys"/> the same JSON value.</summary>
    private static string Answer(IEnumerable<string> keys, string json) => "{ " + string.Join(", ", keys.Select(k => $"\"{k}\": {json}")) + " }";

    /// <summary>Values (as JSON) that no key they are given to may take: the wrong type, zero, negative, huge or not a number.</summary>
    public static TheoryData<string, string> RefusedValues() => new()
    {
        // not a number at all, or not a whole one
        { "\"ten\"", "every key" },
        { "\"NaN\"", "every key" },
        { "2.5", "every key" },
        { "1e3", "every key" },
        { "\"0x10\"", "every key" },
        { "\"yes\"", "every key" },
        { "\"\"", "every key but the prices" },
        { "true", "numbers and lists" },
        { "\"5,5,5\"", "lists" },
        { "\"1\\nERROR a line of its own\"", "every key" },
        // zero and negative
        { "0", "numbers" },
        { "\"0 0 0\"", "prices" },
        { "-1", "every key" },
        { "-2147483648", "numbers" },
        { "\"-1 5 5\"", "lists" },
        // huge
        { "11", "milestones" },
        { "1001", "numbers" },
        { "1000000", "numbers" },
        { "2147483647", "numbers" },
        { "2147483648", "numbers" },
        { "9223372036854775808", "numbers" },
        { "2", "switches" },
        { "\"1000001 5 5\"", "prices" },
        { "\"101 5 5\"", "videos" },
        { "\"99999999999 5 5\"", "lists" },
        { "\"" + new string('7', 2000) + "\"", "every key" },
        // a list of the wrong length
        { "\"5 5\"", "lists" },
        { "\"5 5 5 5\"", "lists" },
    };

    /// <summary>
    /// Several cases sit one step beyond a limit that another test accepts: 1001 against 1000 for
    /// periods, 11 against 10 for milestones, 1000001 against 1000000 for a price and 101 against
    /// 100 for videos.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_remote_value_of_the_wrong_type_or_out_of_range_is_refused_with_a_warning_the_value_in_force_stays_and_a_level_plays_through(string json, string which)
    {
        var keys = KeysOf(which);
        // The JSON text is inserted as it stands, so quotes are part of the case: 11 with
        // "milestones" sends { "milestone_count": 11 }, a number, while "\"ten\"" sends a string.
        var server = Server(_ => TestAnswer.Json(Answer(keys, json)));
        // The game's own implementation is put behind the recorder in the tests that go on to play
        // levels; those that only inspect the recorded calls leave it out.
        calls.Inner = new GameRemoteConfigCalls();
        var w = Game(server.Url);
        var f = w.Game.FirebaseController;
        var gc = w.Game.GameController;

        RunUntilCopied(w);

        // Every refused switch stays on, as its in-game default has it; every number, price and count stays as the scene set it.
        Assert.All(Switches(f), Assert.True);
        Assert.True(f.levelPacksEnabler);
        // Compared with the scene's definition, so this would also catch a refused value being
        // replaced by zero or by the nearest limit.
        Assert.Equal(Periods(w.Game.Definition.gameController), Periods(gc));
        Assert.Equal(ScenePrices, w.Game.SkinManager.priceList);
        Assert.All(VideosPerPack(w), n => Assert.Equal(SceneVideosPerPack, n));
        // Values are refused one by one after a successful fetch, so bad content does not turn the
        // whole fetch into a failure.
        Assert.Contains("Fetch completed successfully!", Lines());
        foreach (var key in keys)
        {
            // Exactly one warning for each key, found by the key's name in the message. The bound
            // on length matters for the case of 2000 digits, and the check for control characters
            // for the one with an embedded line break.
            var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"(key \"{key}\")", StringComparison.Ordinal));
            // What the service sent is quoted short and on one line.
            Assert.True(line.Message.Length < 400, $"a line of {line.Message.Length} characters: {line.Message[..100]}");
            Assert.DoesNotContain(line.Message, char.IsControl);
        }

        using var run = new BotRun(w.Game);
        Assert.True(run.PlayLevels(1), run.Failure);
        // Ties the setting to play: the level has as many rounds as the milestone count that
        // stayed in force.
        Assert.Equal(gc.milestoneCount, run.Levels[0].Rounds);
    }

    [Fact]
    public void The_ends_of_every_range_are_taken_and_played_through()
    {
        // Besides the limits, this answer spells switches in several accepted ways. "FALSE", 0, "
        // false " and "0" turn one off, while "True", 1 and "1" turn one on.
        var server = Server(n => TestAnswer.Json(n > 1 ? "{}" : """
            {
              "chest_level_frequency": 1000, "mysterious_gift_frequency": "1000", "special_level_frequency": 1000,
              "bonus_level_frequency": 1000, "milestone_count": 10,
              "legendary_skin_enabler": "FALSE", "chest_enabler": 0, "mysterious_gift_enabler": " false ",
              "force_unlock_skin_enabler": "0", "special_level_enabler": "True", "bonus_level_enabler": 1,
              "new_level_enabler": "1", "two_milestone_levels_enabler": false, "level_packs_enabler": "false",
              "skin_price": "1 1000000 1", "level_packs_rw_count": "0 100 0"
            }
            """));
        calls.Inner = new GameRemoteConfigCalls();
        var w = Game(server.Url);
        var f = w.Game.FirebaseController;
        var gc = w.Game.GameController;

        RunUntilCopied(w);

        // In helper order: legendary, chest, gift and forced unlock off, then special, bonus and
        // new level on, and two milestones off. The level packs switch is checked on the next
        // line.
        Assert.Equal([false, false, false, false, true, true, true, false], Switches(f));
        Assert.False(f.levelPacksEnabler);
        Assert.Equal([1000, 1000, 1000, 1000, 10], Periods(gc));
        Assert.Equal([1, 1_000_000, 1], w.Game.SkinManager.priceList);
        Assert.Equal([0, 100, 0], VideosPerPack(w));
        // No value at a limit may cause a refusal warning. The filter asks for both the prefix and
        // a key, so other warnings do not disturb it.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Remote config: ", StringComparison.Ordinal) && e.Message.Contains("(key ", StringComparison.Ordinal));

        using var run = new BotRun(w.Game);
        Assert.True(run.PlayLevels(1), run.Failure);
        // The upper limit of 10 milestones has to be playable as well as accepted, so the bot must
        // get through ten rounds.
        Assert.Equal(10, run.Levels[0].Rounds);
    }

    [Fact]
    public void The_shortest_periods_are_taken_and_two_levels_play_through_with_every_feature_on()
    {
        // Sends 1 for the four periods and the milestone count and no switches, so the switches
        // keep their defaults, which are on.
        var server = Server(_ => TestAnswer.Json(Answer(NumberKeys, "1")));
        calls.Inner = new GameRemoteConfigCalls();
        var w = Game(server.Url);
        var gc = w.Game.GameController;

        RunUntilCopied(w);

        Assert.Equal([1, 1, 1, 1, 1], Periods(gc));
        Assert.All(Switches(w.Game.FirebaseController), Assert.True);
        using var run = new BotRun(w.Game);
        // Two levels, so that the move from one level to the next is played with these periods as
        // well.
        Assert.True(run.PlayLevels(2), run.Failure);
    }

    [Fact]
    public void A_second_copy_step_keeps_what_the_first_applied_when_the_new_value_is_refused()
    {
        // The first answer is valid. Any later one sends the same two keys with text that is
        // neither a switch nor a whole number.
        var server = Server(n => TestAnswer.Json(n == 1
            ? """{ "chest_enabler": false, "bonus_level_frequency": 12 }"""
            : """{ "chest_enabler": "yes", "bonus_level_frequency": "twelve" }"""));
        var w = Game(server.Url);
        var f = w.Game.FirebaseController;
        RunUntilCopied(w);
        Assert.False(f.chestEnabler);
        Assert.Equal(12, w.Game.GameController.bonusLevel);

        calls.Calls.Clear();
        f.FetchFireBase();
        RunUntilCopied(w);

        // Off is not the default for this switch. Still finding it off shows that a refused value
        // falls back to what the last copy applied, not to the registered default; the bonus
        // period of 12 shows the same for numbers.
        Assert.False(f.chestEnabler);
        Assert.Equal(12, w.Game.GameController.bonusLevel);
        // The warning quotes the value, names the key, gives the reason and states what stays in
        // force, which is False here rather than the default.
        Assert.Single(log.Matching("chest \"yes\" (key \"chest_enabler\") is refused, a switch must be true or false; chest stays False."));
        Assert.Single(log.Matching("bonusLevel \"twelve\" (key \"bonus_level_frequency\") is not a whole number; bonusLevel stays 12."));
    }

    [Theory]
    [InlineData("150 x 450", "1 2 x", FirebaseController.NotAnIntMessage)]
    [InlineData("150 99999999999 450", "1\t2 3", FirebaseController.NotAnIntMessage)]
    [InlineData("150 300", "1 2 3 4", "entries")]
    [InlineData("150 -300 450", "1 -2 3", "each entry must be")]
    public void A_remote_list_with_a_bad_piece_or_the_wrong_count_changes_nothing(string prices, string videos, string logged)
    {
        // Goes through the serializer so that the tab in one of the cases is escaped properly.
        // Raw, it would make the whole answer invalid JSON and the lists would never be looked at.
        var server = Server(_ => TestAnswer.Json(JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["skin_price"] = prices,
            ["level_packs_rw_count"] = videos,
        })));
        var w = Game(server.Url);

        RunUntilCopied(w);

        // A list is taken whole or not at all: for "150 x 450" the valid 150 is not applied
        // either, and the skins are not reloaded.
        Assert.Equal(ScenePrices, w.Game.SkinManager.priceList);
        Assert.DoesNotContain(calls.Calls, c => c.StartsWith("LoadSkins", StringComparison.Ordinal));
        Assert.All(VideosPerPack(w), n => Assert.Equal(SceneVideosPerPack, n));
        // Two matches, one for the prices and one for the videos, since both lists of a case are
        // refused for the same kind of reason.
        Assert.Equal(2, log.Matching(logged).Count);
        // A refused piece is one plain line: its reason, without the conversion's stack trace.
        Assert.All(log.Matching(logged), e => Assert.True(!e.Message.Contains('\n') && !e.Message.Contains(" at ", StringComparison.Ordinal), $"not one line: {e.Message}"));
        Assert.Contains("Fetch completed successfully!", Lines());
    }

    /// <summary>
    /// Parsing only: -8 and 0 are accepted here, while the limits for prices and videos are applied
    /// by the copy step. Null means a piece could not be read, which differs from an empty list,
    /// the result for text without pieces. Spaces are the one separator, so a tab makes its piece
    /// unreadable, and 2147483648 is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("  3   14 15 ", new[] { 3, 14, 15 })]
    [InlineData("+7 -8 0", new[] { 7, -8, 0 })]
    [InlineData("2147483647 -2147483648", new[] { int.MaxValue, int.MinValue })]
    [InlineData("", new int[0])]
    [InlineData("   ", new int[0])]
    [InlineData("1,2", null)]
    [InlineData("1\t2", null)]
    [InlineData("1 2a", null)]
    [InlineData("2147483648", null)]
    [InlineData("1.0", null)]
    public void A_list_is_whole_numbers_split_on_spaces_and_any_other_piece_gives_no_list(string text, int[]? expected)
    {
        var list = FirebaseController.GetIntListFromString(text);

        if (expected is null) Assert.Null(list);
        else Assert.Equal(expected, list);
    }

    [Fact]
    public void When_the_service_reports_its_dependencies_unavailable_an_error_is_logged_and_nothing_is_fetched_or_copied()
    {
        var fake = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableMissing };
        Own(fake);
        // Replaces the service in the configure callback, before the scene asks for its
        // dependencies. No server is needed, because the fake counts requests itself.
        var w = Game(configure: g => g.FirebaseController.remoteConfig = fake);
        var f = w.Game.FirebaseController;

        StepUntil(w, () => f.dependencyStatus == DependencyStatus.UnavailableMissing, "the dependency answer");
        // That something does not happen cannot be waited for with a condition, so 20 further
        // frames with short sleeps give a wrongly started fetch or copy the chance to show up.
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Thread.Sleep(2);
        }

        Assert.Equal(0, fake.RequestCount);
        Assert.Empty(calls.Calls);
        // Still at their starting value: not even the defaults are copied when the dependencies
        // are missing.
        Assert.All(Switches(f), Assert.False);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("UnavailableMissing", StringComparison.Ordinal));
        Assert.DoesNotContain("Remote config ready!", Lines());
    }

    /// <summary>
    /// A null level means that the key was never stored, and it is treated like level 1. From level
    /// 2 on nothing is sent, and a firstOpen mark suppresses the property whatever the level.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(7, false, false)]
    [InlineData(null, true, false)]
    [InlineData(1, true, false)]
    public void The_first_start_below_level_2_sends_its_local_date_once_and_marks_firstOpen(int? storedLevel, bool alreadyOpened, bool sent)
    {
        var store = new MemorySettingsStore();
        if (storedLevel is int level) store.SetInt("currentLevel", level);
        if (alreadyOpened) store.SetInt("firstOpen", 1);
        // Flushes the test's own entries, so that the later check for unflushed changes speaks of
        // the game's writes alone.
        store.Flush();
        // 20:30 UTC on the 7th is already the 8th where the player is.
        var clock = new ZonedClock(new DateTimeOffset(2024, 3, 7, 20, 30, 0, TimeSpan.Zero), TimeSpan.FromHours(10));

        // With the ten-hour offset the clock's 20:30 becomes 06:30 on 8 March, so the expected
        // 20240308 fails if the UTC date is used.
        var w = Game(settings: store, configure: g => g.FirebaseController.clock = clock);
        w.Step();

        var file = Path.Combine(w.DataFolder, GameScene.AnalyticsFile);
        var lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        // The mark is present if it was there before or the property was sent. An install already
        // at level 2 without the mark is left without one.
        Assert.Equal(alreadyOpened || sent, store.HasKey("firstOpen"));
        Assert.False(store.HasUnflushedChanges);
        if (!sent)
        {
            Assert.Empty(lines);
            return;
        }
        Assert.Equal(1, store.GetInt("firstOpen"));
        // One line in the file, so the property goes out once and no other analytics record is
        // written in that first frame.
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        Assert.Equal("userProperty", json.RootElement.GetProperty("kind").GetString());
        Assert.Equal("firstOpenTime", json.RootElement.GetProperty("name").GetString());
        Assert.Equal("20240308", json.RootElement.GetProperty("value").GetString());
        Assert.Contains("20240308", Lines());
    }

    [Fact]
    public void A_second_start_of_the_same_install_sends_no_second_first_open_property()
    {
        var store = new MemorySettingsStore();
        var folder = Directory.CreateTempSubdirectory("brimble-data-").FullName;
        // Hands the folder over for removal at the end. The test supplies its own folder because
        // the file has to outlive the first world and be found by the second.
        Own(new Deleted(folder));
        var file = Path.Combine(folder, GameScene.AnalyticsFile);

        using (var first = new PlayfieldWorld(settings: store, dataFolder: folder)) first.Step();
        Assert.Single(File.ReadAllLines(file));

        // The second world shares both the store and the folder. The mark in the store suppresses
        // the property, so the file still has the single line of the first run.
        using (var second = new PlayfieldWorld(settings: store, dataFolder: folder)) second.Step();
        Assert.Single(File.ReadAllLines(file));
    }

    [Fact]
    public void The_shipped_keys_are_sixteen_distinct_names_and_a_shared_or_empty_key_is_reported()
    {
        var shipped = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset).firebaseController.Keys();
        // Sixteen matches the key lists above: five numbers, nine switches and two lists.
        Assert.Equal(16, shipped.Count);
        Assert.All(shipped, k => Assert.False(string.IsNullOrWhiteSpace(k.Key)));
        Assert.Equal(16, shipped.Select(k => k.Key).Distinct(StringComparer.Ordinal).Count());

        // Breaks two keys at once: the chest key takes the name already used by the legendary skin
        // key, and the price key is just a space. Each must be reported on its own.
        var broken = new FirebaseControllerDefinition { chest_enabler_key = "legendary_skin_enabler", skinPrice_key = " " }.Checked();
        Assert.Single(log.Matching("firebaseController.chest_enabler_key and legendary_skin_key are both \"legendary_skin_enabler\""));
        Assert.Single(log.Matching("firebaseController.skinPrice_key is empty"));
        // Checked reports a bad key but does not repair it, so the definition still holds the
        // space.
        Assert.Equal(" ", broken.skinPrice_key);
    }

    /// <summary>
    /// Wraps a folder path as a disposable, so that Own can take charge of it like a world or a
    /// server.
    /// </summary>
    private sealed class Deleted(string folder) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                // An already missing folder is tolerated too, since DirectoryNotFoundException
                // derives from IOException.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary-file cleanup.
            }
        }
    }
}
