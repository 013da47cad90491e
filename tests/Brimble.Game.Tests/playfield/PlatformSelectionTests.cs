/*
 * Drives PlatformController through its ways of choosing a platform and checks the choice, the
 * weights in memory and the weights on disk. Most tests begin with Settled, which draws a first
 * platform, waits for the remote configuration and closes the daily bonus; then they set the
 * switches or selections and call CreatePlatform or a draw method. AssertOneDrawFromEqual and
 * AfterDraw state what one draw does to the weights, and SavedWeights reads them back once the
 * writer thread is done. Tests about restarts and damaged files use data folders of their own,
 * which they delete at the end. The xUnit collection keeps these tests from running beside others
 * in it.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.Tweening;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// Which platform comes next: the weighted draw and its weights file, the first-levels rule, the
/// new-levels switch, the uniform draw, the bonus, special, level-pack and gallery platforms,
/// and the slide in.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlatformSelectionTests
{
    /// <summary>
    /// The number of weights while the new-levels switch is off: entries from this index on are
    /// drawn only with the switch on.
    /// </summary>
    private const int AlwaysInPlay = PlatformController.PlatformsAlwaysInPlay;
    /// <summary>
    /// The sum the weights keep. A draw moves weight between entries but neither adds nor removes
    /// it, apart from rounding.
    /// </summary>
    private const float Total = PlatformController.TotalWeight;

    /// <summary>The game after its first frames: the first platform drawn and the remote configuration settled (on its defaults).</summary>
    private static PlayfieldWorld Settled(int level = 1, ISettingsStore? settings = null, string? dataFolder = null, Action<GameScene>? configure = null)
    {
        // With platformId null the controller makes its own draw at start, so a settled world
        // already has one draw behind it.
        var w = new PlayfieldWorld(platformId: null, level: level, settings: settings, dataFolder: dataFolder, configure: configure);
        w.Step(4);
        StepUntilCopied(w);
        // The daily bonus of a first start closed, and the platform back from under it.
        w.CloseDailyBonus();
        // The wait covers the panel's closing time with a little to spare, so its animation does
        // not run on into the test.
        w.RunFor(DailyBonusController.PanelSeconds + 0.1f);
        return w;
    }

    /// <summary>Steps frames, letting real time pass, until the remote configuration's copy step has run.</summary>
    private static void StepUntilCopied(PlayfieldWorld w)
    {
        // The limit is in real time, not game time, because the answer does not arrive by stepping
        // frames alone. The short sleep gives other threads a chance to run, and after 20 seconds
        // the test fails instead of hanging.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!w.Game.FirebaseController.valuesCopied)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the remote configuration never answered");
            w.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Both remote switches off, as a fresh platform controller expects them.</summary>
    private static void SwitchesOff(PlayfieldWorld w)
    {
        // The remote defaults turn new levels on, so a test that wants just the 76 calls this once
        // those defaults have been copied, and before it draws.
        w.Game.FirebaseController.newLevelEnabler = false;
        w.Game.FirebaseController.bonusLevelEnabler = false;
    }

    private static float[] SavedWeights(PlayfieldWorld w, int count)
    {
        // The weights are saved on the writer's thread: what is on disk once it is done.
        PlatformWeightsWriter.Flush();
        // The expected count is part of the read, so a file with the weights of the other switch
        // state does not pass for this one.
        Assert.True(PlatformWeightsFile.TryRead(w.WeightsPath, out var weights, count), "the weights file does not hold the weights");
        return weights;
    }

    /// <summary>The weights after one draw from equal weights: the drawn one at 0, every other one its share up.</summary>
    private static void AssertOneDrawFromEqual(float[] weights, int drawn, int count)
    {
        Assert.Equal(count, weights.Length);
        // With 76 entries each starts at Total / 76, and the drawn one gives 1/75 of its share to
        // each of the others. They end at Total / 75, so 75 of them make up Total again.
        float equal = Total / count, after = equal + equal / (count - 1);
        for (int i = 0; i < count; i++)
            Assert.Equal(i == drawn ? 0f : after, weights[i], 4);
        Assert.Equal(Total, weights.Sum(), 1);
    }

    [Fact]
    public void A_fresh_install_draws_from_76_equal_weights_and_shares_the_drawn_one_out_among_the_others()
    {
        using var w = new PlayfieldWorld(platformId: null);
        // A single frame is enough for the first draw. The remote configuration is not waited for,
        // because its answer could change the switch.
        w.Step();

        var p = w.Platform;
        Assert.InRange(p.platformID, 0, PlatformController.FirstLevelsPlatforms - 1);
        AssertOneDrawFromEqual(p.platformsProbability, p.platformID, AlwaysInPlay);
        // Compared without a tolerance: the floats must come back from the file exactly as they
        // were in memory.
        Assert.Equal(p.platformsProbability, SavedWeights(w, AlwaysInPlay));
        // The platform on screen is the one drawn.
        Assert.StartsWith("Platforms/" + p.allPlatformsNames[p.platformID] + "/", p.currentPlatform!.Name);
        // The switch has not changed yet, so its state is not stored.
        Assert.False(w.Settings.Exists(StoredKeys.NewLevelEnabler));
    }

    /// <summary>
    /// Levels 4 and 5 stand on either side of the border; 1 and 12 show that the rule holds away
    /// from it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(12, false)]
    public void The_first_four_levels_draw_only_among_the_first_20_however_much_weight_the_others_carry(int level, bool firstOnly)
    {
        using var w = Settled(level);
        SwitchesOff(w);
        var p = w.Platform;
        var drawn = new List<int>();
        for (int draw = 0; draw < 300; draw++)
        {
            // Almost all the weight on the entries from 20 on.
            var weights = new float[AlwaysInPlay];
            // The first 20 hold 0.5 each, 10 together, and the other 56 share the rest. Under the
            // first-levels rule the draw must still stay among the light ones.
            for (int i = 0; i < AlwaysInPlay; i++) weights[i] = i < 20 ? 0.5f : (Total - 10f) / (AlwaysInPlay - 20);
            // Set anew for each draw, because a draw zeroes one entry and raises the others, and
            // the lopsided start would wear away over 300 rounds.
            p.platformsProbability = weights;
            drawn.Add(p.GetPlatformIDByProbability());
            // The sum must hold even when the draw is limited to the first 20: the drawn weight is
            // still shared out and not lost.
            Assert.Equal(Total, p.platformsProbability.Sum(), 1);
        }

        // The first 20 keep a small chance at later levels, so the second check leaves room for up
        // to 19 such draws in 300.
        if (firstOnly) Assert.All(drawn, id => Assert.InRange(id, 0, 19));
        else Assert.True(drawn.Count(id => id >= 20) > 280, $"only {drawn.Count(id => id >= 20)} of 300 draws beyond the first 20");
    }

    [Fact]
    public void Two_ordinary_rounds_in_a_row_never_play_the_same_platform()
    {
        // Level 9 is past the first-levels rule, so the draw ranges over all 76 entries.
        using var w = Settled(level: 9);
        SwitchesOff(w);
        var p = w.Platform;
        int last = p.platformID;
        for (int round = 0; round < 80; round++)
        {
            p.CreatePlatform();
            Assert.NotEqual(last, p.platformID);
            // This is what prevents a repeat: the platform just drawn has weight 0 and cannot come
            // up in the next draw, after which it regains a share.
            Assert.Equal(0f, p.platformsProbability[p.platformID]);
            // The closing slash matters: without it a platform whose name merely begins with the
            // expected one would pass too.
            Assert.StartsWith("Platforms/" + p.allPlatformsNames[p.platformID] + "/", p.currentPlatform!.Name);
            last = p.platformID;
        }
        // Rounding errors from 80 draws must not add up to a visible drift of the sum.
        Assert.Equal(Total, p.platformsProbability.Sum(), 1);
        Assert.Equal(p.platformsProbability, SavedWeights(w, AlwaysInPlay));
    }

    [Fact]
    public void Turning_the_new_levels_switch_on_rebuilds_the_weights_over_the_whole_catalogue_and_off_again_over_76()
    {
        var settings = new MemorySettingsStore();
        using var w = Settled(level: 7, settings: settings);
        SwitchesOff(w);
        var p = w.Platform;
        // One draw with the switch off makes the controller take up that state, so the next
        // assignment is a real change for it to notice.
        p.GetPlatformIDByProbability();
        int all = p.allPlatformsNames.Count;
        // If the catalogue had no more than 76 entries, the two states would have equally many
        // weights and the test could not tell them apart.
        Assert.True(all > AlwaysInPlay);

        w.Game.FirebaseController.newLevelEnabler = true;
        // Taken just before the draw, so the check below shows that this draw stored the switch at
        // once and did not leave it for a later save.
        int flushes = settings.FlushCount;
        int on = p.GetPlatformIDByProbability();

        Assert.True(p.newLevelEnabler);
        Assert.Equal(1, settings.GetInt(StoredKeys.NewLevelEnabler.Name));
        Assert.True(settings.FlushCount > flushes);
        Assert.False(settings.HasUnflushedChanges);
        // The weights start over as equal ones across the full catalogue and then undergo one
        // draw; nothing of the earlier 76 values carries over.
        AssertOneDrawFromEqual(p.platformsProbability, on, all);
        Assert.Equal(p.platformsProbability, SavedWeights(w, all));

        w.Game.FirebaseController.newLevelEnabler = false;
        int off = p.GetPlatformIDByProbability();

        Assert.False(p.newLevelEnabler);
        Assert.Equal(0, settings.GetInt(StoredKeys.NewLevelEnabler.Name));
        Assert.InRange(off, 0, AlwaysInPlay - 1);
        AssertOneDrawFromEqual(p.platformsProbability, off, AlwaysInPlay);
        Assert.Equal(p.platformsProbability, SavedWeights(w, AlwaysInPlay));
    }

    /// <summary>The weights after one more draw of <paramref name="drawn"/>: its weight shared out among the others, itself at 0.</summary>
    private static float[] AfterDraw(float[] weights, int drawn)
    {
        // Works on a copy, so the caller's array can still serve as the state before the draw.
        var after = (float[])weights.Clone();
        float share = after[drawn] / (after.Length - 1);
        // For weights 1, 2, 3 with index 2 drawn, the share is 3 / 2 = 1.5 and the result is 2.5,
        // 3.5, 0, still 6 in all. Callers compare without a tolerance, so the arithmetic has to
        // match the controller's to the last bit.
        for (int i = 0; i < after.Length; i++) after[i] = i == drawn ? 0f : after[i] + share;
        return after;
    }

    /// <summary>How the second launch's remote configuration answers: not before its first platform, or never at all.</summary>
    public enum SecondAnswer { OnLater, OffLater, FailsLater, Never }

    [Theory]
    [InlineData(SecondAnswer.OnLater)]
    [InlineData(SecondAnswer.FailsLater)]
    [InlineData(SecondAnswer.Never)]
    [InlineData(SecondAnswer.OffLater)]
    public void The_weights_survive_a_restart_in_the_normal_mode_whether_or_not_the_remote_configuration_has_answered(SecondAnswer answer)
    {
        // Both launches use this folder, with a settings database on disk, so whatever the second
        // one knows must have come through files.
        string folder = PlayfieldWorld.NewDataFolder();
        using var log = CaptureLogSink.Attach();
        try
        {
            // The first launch, on a fresh install: the remote answers with its defaults (new levels on).
            float[] before;
            // The block closes the first world and then its store before the second launch opens
            // the same folder, as a real restart would.
            using (var store = SqliteSettingsStore.OpenInFolder(folder))
            {
                using var first = new PlayfieldWorld(platformId: null, level: 8, settings: store, dataFolder: folder);
                first.Step(4);
                StepUntilCopied(first);
                // Four more draws take the weights well away from equal, so weights that were kept
                // cannot be mistaken for a fresh start.
                for (int i = 0; i < 4; i++) first.Platform.CreatePlatform();
                before = (float[])first.Platform.platformsProbability.Clone();
                // The full length shows that the switch was on when the first launch ended, which
                // the second launch has to find again.
                Assert.Equal(first.Platform.allPlatformsNames.Count, before.Length);
            }

            // The second launch draws its first platform at start, before any answer.
            var remote = new FakeRemoteConfig
            {
                HoldFetches = true,
                Outcome = answer == SecondAnswer.FailsLater ? FakeFetchOutcome.Fail : FakeFetchOutcome.Succeed,
                Dependencies = answer == SecondAnswer.Never ? DependencyStatus.UnavailableOther : DependencyStatus.Available,
            };
            if (answer == SecondAnswer.OffLater) remote.SetServerValues(new Dictionary<string, object> { ["new_level_enabler"] = false });
            using var again = SqliteSettingsStore.OpenInFolder(folder);
            // The fake is put in during configuration, before the first frame, so the game's first
            // fetch already goes to it and is held.
            using var second = new PlayfieldWorld(platformId: null, settings: again, dataFolder: folder, configure: g => g.FirebaseController.remoteConfig = remote);
            try
            {
                second.Step();
                var p = second.Platform;
                Assert.NotNull(p.currentPlatform);
                // No fetch has been released yet, so this state can only come from what the first
                // launch left behind.
                Assert.True(p.newLevelEnabler);
                // Exactly one draw on top of the saved weights. Had the start treated the switch
                // as changed, they would have begun again from equal values.
                var expected = AfterDraw(before, p.platformID);
                Assert.Equal(expected, p.platformsProbability);
                Assert.Equal(expected, SavedWeights(second, before.Length));

                // The answer comes (or never does), and the next round draws on.
                remote.ReleaseHeldFetches();
                // With Never there is no answer to wait for, and StepUntilCopied would run into
                // its time limit. Thirty frames show that the game carries on without one.
                if (answer == SecondAnswer.Never) second.Step(30);
                else StepUntilCopied(second);
                p.CreatePlatform();

                if (answer == SecondAnswer.OffLater)
                {
                    // A real change of the switch: the weights start again over the 76 always in play.
                    Assert.False(p.newLevelEnabler);
                    Assert.Equal(0, again.GetInt(StoredKeys.NewLevelEnabler.Name));
                    AssertOneDrawFromEqual(p.platformsProbability, p.platformID, AlwaysInPlay);
                }
                else
                {
                    Assert.True(p.newLevelEnabler);
                    Assert.Equal(1, again.GetInt(StoredKeys.NewLevelEnabler.Name));
                    // Carries on from the previous expectation, so the result is two draws after
                    // the saved weights. A failed fetch or an answer that matches the stored state
                    // must not restart them.
                    expected = AfterDraw(expected, p.platformID);
                    Assert.Equal(expected, p.platformsProbability);
                    Assert.Equal(expected, SavedWeights(second, before.Length));
                }
            }
            finally
            {
                remote.Dispose();
            }

            // A warning that names the folder would mean that one of the files in it was refused
            // or could not be saved.
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(folder, StringComparison.Ordinal));
        }
        finally
        {
            // The stores and worlds are declared inside the try, so they are closed before the
            // folder is deleted.
            PlayfieldWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_sound_weights_file_of_the_whole_catalogue_is_kept_by_a_fresh_settings_store_and_its_switch_state_stored_again()
    {
        string folder = PlayfieldWorld.NewDataFolder();
        using var log = CaptureLogSink.Attach();
        try
        {
            // The count is read from the shipped scene definition, so the test follows the
            // catalogue when platforms are added.
            int all = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset).allPlatformsNames.Count;
            // The first 20 weigh 30 each, 600 together, and the rest share Total - 600. The sum is
            // right but the values are uneven, so a reset to equal weights would show.
            var saved = Enumerable.Range(0, all).Select(i => i < 20 ? 30f : (Total - 600f) / (all - 20)).ToArray();
            Assert.True(PlatformWeightsFile.Write(Path.Combine(folder, PlatformWeightsFile.FileName), saved));
            var remote = new FakeRemoteConfig { HoldFetches = true };
            var settings = new MemorySettingsStore();

            using (var w = new PlayfieldWorld(platformId: null, settings: settings, dataFolder: folder, configure: g => g.FirebaseController.remoteConfig = remote))
            {
                w.Step();
                var p = w.Platform;
                // The settings store is empty and the fetch is held, so the switch state has to be
                // worked out from the number of weights in the file.
                Assert.True(p.newLevelEnabler);
                Assert.Equal(1, settings.GetInt(StoredKeys.NewLevelEnabler.Name));
                Assert.Equal(AfterDraw(saved, p.platformID), p.platformsProbability);
                remote.ReleaseHeldFetches();
                StepUntilCopied(w);
                p.CreatePlatform();
                // The remote default agrees with the state taken from the file, so its arrival
                // must not cut the weights down to 76.
                Assert.Equal(all, p.platformsProbability.Length);
            }
            remote.Dispose();

            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(folder, StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains($"holds the {all} weights of the new-levels switch on", StringComparison.Ordinal));
            // A sound file must not be moved aside, even though the settings knew nothing about
            // it.
            Assert.Empty(Directory.GetFiles(folder, PlatformWeightsFile.FileName + ".damaged-*"));
        }
        finally
        {
            PlayfieldWorld.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Each name needs its case in the switch below; without one no file would be written and
    /// reading it back would throw.
    /// </summary>
    public static TheoryData<string> BadFiles() => new() { "empty", "text", "truncated", "ints", "too few weights", "negative weight", "all zero" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_weights_file_is_kept_aside_the_draw_starts_from_equal_weights_and_the_next_save_makes_a_new_file(string fault)
    {
        string folder = PlayfieldWorld.NewDataFolder();
        try
        {
            string path = Path.Combine(folder, PlatformWeightsFile.FileName);
            // Weights 1 to 76: valid apart from the damage that a case adds, and all different.
            var good = Enumerable.Range(0, AlwaysInPlay).Select(i => i + 1f).ToArray();
            switch (fault)
            {
                case "empty": File.WriteAllBytes(path, []); break;
                case "text": File.WriteAllText(path, "weights: 13.15, 13.15, 13.15\n"); break;
                case "truncated":
                    PlatformWeightsFile.Write(path, good);
                    // The first 150 bytes are kept, while 76 floats alone take 304, so the file
                    // ends in the middle of the weights.
                    File.WriteAllBytes(path, File.ReadAllBytes(path)[..150]);
                    break;
                case "ints": File.WriteAllBytes(path, IntArrayFile(AlwaysInPlay)); break;
                // Properly written and readable, but with 10 weights where at least 76 are needed.
                // This tests the count and not the format.
                case "too few weights": PlatformWeightsFile.Write(path, good[..10]); break;
                case "negative weight":
                    good[3] = -1f;
                    PlatformWeightsFile.Write(path, good);
                    break;
                // Each value is acceptable alone, but with a sum of 0 there is nothing to draw
                // from.
                case "all zero": PlatformWeightsFile.Write(path, new float[AlwaysInPlay]); break;
            }
            // Kept so that the file set aside can be compared byte for byte.
            byte[] refused = File.ReadAllBytes(path);
            using var log = CaptureLogSink.Attach();

            // In gallery mode no platform is drawn at start, so the equal weights can be seen
            // before a draw changes them and before a save replaces the file.
            using var w = new PlayfieldWorld(platformId: null, dataFolder: folder, configure: g => g.GameController.gallaryMode = true);
            w.Step();

            var p = w.Platform;
            Assert.Equal(AlwaysInPlay, p.platformsProbability.Length);
            Assert.All(p.platformsProbability, x => Assert.Equal(Total / AlwaysInPlay, x, 5));
            string aside = Assert.Single(Directory.GetFiles(folder, PlatformWeightsFile.FileName + ".damaged-*"));
            // The name ends in eight digits, a dash and six digits, which keeps the refused file
            // apart from the live one.
            Assert.Matches(@"\.damaged-\d{8}-\d{6}$", aside);
            Assert.Equal(refused, File.ReadAllBytes(aside));
            var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
            Assert.Contains("refused", line.Message);
            Assert.Contains("kept aside as " + aside, line.Message);
            // The refused file was moved and not copied, and nothing has been saved yet, so its
            // old place is empty.
            Assert.False(File.Exists(path));

            StepUntilCopied(w);
            SwitchesOff(w);
            // The first real draw after the refusal also writes the new file, which must then read
            // back as sound.
            p.CreatePlatform();
            Assert.Equal(p.platformsProbability, SavedWeights(w, AlwaysInPlay));
        }
        finally
        {
            PlayfieldWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_weights_file_that_cannot_be_written_is_told_once_a_run_and_its_recovery_once()
    {
        using var log = CaptureLogSink.Attach();
        using var w = Settled(level: 9);
        SwitchesOff(w);
        var p = w.Platform;
        // Leaves one good file on disk before the trouble starts; the failed saves below must not
        // harm it.
        p.CreatePlatform();
        PlatformWeightsWriter.Flush();
        // Something that is not a file stands where each save is written first.
        string blocker = PlatformWeightsFile.TempPathFor(w.WeightsPath);
        // A directory at the temporary path makes each save fail at its first step, while the real
        // weights file stays in place and readable.
        Directory.CreateDirectory(blocker);
        byte[] before = File.ReadAllBytes(w.WeightsPath);

        // Five rounds make five failed saves. The single warning shows that repeats are kept
        // quiet, and the recovery line further down must give this count.
        for (int round = 0; round < 5; round++) p.CreatePlatform();
        // Saving happens on another thread, so the file and the log are worth checking only after
        // the queue has been worked off.
        PlatformWeightsWriter.Flush();

        Assert.Equal(before, File.ReadAllBytes(w.WeightsPath));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Platform weights not saved", StringComparison.Ordinal));

        Directory.Delete(blocker);
        // Two rounds after the obstacle is gone: the first save that succeeds reports the
        // recovery, and the second must not report it again.
        p.CreatePlatform();
        p.CreatePlatform();

        Assert.Equal(p.platformsProbability, SavedWeights(w, AlwaysInPlay));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("again after 5 failed save(s)", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Platform weights not saved", StringComparison.Ordinal));
    }

    /// <summary>A binary serialisation of an int array: a sound file, but not of weights.</summary>
    private static byte[] IntArrayFile(int count)
    {
        // The test passes the same count as a real weights file has, so the number of elements
        // gives no reason for refusal and their type has to be noticed. BinaryWriter writes each
        // int as four bytes, lowest byte first.
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((byte)0x00);
        writer.Write(1);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        writer.Write((byte)0x0F);
        writer.Write(1);
        writer.Write(count);
        writer.Write((byte)0x08);
        for (int i = 0; i < count; i++) writer.Write(13);
        writer.Write((byte)0x0B);
        return stream.ToArray();
    }

    public enum Kind { Bonus, Special, Ordinary }

    /// <summary>
    /// The second row sets both conditions and expects the bonus, so the bonus takes precedence
    /// over a waiting special platform. The third shows the special one coming through when the
    /// bonus switch is off.
    /// </summary>
    [Theory]
    [InlineData(true, false, Kind.Bonus)]
    [InlineData(true, true, Kind.Bonus)]
    [InlineData(false, true, Kind.Special)]
    [InlineData(false, false, Kind.Ordinary)]
    public void Level_10_with_bonus_level_5_is_a_bonus_level_only_while_the_bonus_switch_is_on(bool bonusSwitch, bool special, Kind expected)
    {
        using var w = Settled(level: 10);
        var p = w.Platform;
        var menu = w.Game.MenuManager;
        var sticker = new GameObject(w.Scene, "Sticker").AddComponent<Sticker>();
        // Hidden at first, so a sticker that is active afterwards was shown by CreatePlatform.
        sticker.GameObject.SetActive(false);
        menu.sticker = sticker;
        w.Game.GameController.bonusLevel = 5;
        w.Game.FirebaseController.bonusLevelEnabler = bonusSwitch;
        w.Game.FirebaseController.newLevelEnabler = false;
        var letters = w.Game.LettersController;
        letters.specialPlatform = special;
        // Cleared by hand, so that the flags checked below come from the next CreatePlatform and
        // not from the platform that Settled already made.
        p.bonus = p.unique = false;
        p.showRateUs = false;

        p.CreatePlatform();

        string name = p.currentPlatform!.Name;
        switch (expected)
        {
            case Kind.Bonus:
                Assert.Contains(p.allBonusPlatformsNames, b => name.StartsWith("Platforms/" + b + "/"));
                // The kind is told to three places, the controller, the menu and the
                // level-complete panel, and they must agree.
                Assert.True(p.bonus && menu.bonus && p._levelCompletePanel!.bonus);
                Assert.False(p.unique || menu.unique);
                Assert.Equal(Sticker.StickerType.bonus, sticker.shownType);
                Assert.True(sticker.GameObject.ActiveSelf);
                break;
            case Kind.Special:
                var pack = letters.currentLetterPack!;
                // A special platform comes from the current letter pack, and its first variant is
                // the one played.
                Assert.Equal(pack.Platform!.prefabVariant[0].Name, name);
                Assert.True(p.unique && menu.unique && p.showRateUs);
                Assert.False(p.bonus || menu.bonus);
                Assert.Equal(Sticker.StickerType.unique, sticker.shownType);
                break;
            case Kind.Ordinary:
                Assert.StartsWith("Platforms/" + p.allPlatformsNames[p.platformID] + "/", name);
                Assert.False(p.bonus || p.unique || menu.bonus || menu.unique);
                Assert.False(sticker.GameObject.ActiveSelf);
                break;
        }

        // When it has arrived the kind flags end; the screens keep what they were told.
        w.RunFor(0.6f);
        // The slide takes half a second, so 0.6 seconds is enough for the platform to have
        // arrived.
        Assert.True(p.enableControl);
        Assert.False(p.bonus || p.unique || p.levelPack);
        Assert.Equal(expected == Kind.Bonus, menu.bonus);
        Assert.Equal(expected == Kind.Special, menu.unique);
    }

    [Fact]
    public void A_special_level_asks_for_the_rating_only_until_it_has_been_stored()
    {
        using var w = Settled(level: 3);
        SwitchesOff(w);
        w.Game.LettersController.specialPlatform = true;
        // With the rating already stored, the same special level that raises showRateUs in the
        // test above must leave it down.
        w.Settings.SetFlag(StoredKeys.ShowRateUs, true);
        w.Platform.showRateUs = false;

        w.Platform.CreatePlatform();

        Assert.True(w.Platform.unique);
        Assert.False(w.Platform.showRateUs);
    }

    [Fact]
    public void A_gallery_item_of_three_rounds_plays_two_drawn_platforms_and_then_its_own()
    {
        using var w = Settled(level: 6);
        SwitchesOff(w);
        var p = w.Platform;
        var pack = w.Context.Assets.Load<LetterPack>(LettersController.LetterPackFolder + "/" + w.Game.LettersController.allLetterPacksNames[0]);
        var manager = new GameObject(w.Scene, "Gallary").AddComponent<GallaryManager>();
        var item = new GameObject(w.Scene, "Item", manager.Transform).AddComponent<Gallary>();
        // A count of 3 means two rounds with drawn platforms and a third with the item's own.
        item.milestoneCount = 3;
        item.specialPlatform = pack;
        w.Step();
        manager.currentGallary = item;
        manager.gallarySelected = true;
        w.Game.LettersController.currentLetterPack = pack;

        var drawn = new List<int>();
        for (int round = 0; round < 2; round++)
        {
            // A copy is needed: a draw that changed the array in place would otherwise be compared
            // with itself.
            float[] before = (float[])p.platformsProbability.Clone();
            p.CreatePlatform();
            Assert.True(p.gallary);
            Assert.StartsWith("Platforms/" + p.allPlatformsNames[p.platformID] + "/", p.currentPlatform!.Name);
            Assert.Equal(0f, p.platformsProbability[p.platformID]);
            Assert.NotEqual(before, p.platformsProbability);
            drawn.Add(p.platformID);
        }
        float[] weights = (float[])p.platformsProbability.Clone();
        p.CreatePlatform();

        Assert.Equal(pack.Platform!.prefabVariant[0].Name, p.currentPlatform!.Name);
        // The item's own platform is not drawn by weight, so it must leave the weights as the two
        // drawn rounds left them.
        Assert.Equal(weights, p.platformsProbability);
        Assert.Equal(ColorManager.ColorPackType.Special, w.Game.ColorManager.lastPackType);
        Assert.Same(pack.ColorPack, w.Game.ColorManager.currentColorPack);
    }

    [Fact]
    public void A_level_pack_hands_out_its_platforms_in_order_each_with_its_theme_and_ends_after_the_last()
    {
        using var w = Settled(level: 6);
        SwitchesOff(w);
        var p = w.Platform;
        var names = w.Game.LettersController.allLetterPacksNames;
        var packs = names.Take(2).Select(n => w.Context.Assets.Load<LetterPack>(LettersController.LetterPackFolder + "/" + n)).ToList();
        var panelObject = new GameObject(w.Scene, "Level Packs");
        var panel = panelObject.AddComponent<LevelPacksPanel>();
        var levelPack = new GameObject(w.Scene, "Pack", panelObject.Transform).AddComponent<LevelPack>();
        // The name is also part of the settings key that stores progress, which is read back under
        // the same name below.
        levelPack.name = "Pastel";
        levelPack.allPlatforms = packs;
        levelPack.platformCount = packs.Count;
        w.Step();
        w.Game.MenuManager.levelPacksPanel = panel;
        panel.currentLevelPack = levelPack;
        panel.levelPackSelected = true;

        for (int i = 0; i < 2; i++)
        {
            float[] weights = (float[])p.platformsProbability.Clone();
            p.CreatePlatform();
            Assert.Equal(packs[i].Platform!.prefabVariant[0].Name, p.currentPlatform!.Name);
            // Pack platforms are handed out by position, so the draw and its weights are not
            // touched.
            Assert.Equal(weights, p.platformsProbability);
            Assert.True(p.levelPack);
            // The pack brings its own theme, so the usual change of colours must not follow and
            // replace it.
            Assert.False(p.changeColorPack);
            Assert.Same(packs[i].ColorPack, w.Game.ColorManager.currentColorPack);
            // The stored number is the position of the next platform: 1 after the first and 2
            // after the second.
            Assert.Equal(i + 1, w.Settings.GetInt(StoredKeys.PlatformId("Pastel")));
            // The selection stays on after the first platform and ends as the second, the last, is
            // handed out, before that one is played.
            Assert.Equal(i == 0, panel.levelPackSelected);
            w.RunFor(0.6f);
            Assert.False(p.levelPack);
        }

        // With the pack finished, the next round goes back to the weighted draw.
        p.CreatePlatform();
        Assert.StartsWith("Platforms/" + p.allPlatformsNames[p.platformID] + "/", p.currentPlatform!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_platform_slides_in_from_the_side_turning_once_and_hands_back_the_drag_unless_the_chest_screen_shows(bool chestShowing)
    {
        using var w = Settled(level: 2);
        SwitchesOff(w);
        var p = w.Platform;
        w.Game.ChestManager.chestPanel!.GameObject.SetActive(chestShowing);
        w.Step();
        // Put down by hand, so that finding it up later shows that the arrival raised it.
        p.enableControl = false;
        var parent = p.platformParent!;
        using var log = CaptureLogSink.Attach();

        p.CreatePlatform();

        // The parent does the moving and the platform stays at its local origin, so where the
        // parent is tells where the platform is.
        Assert.Equal(PlatformController.PlatformEntry, parent.Position);
        Assert.Equal(Vector3.Zero, p.currentPlatform!.LocalPosition);
        Assert.Same(parent, p.currentPlatform.Parent);
        Assert.Equal(Color.Black, p.platformMaterial!.GetColor(ShaderProperties.TintColor));
        // The controller's ground must belong to the new platform; a reference to the previous one
        // would point at something already replaced.
        Assert.Same(p.currentPlatform.GameObject.GetComponent<Road>()!.ground!.Transform, p.ground);

        // Half a second: the platform moves in from x = 50 while turning one whole turn about y.
        float turned = 0f, lastX = parent.Position.X;
        var forward = Vector3.UnitX;
        for (int f = 0; f < 30; f++)
        {
            w.Step();
            // Adds up the small angle between one frame's heading and the next. Comparing just the
            // first and last heading would give 0 for a whole turn. The clamp keeps rounding from
            // pushing the dot product past 1, where Acos returns NaN.
            var now = Vector3.Transform(Vector3.UnitX, parent.Rotation);
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(forward, now), -1f, 1f)) * 180f / MathF.PI;
            forward = now;
            Assert.True(parent.Position.X <= lastX + 1e-4f, "the platform moved back out");
            lastX = parent.Position.X;
            // The last two of the 30 frames are left out, because rounding of the time steps may
            // let the slide end a frame early.
            if (f < 28) Assert.False(p.enableControl);
        }
        // Two spare frames for the same rounding, this time in case the slide ends late.
        w.Step(2);
        Assert.Equal(0f, parent.Position.X, 4);
        // The range allows for small losses in the added angles, yet rules out no turn, half a
        // turn and two turns.
        Assert.InRange(turned, 350f, 361f);
        Assert.Equal(!chestShowing, p.enableControl);
        // The checkpoints are laid once it has arrived, chest screen or not.
        Assert.Contains(log.Entries, e => e.Message == LevelManager.RaycastLogLine);
        Assert.True(w.Game.LevelManager.maxCheckPointCount > 0);

        // An arbitrary colour first, so that the reset has something to undo; the tint was already
        // black when the platform came in.
        p.platformMaterial.SetColor(ShaderProperties.TintColor, new Color(0.3f, 0.6f, 0.9f, 0.5f));
        p.ResetPlatformMaterial();
        Assert.Equal(Color.Black, p.platformMaterial.GetColor(ShaderProperties.TintColor));
    }

    /// <summary>
    /// Level 2 falls under the first-levels rule and stays within 0 to 19. Level 9 keeps the remote
    /// default with new levels on, so the whole catalogue is open.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(9, true)]
    public void The_uniform_draw_never_repeats_either_of_the_last_two(int level, bool wholeCatalogue)
    {
        using var w = Settled(level);
        var p = w.Platform;
        // A fresh controller starts with -1 twice. No platform has that index, so the first draws
        // are not held back by a history that does not exist.
        Assert.Equal([-1, -1], new PlatformController().lastPlatformIDs);
        var drawn = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            int id = p.GetPlatformID();
            if (drawn.Count > 0) Assert.NotEqual(drawn[^1], id);
            if (drawn.Count > 1) Assert.NotEqual(drawn[^2], id);
            // The newest id comes first and the one before it second; the following check relies
            // on that order.
            Assert.Equal(id, p.lastPlatformIDs[0]);
            if (drawn.Count > 0) Assert.Equal(drawn[^1], p.lastPlatformIDs[1]);
            drawn.Add(id);
        }
        Assert.All(drawn, id => Assert.InRange(id, 0, wholeCatalogue ? p.allPlatformsNames.Count - 1 : 19));
        // Without this a draw stuck among the first 20 would also satisfy the range check above.
        if (wholeCatalogue) Assert.Contains(drawn, id => id >= 20);
        // CheckID answers false for an id that was among the last two, and that is how the draw
        // knows to pass over it.
        Assert.False(p.CheckID(drawn[^1]));
        Assert.False(p.CheckID(drawn[^2]));
    }

    [Fact]
    public void Platforms_are_built_only_when_they_are_drawn_and_a_missing_one_is_logged_without_a_crash()
    {
        using var dir = new TempAssets();
        dir.Write("Balls/Ball", File.ReadAllText(Path.Combine(AssetLibrary.DefaultRoot, "Balls", "Ball.json")));
        // A real platform file under another name, so entry 0 can be built while the other 75
        // names have no file at all.
        dir.Write("Platforms/Good", File.ReadAllText(Path.Combine(AssetLibrary.DefaultRoot, "Platforms", "Square.json")));
        var names = Enumerable.Range(0, AlwaysInPlay).Select(i => i == 0 ? "\"Good\"" : $"\"Missing{i}\"");
        // In a raw string with two dollar signs the double braces hold the inserted names, and the
        // single braces are plain JSON.
        dir.Write("scene", $$"""{ "allPlatformsNames": [{{string.Join(", ", names)}}] }""");
        // All the weight on entry 0 makes the first draw certain, so the game starts on the
        // platform that exists.
        PlatformWeightsFile.Write(Path.Combine(dir.Root, PlatformWeightsFile.FileName), PlayfieldWorld.OneHot(0));
        PlayfieldWorld.ResetStatics();
        var scene = new Scene("lazy");
        var context = new GameContext(scene, new MemorySettingsStore(), new AssetLibrary(dir.Root), dir.Root);
        using var log = CaptureLogSink.Attach();
        try
        {
            var game = GameScene.Build(context);
            var host = new HeadlessHost(scene);
            host.Step();

            Assert.StartsWith("Platforms/Good/", game.PlatformController.currentPlatform!.Name);
            // The missing names are in the catalogue from the start, so silence about them shows
            // that the others were not loaded along with the first.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Missing"));

            // Moves all the weight to entry 7, so the next round is bound to ask for a platform
            // without a file.
            game.PlatformController.platformsProbability = PlayfieldWorld.OneHot(7);
            game.PlatformController.CreatePlatform();
            host.Step();

            Assert.Null(game.PlatformController.currentPlatform);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Platforms/Missing7"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("No platform to play"));
            // The neighbours of the drawn entry stay unmentioned: the failure led to no search
            // through the rest of the catalogue.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Missing6") || e.Message.Contains("Missing8"));
        }
        finally
        {
            // Done in a finally block, the scene first and then the statics, so a failed assertion
            // does not leave this game's state to the next test.
            scene.Dispose();
            PlayfieldWorld.ResetStatics();
        }
    }
}
