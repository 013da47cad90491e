/*
 * Plays the daily bonus from menu start to payout on a clock moved by hand, and reads the result
 * from the panel, the cards and the settings. Launch builds a menu world over a clock and a store,
 * OpensAtLaunch steps its first frames, and GiveAndClose waits for the card and presses OK. The
 * day counter, the last launch date, the coin count and the passed marks live in the store, so a
 * relaunch is a new world over the same store and clock. Inside one world, clearing
 * dailyBonusOpened before MenuStart stands for a new run.
 */
using Brimble.Engine;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;
using Brimble.Game.Tests.screens;

namespace Brimble.Game.Tests.rewards;

/// <summary>
/// The daily bonus played through the real scene on a fake clock: which menu starts give a card
/// (the first start, a day's absence; never 23-hour gaps, a clock set back or a finished row of
/// cards), what a card pays and how a given card looks afterwards, that quitting mid-animation
/// loses nothing, and the screen's place in the flow (before the start screen, the back key).
/// </summary>
[Collection(GameCollection.Name)]
public class DailyBonusTests
{
    /// <summary>A world on <paramref name="clock"/>: the remote configuration unreachable, the settings kept for a relaunch.</summary>
    private static MenuWorld Launch(FakeClock clock, ISettingsStore settings) =>
        new(settings: settings, configure: g => g.Context.Clock = clock);

    /// <summary>Runs the first frame, and tells whether the daily bonus opened on it.</summary>
    private static bool OpensAtLaunch(MenuWorld w)
    {
        w.Step(2);
        return w.Game.DailyBonus.PanelShown;
    }

    /// <summary>Gives the card of the open screen and presses OK.</summary>
    private static void GiveAndClose(MenuWorld w)
    {
        var daily = w.Game.DailyBonus;
        // OK appears only once the card is given, so waiting for it, for at most five seconds,
        // also waits for the payout.
        Assert.True(w.World.Host.RunUntil(() => daily.OkShown, 5f, PlayfieldWorld.Frame), "the card was never given");
        w.Click(daily.okButton!.GetComponent<Button>()!);
        Assert.False(daily.PanelShown);
    }

    /// <summary>
    /// The gap counts from the last start, not from the last card: starts 23 hours apart never earn
    /// one, though 46 hours have passed by the third. With the clock set back 240 hours, that start
    /// becomes the new reference, so 23 hours later is too soon and another 25 hours is enough.
    /// </summary>
    public static TheoryData<string, double[], bool[]> Starts => new()
    {
        // Hours on the clock before each menu start (a new run each time), and whether a card comes.
        { "the first start", [0], [true] },
        { "23 hours apart, again and again", [0, 23, 23, 23, 23, 23], [true, false, false, false, false, false] },
        { "25 hours away, once", [0, 25, 1, 25], [true, true, false, true] },
        { "exactly a day away", [0, 24], [true, true] },
        { "a clock set back ten days, then a day on", [0, -240, 23, 25], [true, false, false, true] },
        { "a clock set forward a year", [0, 24 * 365], [true, true] },
    };

    /// <summary>
    /// Replays a row of starts in one world and collects which of them opened the panel, comparing
    /// the whole row at the end so that a failure shows the full pattern.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void A_card_comes_at_the_first_start_and_then_only_after_a_full_day_away(string situation, double[] hours, bool[] due)
    {
        var clock = new FakeClock();
        using var w = Launch(clock, new MemorySettingsStore());
        var menu = w.Menu;
        var daily = w.Game.DailyBonus;
        var settings = w.World.Settings;
        var got = new List<bool>();
        int cards = 0;
        for (int i = 0; i < hours.Length; i++)
        {
            clock.Advance(TimeSpan.FromHours(hours[i]));
            // The first start is the world's own launch; later ones call MenuStart directly.
            if (i == 0) got.Add(OpensAtLaunch(w));
            else
            {
                // A new run: the menu asks again.
                menu.dailyBonusOpened = false;
                menu.MenuStart();
                got.Add(daily.PanelShown);
            }
            // The card is given and closed before the next start, so that a panel left open is not
            // mistaken for a new one.
            if (daily.PanelShown)
            {
                GiveAndClose(w);
                cards++;
            }
            // The stored day equals the number of cards given so far: it rises by one with each
            // card and stays put on a start without one.
            Assert.Equal(cards, settings.GetInt(StoredKeys.Day));
            // Every menu start moves the reference point to now, a clock set back included.
            var stored = settings.GetDate(StoredKeys.LastLaunchDate);
            // A missing date fails the pattern and so the test. Both sides are compared in UTC,
            // within five seconds.
            Assert.True(stored is { } at && Math.Abs((at.ToUniversalTime() - clock.GetUtcNow().UtcDateTime).TotalSeconds) < 5,
                $"{situation}: after start {i + 1} the stored date is {stored}, not now ({clock.GetLocalNow()})");
        }
        Assert.Equal(due, got.ToArray());
    }

    /// <summary>
    /// Four starts 13 hours apart span 52 hours without a card, because the run has already had its
    /// own and each start renews the reference.
    /// </summary>
    [Fact]
    public void Later_menu_starts_of_a_run_ask_no_more_but_still_move_the_reference_point()
    {
        var clock = new FakeClock();
        using var w = Launch(clock, new MemorySettingsStore());
        Assert.True(OpensAtLaunch(w));
        GiveAndClose(w);
        // Playing on for two days without a break is not a day away.
        for (int i = 0; i < 4; i++)
        {
            clock.Advance(TimeSpan.FromHours(13));
            w.Menu.MenuStart();
            Assert.False(w.Game.DailyBonus.PanelShown, "a second daily bonus in one run");
        }
        // Now a new run, so only the date can hold the card back. It is 65 hours since the card
        // but 13 since the last start, and no card proves that the silent starts moved the
        // reference.
        w.Menu.dailyBonusOpened = false;
        clock.Advance(TimeSpan.FromHours(13));
        w.Menu.MenuStart();
        Assert.False(w.Game.DailyBonus.PanelShown, "a day of play counted as a day away");
    }

    [Fact]
    public void Once_every_card_is_given_the_screen_never_comes_and_the_stored_date_stays()
    {
        var clock = new FakeClock();
        var settings = new MemorySettingsStore();
        using var w = Launch(clock, settings);
        int cards = w.Game.DailyBonus.allBonuses.Count;
        Assert.True(cards >= 7, $"only {cards} day cards");
        // Written after the world is built but before its first frame, so the menu's first start
        // already finds the row of cards finished.
        settings.SetInt(StoredKeys.Day.Name, cards);
        settings.SetDate(StoredKeys.LastLaunchDate.Name, DateTime.Now.AddDays(-30));
        // Kept as raw text, so that even rewriting the same moment in another form would count as
        // a change.
        string before = settings.GetString(StoredKeys.LastLaunchDate.Name, "");
        Assert.False(OpensAtLaunch(w));
        for (int i = 0; i < 3; i++)
        {
            clock.Advance(TimeSpan.FromDays(2));
            w.Menu.dailyBonusOpened = false;
            w.Menu.MenuStart();
            Assert.False(w.Game.DailyBonus.PanelShown);
        }
        Assert.Equal(before, settings.GetString(StoredKeys.LastLaunchDate.Name, ""));
        // With no card to show, the menu must go straight on to the start screen.
        Assert.True(w.Menu.startPanel!.GameObject.ActiveSelf, "the start screen did not open");
    }

    /// <summary>
    /// A negative day counts as zero: the first card is given and the day becomes 1. Merely adding
    /// one to the stored value would leave 0 for -1, and using it as an index would throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_day_below_zero_starts_the_cards_again_instead_of_stopping_the_menu(int stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(StoredKeys.Day.Name, stored);
        using var w = Launch(new FakeClock(), settings);
        Assert.True(OpensAtLaunch(w), "no card on a first start with a damaged day");
        GiveAndClose(w);
        Assert.Equal(1, settings.GetInt(StoredKeys.Day.Name, 0));
        Assert.True(settings.HasKey(StoredKeys.Passed("Day1").Name));
        w.RunFor(1f);
        Assert.True(w.Menu.startPanel!.GameObject.ActiveSelf, "the start screen did not follow");
    }

    /// <summary>
    /// Disposes the world mid-animation as a quit and opens a second one over the same store, which
    /// must find the coins, the day and the passed mark.
    /// </summary>
    [Fact]
    public void A_coin_card_pays_its_amount_when_it_is_marked_so_a_quit_during_the_animation_loses_nothing()
    {
        var clock = new FakeClock();
        var settings = new MemorySettingsStore();
        {
            int amount;
            using (var w = Launch(clock, settings))
            {
                Assert.True(OpensAtLaunch(w));
                var card = w.Game.DailyBonus.allBonuses[0];
                Assert.Equal(DailyBonus.BonusType.Coin, card.bonusType);
                amount = card.coinCount;
                int before = w.Game.GameController.coinCount;
                // Quit a moment after the card is given, mid-animation.
                w.RunFor(DailyBonusController.GiveAfterSeconds + 0.1f);
                Assert.True(card.Giving);
                // Read from the store and not from the controller, since only what is stored
                // survives the world's disposal.
                Assert.Equal(before + amount, settings.GetInt(StoredKeys.CoinCount.Name, 0));
                Assert.Equal(1, settings.GetInt(StoredKeys.Day.Name, 0));
                Assert.True(settings.HasKey(card.PassedKey.Name));
            }

            // A day later: the second card, the first one shown given.
            clock.Advance(TimeSpan.FromHours(25));
            using (var again = Launch(clock, settings))
            {
                Assert.True(OpensAtLaunch(again));
                // One more frame before the looks of the cards are compared.
                again.Step();
                var first = again.Game.DailyBonus.allBonuses[0];
                Assert.Equal(DailyBonus.GivenScale, first.Transform.LocalScale.X, 3);
                Assert.Equal(0f, first.shadow!.Color.A, 3);
                Assert.Equal(first.givedBonusBackColor, first.background!.Color);
                Assert.True(first.passedMark!.ActiveSelf);
                var second = again.Game.DailyBonus.allBonuses[1];
                Assert.Equal(1f, second.Transform.LocalScale.X, 3);
                Assert.False(second.passedMark!.ActiveSelf);
                GiveAndClose(again);
                Assert.Equal(2, settings.GetInt(StoredKeys.Day.Name, 0));
                // The balance is the first card's amount alone: a new store starts at zero, the
                // relaunch does not pay the first card again, and the second card pays no coins.
                Assert.Equal(amount, again.Game.GameController.coinCount);
                // The counter shows the coins once the icons have landed.
                again.RunFor(1.5f);
                Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), again.Game.GameController.coinText!.Value);
            }
        }
    }

    /// <summary>
    /// Goes through the whole row of cards, a new world for each day over one store, and checks
    /// after each skin card that its skin is unlocked, stored as worn and selected.
    /// </summary>
    [Fact]
    public void Skin_cards_unlock_and_wear_their_skin_rare_by_its_day_and_legendary_even_when_owned()
    {
        var clock = new FakeClock();
        var settings = new MemorySettingsStore();
        var cards = new AssetsOfCards();
        for (int day = 0; day < cards.Count; day++)
        {
            using var w = Launch(clock, settings);
            Assert.True(OpensAtLaunch(w), $"no card on day {day + 1}");
            // The index is zero-based while unlockDay counts from one, hence day + 1 below: the
            // card at index 4 may give a rare skin of day 5 or earlier, not one of day 6.
            var card = w.Game.DailyBonus.allBonuses[day];
            GiveAndClose(w);
            if (card.bonusType != DailyBonus.BonusType.Coin)
            {
                var skin = card.skin!;
                Assert.True(skin.unlocked, $"day {day + 1}'s skin {skin.ID} is not unlocked");
                Assert.True(settings.GetFlag(StoredKeys.Selected(skin.ID).Name), $"day {day + 1}'s skin {skin.ID} is not worn");
                Assert.Same(skin, w.Game.SkinManager.selectedSkin);
                Assert.True(card.iconAnim!.Enabled, "the skin icon does not move after its payout");
                if (card.bonusType == DailyBonus.BonusType.RareSkin)
                    Assert.True(skin.dailyBonus && skin.unlockDay <= day + 1, $"day {day + 1} gives skin {skin.ID}, a skin of day {skin.unlockDay}");
                else
                    Assert.True(skin.legendarySkin);
            }
            // Half an hour over the full day, so the next launch is due a card.
            clock.Advance(TimeSpan.FromHours(24.5));
        }
    }

    /// <summary>How many cards the shipped data holds.</summary>
    private sealed class AssetsOfCards
    {
        /// <summary>
        /// Read once from the shipped definition, as the number of days is needed before the first
        /// world exists.
        /// </summary>
        public int Count { get; } = DailyBonusDefinition.Read(new Engine.Assets.AssetLibrary(Engine.Assets.AssetLibrary.DefaultRoot)).cards.Count;
    }

    /// <summary>
    /// Presses back twice: before the card is given it must do nothing, afterwards it closes the
    /// screen as OK does.
    /// </summary>
    [Fact]
    public void A_fresh_profile_opens_on_the_daily_bonus_whose_back_key_waits_for_the_card_and_then_closes_it()
    {
        using var w = Launch(new FakeClock(), new MemorySettingsStore());
        Assert.True(OpensAtLaunch(w));
        var menu = w.Menu;
        var daily = w.Game.DailyBonus;
        Assert.False(menu.startPanel!.GameObject.ActiveSelf, "the start screen came with the daily bonus");
        Assert.True(w.Game.ColorManager.currentColorPack == w.Game.ColorManager.dailyBonusColorPack, "the daily bonus's colours are not shown");
        w.RunFor(0.3f);
        w.Back();
        w.RunFor(0.3f);
        Assert.True(daily.PanelShown, "the back key closed the screen before its card was given");
        // The early press has to be swallowed as well as ignored; handed on to the menu, it would
        // bring up the exit dialog over the bonus.
        Assert.False(menu.exitDialog!.IsShowing, "the back key went past the daily bonus");
        Assert.True(w.World.Host.RunUntil(() => daily.OkShown, 5f, PlayfieldWorld.Frame));
        w.Back();
        Assert.False(daily.PanelShown);
        // The panel counts as closed at once, but the way to the start screen takes time: after
        // 1.2 seconds that screen is open, the platform is back at Z = 0 and the bonus panel's
        // object is inactive.
        w.RunFor(1.2f);
        Assert.True(menu.startPanel.panelOpened, "the start screen did not open after the daily bonus");
        Assert.Equal(0f, w.Game.PlatformController.Transform.Position.Z, 2);
        Assert.False(daily.dailyBonusPanel!.GameObject.ActiveSelf);
    }
}
