using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The boosters on the real physics: the pinball's kick (away along the ground, within the speed
/// cap, balls only), the propeller's unfolding and its doubling turn with its cap, the checkpoints
/// a folded propeller leaves out, the level manager's placement on checkpoints, and the bot
/// finishing every catalogue platform that carries boosters.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BoosterTests
{
    private static readonly SceneDefinition Shipped = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset);

    /// <summary>The catalogue entries and variants that carry boosters.</summary>
    public static TheoryData<string, int> BoosterVariants()
    {
        var data = new TheoryData<string, int>();
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        foreach (var name in Shipped.allPlatformsNames)
        {
            var variants = assets.ReadDefinition<PlatformDefinition>("Platforms/" + name).prefabVariant;
            for (int v = 0; v < variants.Count; v++)
                if (variants[v].boosters.Count > 0) data.Add(name, v);
        }
        return data;
    }

    /// <summary>A round on the variant with boosters of a catalogue platform, its flow held, gravity straight down.</summary>
    private static PlayfieldWorld On(string name, BoosterKind kind)
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var variants = assets.ReadDefinition<PlatformDefinition>("Platforms/" + name).prefabVariant;
        int variant = variants.FindIndex(v => v.boosters.Any(b => b.kind == kind));
        var w = new PlayfieldWorld(platformId: Shipped.allPlatformsNames.IndexOf(name), variant: variant).HoldRoundFlow();
        w.StartOnMenu();
        return w;
    }

    [Theory]
    // Ball and bumper (x, y, z), and the kick expected.
    [InlineData(1f, 1f, 0f, 0f, 1f, 0f, 100000f, 0f)]
    [InlineData(0f, 1f, -2f, 0f, 1f, 0f, 0f, -200000f)]
    [InlineData(1.5f, 1f, 2f, 0f, 0.4f, 0f, 150000f, 200000f)]
    public void The_pinball_kicks_away_from_its_centre_along_the_ground_harder_further_out(float bx, float by, float bz, float px, float py, float pz, float fx, float fz)
    {
        var force = PinBallBooster.KickForce(new Vector3(bx, by, bz), new Vector3(px, py, pz));
        Assert.Equal(new Vector3(fx, 0f, fz), force);
        // Over one step the whole kick would throw a ball far past the cap; the kick given leaves it at the cap.
        var given = PinBallBooster.WithinSpeedCap(force, new Vector3(-10f, 0f, 0f), 1f, 1f / 60f);
        var after = new Vector3(-10f, 0f, 0f) + given / 1f / 60f;
        Assert.Equal(PlatformController.MaxBallSpeed, after.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(after), Vector3.Normalize(force)) > 0.9f, "the kick was turned away from its direction");
        // A small kick is left whole.
        var small = new Vector3(1f, 0f, 0f);
        Assert.Equal(small, PinBallBooster.WithinSpeedCap(small, Vector3.Zero, 1f, 1f / 60f));
    }

    [Fact]
    public void A_ball_rolling_into_a_bumper_is_thrown_back_at_the_speed_cap_along_the_ground_and_a_box_only_bounces()
    {
        using var w = On("Octagon", BoosterKind.PinBall);
        var bumper = w.Platform.currentPlatform!.GameObject.GetComponentsInChildren<PinBallBooster>().Single();
        var at = bumper.Transform.Position;
        var ball = w.Balls[0];
        foreach (var other in w.Balls.Skip(1)) other.Transform.Position = at + new Vector3(0f, 1f, 5.5f);
        ball.Transform.Position = at + new Vector3(-4f, 1f, 0f);
        ball.Rigidbody!.Velocity = new Vector3(15f, 0f, 0f);
        float fastest = 0f, highest = 0f, back = 0f;
        for (int f = 0; f < 20; f++)
        {
            w.Step();
            fastest = MathF.Max(fastest, ball.Rigidbody.Velocity.Length());
            highest = MathF.Max(highest, ball.Transform.Position.Y);
            back = MathF.Min(back, ball.Rigidbody.Velocity.X);
        }
        // Met at 15, it leaves at the cap (a plain bounce would send it back at a fraction of 15).
        Assert.True(back < -PlatformController.MaxBallSpeed + 2f, $"the ball was not kicked back: at most {-back} back");
        Assert.True(fastest <= PlatformController.MaxBallSpeed + 5f, $"the kick took the ball to {fastest}");
        Assert.True(highest < 1.3f, $"the kick lifted the ball to {highest}");

        // A body that is not a ball meets a bumper like any wall.
        var box = new GameObject(w.Scene, "Box");
        box.Transform.Position = at + new Vector3(0f, 1f, -4f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        var body = box.AddComponent<Rigidbody>();
        w.Step();
        body.Velocity = new Vector3(0f, 0f, 15f);
        float boxFastest = 0f;
        for (int f = 0; f < 30; f++)
        {
            w.Step();
            boxFastest = MathF.Max(boxFastest, body.Velocity.Length());
        }
        Assert.True(boxFastest <= 16f, $"the box was kicked to {boxFastest}");
    }

    [Fact]
    public void A_propeller_unfolds_two_seconds_in_then_each_ball_hit_doubles_its_turn_up_to_40_degrees_a_frame()
    {
        using var w = On("Stadium", BoosterKind.Propeller);
        var onPlatform = w.Platform.currentPlatform!.GetComponent<Road>()!.propellers.Single();

        // The checkpoint rays meet no ground under where its body stands or in the narrow ring round it, but right beyond.
        var levels = w.Game.LevelManager;
        Assert.True(w.Host.RunUntil(() => levels.maxCheckPointCount > 0, 1f, PlayfieldWorld.Frame), "no checkpoints were laid");
        var axis = onPlatform.Transform.Position;
        var flat = levels.checkPointsList!.Select(c => new Vector2(c.Transform.Position.X - axis.X, c.Transform.Position.Z - axis.Z).Length()).ToList();
        float covered = BoosterBuilder.PropellerBodyRadius + PropellerBooster.HubClearance;
        Assert.DoesNotContain(flat, d => d < covered);
        Assert.Contains(flat, d => d < covered + 0.6f);

        // A propeller coming on (here one more on the same ground) starts folded.
        var propeller = BoosterBuilder.Create(w.Scene, onPlatform.Transform.Parent, BoosterKind.Propeller, new Vector2(0f, -4.6f), 1f).GetComponent<PropellerBooster>()!;
        // The balls wait at the far end, out of its way, until one is rolled into it.
        for (int i = 0; i < w.Balls.Count; i++)
        {
            w.Balls[i].Transform.Position = propeller.Transform.Position with { Y = 1f } + new Vector3(-4.5f + 2.25f * i, 0f, 10f);
            w.Balls[i].Rigidbody!.Velocity = Vector3.Zero;
        }
        w.Step();
        axis = propeller.Transform.Position;
        Assert.False(propeller.opened);
        Assert.False(propeller.parent!.GameObject.ActiveSelf);
        Assert.All(propeller.props, b => Assert.Equal(0f, b.LocalScale.X));

        // A hit before it has opened changes nothing.
        propeller.Hit();
        Assert.Equal(PropellerBooster.StartAngel, propeller.angel);
        w.RunFor(PropellerBooster.UnfoldAfterSeconds + 2f * PropellerBooster.GrowSeconds + 0.2f);
        Assert.True(propeller.opened);
        Assert.Equal(1f, propeller.parent.LocalScale.Y, 3);
        Assert.All(propeller.props, b => Assert.Equal(PropellerBooster.OpenBladeScale, b.LocalScale.X, 3));

        // It turns by its step every frame.
        var before = propeller.Transform.LocalRotation;
        w.Step();
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, propeller.Transform.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(PropellerBooster.StartAngel, turned, 1);

        // A ball rolled into it doubles the step.
        var ball = w.Balls[0];
        foreach (var other in w.Balls.Skip(1)) other.Transform.Position = axis with { Y = 1f } + new Vector3(0f, 0f, 6.5f);
        ball.Transform.Position = axis with { Y = 1f } + new Vector3(-4f, 0f, 0f);
        onPlatform.angel = 0f;
        ball.Rigidbody!.Velocity = new Vector3(12f, 0f, 0f);
        Assert.True(w.Host.RunUntil(() => propeller.angel > PropellerBooster.StartAngel, 1f, PlayfieldWorld.Frame), "the ball's hit did not speed the propeller up");
        Assert.Equal(2f * PropellerBooster.StartAngel, propeller.angel);

        // Three hits from the start make 40 degrees a frame; more stay at 40.
        propeller.angel = PropellerBooster.StartAngel;
        var steps = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            propeller.Hit();
            steps.Add(propeller.angel);
        }
        Assert.Equal([10f, 20f, 40f, 40f, 40f], steps);
    }

    [Fact]
    public void The_placement_moves_a_booster_onto_a_free_checkpoint_which_leaves_the_round_and_does_nothing_without_one()
    {
        using var w = new PlayfieldWorld(platformId: 0, variant: 0).HoldRoundFlow();
        var levels = w.Game.LevelManager;
        var pinball = BoosterBuilder.PinBall(w.Scene, null, new Vector3(0f, -30f, 0f), 1f).Transform;
        var propeller = BoosterBuilder.Propeller(w.Scene, null, new Vector3(5f, -30f, 0f), 1f).Transform;
        levels.pinBallBooster = pinball;
        levels.propellerBooster = propeller;
        using (var log = CaptureLogSink.Attach())
        {
            // No checkpoint yet: nothing moves, and the log says why.
            levels.GetPositionForPinballBooster();
            levels.GetPositionForPropellerBooster();
            Assert.Equal(new Vector3(0f, -30f, 0f), pinball.Position);
            Assert.Equal(new Vector3(5f, -30f, 0f), propeller.Position);
            Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("No free checkpoint")));
        }

        w.StartOnMenu();
        Assert.True(w.Host.RunUntil(() => levels.maxCheckPointCount > 0, 1f, PlayfieldWorld.Frame), "no checkpoints were laid");
        var list = levels.checkPointsList!;
        int laid = list.Count;
        var places = list.Select(c => c.Transform.Position).ToHashSet();
        levels.GetPositionForPinballBooster();
        Assert.Contains(pinball.Position, places);
        Assert.Equal(laid - 1, list.Count);
        Assert.Equal(laid - 1, levels.maxCheckPointCount);
        Assert.DoesNotContain(list, c => c.Transform.Position == pinball.Position);

        levels.GetPositionForPropellerBooster();
        var foot = propeller.Position + new Vector3(0f, LevelManager.PropellerBelowCheckPoint, 0f);
        Assert.Contains(places, p => Vector3.Distance(p, foot) < 1e-4f);
        var covering = propeller.GetComponent<PropellerBooster>()!;
        Assert.DoesNotContain(list, c => covering.Covers(c.Transform.Position));
        Assert.Equal(list.Count, levels.maxCheckPointCount);

        // The round can still be painted full.
        foreach (var point in list.ToList()) levels.CheckPointTrigger(point);
        Assert.Equal(100f, levels.percent);
        Assert.True(levels.levelComplete);
    }

    [Theory]
    [MemberData(nameof(BoosterVariants))]
    public void The_bot_paints_every_catalogue_platform_with_boosters_to_the_end_of_its_round(string name, int variant)
    {
        using var w = new PlayfieldWorld(platformId: Shipped.allPlatformsNames.IndexOf(name), variant: variant);
        using var run = new BotRun(w.Game);
        var levels = w.Game.LevelManager;
        for (int frame = 0; frame < 60 * 150 && !levels.levelComplete; frame++) run.StepFrame();
        Assert.True(levels.levelComplete, $"{name} (variant {variant}): the round did not end, {levels.percent} % after 150 s");
        Assert.Equal(100f, levels.percent);
    }

    [Theory]
    [MemberData(nameof(BoosterVariants))]
    public void The_balls_rest_on_the_ground_and_every_checkpoint_under_the_middle_of_a_balls_paint_is_taken(string name, int variant)
    {
        // A launch with no daily bonus: the platform slides in and stays at its place, and the
        // balls rest there while the start screen is up (Oval Bumpers' middle ball, on the seam
        // of two long thin ground triangles, once sank half under the floor).
        Rng.Seed(7);
        using var w = new PlayfieldWorld(platformId: Shipped.allPlatformsNames.IndexOf(name), variant: variant, settings: PlayfieldWorld.DailyBonusGivenToday());
        w.StartOnMenu();
        w.RunFor(3f);
        var levels = w.Game.LevelManager;
        float radius = w.Game.Balls!.Definition.radius;
        float groundY = w.Platform.ground!.Position.Y;
        foreach (var ball in w.Balls)
            Assert.True(MathF.Abs(ball.Transform.Position.Y - groundY - radius) < 0.05f, $"{name} (variant {variant}): {ball.Name} rests at {ball.Transform.Position}, not on the ground");

        // Then the bot plays the round. Wherever a ball goes, its paint is drawn round it; the
        // checkpoints within the side of its reach (a ball touching the ground touches their
        // boxes) are taken by then, or the paint runs ahead of the percent.
        float side = levels.CheckPointReach(radius) - levels.checkPointScale * (MathF.Sqrt(0.5f) - 0.5f) - 0.02f;
        using var run = new BotRun(w.Game);
        for (int frame = 0; frame < 60 * 150 && !levels.levelComplete; frame++)
        {
            run.StepFrame();
            if (levels.checkPointCount == 0 || !levels.RoundInPlay) continue;
            foreach (var ball in w.Balls)
            {
                var at = ball.Transform.Position;
                foreach (var point in levels.checkPointsList!)
                {
                    if (!point.ActiveSelf) continue;
                    var p = point.Transform.Position;
                    float apart = new Vector2(p.X - at.X, p.Z - at.Z).Length();
                    Assert.True(apart > side, $"{name} (variant {variant}) at {levels.percent} %: {ball.Name} at {at} paints over the checkpoint at {p} ({apart:0.00} away) without taking it");
                }
            }
        }
        Assert.True(levels.levelComplete, $"{name} (variant {variant}): the round did not end, {levels.percent} % after 150 s");
    }

    [Fact]
    public void At_least_six_catalogue_platforms_carry_boosters_of_both_kinds_and_the_pack_platforms_stay_out_of_the_draw()
    {
        var variants = BoosterVariants();
        Assert.True(variants.Select(v => (string)v[0]).Distinct().Count() >= 6, $"{variants.Count} platforms with boosters");
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var kinds = variants.SelectMany(v => assets.ReadDefinition<PlatformDefinition>("Platforms/" + (string)v[0]).prefabVariant[(int)v[1]].boosters).Select(b => b.kind).ToHashSet();
        Assert.Equal([BoosterKind.PinBall, BoosterKind.Propeller], kinds.Order());
        Assert.All(Shipped.allPlatformsNames.Concat(Shipped.allBonusPlatformsNames), n => Assert.DoesNotContain("/", n));
    }
}
