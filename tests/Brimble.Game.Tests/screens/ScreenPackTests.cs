/*
 * Drives the game through a screen's opening and closing, then reads the colour manager's state
 * and the background material. The case's name steers the whole run: it picks the level and the
 * feature flags, decides whether a level is played to its end first, and selects the branch that
 * opens and closes the screen. All cases then meet in the same checks, made once after the close
 * and in part again after one more level.
 */
namespace Brimble.Game.Tests.screens;

/// <summary>
/// A screen that shows a colour pack of its own over the play field gives the play colours back
/// when it closes: the pack of the next platform, built while the screen was up or after, shows,
/// and no later platform's pack waits for a screen that has gone.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ScreenPackTests
{
    /// <summary>
    /// Each string must match a switch label in the test exactly: one without a branch would open
    /// no screen and could still pass.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "skin offer declined",
        "skin offer accepted, then the skin panel closed",
        "skin panel",
        "chest screen",
        "mysterious gift",
        "daily bonus",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_with_its_own_colours_gives_the_play_colours_back_when_it_closes(string screen)
    {
        // The starting level equals the level set below for the reward in question, 7 for the gift
        // and 3 for the chests.
        using var w = new MenuWorld(level: screen == "mysterious gift" ? 7 : 3, configure: g =>
        {
            g.FirebaseController.chestEnabler = screen == "chest screen";
            g.FirebaseController.mysteriousGiftEnabler = screen == "mysterious gift";
            // The prefix covers both offer cases, declined and accepted.
            g.FirebaseController.forceUnlockSkinEnabler = screen.StartsWith("skin offer", StringComparison.Ordinal);
            g.GameController.chestLevel = 3;
            g.GameController.mysteriousGiftLevel = 7;
        });
        w.UntilStartScreenUp();
        var game = w.Game;
        var colors = game.ColorManager;
        var skins = game.SkinManager;
        game.GameController.GetCoin(5000, true);
        w.RunFor(0.5f);
        Assert.False(colors.ScreenPackShowing);
        int level = game.LevelManager.currentLevel;

        // These two screens are opened straight from the start screen; the other four come up
        // through PlayNextLevel.
        bool endsLevel = screen is not ("skin panel" or "daily bonus");
        if (endsLevel)
        {
            w.Menu.OnPlayButton();
            w.RunFor(0.8f);
            // With one milestone left, the single InitLevelBar call counts it down to 0 and so
            // ends the level.
            game.LevelManager.milestoneCount = 1;
            game.LevelManager.InitLevelBar();
            w.RunFor(2.2f);
            game.LevelManager.PlayNextLevel();
        }
        switch (screen)
        {
            case "skin offer declined":
                Assert.True(skins.OfferShowing);
                skins.CloseForceUnlockSkinPanel();
                break;
            case "skin offer accepted, then the skin panel closed":
                Assert.True(skins.OfferShowing);
                skins.ForceUnlockOpenButton();
                w.RunFor(2.5f);
                // The same call opens and closes the skin panel. Accepting the offer has already
                // opened it, so one call closes it here.
                skins.OnSkinButton();
                break;
            case "skin panel":
                skins.OnSkinButton();
                w.RunFor(1f);
                // Proves the flag rose, so finding it false at the end means the colours were
                // given back.
                Assert.True(colors.ScreenPackShowing);
                skins.OnSkinButton();
                break;
            case "chest screen":
                Assert.True(game.ChestManager.PanelShowing);
                w.RunFor(1f);
                game.ChestManager.ClosePanel();
                break;
            case "mysterious gift":
                Assert.True(game.MysteriousGift.PanelShowing);
                w.RunFor(2.5f);
                game.MysteriousGift.ClosePanel();
                break;
            case "daily bonus":
                game.DailyBonus.Load();
                game.DailyBonus.OpenDailyBonusPanel();
                w.RunFor(3.5f);
                Assert.True(colors.ScreenPackShowing);
                w.Menu.CloseDailyBonusPanel();
                break;
        }
        // The next level's platform (if one is due) is built and slides in; its pack shows.
        w.RunFor(3f);

        if (endsLevel) Assert.Equal(level + 1, game.LevelManager.currentLevel);
        Assert.False(colors.ScreenPackShowing, $"after the {screen} the play colours still wait for a screen");
        var shown = colors.currentColorPack!;
        // Three kinds of screen pack are told by their flags, the offer's and the gift's by
        // reference.
        Assert.False(shown.skin || shown.chest || shown.dailyBonus || shown == colors.forceUnlockSkinPack || shown == colors.mysteriousGiftPack,
            $"after the {screen} its own pack {shown.name} still shows");
        Assert.Same(colors.lastColorPack, shown);
        // The right pack may be current while the material still shows another colour, so the
        // channels are compared too. Their differences are summed: 0.0004 off in each of three
        // gives 0.0012 and fails.
        var want = shown.backgroundMaterial.Color;
        var have = colors.BackgroundMaterial!.Color;
        Assert.True(MathF.Abs(want.R - have.R) + MathF.Abs(want.G - have.G) + MathF.Abs(want.B - have.B) < 1e-3f, $"the background is {have.ToHex()}, not the play pack's {want.ToHex()}");

        // And the platform after it takes its own pack at once.
        game.LevelManager.NextLevel();
        w.RunFor(3f);
        Assert.False(colors.ScreenPackShowing);
        Assert.Same(colors.lastColorPack, colors.currentColorPack);
    }
}
