/*
 * Checks every word pack named by the scene, first as data and then in play. Packs feeds the names
 * to the theories, so a pack added to the scene is tested without touching this code. The data
 * tests load packs in a world without platforms. The play tests use WordWorld, which makes the
 * pack's platform the game's sole platform and computes the letters' ground from the same
 * definition, so that cameras, physics, checkpoints and balls can be compared with that geometry.
 * The remaining tests feed faulty definitions to the builders and check the refusals.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.special;

/// <summary>The shipped word packs: their words, colour themes and platforms, and a word platform in play.</summary>
[Collection(GameCollection.Name)]
public sealed class WordPackTests
{
    /// <summary>
    /// Where the pointer goes down in the tilt test; each drag is an offset from this point.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    public static TheoryData<string> Packs()
    {
        // The names come straight from the scene definition, with no game built, because theory
        // data is needed before any test body runs.
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        return new TheoryData<string>(assets.ReadDefinition<SceneDefinition>(GameScene.SceneAsset).allLetterPacksNames);
    }

    [Fact]
    public void The_scene_plays_every_shipped_pack_once_each_with_a_colour_theme_of_its_own()
    {
        // With the platform list emptied the scene builds no platform of its own, which leaves
        // just the packs under test.
        using var w = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        var names = w.Game.LettersController.allLetterPacksNames;
        Assert.True(names.Count >= 8, $"only {names.Count} word packs");
        Assert.Equal(names.Count, names.Distinct().Count());
        // Both sides are sorted and compared whole, so the test fails for a shipped pack the scene
        // omits as well as for a listed name with no asset.
        Assert.Equal(w.Context.Assets.List("LetterPack").Select(p => p["LetterPack/".Length..]).Order(), names.Order());

        var packs = names.Select(n => w.Context.Assets.Load<LetterPack>("LetterPack/" + n)).ToList();
        Assert.Equal(packs.Count, packs.Select(p => p.ward).Distinct().Count());
        Assert.Equal(packs.Count, packs.Select(p => p.ColorPack).Distinct().Count());
        Assert.Equal(packs.Count, packs.Select(p => p.ColorPack!.BackTexture).Distinct().Count());
        Assert.Equal(packs.Count, packs.Select(p => p.Platform).Distinct().Count());
        // No ordinary theme or background shares its look with a word pack.
        var ordinary = w.Game.ColorManager.colorPacks;
        Assert.All(packs, p => Assert.DoesNotContain(p.ColorPack, ordinary));
        Assert.All(packs, p => Assert.DoesNotContain(p.ColorPack!.BackTexture, w.Game.ColorManager.backTextures));
        Assert.All(packs, p => Assert.DoesNotContain(p.ColorPack!.BackTexture, ordinary.Select(o => o.BackTexture)));
        // Their ball colours differ from one pack to the next.
        Assert.Equal(packs.Count, packs.Select(p => p.ColorPack!.ballMaterials[0].Color).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void A_pack_names_its_word_a_special_bright_theme_with_its_own_texture_and_a_platform_of_its_letters(string name)
    {
        using var w = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        w.Step();
        var pack = w.Context.Assets.Load<LetterPack>("LetterPack/" + name);
        Assert.Equal(name, pack.ward);
        Assert.InRange(pack.ward.Length, 3, 5);

        var colors = pack.ColorPack!;
        Assert.True(colors.special);
        Assert.False(colors.bonus || colors.skin || colors.chest || colors.dailyBonus);
        Assert.NotNull(colors.BackTexture);
        Assert.NotNull(colors.BackTexture!.textureLight);
        Assert.NotEmpty(colors.ballMaterials);
        // Each ball material needs a paint material to go with it, so the two lists must have the
        // same length.
        Assert.Equal(colors.ballMaterials.Count, colors.ballPaintMaterials.Count);
        Assert.All(colors.ballPaintMaterials, m =>
        {
            var c = m.Color;
            // The gap between the strongest and weakest channel measures how vivid a colour is.
            // Channels of 0.9, 0.5 and 0.4 give 0.5 and pass; 1.0, 0.8 and 0.7 give 0.3 and fail,
            // although the colour is bright.
            Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.4f, $"{name}: paint {c.ToHex()} is washed out");
        });

        // The platform's first variant is the word, and its balls stand on different letters.
        var definition = w.Context.Assets.ReadDefinition<PlatformDefinition>(pack.Platform!.name).prefabVariant[0];
        Assert.Equal(pack.ward, definition.letters!.Word);
        var ground = LetterGround.Of(definition.letters);
        var instance = w.Scene.Instantiate(pack.Platform.prefabVariant[0]);
        var road = instance.GetComponent<Road>()!;
        Assert.InRange(road.sphereList.Count, 2, 4);
        // One ball per letter up to four: SUN has 3, HOPE has 4, and a word of five letters still
        // has 4.
        Assert.Equal(Math.Min(4, pack.ward.Length), road.sphereList.Count);
        // FindIndex yields -1 for a ball over no letter, which the next assertion rules out. The
        // distinct count after it then proves that no two balls share a letter.
        var lettersUnderBalls = road.sphereList.Select(b => ground.Letters.FindIndex(l => Inside(l, b.Transform.Position))).ToList();
        Assert.DoesNotContain(-1, lettersUnderBalls);
        Assert.Equal(lettersUnderBalls.Count, lettersUnderBalls.Distinct().Count());
        Assert.Equal(ShaderNames.Ground, road.groundMaterial!.Shader);
        Assert.Same(w.Game.PaintTexture, road.groundMaterial.MainTexture);
        var walls = instance.Transform.Find(SphereController.BorderColliderName)!.GameObject.GetComponentsInChildren<BoxCollider>();
        // A closed ring of n points has n edges, and each edge gets one box. Rings covers every
        // closed border of the ground, so the sum is the number of walls expected.
        Assert.Equal(ground.Rings().Sum(r => r.Count), walls.Count);
        Assert.All(walls, c => Assert.Equal(SphereController.BorderColliderName, c.GameObject.Name));
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void The_whole_word_with_its_rim_is_in_the_paint_cameras_view_and_the_ground_in_the_main_cameras(string name)
    {
        using var w = new WordWorld(name);
        var paint = w.World.Game.PaintCamera;
        var main = w.World.Game.MainCamera;
        // The paint camera is tested with the outline pushed out by the rim's width, the main
        // camera with the bare outline. Widening the rim can therefore fail the first loop and
        // leave the second untouched.
        var rim = w.Definition.rim.width;
        foreach (var p in PlatformOutline.Offset(w.Ground.Outline, rim))
        {
            // The outline is flat, and its Y is the world's Z; the world's Y stays 0, the height
            // of the ground.
            var v = paint.WorldToViewportPoint(new Vector3(p.X, 0f, p.Y));
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
        foreach (var p in w.Ground.Outline)
        {
            var v = main.WorldToViewportPoint(new Vector3(p.X, 0f, p.Y));
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void Rays_straight_down_through_the_paint_cameras_grid_hit_the_ground_exactly_where_the_letters_are(string name)
    {
        using var w = new WordWorld(name);
        var road = w.World.Platform.currentPlatform!.GameObject.GetComponent<Road>()!;
        // A ball standing on a letter would stop the ray before the ground. The step afterwards
        // lets the removal take effect before the first ray is cast.
        foreach (var ball in road.sphereList) w.World.Scene.Destroy(ball.GameObject);
        w.World.Step();

        int onGround = 0;
        var lettersHit = new HashSet<int>();
        for (float y = 0f; y < 1f; y += 0.02f)
            for (float x = 0f; x < 1f; x += 0.02f)
            {
                var ray = w.World.Game.PaintCamera.ViewportPointToRay(new Vector2(x, y));
                // The ray's start also serves as the point it should hit, which holds because the
                // rays fall straight down and X and Z do not change on the way.
                var p = new Vector2(ray.Origin.X, ray.Origin.Z);
                bool inside = w.Ground.Contains(p);
                float edge = w.Ground.DistanceToEdge(p);
                bool hit = w.World.Scene.Physics.Raycast(ray.Origin, ray.Direction, 50f, out var h);
                // Points within a thousandth of an edge are left out on both sides, since rounding
                // could put them on either one.
                if (inside && edge > 1e-3f)
                {
                    Assert.True(hit && h.GameObject == road.ground, $"{name}: a ray at {p} missed the ground");
                    Assert.Equal(0f, h.Point.Y, 3);
                    onGround++;
                    lettersHit.Add(w.Ground.Letters.FindIndex(l => p.X >= l.Min.X && p.X <= l.Max.X && p.Y >= l.Min.Y && p.Y <= l.Max.Y));
                }
                else if (!inside && edge > 1e-3f && hit)
                {
                    // A ray outside the letters may still meet something else, so a hit is allowed
                    // as long as it is not the ground.
                    Assert.NotSame(road.ground, h.GameObject);
                }
            }
        // Every letter has ground under the grid, and the letters fill a good part of the view.
        for (int i = 0; i < w.Ground.Letters.Count; i++) Assert.Contains(i, lettersHit);
        // The grid has about 50 steps each way, some 2500 rays, so 600 is roughly a quarter of the
        // view.
        Assert.True(onGround > 600, $"{name}: only {onGround} grid points fall on the letters");
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void Every_checkpoint_laid_on_a_word_is_within_a_balls_touch_from_room_the_balls_can_roll_to(string name)
    {
        using var w = new WordWorld(name);
        // The checkpoints are laid a physics step after the platform arrives.
        w.World.Step(2);
        var levels = w.World.Game.LevelManager;
        float radius = w.World.Game.Balls!.Definition.radius;
        Assert.True(levels.checkPointsList is { Count: > 100 }, $"{name}: only {levels.checkPointsList?.Count ?? 0} checkpoints were laid");
        var survey = new GroundSurvey(w.Ground, radius);
        // One piece means that a ball can roll from any spot with room for it to any other. With
        // two, a checkpoint could lie near free room that no ball is able to enter.
        Assert.True(survey.Pieces == 1, $"{name}: the balls' room falls into {survey.Pieces} pieces");
        // Zero is the answer for a spot in no piece, so each ball must start where the survey
        // finds room.
        Assert.All(w.World.Balls, b => Assert.NotEqual(0, survey.PieceAt(new Vector2(b.Transform.Position.X, b.Transform.Position.Z))));

        // A resting ball (centre a radius up) meets a trigger box whose top is below its centre
        // only with its lower cap, so it reaches less far across than its radius.
        var unreachable = new List<Vector2>();
        foreach (var checkpoint in levels.checkPointsList!)
        {
            var t = checkpoint.Transform;
            float top = t.Position.Y + t.LossyScale.Y * 0.5f;
            // How far the box's top lies below the ball's centre, or 0 if it is level with it or
            // higher, in which case the ball reaches its full radius.
            float below = MathF.Max(0f, radius - top);
            // Half the chord of the ball at the height of the box's top, plus half the box's
            // width. With a radius of 0.5 and a top at 0.3, below is 0.2 and the chord's half is
            // sqrt(0.25 - 0.04), about 0.46 instead of 0.5.
            float reach = MathF.Sqrt(radius * radius - below * below) + t.LossyScale.X * 0.5f;
            var at = new Vector2(t.Position.X, t.Position.Z);
            // Failures are gathered rather than asserted one by one, so that the message can give
            // their number and the first six places.
            if (!survey.Reachable(at, reach, radius)) unreachable.Add(at);
        }
        Assert.True(unreachable.Count == 0,
            $"{name}: {unreachable.Count} of {levels.checkPointsList.Count} checkpoints cannot be touched by a ball, as at {string.Join(", ", unreachable.Take(6))}");
    }

    /// <summary>
    /// The bot plays a word's round to its end by taking every checkpoint, not by the stall's
    /// auto-fill: a letter's arm that no ball finds its way into (wider strokes in the same
    /// counters once left CALM's arms so) keeps its checkpoints and the percent waits for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Packs))]
    public void The_bot_takes_every_checkpoint_of_a_word_to_the_end_of_its_round(string name)
    {
        // Seeded before the world is built, so that anything random in the setup or in the bot's
        // play repeats from run to run.
        Rng.Seed(11);
        using var w = new WordWorld(name);
        using var run = new BotRun(w.World.Game);
        var levels = w.World.Game.LevelManager;
        // 60 * 120 is 7200 frames, the 120 seconds named in the message; the limit keeps a round
        // that stalls from running without end.
        for (int frame = 0; frame < 60 * 120 && !levels.levelComplete; frame++) run.StepFrame();
        Assert.True(levels.levelComplete, $"{name}: the round did not end, {levels.percent} % after 120 s");
        // A checkpoint that has been taken is inactive, so those still active are the ones left
        // over. The counter is compared as well, so objects and count have to agree.
        var untaken = levels.checkPointsList!.Where(c => c.ActiveSelf).Select(c => c.Transform.Position).ToList();
        Assert.True(untaken.Count == 0 && levels.checkPointCount == levels.maxCheckPointCount,
            $"{name}: the round ended with {untaken.Count} of {levels.maxCheckPointCount} checkpoints untaken, as at {string.Join(", ", untaken.Take(6))}");
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void Under_full_tilts_every_way_the_balls_roll_along_the_letters_and_stay_on_them(string name)
    {
        using var w = new WordWorld(name);
        float radius = w.World.Game.Balls!.Definition.radius;
        // Four straight drags and four diagonal ones. Each is an offset from the centre and not
        // from the previous drag, so (400, 0) followed by (0, -400) swings the pointer across
        // rather than adding up.
        Vector2[] drags = [new(400, 0), new(0, -400), new(-400, 0), new(0, 400), new(400, -400), new(-400, 400), new(-400, -400), new(400, 400)];
        var balls = w.World.Balls;
        // Where the balls are on the word, in the platform's own frame: the tilts may paint the
        // whole word, and then the level ends and the platform turns and slides away with the balls on it.
        var platform = w.World.Platform.currentPlatform!;
        Vector3 OnWord(SphereController ball) => platform.InverseTransformPoint(ball.Transform.Position);
        var start = balls.Select(OnWord).ToArray();
        var farthest = new float[balls.Count];
        w.World.Press(Centre);
        var at = Centre;
        foreach (var drag in drags)
        {
            var target = Centre + drag;
            // The pointer travels to its new place in five equal parts, so the tilt changes over
            // several updates and not in one jump.
            for (int i = 1; i <= 5; i++) w.World.HoldAt(Vector2.Lerp(at, target, i / 5f));
            at = target;
            for (int f = 0; f < 90; f++)
            {
                w.World.HoldAt(at);
                for (int i = 0; i < balls.Count; i++)
                {
                    var p = OnWord(balls[i]);
                    // A resting ball's centre is one radius above the ground. The band allows 0.1
                    // below that for sinking in and 0.25 above it for a bounce; a ball that fell
                    // off or climbed a wall would leave it.
                    Assert.InRange(p.Y, radius - 0.1f, radius + 0.25f);
                    Assert.True(w.Ground.Contains(new Vector2(p.X, p.Z)), $"{name}: a ball left the letters at {p}");
                    // Keeps the greatest straight-line distance from the start, because a later
                    // drag may roll the ball back to where it began.
                    farthest[i] = MathF.Max(farthest[i], Vector3.Distance(start[i], p));
                }
            }
        }
        // The tilts took every ball a good way along its letters.
        for (int i = 0; i < balls.Count; i++) Assert.True(farthest[i] > 3f, $"{name}: ball {i + 1} went no farther than {farthest[i]}");
    }

    /// <summary>
    /// The first value picks the fault and the second is a piece of the message expected for it, so
    /// each case must be refused for its own reason and not for some other one.
    /// </summary>
    [Theory]
    [InlineData("narrow", "too narrow")]
    [InlineData("wide rim", "narrowest gap")]
    [InlineData("unknown letter", "alphabet")]
    [InlineData("ball off", "clear inside")]
    [InlineData("one ball", "balls")]
    public void Word_platforms_that_cannot_be_played_are_refused_with_a_plain_message(string fault, string message)
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var balls = new BallFactory(assets.Load<BallDefinition>("Balls/Ball"), "Balls/Ball");
        // A playable base, SUN with a rim of 0.4, in which each case below spoils one thing.
        var v = new PlatformVariantDefinition { name = "Test", letters = new LetterGroundDefinition { lines = ["SUN"] } };
        v.rim.width = 0.4f;
        switch (fault)
        {
            case "narrow": v.letters.stroke = 1.9f; break;
            case "wide rim": v.rim.width = 0.6f; break;
            // S already occurs in the base word, so the refusal is owed to K or Y.
            case "unknown letter": v.letters.lines = ["SKY"]; break;
            // The first ball stays at the origin; the second is put 30 units along, far outside a
            // word of three letters.
            case "ball off": v.balls = [new(0, 0), new(30, 0)]; break;
            case "one ball": v.balls = [new(0, 0)]; break;
        }
        var d = new PlatformDefinition { prefabVariant = [v] };
        var e = Assert.Throws<AssetException>(() => new PlatformBuilder(null, balls).Build(d, "Platforms/Words/Test", assets));
        Assert.Contains(message, e.Message);
        // The asset's path has to be in the message as well, so that whoever reads it knows which
        // platform to mend.
        Assert.Contains("Platforms/Words/Test", e.Message);
    }

    [Fact]
    public void A_pack_naming_a_missing_platform_is_refused_with_its_name_and_the_missing_one()
    {
        using var w = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        // The word and the colour theme are valid, which leaves the platform as the one thing to
        // refuse.
        var d = new LetterPackDefinition { ward = "SUN", ColorPack = "ColorPacks/SpecialSun", Platform = "Platforms/Words/Nowhere" };
        var e = Assert.Throws<AssetException>(() => LetterPackBuilder.Build(d, "LetterPack/SUN", w.Context.Assets));
        Assert.Contains("LetterPack/SUN", e.Message);
        Assert.Contains("Platforms/Words/Nowhere", e.Message);
        // The platform is still missing here, yet the message is about the word, so the word is
        // checked first.
        d.ward = " ";
        Assert.Contains("no word", Assert.Throws<AssetException>(() => LetterPackBuilder.Build(d, "LetterPack/SUN", w.Context.Assets)).Message);
    }

    /// <summary>
    /// Tests the letter's bounding box and not its strokes, so a point in the hollow of a U counts
    /// as inside. The box is flat, and its Y is compared with the world's Z.
    /// </summary>
    private static bool Inside(LetterPlacement l, Vector3 p) => p.X > l.Min.X && p.X < l.Max.X && p.Z > l.Min.Y && p.Z < l.Max.Y;

    /// <summary>The game playing one pack's word platform as its only platform, arrived and ready for the drag.</summary>
    private sealed class WordWorld : IDisposable
    {
        public WordWorld(string pack)
        {
            var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
            var platformPath = assets.ReadDefinition<LetterPackDefinition>("LetterPack/" + pack).Platform;
            Definition = assets.ReadDefinition<PlatformDefinition>(platformPath).prefabVariant[0];
            Ground = LetterGround.Of(Definition.letters!);
            // The scene lists platforms relative to the Platforms folder while a pack stores the
            // whole path, so the prefix is cut off: Platforms/Words/Test becomes Words/Test.
            World = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames = [platformPath["Platforms/".Length..]]);
            // Has to come after the list is replaced, which the configure step does while the
            // world is being built.
            World.Start();
        }

        public PlayfieldWorld World { get; }
        public PlatformVariantDefinition Definition { get; }
        public LetterGround Ground { get; }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void The_balls_of_a_word_platform_wear_the_words_own_colours_and_keep_them_in_play(string name)
    {
        using var w = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        var pack = w.Context.Assets.Load<LetterPack>("LetterPack/" + name);
        var colors = pack.ColorPack!;
        // The theme is set before the platform is created and stepped, so that the balls find the
        // word's colours in force when they start.
        w.Game.ColorManager.SetColorPack(colors, colors.BackTexture, false);
        var platform = w.Scene.Instantiate(pack.Platform!.prefabVariant[0], null);
        w.Step(2);

        var balls = platform.GetComponentsInChildren<SphereController>();
        Assert.NotEmpty(balls);
        foreach (var ball in balls)
        {
            // The shared material is compared because it is the one assigned to the renderer, so
            // membership in the pack's list shows where it came from.
            Assert.Contains(ball.ballRenderer!.SharedMaterial, colors.ballMaterials);
            Assert.Contains(ball.ballPaintRenderer!.SharedMaterial, colors.ballPaintMaterials);
            // The paint the ball leaves is the pack's paint, not the plain ball's white.
            Assert.NotEqual(Color.White, ball.ballPaintRenderer.SharedMaterial!.Color);
        }
    }
}
