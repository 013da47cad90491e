/*
 * Exercises GameController's wallet, on-screen counter, 3D coins and level rules in a running
 * scene, along with the Rotate component. Most tests fill a memory store through Store, hand it to
 * Started, which builds the world and steps it once, and then call the controller directly. What
 * the load should read has to be in the store, or set through the configure callback, before
 * Started runs. Results are read from the controller, the store, the haptics and the scene's
 * objects.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Storage;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.core;

/// <summary>The wallet, its counter on screen, the 3D coins of a round and the level rules, played in the game's own scene.</summary>
[Collection(GameCollection.Name)]
public sealed class GameControllerTests
{
    /// <summary>
    /// A null argument leaves its key absent, which is a different case from a stored 0. The flush
    /// at the end means a test starts with no pending changes, so a later HasUnflushedChanges
    /// speaks only for what the test did.
    /// </summary>
    private static MemorySettingsStore Store(int? coins = null, int? specialLevel = null, bool vibration = false)
    {
        var store = new MemorySettingsStore();
        if (coins is int c) store.SetInt("coinCount", c);
        if (specialLevel is int s) store.SetInt("specialLevel", s);
        if (vibration) store.SetFlag("vibration", true);
        store.Flush();
        return store;
    }

    private static PlayfieldWorld Started(MemorySettingsStore store, Action<GameScene>? configure = null)
    {
        // No coins on the platform: a ball resting beside one would add to the wallet on its own.
        var w = new PlayfieldWorld(settings: store, configure: g =>
        {
            // Cutting this reference keeps the level from laying coins, while a test can still
            // call CreateCoin3D itself and count exactly what that call made. The caller's
            // configure runs afterwards and so has the last word.
            g.LevelManager._gameController = null;
            configure?.Invoke(g);
        });
        w.Step();
        return w;
    }

    /// <summary>
    /// Absent and 0 both load as 0, but a negative amount loads as 110, whether it is just below
    /// zero or the lowest int.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(37, 37)]
    [InlineData(-1, 110)]
    [InlineData(int.MinValue, 110)]
    public void The_wallet_loads_from_the_store_an_absent_one_as_0_and_a_negative_one_as_110(int? stored, int loaded)
    {
        using var w = Started(Store(coins: stored));
        var gc = w.Game.GameController;

        Assert.Same(gc, GameController.Instance);
        Assert.Equal(loaded, gc.coinCount);
        Assert.Equal(loaded.ToString(), gc.coinText!.Value);
        Assert.True(gc.coinObj!.ActiveInHierarchy);
    }

    [Fact]
    public void CheckPrice_holds_up_to_the_wallet_and_fails_one_coin_above()
    {
        using var w = Started(Store(coins: 25));
        var gc = w.Game.GameController;

        // The limit is inclusive: with 25 coins a price of 25 passes and 26 fails.
        Assert.True(gc.CheckPrice(0));
        Assert.True(gc.CheckPrice(25));
        Assert.False(gc.CheckPrice(26));
    }

    [Fact]
    public void Every_change_of_the_wallet_is_stored_and_flushed_at_once_and_the_counter_follows_only_when_asked()
    {
        var store = Store(coins: 10);
        using var w = Started(store);
        var gc = w.Game.GameController;

        // Without init the wallet goes from 10 to 15 and is stored, but the counter keeps showing
        // 10.
        gc.GetCoin(5, init: false);
        Assert.Equal(15, store.GetInt("coinCount"));
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal("10", gc.coinText!.Value);

        int flushes = store.FlushCount;
        // Adding 0 still flushes once, and with init it brings the counter up to the 15 it had
        // missed.
        gc.GetCoin(0, init: true);
        Assert.Equal(15, gc.coinCount);
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal("15", gc.coinText.Value);

        // GetCoin does not stop at zero: 15 - 17 is stored and shown as -2. Whether a price can be
        // paid is CheckPrice's question, not this method's.
        gc.GetCoin(-17, init: true);
        Assert.Equal(-2, store.GetInt("coinCount"));
        Assert.Equal("-2", gc.coinText.Value);
    }

    /// <summary>
    /// Plain int addition would wrap: int.MaxValue - 1 + 5 comes out as int.MinValue + 3. The sum
    /// has to stop at the limit instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void The_wallet_stops_at_the_32_bit_limits_instead_of_wrapping_round(int start, int add, int expected)
    {
        var store = Store();
        using var w = Started(store);
        var gc = w.Game.GameController;
        // Set directly and not through the store, because a negative stored amount would load as
        // 110.
        gc.coinCount = start;

        gc.GetCoin(add, init: false);

        Assert.Equal(expected, gc.coinCount);
        Assert.Equal(expected, store.GetInt("coinCount"));
    }

    [Fact]
    public void A_refresh_while_the_coin_animation_lives_shows_the_number_and_vibrates_but_neither_punches_nor_animates_again()
    {
        using var w = Started(Store(coins: 0, vibration: true)).CloseDailyBonus();
        var gc = w.Game.GameController;
        var icon = gc.coinUiAnimParent!;
        w.RunFor(1f); // the animations of the load and of the daily bonus's coins have removed themselves
        // Closing the daily bonus may have paid coins, so the later totals are counted from here
        // and not from the stored 0.
        int start = gc.coinCount;
        Assert.False(gc.coinUiAnim.Alive());
        Assert.Equal(0, Animations(icon));
        int impacts = w.Haptics.Impacts.Count;

        gc.GetCoin(1, init: true);
        var first = gc.coinUiAnim;
        Assert.True(first.Alive());
        Assert.Same(icon, first!.Transform.Parent);
        // A tenth of a second lands in the middle of the punch, while the icon is enlarged and the
        // animation object still lives.
        w.RunFor(0.1f);
        Assert.True(icon.LocalScale.X > 1.1f, $"the counter is not punched: scale {icon.LocalScale}");

        // This call comes while the first animation is alive: the text and the vibration follow,
        // which makes two impacts since the baseline, but the icon gets no second animation.
        gc.GetCoin(1, init: true);
        Assert.Equal((start + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), gc.coinText!.Value);
        Assert.Equal(impacts + 2, w.Haptics.Impacts.Count);
        Assert.Equal(ImpactFeedback.Medium, w.Haptics.Impacts[^1]);
        Assert.Equal(Vector3.One, icon.LocalScale); // the half-done punch snapped to its end, and none followed
        Assert.Same(first, gc.coinUiAnim);
        Assert.Equal(1, Animations(icon));
        // The same delay that showed the first punch above 1.1 now has to show a scale of exactly
        // one, which proves that no new punch began.
        w.RunFor(0.1f);
        Assert.Equal(Vector3.One, icon.LocalScale);

        // The animation removes itself at its end; the next refresh punches and animates again.
        Assert.True(w.Host.RunUntil(() => !first.Alive(), 1f));
        w.Step();
        Assert.Equal(0, Animations(icon));
        gc.GetCoin(1, init: true);
        Assert.NotSame(first, gc.coinUiAnim);
        Assert.True(gc.coinUiAnim.Alive());
        w.RunFor(0.1f);
        Assert.True(icon.LocalScale.X > 1.1f);
    }

    [Fact]
    public void Not_enough_coins_flashes_the_counter_red_and_it_ends_on_its_own_colour_even_when_pressed_again_mid_flash()
    {
        using var w = Started(Store(coins: 3));
        var text = w.Game.GameController.coinText!;
        // Kept before any flash as the colour to return to. A second flash that took the half-red
        // text as its starting colour would end on the wrong one.
        var own = text.Color;

        w.Game.GameController.NotEnoughCoin();
        w.RunFor(0.2f);
        AssertNear(new Color(1f, 0f, 0f), text.Color);
        w.RunFor(0.1f);

        w.Game.GameController.NotEnoughCoin(); // the first flash snaps to its end, the second starts from the text's own colour
        w.RunFor(0.2f);
        AssertNear(new Color(1f, 0f, 0f), text.Color);
        // By now 1.3 seconds have passed since the second press. The comparison is exact, unlike
        // the mid-flash ones, so any leftover tint fails.
        w.RunFor(1.1f);
        Assert.Equal(own, text.Color);
    }

    [Fact]
    public void Gallery_mode_hides_the_counter_reads_nothing_stored_and_lays_no_coin()
    {
        // The flag is set in configure because it has to be in place before the load: the stored
        // 50 coins and special level 2 must both be ignored.
        using var w = Started(Store(coins: 50, specialLevel: 2), g => g.GameController.gallaryMode = true);
        var gc = w.Game.GameController;

        Assert.False(gc.coinObj!.ActiveSelf);
        Assert.Equal(0, gc.coinCount);
        Assert.Equal(w.Game.Definition.gameController.specialLevel, gc.specialLevel);
        Assert.True(gc.GallaryMode);

        gc.CreateCoin3D(true);
        gc.CreateCoin3D(false);
        Assert.Empty(w.Scene.FindObjectsOfType<Coin>());
    }

    [Fact]
    public void A_bonus_round_gets_40_bonus_coins_and_an_ordinary_round_1_to_3_ordinary_ones()
    {
        using var w = Started(Store());
        var gc = w.Game.GameController;

        gc.CreateCoin3D(true);
        var bonus = w.Scene.FindObjectsOfType<Coin>();
        Assert.Equal(GameController.BonusCoinCount, bonus.Count);
        Assert.All(bonus, c => Assert.True(c.forBonus));
        // Clears the coins so that the next count starts from none. No frame is stepped in
        // between, so the search must stop finding a coin as soon as it is destroyed.
        foreach (var c in bonus) w.Scene.Destroy(c.GameObject);

        var seen = new HashSet<int>();
        // The count is random, so many rounds are drawn: each must lie within 1 to 3, and together
        // they must show all three values. With equal chances, missing one in 300 draws is
        // practically impossible.
        for (int i = 0; i < 300; i++)
        {
            gc.CreateCoin3D(false);
            var coins = w.Scene.FindObjectsOfType<Coin>();
            Assert.InRange(coins.Count, 1, 3);
            Assert.All(coins, c => Assert.False(c.forBonus));
            seen.Add(coins.Count);
            foreach (var c in coins) w.Scene.Destroy(c.GameObject);
        }
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void The_3D_coin_is_a_gold_disc_whose_rim_and_shadow_take_the_colour_themes_coin_colour()
    {
        using var w = Started(Store());
        var colors = w.Game.ColorManager;
        var coin = w.Scene.Instantiate(w.Game.GameController.coin3DPrefab!).GetComponent<Coin>()!;

        Assert.NotNull(coin.obj);
        Assert.True(coin.idlePart!.IsChildOf(coin.obj!.Transform));
        Assert.NotNull(coin.particlePrefab);
        var materials = coin.obj.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material).ToList();
        Assert.All(materials, m => Assert.Equal(ShaderNames.Lit, m!.Shader));
        // Materials are compared by reference. The coin has to share the ColorManager's own
        // instances, since a recolour of those would not reach a copy.
        Assert.Contains(colors.coin3DColoredPartMaterial, materials);
        Assert.Same(colors.coin3DShadowMaterial, coin.shadow!.GetComponent<MeshRenderer>()!.Material);
        Assert.All(coin.obj.GetComponentsInChildren<MeshFilter>(), f => Assert.Null(f.Mesh!.Validate()));
    }

    /// <summary>
    /// The threshold is 1: a stored 1 is taken, while 0, a negative or an absent value leaves the
    /// scene's own number.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(8, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void A_stored_special_level_replaces_the_scene_value_unless_it_is_below_1(int? stored, bool taken)
    {
        using var w = Started(Store(specialLevel: stored));
        int scene = w.Game.Definition.gameController.specialLevel;

        Assert.Equal(taken ? stored!.Value : scene, w.Game.GameController.specialLevel);
    }

    [Fact]
    public void The_scene_sets_the_level_rules_and_a_rule_outside_its_range_falls_back_to_the_built_in_value()
    {
        // The block disposes of this world before the log sink is attached, so the messages
        // counted below come from the explicit Checked calls.
        using (var w = Started(Store()))
        {
            var gc = w.Game.GameController;
            var d = w.Game.Definition.gameController;
            Assert.Equal(
                (d.specialLevel, d.bonusLevel, d.chestLevel, d.mysteriousGiftLevel, d.milestoneCount),
                (gc.specialLevel, gc.bonusLevel, gc.chestLevel, gc.mysteriousGiftLevel, gc.milestoneCount));
            Assert.Equal(d.levelsFor2Milestone, gc.levelsFor2Milestone);
            Assert.All(new[] { gc.specialLevel, gc.bonusLevel, gc.chestLevel, gc.mysteriousGiftLevel, gc.milestoneCount }, r => Assert.True(r >= 1));
            Assert.Equal(0, gc.levelCoin);
        }

        using var log = CaptureLogSink.Attach();
        var builtIn = new GameControllerDefinition();
        // Each rule is judged on its own: chestLevel 2 is in range and stays, while its four
        // neighbours fall back to the built-in values. The sink has to be attached before this
        // call to catch the refusals.
        var broken = new GameControllerDefinition { specialLevel = 0, bonusLevel = -4, chestLevel = 2, mysteriousGiftLevel = int.MinValue, milestoneCount = 1_000_000 }.Checked();
        Assert.Equal(
            (builtIn.specialLevel, builtIn.bonusLevel, 2, builtIn.mysteriousGiftLevel, builtIn.milestoneCount),
            (broken.specialLevel, broken.bonusLevel, broken.chestLevel, broken.mysteriousGiftLevel, broken.milestoneCount));
        Assert.Single(log.Matching("gameController.bonusLevel of -4 is refused"));
        Assert.Single(log.Matching("gameController.milestoneCount of 1000000 is refused, it must be from 1 to 10 rounds"));
        // The ends of the range belong to it: 1 and 10 are accepted, as is a special level of
        // 1000.
        var widest = new GameControllerDefinition { specialLevel = 1000, bonusLevel = 1, milestoneCount = 10 }.Checked();
        Assert.Equal((1000, 1, 10), (widest.specialLevel, widest.bonusLevel, widest.milestoneCount));
    }

    [Fact]
    public void Rotate_turns_its_object_about_the_vertical_axis_at_100_degrees_a_second_from_where_it_started()
    {
        using var w = Started(Store());
        var go = new GameObject(w.Scene, "Spinner");
        // The angles are set before the component first runs, because Rotate takes its starting
        // angle from the transform. The tilt of 10 about X must survive the turning.
        go.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var rotate = go.AddComponent<Rotate>();

        w.Step(); // starts from its angles, then turns one frame
        float startY = rotate.angle.Y;
        Assert.Equal(20f + 100f * PlayfieldWorld.Frame, startY, 2);
        // Half a second at 100 degrees a second adds 50 degrees.
        w.RunFor(0.5f);

        Assert.Equal(startY + 50f, rotate.angle.Y, 1);
        var expected = MathUtil.Euler(10f, startY + 50f, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.Rotation)) > 0.9999f, $"rotation {go.Transform.EulerAngles}");
    }

    /// <summary>
    /// Counts the animations under the icon, since the controller's coinUiAnim field refers to just
    /// one and would not reveal a second.
    /// </summary>
    private static int Animations(Transform icon) => icon.GameObject.GetComponentsInChildren<CoinUiAnimation>().Count;

    /// <summary>
    /// Allows 0.02 per channel because the flash is sampled between frames of a running tween;
    /// alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"expected about {expected}, got {actual}");
    }
}
