/*
 * Lays coins in a real scene, steps its frames and reads back transforms, materials, the wallet
 * and the counter's text. Tests of round and bonus coins build a CheckPointRig, call Lay to put
 * checkpoints and coins down, and pick the coins with CoinsOf. The chest and screen tests build a
 * PlayfieldWorld and instantiate the coin prefab themselves, setting forChest or forPanel before
 * the coin's first frame. RunFor and Step move time on, so checks on either side of a call bracket
 * one moment of an animation. Screen positions are compared in pixels through OnScreen and
 * CounterCoinOnScreen, orientations through Degrees.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.rewards;

/// <summary>
/// The 3D coins of the real scene: how a round's coins lie on its checkpoints, what a ball
/// taking one does to the wallet and the counter, where the flying coin lands on screen, a
/// bonus-level coin, and platforms with too few checkpoints for their coins.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CoinTests
{
    /// <summary>
    /// Keeps coins that hold a checkpoint and are still to be taken. The list is a snapshot: a coin
    /// collected later stays in it, so a test that runs frames afterwards has to look at Collected
    /// again.
    /// </summary>
    private static List<Coin> CoinsOf(CheckPointRig rig) =>
        rig.Scene.FindObjectsOfType<Coin>().Where(c => c.CheckPoint is not null && !c.Collected).ToList();

    /// <summary>Every colour pack the game ships.</summary>
    public static TheoryData<string> Packs()
    {
        var packs = new TheoryData<string>();
        // Ordinal sorting keeps the order of the cases the same on every file system. Each case is
        // the asset path that Load is given below: the folder, a forward slash and the file name
        // without ".json".
        foreach (var file in Directory.GetFiles(Path.Combine(Engine.Assets.AssetLibrary.DefaultRoot, "ColorPacks"), "*.json").Order(StringComparer.Ordinal))
            packs.Add("ColorPacks/" + Path.GetFileNameWithoutExtension(file));
        return packs;
    }

    /// <summary>
    /// Sets each pack on the live ColorManager and reads the colours back from its materials, so
    /// the check covers what the scene draws with and not just the pack's data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Packs))]
    public void On_every_colour_pack_the_coins_star_stands_apart_from_the_background_and_the_gold_and_its_shadow_lets_the_ground_through(string path)
    {
        using var w = new PlayfieldWorld();
        var colors = w.Game.ColorManager;
        var pack = w.Context.Assets.Load<ColorPack>(path);
        colors.SetColorPack(pack, null, pack.skin || pack.chest || pack.dailyBonus);
        // The materials are read 0.6 seconds after the pack is set, so the colours have to be in
        // place by then.
        w.RunFor(0.6f);
        var background = colors.BackgroundMaterial!.Color;
        var star = colors.coin3DColoredPartMaterial!.Color;
        var shadow = colors.coin3DShadowMaterial!.Color;
        // The gold comes from the coin model and takes no pack, so each pack's star is measured
        // against a gold the pack has no say in.
        var gold = CoinModel.DefaultGold().Color;

        // A star of the background's own colour reads as a hole through the coin.
        Assert.True(Contrast.Ratio(star, background) >= 2f, $"the star {star.ToHex()} on the background {background.ToHex()}: {Contrast.Ratio(star, background):0.00}:1");
        Assert.True(Contrast.Ratio(star, gold) >= 1.8f, $"the star {star.ToHex()} on the gold {gold.ToHex()}: {Contrast.Ratio(star, gold):0.00}:1");
        Assert.Equal(1f, star.A);
        // An opaque disc of it under the coin reads as a hole through the platform: the shadow is a see-through darkening.
        Assert.True(shadow.A <= 0.5f, $"the shadow is {shadow.A:0.00} opaque");
        // HSL lightness: the mean of the largest and smallest channel. A shadow of (0.3, 0.1, 0.2)
        // gives (0.3 + 0.1) / 2 = 0.2 and passes; pure red gives 0.5 and fails, although two of
        // its channels are zero.
        float lightness = (MathF.Max(shadow.R, MathF.Max(shadow.G, shadow.B)) + MathF.Min(shadow.R, MathF.Min(shadow.G, shadow.B))) / 2f;
        Assert.True(lightness <= 0.25f, $"the shadow {shadow.ToHex()} does not darken the ground");
    }

    /// <summary>
    /// Finds the parts of a laid coin by object name and compares their materials by reference and
    /// their meshes by bounds.
    /// </summary>
    [Fact]
    public void The_coins_star_sits_in_a_gold_bevel_and_its_shadow_is_a_soft_spot()
    {
        using var rig = new CheckPointRig();
        rig.Lay();
        var coin = CoinsOf(rig).First();
        // ToDictionary throws on a repeated key, so the renderers under one coin must have
        // distinct object names.
        var parts = coin.obj!.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.GameObject.Name);
        var colors = rig.World.Game.ColorManager;
        // Reference equality matters here: the star has to use the very material the ColorManager
        // holds, or a colour set on that material would not reach it. The bevel must not use it,
        // or it would take the star's colour.
        Assert.Same(colors.coin3DColoredPartMaterial, parts["Coin Star"].SharedMaterial);
        var bevel = parts["Coin Star Bevel"];
        Assert.NotSame(colors.coin3DColoredPartMaterial, bevel.SharedMaterial);
        Assert.True(bevel.SharedMaterial!.Color.R > 0.7f && bevel.SharedMaterial.Color.B < 0.3f, "the bevel is not gold");
        var starSize = parts["Coin Star"].GetComponent<MeshFilter>()!.Mesh!.Bounds.Size;
        var bevelSize = bevel.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size;
        // X is the width and Y the height: the bevel shows as a rim more than a tenth wider than
        // the star, while the star rises above it.
        Assert.True(bevelSize.X > starSize.X * 1.1f && bevelSize.Y < starSize.Y, "the bevel is not a wider, lower star round the star");

        var shadow = coin.shadow!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(ShaderNames.Unlit, shadow.Shader);
        var spot = Assert.IsType<Texture2D>(shadow.MainTexture);
        // Full alpha in the middle and none halfway up the left edge, each to two decimals, so the
        // spot fades out before the texture's border instead of ending in a square.
        Assert.Equal(1f, spot.GetPixel(spot.Width / 2, spot.Height / 2).A, 2);
        Assert.Equal(0f, spot.GetPixel(0, spot.Height / 2).A, 2);
    }

    /// <summary>
    /// The angle between two orientations is twice the arc cosine of their dot product: 0.7071
    /// gives 2 x 45 = 90 degrees. Abs is needed because q and -q are the same rotation, and the
    /// clamp because rounding can push the dot just past 1, where Acos returns NaN. Near 1 a float
    /// is coarse: one step below it already reads as about 0.04 degrees, which is why callers allow
    /// 0.05 and not less.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) / MathUtil.Deg2Rad;

    /// <summary>
    /// Runs once for an ordinary round, which has one to three coins, and once for a bonus round,
    /// which has exactly BonusCoinCount.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rounds_coins_stand_each_on_its_own_checkpoint_upright_on_the_ground_and_facing_the_camera(bool bonus)
    {
        using var rig = new CheckPointRig();
        rig.Lay(bonus);
        var levels = rig.Levels;
        var camera = rig.World.Game.MainCamera;

        var coins = CoinsOf(rig);
        if (bonus) Assert.Equal(GameController.BonusCoinCount, coins.Count);
        else Assert.InRange(coins.Count, 1, 3);
        // As many distinct checkpoints as coins means no two coins share one. The next count works
        // from the other side: no checkpoint may be flagged withCoin unless a coin stands on it.
        Assert.Equal(coins.Count, coins.Select(c => c.CheckPoint).Distinct().Count());
        Assert.Equal(coins.Count, rig.CheckPoints.Count(c => c.GetComponent<CheckPointController>()!.withCoin));

        rig.World.RunFor(0.7f); // the idle animation moves the inner part only
        // (A ball resting beside a coin's checkpoint may have taken it meanwhile.)
        foreach (var coin in coins.Where(c => !c.Collected))
        {
            var point = coin.CheckPoint!;
            Assert.Equal(bonus, coin.forBonus);
            Assert.True(point.withCoin);
            Assert.Same(coin, point.coin);
            Assert.Same(point.Transform, coin.Transform.Parent);
            // The coin's root sits exactly at its checkpoint's origin; the lift, the turn to the
            // camera and the scale are all found on the model beneath it, checked next.
            Assert.Equal(Vector3.Zero, coin.Transform.LocalPosition);

            var model = coin.obj!.Transform;
            Assert.True(Degrees(model.Rotation, camera.Transform.Rotation) < 0.05f, "the coin does not face the camera");
            // Its own size whatever the checkpoint's scale: a round coin, not squashed.
            var size = model.LossyScale;
            Assert.Equal(1f, size.X, 1e-3f);
            Assert.Equal(1f, size.Y, 1e-3f);
            Assert.Equal(1f, size.Z, 1e-3f);
            // Standing on the ground the checkpoint floats above, its shadow flat on it.
            float ground = point.Transform.Position.Y - levels.checkPointScale;
            Assert.Equal(ground + CoinModel.Lift, model.Position.Y, 1e-3f);
            Assert.Equal(ground, coin.shadow!.Transform.Position.Y, 0.05f);
            Assert.True(Degrees(coin.shadow.Transform.Rotation, Quaternion.Identity) < 0.05f);
            Assert.True(coin.animator.IsPlaying);
        }
        // One displaced coin is enough, as a bobbing part may be passing through its zero position
        // at the moment of the check.
        Assert.True(coins.Any(c => c.idlePart!.LocalPosition != Vector3.Zero), "no coin bobs");
    }

    /// <summary>
    /// Measures where the wall is with a ray, confines the checkpoints to a strip beside it, and
    /// then checks the gap between the coin's edge and the wall.
    /// </summary>
    [Fact]
    public void A_coin_on_a_checkpoint_against_a_wall_stands_clear_of_it()
    {
        using var rig = new CheckPointRig(0.1f);
        // The height of a coin's centre over the ground, so the ray meets the wall at the level
        // where the coin would touch it.
        float height = CoinModel.Lift + rig.World.Platform.ground!.Position.Y;
        Assert.True(rig.Scene.Physics.Raycast(new Vector3(0f, height, 0f), Vector3.UnitX, 20f, out var wall));
        float wallX = wall.Point.X;
        // Only checkpoints in a strip along the right-hand wall, nearer it than a coin is wide.
        rig.LookAt(wallX - 0.3f, 0f, 0.3f);
        rig.Lay();

        var coins = CoinsOf(rig);
        Assert.NotEmpty(coins);
        foreach (var coin in coins)
        {
            // Guards the test's own setup: the checkpoint is nearer the wall than one coin radius,
            // so a coin centred on it would reach into the wall. Without this the clearance below
            // could hold with no shift at all.
            Assert.True(wallX - coin.CheckPoint!.Transform.Position.X < CoinModel.Radius);
            float edge = coin.obj!.Transform.Position.X + CoinModel.Radius;
            Assert.InRange(wallX - edge, Coin.WallClearance * 0.5f, Coin.WallClearance * 2f);
            // The shadow has to shift along with the model, or it would stay under the checkpoint
            // and beside the coin.
            Assert.Equal(coin.obj.Transform.Position.X, coin.shadow!.Transform.Position.X, 1e-3f);
        }
    }

    /// <summary>
    /// Separates the two moments of a pick-up: the wallet, the stored count and the level's count
    /// rise in the frame of the touch, while the counter's text waits for the flying coin.
    /// </summary>
    [Fact]
    public void A_coin_taken_by_a_ball_adds_one_coin_at_once_and_the_counter_shows_it_when_the_coin_lands_on_it_a_second_later()
    {
        using var rig = new CheckPointRig();
        // The balls stand still where they are, so that none rolls onto the coin before the test puts one there.
        foreach (var b in rig.World.Balls)
        {
            b.Rigidbody!.Velocity = Vector3.Zero;
            b.Rigidbody.AngularVelocity = Vector3.Zero;
        }
        rig.Lay();
        var wallet = rig.World.Game.GameController;
        // The coin farthest from the resting balls, and no other on the platform, so that the ball takes just this one.
        var balls = rig.World.Balls.Select(b => b.Transform.Position).ToList();
        // Ranks the coins by the distance to their nearest ball. A coin 1 and 6 units from two
        // balls counts as 1 and loses to one at 3 and 4, which counts as 3.
        var coins = CoinsOf(rig).OrderByDescending(c => balls.Min(b => Vector3.Distance(b, c.Transform.Position))).ToList();
        var coin = coins[0];
        foreach (var other in coins.Skip(1))
        {
            // The checkpoint is released before its coin is destroyed, so it neither claims a coin
            // nor refers to a destroyed one if a ball reaches it.
            other.CheckPoint!.withCoin = false;
            other.CheckPoint.coin = null;
            rig.Scene.Destroy(other.GameObject);
        }
        rig.World.Touch();
        Assert.False(coin.Collected, "a ball took the coin before the test put one on it");
        int before = wallet.coinCount, levelCoins = wallet.levelCoin;
        string shown = wallet.coinText!.Value;
        var model = coin.obj!;
        var spot = coin.CheckPoint!.Transform.Position;

        rig.PlaceBall(0, spot.X, spot.Z);
        // Steps at most ten frames and stops at the first one that has the coin collected, so the
        // flight times below are counted from the pick-up itself.
        int frames = 0;
        while (!coin.Collected && frames++ < 10) rig.World.Step();

        Assert.True(coin.Collected);
        Assert.Equal(before + 1, wallet.coinCount);
        // The stored count is already up while the coin is still to fly, so leaving the game
        // during the flight would not cost the coin.
        Assert.Equal(before + 1, rig.World.Settings.GetInt(StoredKeys.CoinCount));
        Assert.Equal(levelCoins + 1, wallet.levelCoin);
        Assert.Equal(shown, wallet.coinText.Value);
        Assert.False(coin.shadow!.ActiveSelf);
        Assert.False(coin.animator.IsActive);
        var burst = Assert.Single(rig.Scene.FindObjectsOfType<ParticleSystem>(), p => p.GameObject.Name == "Coin Burst");
        Assert.True(Vector3.Distance(spot, burst.Transform.Position) < 1.5f);

        // Brackets the landing: at 0.85 seconds the model still flies and the text is old, at 1.10
        // seconds the model is gone and the text is new. The last check shows that landing does
        // not add the coin a second time.
        rig.World.RunFor(0.85f);
        Assert.Equal(shown, wallet.coinText.Value);
        Assert.True(model.Alive());
        rig.World.RunFor(0.25f);
        Assert.False(model.Alive());
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.coinText.Value);
        Assert.Equal(before + 1, wallet.coinCount);
    }

    /// <summary>
    /// Starts a one-second flight by hand in an unusual window and zoom, and compares the coin's
    /// projected place and size with those of the counter's coin.
    /// </summary>
    [Fact]
    public void The_flying_coin_lands_on_the_counters_coin_at_its_size_whatever_the_screen_and_the_zoom()
    {
        using var rig = new CheckPointRig();
        rig.Lay();
        var camera = rig.World.Game.MainCamera;
        var coin = CoinsOf(rig)[0];
        var model = coin.obj!.Transform;
        rig.Scene.Input.ScreenSize = new Vector2(900, 1000); // a wide window: the canvas is centred with bars beside it
        camera.FieldOfView = 50f;

        // Measured only after the screen size and field of view are changed, since both the start
        // and the target in pixels depend on them.
        var (target, targetPixels) = CounterCoinOnScreen(rig.World);
        var from = OnScreen(camera, model.Position);
        coin.CoinAnim(1f, true);

        // Three quarters of the time gone (over half the move, as it speeds up): a good part of the way on screen too.
        rig.World.RunFor(0.75f);
        // The covered part of the way in pixels: 0 at the start, 1 at the target. An even speed on
        // screen would give 0.75 here and fail the upper bound.
        float share = Vector2.Distance(from, OnScreen(camera, model.Position)) / Vector2.Distance(from, target);
        Assert.InRange(share, 0.3f, 0.7f);

        // Brings the flight to 0.99 of its one second: as near the landing as possible while the
        // model still exists to be measured.
        rig.World.RunFor(0.24f);
        var at = camera.WorldToScreenPoint(model.Position);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), target) < 3f, $"the coin is at {at}, the counter's coin at {target}");
        // Pixels per world unit at the coin's depth: the screen height over the height the camera
        // sees there. With 1000 pixels, a 50 degree view and a depth of 10, that is 1000 / (20 x
        // 0.466), about 107. Multiplied by the scaled diameter it gives the coin's width on
        // screen.
        float pixelsPerUnit = rig.Scene.Input.ScreenSize.Y / (2f * at.Z * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        float diameter = model.LossyScale.X * 2f * CoinModel.Radius * pixelsPerUnit;
        Assert.Equal(targetPixels, diameter, targetPixels * 0.05f);
        // In front of the near plane, as anything closer would be clipped and the coin would
        // vanish before it lands.
        Assert.True(at.Z > camera.NearClipPlane);

        // Landed: the model and its landing frame are gone.
        rig.World.RunFor(0.1f);
        Assert.False(model.GameObject.Alive());
        Assert.Equal(0, rig.World.Game.GameController.coinAnimParent!.GetComponent<CoinFlightTarget>()!.Flights);
    }

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of the counter's coin on screen, in pixels, and its width.</summary>
    private static (Vector2 Middle, float Width) CounterCoinOnScreen(PlayfieldWorld world)
    {
        // Converts the target's rectangle from canvas units to pixels, taking the canvas placement
        // and scale for the current screen size into account.
        var target = world.Game.GameController.coinAnimParent!;
        Canvas? canvas = null;
        // Walks up to the root and lets each canvas found replace the one before, so the outermost
        // wins; a transform without one keeps the last found.
        for (var t = target.Transform; t is not null; t = t.Parent)
            canvas = t.GameObject.GetComponent<Canvas>() ?? canvas;
        var view = world.Scene.Input.ScreenSize;
        var r = target.CanvasRect();
        return (canvas!.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), view), r.Width * canvas.ScaleFor(view));
    }

    /// <summary>
    /// Runs with two durations because the rise, the swelling and the removal must all scale with
    /// the time asked for.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_bonus_level_coin_spins_up_and_is_gone_after_its_duration_and_never_touches_the_wallet(float duration)
    {
        using var rig = new CheckPointRig();
        rig.Lay(bonus: true);
        var wallet = rig.World.Game.GameController;
        int before = wallet.coinCount;
        string shown = wallet.coinText!.Value;
        var coin = CoinsOf(rig)[0];
        var model = coin.obj!.Transform;
        var start = model.Position;

        // Asks for the coin to be added, and the wallet must stay as it was all the same: on a
        // bonus coin that request has no effect.
        coin.CoinAnim(duration, addToYourCoin: true);
        // The model leaves its parent, so from here its position and scale are its own in the
        // world.
        Assert.Null(model.Parent);
        rig.World.RunFor(duration * 0.5f);
        Assert.True(model.Position.Y > start.Y + 1f);
        Assert.True(model.LocalScale.X > 1.2f, $"the coin does not swell: {model.LocalScale}");

        // The extra 0.05 seconds carries the run safely past the end, which need not fall on a
        // frame boundary.
        rig.World.RunFor(duration * 0.5f + 0.05f);
        Assert.True(model.GameObject.IsDestroyed);
        // The destroyed model's transform can still be read and keeps its last position, which is
        // how the full rise is checked after the removal.
        Assert.Equal(start.Y + Coin.BonusRise, model.Position.Y, 0.05f);
        Assert.Equal(before, wallet.coinCount);
        Assert.Equal(shown, wallet.coinText.Value);
        // Passes when no count was ever stored, and also when one is stored that equals the old
        // balance.
        Assert.False(rig.World.Settings.Exists(StoredKeys.CoinCount) && rig.World.Settings.GetInt(StoredKeys.CoinCount) != before);
    }

    /// <summary>A chest as a thrown coin sees it: the transform its coins are made under.</summary>
    private sealed class TestChest(Transform coinParent) : ICoinChest
    {
        public Transform? CoinParent { get; } = coinParent;
    }

    /// <summary>
    /// Throws two dozen coins from a chest and checks the wallet just before the earliest landing
    /// and just after the latest.
    /// </summary>
    [Fact]
    public void Chest_coins_are_thrown_into_the_disc_round_their_chest_and_each_adds_one_coin_when_it_lands()
    {
        using var world = new PlayfieldWorld();
        world.HoldRoundFlow();
        world.Step();
        world.CloseDailyBonus();
        var wallet = world.Game.GameController;
        var chestObject = new GameObject(world.Scene, "Chest");
        // Away from the world's origin, so a landing place worked out in world space instead of
        // the chest's own would fail the disc check.
        chestObject.Transform.Position = new Vector3(2f, 4f, -3f);
        var coinParent = new GameObject(world.Scene, "Coin Parent", chestObject.Transform).Transform;
        var chest = new TestChest(coinParent);

        // As the chest makes them: under its coin parent at its middle, marked as chest coins.
        var coins = new List<Coin>();
        for (int i = 0; i < 24; i++)
        {
            var go = world.Scene.Instantiate(wallet.coin3DPrefab!, coinParent);
            var coin = go.GetComponent<Coin>()!;
            // Marked before the Step below gives the coin its first frame; the null CheckPoint
            // afterwards shows that a marked coin claims none.
            coin.forChest = true;
            coins.Add(coin);
        }
        world.Step();
        int before = wallet.coinCount;
        Assert.All(coins, c => Assert.Null(c.CheckPoint));

        foreach (var coin in coins) coin.CoinAnim(chest);
        foreach (var coin in coins) coin.CoinAnim(chest); // thrown once only
        Assert.All(coins, c => Assert.False(c.shadow!.ActiveSelf));
        world.RunFor(Coin.ThrowMinSeconds * 0.9f);
        Assert.Equal(before, wallet.coinCount);

        // Together with the first wait this makes ThrowMaxSeconds + 0.05, so all throws have
        // ended. A second throw that counted would have brought 48 coins instead of 24.
        world.RunFor(Coin.ThrowMaxSeconds - Coin.ThrowMinSeconds * 0.9f + 0.05f);
        Assert.Equal(before + coins.Count, wallet.coinCount);
        float furthest = 0f;
        foreach (var coin in coins)
        {
            // Local to the coin parent: the disc lies in its XY plane at ThrowDepth, so the
            // distance from the chest is taken from X and Y alone.
            var at = coin.Transform.LocalPosition;
            Assert.Same(coinParent, coin.Transform.Parent);
            Assert.Equal(Coin.ThrowDepth, at.Z, 1e-3f);
            float r = MathF.Sqrt(at.X * at.X + at.Y * at.Y);
            Assert.True(r <= Coin.ThrowRadius + 1e-3f, $"a coin landed {r} from its chest");
            furthest = MathF.Max(furthest, r);
            Assert.True(coin.Collected);
        }
        // The radius check alone would pass if all the coins dropped in the middle; at least one
        // has to land in the outer part.
        Assert.True(furthest > Coin.ThrowRadius * 0.6f, "the coins do not spread over the disc");

        // Each flies on to the counter, which shows them when they land.
        world.RunFor(1.1f);
        Assert.Equal(wallet.coinCount.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.coinText!.Value);
        Assert.All(coins, c => Assert.True(c.obj!.IsDestroyed));
    }

    [Fact]
    public void A_screen_coin_stays_where_it_is_put_faces_the_camera_and_bobs_until_its_idle_is_stopped()
    {
        using var world = new PlayfieldWorld();
        world.HoldRoundFlow();
        world.StartOnMenu();
        world.Step(2);
        var holder = new GameObject(world.Scene, "Holder").Transform;
        holder.Position = new Vector3(0f, 8f, -4f);
        var go = world.Scene.Instantiate(world.Game.GameController.coin3DPrefab!, holder);
        go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var coin = go.GetComponent<Coin>()!;
        coin.forPanel = true;
        // Counted before the new coin has had a frame and compared after it, so a screen coin that
        // claimed a checkpoint would show.
        int claimed = world.Game.LevelManager.checkPointsList!.Count(c => c.GetComponent<CheckPointController>()!.withCoin);
        world.Step();

        Assert.Null(coin.CheckPoint);
        Assert.Same(holder, coin.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), coin.Transform.LocalPosition);
        Assert.Equal(claimed, world.Game.LevelManager.checkPointsList!.Count(c => c.GetComponent<CheckPointController>()!.withCoin));
        Assert.True(Degrees(coin.obj!.Transform.Rotation, world.Game.MainCamera.Transform.Rotation) < 0.05f);
        Assert.True(coin.animator.IsPlaying);

        coin.StopIdle();
        // Read after the stop, so the part may come to rest anywhere in its bob; it only has to
        // stay there exactly.
        var rest = coin.idlePart!.LocalPosition;
        world.RunFor(0.5f);
        Assert.Equal(rest, coin.idlePart.LocalPosition);
        Assert.False(coin.Collected);
    }

    /// <summary>
    /// Asks for a bonus round's coins where two or no checkpoints are free. The surplus coins must
    /// leave, and taking the checkpoints there are, even none, must still complete the level once.
    /// </summary>
    [Theory]
    [InlineData(-3f, -3f, 2f, 3, 2)] // a corner of three checkpoints, one under a ball's starting place
    [InlineData(40f, 40f, 2f, 0, 0)] // a view off the platform: no checkpoint at all
    public void Coins_beyond_the_free_checkpoints_remove_themselves_and_the_round_still_ends(float x, float z, float size, int checkPoints, int placed)
    {
        using var rig = new CheckPointRig(0.5f, autofill: 0.5f);
        rig.LookAt(x, z, size);
        rig.PlaceBall(0, -3f, -3f);
        rig.PlaceStone(-5f, -5f);
        rig.World.Step();
        // Attached before Lay so that the messages of coins leaving during the laying are caught
        // too.
        using var log = CaptureLogSink.Attach();

        rig.Lay(bonus: true);
        rig.World.Step();

        Assert.Equal(checkPoints, rig.Levels.maxCheckPointCount);
        // Inactive coins are included, so a surplus coin that was only hidden would be counted and
        // fail the test.
        var coins = rig.Scene.FindObjectsOfType<Coin>(includeInactive: true);
        Assert.Equal(placed, coins.Count);
        Assert.All(coins, c => Assert.Same(c, c.CheckPoint!.coin));
        // Each surplus coin reports its leaving once: BonusCoinCount - 2 messages in the first
        // case, BonusCoinCount in the second.
        Assert.Equal(GameController.BonusCoinCount - placed, log.Matching("the coin leaves the round").Count);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Coin"));

        rig.Take(checkPoints);
        rig.World.RunFor(0.6f);
        Assert.True(rig.Levels.levelComplete);
        Assert.Equal(1, rig.BonusLevelCompletes);
    }
}
