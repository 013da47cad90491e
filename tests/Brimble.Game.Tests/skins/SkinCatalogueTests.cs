/*
 * Checks which skins are owned, worn and buyable, and what a purchase changes, by launching a
 * SkinWorld on a settings store kept in memory. A test prepares the store first, because the
 * launch reads the skins, the price step and the day counter from it; it then gives coins and
 * opens the panel before it buys. A purchase with one candidate is complete when UnlockRandomSkin
 * returns, while one with several plays a timed show that has to be run to its end. The results
 * are read both from the running skins and from the store, which is all that a relaunch has to go
 * on.
 */
using Brimble.Engine;
using Brimble.Engine.Storage;
using Brimble.Engine.Tests.Services;
using Brimble.Engine.Tweening;

namespace Brimble.Game.Tests.skins;

/// <summary>
/// The skins as the shipped catalogue and the stored settings make them, through the game's own
/// scene headless: the load rules, buying (once, among several, while a legendary skin is worn),
/// the prices, the all-skins event, and what survives a relaunch.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SkinCatalogueTests : IDisposable
{
    /// <summary>
    /// Attached as the test object is created, before any world is launched, so what the launch
    /// logs is captured too.
    /// </summary>
    private readonly CaptureLogSink log = CaptureLogSink.Attach();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The presence of an "unlocked" key is what owns a skin, so even 0 unlocks it. For "selected"
    /// the value counts: 1 wears the skin and 0 does not, but a stored 0 also keeps the wobble from
    /// starting.
    /// </summary>
    public static TheoryData<string, int?, bool, bool, bool> LoadCases => new()
    {
        // stored key, its value, then: unlocked, selected, wobbling. Skin 5 is an ordinary locked skin, 1 the default.
        { "unlocked5", 1, true, false, true },
        { "unlocked5", 0, true, false, true },
        { "unlocked5", 42, true, false, true },
        { "selected5", 1, false, true, false },
        { "selected5", 0, false, false, false },
        { "none", null, false, false, true },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_skin_loads_as_its_stored_keys_say(string key, int? value, bool unlocked, bool selected, bool wobbling)
    {
        var store = new MemorySettingsStore();
        // The last case has no value, so the store stays empty and the skin loads as on a first
        // launch.
        if (value is int v) store.SetInt(key, v);
        using var w = new SkinWorld(store).Launch();
        var skin = w.Skin(5);

        Assert.Equal(unlocked, skin.unlocked);
        Assert.Equal(selected, skin.selected);
        // A load starts the wobble of a skin neither worn nor stored as unselected.
        w.Skins.Load();
        // A tween on a worn skin does not count as a wobble, so the case with the worn skin
        // expects false whatever runs on it.
        Assert.Equal(wobbling, w.Scene.Tweens.IsTweening(skin.Transform) && !skin.selected);
        // Any stored unlocked value counts, and nothing rewrites a key already there.
        if (key.StartsWith("unlocked", StringComparison.Ordinal)) Assert.Equal(value, store.GetInt(key));
    }

    [Fact]
    public void The_scene_marks_one_default_skin_worn_legendary_skins_are_owned_and_chest_only_skins_locked()
    {
        // An empty store stands for the first launch, so everything asserted here comes from the
        // scene and from what the launch writes.
        var store = new MemorySettingsStore();
        using var w = new SkinWorld(store).Launch();
        var skins = w.Skins;

        Assert.Same(w.Skin(SkinWorld.DefaultSkin), skins.selectedSkin);
        Assert.Single(skins.allSkins, s => s.selected);
        Assert.All(SkinWorld.Legendary, id => Assert.True(w.Skin(id).unlocked, $"legendary skin {id} is locked"));
        Assert.All(SkinWorld.ChestOnly, id => Assert.False(w.Skin(id).unlocked));
        // The launch itself has to store the choice, as no key was there before.
        Assert.Equal(1, store.GetInt("selected" + SkinWorld.DefaultSkin));
        Assert.True(store.HasKey("unlocked37"));
        // The balls wear the default skin's own shape.
        Assert.Same(w.Skin(SkinWorld.DefaultSkin).skinObject!.GetComponent<SkinModel>()!.ball, skins.SkinMesh);
        // Compares the mesh objects themselves: the balls share the skin's mesh, and an equal copy
        // would not pass.
        Assert.All(w.Game.PlatformController.sphereList!, b => Assert.Same(skins.SkinMesh, b._ballMeshFilter!.Mesh));
        Assert.Equal(SkinWorld.ChestOnly, skins.GetSkinForChest().Select(s => s.ID));
    }

    /// <summary>
    /// The counts show where the days lie: nothing on day 1, the first skin by day 2, the second by
    /// day 4 and the third by day 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 3)]
    public void A_daily_bonus_skin_is_owned_once_the_day_counter_reaches_its_day_and_shows_its_day_until_then(int day, int owned)
    {
        // The day's card given today: no daily bonus moves the counter at this launch.
        var store = new MemorySettingsStore();
        store.SetInt("day", day);
        store.SetDate("lastLaunchDate", DateTime.Now);
        using var w = new SkinWorld(store).Launch();

        var unlocked = SkinWorld.DailyBonus.Where(id => w.Skin(id).unlocked).ToList();
        Assert.Equal(owned, unlocked.Count);
        foreach (int id in SkinWorld.DailyBonus)
        {
            var s = w.Skin(id);
            if (s.unlocked) continue;
            // A skin still locked has to tell the day it waits for, so the label is compared with
            // that skin's own unlockDay.
            Assert.Equal("Day " + s.unlockDay, s.unlockLevelText!.Text);
            Assert.True(s.unlockLevelText.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The third is taken in whole coins first and then rounded up by its size. 20 gives 6 and
    /// stays, 100 gives 33 and pays 40, 3100 gives 1033 and pays 1100. The fraction is dropped
    /// before the rounding, so 3001 still gives 1000 and pays just that.
    /// </summary>
    [Theory]
    [InlineData(100, 40)]
    [InlineData(250, 90)]
    [InlineData(3000, 1000)]
    [InlineData(3500, 1200)]
    [InlineData(20, 6)]
    [InlineData(29, 9)]
    [InlineData(30, 10)]
    [InlineData(2999, 1000)]
    [InlineData(3001, 1000)]
    [InlineData(3100, 1100)]
    [InlineData(0, 0)]
    public void The_get_coin_button_pays_a_third_of_the_price_rounded_up(int price, int coins) =>
        Assert.Equal(coins, SkinManager.GetCoinAmount(price));

    [Fact]
    public void A_page_with_one_candidate_buys_it_at_once_charges_the_price_and_raises_it()
    {
        // With the rest of the first page owned, skin 6 is the only candidate, so there is nothing
        // to choose between and no show to wait for.
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage.Where(id => id != 6));
        using var w = new SkinWorld(store).Launch();
        w.GiveCoins(1000);
        w.OpenPanel();
        var skins = w.Skins;
        // The purchase picks from the page on view, so the default skin's page must be the first
        // one for skin 6 to be offered.
        Assert.Equal(0, w.PageOf(SkinWorld.DefaultSkin));
        // Both are read before the purchase, which moves the price on to the next step.
        int price = skins.price, before = w.Coins;

        skins.UnlockRandomSkin();

        var bought = w.Skin(6);
        Assert.True(bought.unlocked);
        Assert.Same(bought, skins.selectedSkin);
        Assert.Equal(before - price, w.Coins);
        Assert.Equal(1, store.GetInt("priceID"));
        Assert.Equal(skins.priceList[1], skins.price);
        // Counts purchases only: the skins stored as owned beforehand are not in it.
        Assert.Equal(1, store.GetInt("unlockedSkinCount"));
        Assert.True(skins.okButton!.ActiveSelf);
        Assert.False(skins.randomButton!.ActiveSelf, "the page has nothing left to buy");
        Assert.NotNull(bought.skinParticle);
    }

    [Fact]
    public void Three_candidates_hop_fourteen_times_and_the_first_shuffled_one_is_bought_at_the_fifteenth_step()
    {
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage.Where(id => id is not (3 or 5 or 8)));
        using var w = new SkinWorld(store).Launch();
        // Far more than one price, so the coins cannot be what stops the purchase.
        w.GiveCoins(5000);
        w.OpenPanel();
        var skins = w.Skins;
        int coins = w.Coins;

        skins.UnlockRandomSkin();
        // A copy of the shuffled order, taken while the show runs, to compare with after the
        // purchase.
        var shuffled = skins.lockedSkinsList.ToList();
        // Sorted before comparing, since the shuffle may give any order.
        Assert.Equal([3, 5, 8], shuffled.Select(s => s.ID).Order());
        Assert.Equal(SkinManager.RandomSteps, skins.randomList.Count);
        Assert.Same(shuffled[1], skins.randomList[0]);
        // The show starts at index 1 and takes 15 steps, so with three candidates it ends at (1 +
        // 14) % 3 = 0, the first shuffled skin.
        Assert.Same(shuffled[0], skins.randomList[^1]);
        Assert.True(skins.RandomUnlockRunning);
        Assert.False(skins.randomButton!.GetComponent<Engine.UI.Button>()!.Interactable, "the random button is pressable during the show");

        // The last step falls between 1.2 and 1.7 seconds. Until then nothing is owned or charged,
        // so the coins are checked on both sides of it.
        w.RunFor(1.2f);
        Assert.False(shuffled.Any(s => s.unlocked), "bought before the 15th step");
        Assert.Equal(coins, w.Coins);
        w.RunFor(0.5f);
        Assert.Equal([shuffled[0]], shuffled.Where(s => s.unlocked));
        Assert.Same(shuffled[0], skins.selectedSkin);
        Assert.Equal(coins - skins.priceList[0], w.Coins);
        Assert.False(skins.RandomUnlockRunning);
    }

    /// <summary>
    /// Step i shows candidate (1 + i) % 3, counted from 0. The skins are bare objects with only an
    /// ID, as the list is built without a scene.
    /// </summary>
    [Fact]
    public void The_fifteen_steps_start_at_the_second_candidate_and_wrap_round() =>
        Assert.Equal([1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0],
            SkinManager.BuildRandomList(Enumerable.Range(0, 3).Select(i => new Skin { ID = i }).ToList()).Select(s => s.ID));

    [Fact]
    public void Buying_while_a_legendary_skin_is_worn_owns_the_bought_skin_and_keeps_the_legendary_one_worn()
    {
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage.Where(id => id != 4));
        using var w = new SkinWorld(store).Launch();
        w.GiveCoins(1000);
        var legendary = w.Skin(40);
        legendary.SelectSkin();
        Assert.Same(legendary, w.Skins.selectedSkin);
        w.OpenPanel();
        // Skin 4 is on the first page, so that page has to be on view for the purchase, whichever
        // one the panel opened on.
        w.ShowPage(0);

        w.Skins.UnlockRandomSkin();

        Assert.True(w.Skin(4).unlocked);
        // Buying normally puts the new skin on; a worn legendary skin is the exception, and the
        // bought one is only owned.
        Assert.False(w.Skin(4).selected);
        Assert.Same(legendary, w.Skins.selectedSkin);
        Assert.True(legendary.selected);
        Assert.Equal(SphereController.LegendarySkinType.Ivy, w.Skins.selectedSkin!.type);
    }

    [Fact]
    public void The_all_skins_event_fires_on_the_purchase_that_owns_the_last_skin_and_on_no_other()
    {
        int fired = 0;
        // All 45 skins but skin 7 are stored as owned, so a single purchase completes the set.
        var allButOne = Enumerable.Range(1, 45).Where(id => id != 7);
        var store = SkinWorld.StoredUnlocked(allButOne);
        using var w = new SkinWorld(store).Launch();
        EventManager.OnUnlockedAllSkins += () => fired++;
        w.GiveCoins(1000);
        // The check alone must not raise the event while a skin is still missing.
        w.Skins.CheckBuyable();
        Assert.Equal(0, fired);
        w.OpenPanel();

        w.Skins.UnlockRandomSkin();
        Assert.Equal(1, fired);
        // With all owned, neither another check nor another try at buying may raise the event
        // again.
        w.Skins.CheckBuyable();
        w.Skins.UnlockRandomSkin();
        Assert.Equal(1, fired);
        // Purchases are still counted as purchases.
        Assert.Equal(1, w.Skins.unlockedSkinCount);
    }

    /// <summary>
    /// The list has ten prices, so 9 is the last valid step and 25 lies past the end.
    /// </summary>
    [Theory]
    [InlineData(9, 9)]
    [InlineData(25, 9)]
    public void The_price_stays_at_the_last_entry_and_a_stored_step_past_it_loads_as_the_last(int stored, int after)
    {
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage.Where(id => id != 2));
        store.SetInt("priceID", stored);
        using var w = new SkinWorld(store).Launch();
        var skins = w.Skins;
        Assert.Equal(10, skins.priceList.Count);
        Assert.Equal(skins.priceList[^1], skins.price);
        w.GiveCoins(10000);
        w.OpenPanel();
        int before = w.Coins;

        skins.UnlockRandomSkin();

        // There is no step after 9, so the purchase leaves it there and the next one costs the
        // same.
        Assert.Equal(after, skins.priceID);
        Assert.Equal(skins.priceList[^1], skins.price);
        Assert.Equal(before - skins.priceList[^1], w.Coins);
        // The correction is made in memory only: a stored 25 is still 25 after the purchase.
        Assert.Equal(stored, store.GetInt("priceID"));
        Assert.Contains(log.Entries, e => e.Message.Contains("price step", StringComparison.Ordinal) == (stored != after));
    }

    [Fact]
    public void Owned_and_worn_skins_and_the_price_survive_a_relaunch()
    {
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage.Where(id => id != 9));
        // The first world is disposed before the second starts, so only the store links the two.
        using (var first = new SkinWorld(store).Launch())
        {
            first.GiveCoins(800);
            first.OpenPanel();
            first.Skins.UnlockRandomSkin();
            Assert.Same(first.Skin(9), first.Skins.selectedSkin);
        }
        int coinsLeft = store.GetInt("coinCount");
        using var second = new SkinWorld(store).Launch();
        Assert.True(second.Skin(9).unlocked);
        Assert.Same(second.Skin(9), second.Skins.selectedSkin);
        Assert.False(second.Skin(SkinWorld.DefaultSkin).selected);
        Assert.Equal(1, second.Skins.priceID);
        // The second launch may add coins of its own, hence "at least". That fewer than the 800
        // given are stored shows that the price was taken.
        Assert.True(second.Coins >= coinsLeft && coinsLeft < 800, "the price was not charged, or the wallet was lost");
    }

    [Fact]
    public void A_random_unlock_with_no_candidate_changes_nothing()
    {
        // The whole first page is owned, so the purchase finds nobody to pick and must neither
        // charge nor move the price step.
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage);
        using var w = new SkinWorld(store).Launch();
        w.GiveCoins(1000);
        w.OpenPanel();
        int before = w.Coins;

        w.Skins.UnlockRandomSkin();

        Assert.Equal(before, w.Coins);
        Assert.Equal(0, w.Skins.priceID);
        Assert.False(w.Skins.okButton!.ActiveSelf);
    }

    [Fact]
    public void A_reload_asked_for_during_a_random_unlock_waits_for_its_end()
    {
        // Two candidates are needed here: a single one would be bought at once, leaving no show
        // for the reload to interrupt.
        var store = SkinWorld.StoredUnlocked(SkinWorld.FirstPage.Where(id => id is not (3 or 5)));
        using var w = new SkinWorld(store).Launch();
        w.GiveCoins(5000);
        w.OpenPanel();
        w.Skins.UnlockRandomSkin();
        var steps = w.Skins.randomList;

        // A list with other prices makes it visible when the reload really happens.
        w.Skins.priceList = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
        w.Skins.Load();
        // The very same list object proves that the running show was not rebuilt, and the price of
        // 250 still comes from the old list.
        Assert.Same(steps, w.Skins.randomList);
        Assert.Equal(250, w.Skins.price);

        w.RunFor(2f);
        Assert.Single(new[] { 3, 5 }, id => w.Skin(id).unlocked);
        // The purchase moved the step to 1, so once the waiting reload has run the price is the
        // new list's second entry, 20.
        Assert.Equal(20, w.Skins.price);
    }

    [Fact]
    public void A_tap_on_a_locked_skin_flashes_the_get_coin_button_and_selects_nothing()
    {
        using var w = new SkinWorld().Launch();
        w.OpenPanel();
        var locked = w.Skin(2);

        // Makes sure that the pixel really hits the locked skin; otherwise a tap that missed would
        // also select nothing.
        Assert.Same(locked, w.Skins.Pick(w.PixelOf(locked)));
        w.Tap(w.PixelOf(locked));

        Assert.False(locked.selected);
        Assert.Same(w.Skin(SkinWorld.DefaultSkin), w.Skins.selectedSkin);
        Assert.True(w.Scene.Tweens.IsTweening(w.Skins.getMoreButton!.Transform), "the get-coin button does not flash");
    }
}
