/*
 * Checks the shipped platforms against their own data and checks that faulty definitions are
 * refused. The two theories take path and variant pairs from Variants, build copies in the world
 * held by the class fixture, and let Gone remove them, so one case leaves no ground for the next
 * case's rays. The refusal cases bypass the scene and call PlatformBuilder directly on a sound
 * definition with one fault put in. The broken-file case builds a whole game on a temporary asset
 * folder and resets the static state before and after. The class belongs to an xUnit collection,
 * whose tests run one after another.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The shipped platforms as built from their data: ground, rim and balls, and rays through the ground.</summary>
[Collection(GameCollection.Name)]
public sealed class PlatformAssetTests(PlatformAssetFixture fixture) : IClassFixture<PlatformAssetFixture>
{
    /// <summary>
    /// Reads the raw definitions and builds nothing, so listing the cases stays cheap. Each variant
    /// becomes its own row: a file with three variants gives (path, 0), (path, 1) and (path, 2),
    /// and a failure names the exact one.
    /// </summary>
    public static TheoryData<string, int> Variants()
    {
        var data = new TheoryData<string, int>();
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        foreach (var path in assets.List("Platforms"))
        {
            var d = assets.ReadDefinition<PlatformDefinition>(path);
            for (int v = 0; v < d.prefabVariant.Count; v++) data.Add(path, v);
        }
        return data;
    }

    [Fact]
    public void The_catalogue_has_several_platforms_and_one_with_several_variants()
    {
        using var w = new PlayfieldWorld();
        var names = w.Game.Definition.allPlatformsNames;
        Assert.True(names.Count >= 3);
        // ToList forces the loads here, so a listed name whose asset cannot be loaded shows up in
        // this test and not in the middle of a game.
        var platforms = names.Select(n => w.Context.Assets.Load<Platform>("Platforms/" + n)).ToList();
        Assert.Contains(platforms, p => p.prefabVariant.Count > 1);
        Assert.NotEmpty(w.Game.Definition.allBonusPlatformsNames);
        Assert.All(w.Game.Definition.allBonusPlatformsNames, n => Assert.NotNull(w.Context.Assets.Load<Platform>("Platforms/" + n)));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_variant_builds_its_ground_rim_and_balls_and_every_copy_has_its_own_ground_material(string path, int variant)
    {
        var w = fixture.World;
        // The same variant index is used twice: once for the built template and once for the plain
        // data it was built from, which supplies the expected colour.
        var template = w.Context.Assets.Load<Platform>(path).prefabVariant[variant];
        var definition = w.Context.Assets.ReadDefinition<PlatformDefinition>(path).prefabVariant[variant];

        var a = w.Scene.Instantiate(template);
        // The second copy is there to be compared with the first: only two live instances can show
        // that the ground material is not shared between them.
        var b = w.Scene.Instantiate(template);
        // Declared before the first assertion, so the copies are removed even when one of them
        // fails.
        using var cleanup = new Gone(w, a, b);
        var road = a.GetComponent<Road>()!;

        var groundRenderer = road.ground!.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderNames.Ground, groundRenderer.SharedMaterial!.Shader);
        // The road must hold the very material the renderer draws with; a lookalike would take a
        // colour change without showing it on screen.
        Assert.Same(groundRenderer.SharedMaterial, road.groundMaterial);
        Assert.NotSame(road.groundMaterial, b.GetComponent<Road>()!.groundMaterial);
        // The material is per copy but the paint texture is the game's single one, so paint laid
        // there appears on whichever ground is in play.
        Assert.Same(w.Game.PaintTexture, road.groundMaterial!.MainTexture);
        Assert.Equal(definition.groundColor, road.groundMaterial.Color);
        Assert.NotNull(road.ground.GetComponent<MeshCollider>());

        var border = a.Transform.Find(SphereController.BorderColliderName)!;
        Assert.NotNull(border.GameObject.GetComponent<MeshRenderer>());
        var walls = border.GameObject.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(walls);
        // The name is checked on every wall object, not just on the parent, because a collision
        // reports the object of the collider that was hit.
        Assert.All(walls, c => Assert.Equal(SphereController.BorderColliderName, c.GameObject.Name));

        Assert.InRange(road.sphereList.Count, 2, 5);
        Assert.Equal(road.sphereParent!.ChildCount, road.sphereList.Count);
        for (int i = 0; i < road.sphereList.Count; i++)
        {
            var ball = road.sphereList[i];
            // The list must follow the child order, so an index into sphereList and an index into
            // the parent mean the same ball.
            Assert.Same(road.sphereParent.GetChild(i).GameObject, ball.GameObject);
            Assert.Equal("Ball", ball.GameObject.Tag);
            Assert.Equal(90f, ball.Transform.LocalEulerAngles.X, 3);
            Assert.Equal(Layers.Paint, ball.ballPaintRenderer!.GameObject.Layer);
            Assert.Equal(Layers.Ball, ball.GameObject.Layer);
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Rays_straight_down_hit_the_ground_everywhere_inside_it_even_through_its_triangle_edges(string path, int variant)
    {
        var w = fixture.World;
        var definition = w.Context.Assets.ReadDefinition<PlatformDefinition>(path).prefabVariant[variant];
        // The ground as pure geometry, worked out from the definition without the mesh. It is the
        // independent answer that the ray results are compared with.
        var ground = PlatformGround.Of(definition.shape);
        var instance = w.Scene.Instantiate(w.Context.Assets.Load<Platform>(path).prefabVariant[variant]);
        using var cleanup = new Gone(w, instance);
        var road = instance.GetComponent<Road>()!;
        // The balls and the boosters leave: the rays are for the ground.
        foreach (var ball in road.sphereList) w.Scene.Destroy(ball.GameObject);
        if (instance.Transform.Find("Boosters") is { } boosters) w.Scene.Destroy(boosters.GameObject);
        // A frame passes after the Destroy calls and before the first ray, so that the balls and
        // boosters are out of the way.
        w.Step();
        var mesh = road.ground!.GetComponent<MeshFilter>()!.Mesh!;

        // The grid the checkpoints are laid on (through the paint camera), and every top corner
        // and edge midpoint of the ground's triangles, where a careless ray test lets rays through.
        var points = new List<Vector2>();
        // Steps of 0.025 across the unit viewport give about 40 by 40 points. Just the X and Z of
        // each ray's origin are kept, because the test casts its own vertical rays later.
        for (float y = 0f; y < 1f; y += 0.025f)
            for (float x = 0f; x < 1f; x += 0.025f)
            {
                var ray = w.Game.PaintCamera.ViewportPointToRay(new Vector2(x, y));
                points.Add(new Vector2(ray.Origin.X, ray.Origin.Z));
            }
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The top face lies at y = 0, where the hits are expected below. A triangle with a
            // corner lower than that, beyond a small rounding allowance, belongs to a side or the
            // underside and is skipped.
            if (v[t[i]].Y < -1e-4f || v[t[i + 1]].Y < -1e-4f || v[t[i + 2]].Y < -1e-4f) continue;
            for (int k = 0; k < 3; k++)
            {
                var p = v[t[i + k]];
                // The remainder closes the triangle: for k = 2 the next corner is number 0 again.
                // The midpoint of p = (0, 0, 0) and q = (2, 0, 4) is stored as (1, 2), that is, X
                // and Z.
                var q = v[t[i + (k + 1) % 3]];
                points.Add(new Vector2(p.X, p.Z));
                points.Add(new Vector2((p.X + q.X) * 0.5f, (p.Z + q.Z) * 0.5f));
            }
        }

        int inside = 0;
        foreach (var p in points)
        {
            // Points within 0.001 of an edge count neither as inside nor as outside, since
            // rounding may decide them either way. Many collected corners lie exactly on the
            // outline, so without this margin the test would be unstable.
            bool onGround = ground.Contains(p) && ground.DistanceToEdge(p) > 1e-3f;
            // The ray starts at height 20 and is 50 long, so it reaches down to y = -30 and passes
            // the ground plane. The point's Y is the world's Z.
            bool hit = w.Scene.Physics.Raycast(new Vector3(p.X, 20f, p.Y), -Vector3.UnitY, 50f, out var h);
            if (onGround)
            {
                inside++;
                Assert.True(hit && h.GameObject == road.ground, $"a ray at ({p.X}, {p.Y}) missed the ground");
                Assert.Equal(0f, h.Point.Y, 3);
            }
            else if (hit && !ground.Contains(p) && ground.DistanceToEdge(p) > 1e-3f)
            {
                // Outside the ground a ray may still meet something, such as a rim wall; it just
                // must not be the ground.
                Assert.NotSame(road.ground, h.GameObject);
            }
        }
        // Guards against an empty success: if the points missed the ground altogether, the loop
        // above would have asserted next to nothing.
        Assert.True(inside > 200, $"only {inside} of the points fall on the ground");
    }

    /// <summary>
    /// Each row pairs a fault, which must match a case of the switch below, with a fragment of the
    /// expected message. Rewording a builder message means changing its fragment here.
    /// </summary>
    [Theory]
    [InlineData("one ball", "balls")]
    [InlineData("six balls", "balls")]
    [InlineData("ball outside", "clear inside")]
    [InlineData("ball in the rim", "clear inside")]
    [InlineData("balls overlap", "on top of each other")]
    [InlineData("crossed outline", "crosses itself")]
    [InlineData("no variant", "no variant")]
    [InlineData("low colliders", "cannot be lower")]
    [InlineData("hole at the edge", "reaches the outline")]
    [InlineData("holes overlap", "overlap")]
    [InlineData("open hole too small", "too small for a rim")]
    [InlineData("hole with holes", "cannot have holes")]
    [InlineData("ball on a block", "clear inside")]
    [InlineData("parts apart", "separate pieces")]
    [InlineData("parts round a gap", "enclose a gap")]
    [InlineData("star inside out", "A star needs")]
    [InlineData("arc closing on itself", "no room between its round ends")]
    public void Broken_platform_definitions_are_refused_with_a_plain_message(string fault, string message)
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var balls = new BallFactory(assets.Load<BallDefinition>("Balls/Ball"), "Balls/Ball");
        var builder = new PlatformBuilder(null, balls);
        // The sound starting point: a square from -5 to 5 on both axes with balls at x = -2 and x
        // = 2. Each case spoils one thing, so that the message can be traced to that fault.
        var v = new PlatformVariantDefinition
        {
            name = "Test",
            shape = new PlatformShapeDefinition { kind = PlatformShapeKind.RoundedRect, size = new Vector2(10, 10), radius = 1, segments = 4 },
            balls = [new(-2, 0), new(2, 0)],
        };
        var d = new PlatformDefinition { prefabVariant = [v] };
        switch (fault)
        {
            case "one ball": v.balls = [new(0, 0)]; break;
            // One ball and six balls lie just outside the range of two to five that the shipped
            // platforms are held to above.
            case "six balls": v.balls = [new(-3, -3), new(0, -3), new(3, -3), new(-3, 3), new(0, 3), new(3, 3)]; break;
            case "ball outside": v.balls = [new(0, 0), new(8, 0)]; break;
            // At x = 4.5 the centre is still inside the outline, but just 0.5 from the edge at 5,
            // which leaves no room for the ball beside the rim.
            case "ball in the rim": v.balls = [new(0, 0), new(4.5f, 0)]; break;
            case "balls overlap": v.balls = [new(0, 0), new(1, 0)]; break;
            // The corner order makes a bow tie: the side from (-5, -5) to (5, 5) and the side from
            // (5, -5) to (-5, 5) meet at the origin.
            case "crossed outline": v.shape = new PlatformShapeDefinition { kind = PlatformShapeKind.Polygon, points = [new(-5, -5), new(5, 5), new(5, -5), new(-5, 5)] }; break;
            case "no variant": d.prefabVariant.Clear(); break;
            case "low colliders": v.rim.colliderHeight = 0.5f; break;
            // A circle of radius 2 centred at x = 4 would reach x = 6, past the outline at 5.
            case "hole at the edge": v.shape.holes.Add(Hole(Circle(2f, 4f, 0f), open: false)); break;
            case "holes overlap":
                // The two centres are 1 apart while the radii add up to 3, so the circles overlap.
                // One is closed and one open, so the check has to compare holes of both sorts.
                v.shape.holes.Add(Hole(Circle(1.5f, -0.5f, 2.5f), open: false));
                v.shape.holes.Add(Hole(Circle(1.5f, 0.5f, 2.5f), open: true));
                break;
            case "open hole too small": v.shape.holes.Add(Hole(Circle(0.5f, 0f, 3f), open: true)); break;
            case "hole with holes":
                var holed = Circle(1.5f, 0f, 2.5f);
                holed.holes.Add(Hole(Circle(0.5f, 0f, 2.5f), open: true));
                v.shape.holes.Add(Hole(holed, open: false));
                break;
            // The closed hole is centred on (2, 0), exactly where the second ball of the starting
            // point stands.
            case "ball on a block": v.shape.holes.Add(Hole(Circle(1.5f, 2f, 0f), open: false)); break;
            // The discs cover x from -7 to -1 and from 1 to 7, so a strip 2 wide separates them
            // and no single outline can go round both.
            case "parts apart": v.shape = new PlatformShapeDefinition { kind = PlatformShapeKind.Union, parts = [Circle(3f, -4f, 0f), Circle(3f, 4f, 0f)] }; break;
            case "parts round a gap":
                // Four bars form a frame. They overlap at the corners, so they are one piece, but
                // they leave the middle open from x = -4 to 4 and z = -3 to 3.
                v.shape = new PlatformShapeDefinition
                {
                    kind = PlatformShapeKind.Union,
                    parts = [Bar(0f, 4f, 11f, 2f), Bar(0f, -4f, 11f, 2f), Bar(5f, 0f, 2f, 12f), Bar(-5f, 0f, 2f, 12f)],
                };
                // The usual balls at x = -2 and 2 would hang in the open middle. These stand where
                // bars cross, so the gap stays the one fault.
                v.balls = [new(-5, -4), new(5, 4)];
                break;
            case "star inside out": v.shape = new PlatformShapeDefinition { kind = PlatformShapeKind.Star, sides = 5, radius = 4f, innerRadius = 6f }; break;
            // The band is 3 wide, so each round end has radius 1.5 and the two need 3 between
            // them. The 20 degrees left open measure about 1.57 along the middle radius of 4.5.
            case "arc closing on itself": v.shape = new PlatformShapeDefinition { kind = PlatformShapeKind.Arc, radius = 6f, innerRadius = 3f, sweep = 340f }; break;
        }
        var e = Assert.Throws<AssetException>(() => builder.Build(d, "Platforms/Test", assets));
        Assert.Contains(message, e.Message);
    }

    private static PlatformShapeDefinition Circle(float radius, float x, float z) =>
        new() { kind = PlatformShapeKind.Circle, radius = radius, segments = 24, offset = new Vector2(x, z) };

    /// <summary>
    /// Centre first, then full width and depth: Bar(0, 4, 11, 2) covers x from -5.5 to 5.5 and z
    /// from 3 to 5.
    /// </summary>
    private static PlatformShapeDefinition Bar(float x, float z, float width, float depth) =>
        new() { kind = PlatformShapeKind.RoundedRect, size = new Vector2(width, depth), radius = 0.3f, segments = 2, offset = new Vector2(x, z) };

    private static PlatformHoleDefinition Hole(PlatformShapeDefinition shape, bool open) => new() { shape = shape, open = open };

    [Fact]
    public void A_broken_platform_file_is_logged_and_leaves_the_game_without_a_platform()
    {
        using var dir = new TempAssets();
        // The real ball file is copied in, so that the platform is the broken asset here and not
        // the ball it needs.
        dir.Write("Balls/Ball", File.ReadAllText(Path.Combine(AssetLibrary.DefaultRoot, "Balls", "Ball.json")));
        dir.Write("Platforms/Broken", """{ "type": "medium", "prefabVariant": [ { "name": "x", "balls": [[0, 0]] } ] }""");
        dir.Write("scene", """{ "allPlatformsNames": ["Broken"] }""");
        // Puts the weight on entry 0, the one name in the catalogue, so the first draw asks for
        // the broken platform.
        PlatformWeightsFile.Write(Path.Combine(dir.Root, PlatformWeightsFile.FileName), PlayfieldWorld.OneHot(0));
        // This game is put together by hand and not through PlayfieldWorld, so static state left
        // by earlier tests has to be cleared here, and again at the end.
        PlayfieldWorld.ResetStatics();
        var scene = new Scene("broken");
        var context = new GameContext(scene, new Engine.Storage.MemorySettingsStore(), new AssetLibrary(dir.Root), dir.Root);
        using var log = CaptureLogSink.Attach();

        var game = GameScene.Build(context);
        new HeadlessHost(scene).RunFrames(3);

        Assert.Null(game.PlatformController.currentPlatform);
        // Its variant has no outline: the log says which platform and what is wrong.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Platforms/Broken") && e.Message.Contains("outline"));
        // The scene file names no colour packs: the themes stay unset, and nothing fails.
        Assert.Null(game.ColorManager.currentColorPack);
        scene.Dispose();
        PlayfieldWorld.ResetStatics();
    }

    /// <summary>Destroys the copies a case made, so that the next case's rays meet only its own.</summary>
    private sealed class Gone(PlayfieldWorld world, params GameObject[] copies) : IDisposable
    {
        public void Dispose()
        {
            foreach (var copy in copies) world.Scene.Destroy(copy);
            // The extra frame lets the removal take effect before the next case uses the same
            // world.
            world.Step();
        }
    }
}
