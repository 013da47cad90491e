/*
 * Feeds random server values through a fake remote configuration into the running game and checks
 * the ranges of what arrives. One world serves all samples: each sets the server's values,
 * fetches, activates, runs the copy step and steps a frame. The rules are then read back from
 * GameController and the prices from SkinManager. An exception in the copy step would fail the
 * sample by itself.
 */
using Brimble.Engine.Services;
using Brimble.Engine.Tests.Properties;
using Brimble.Game.Tests.playfield;
using CsCheck;
using static Brimble.Game.Tests.services.ScreenPointer;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The remote configuration's values as the game takes them, whatever the service sends for each
/// of its keys: every level rule stays in its range, the skin prices keep their count and range,
/// and the copy step never throws.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RemoteValuesProperties : ServiceSceneTest
{
    [Fact]
    public void Whatever_the_keys_hold_every_rule_the_copy_step_sets_stays_in_its_range()
    {
        var remote = Own(new FakeRemoteConfig());
        var w = Own(new PlayfieldWorld(configure: g => g.FirebaseController.remoteConfig = remote));
        var f = w.Game.FirebaseController;
        w.Step();
        // The startup's own copy must be over first, or it could run in the middle of a sample.
        StepUntil(w, () => f.valuesCopied, "the first copy step");
        string[] keys =
        [
            f.legendary_skin_key, f.chest_enabler_key, f.chestLevel_frequency_key, f.mysteriousGift_enabler_key, f.mysteriousGift_frequency_key,
            f.forceUnlockSkin_enabler_key, f.specialLevel_enabler_key, f.specialLevel_frequency_key, f.bonusLevel_enabler_key, f.bonusLevel_frequency_key,
            f.newLevel_enabler_key, f.skinPrice_key, f.milestoneCount_key, f.twoMilestoneLevels_enabler_key, f.levelPacks_enabler_key, f.levelPacks_rwCount_key,
        ];
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k), "a remote key has no name in the scene"));
        var skins = SkinManager.Instance!;
        // Taken before any sample, this count is the baseline for the check below and also the
        // length of the generated price lists.
        int prices = skins.priceList.Count;

        // Each pair joins a key's index with arbitrary text, a number from -5 to 1200 or a
        // well-formed price list. Keys and values are drawn independently, so a price list can
        // land on a switch or a period.
        var values = Gen.Select(Gen.Int[0, keys.Length - 1], Gen.OneOf(
                OutsideInput.ValueText.Select(t => (object)t),
                Gen.Int[-5, 1200].Select(i => (object)i),
                Gen.Int[1, 2_000_000].Array[prices].Select(a => (object)string.Join(' ', a))))
            .Array[0, 24];
        // Runs on one thread because the samples share the world and its static instances.
        values.Sample(pairs =>
        {
            var sent = new Dictionary<string, object>(StringComparer.Ordinal);
            // When a key is drawn twice the later value wins; an empty draw sends nothing.
            foreach (var (key, value) in pairs) sent[keys[key]] = value;
            remote.SetServerValues(sent);
            Assert.True(OutsideInput.Within(() => remote.FetchAsync(TimeSpan.Zero).Wait(OutsideInput.ReadLimit), "the fetch"), "the fetch did not end");
            remote.Activate();

            f.ShowData();
            w.Step();

            var gc = GameController.Instance!;
            foreach (int period in new[] { gc.specialLevel, gc.bonusLevel, gc.chestLevel, gc.mysteriousGiftLevel })
                Assert.True(TunedRange.LevelPeriod.Contains(period), $"a level period of {period}");
            Assert.True(TunedRange.MilestoneCount.Contains(gc.milestoneCount), $"{gc.milestoneCount} rounds a level");
            Assert.Equal(prices, skins.priceList.Count);
            Assert.All(skins.priceList, p => Assert.True(TunedRange.SkinPrice.Contains(p), $"a skin price of {p}"));
        }, iter: 200, threads: 1);
        // Text sent for a numeric key is expected to log the not-an-int error, so that message is
        // tolerated and other errors fail the test.
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.LogLevel.Error && !e.Message.StartsWith(FirebaseController.NotAnIntMessage, StringComparison.Ordinal));
    }
}
