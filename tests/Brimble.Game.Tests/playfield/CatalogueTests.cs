using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The shipped catalogue: its size and order, and every platform and variant played on the real
/// physics through the game's own platform choice, the gallery's pictures (chosen through a
/// gallery item) among them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CatalogueTests(CatalogueFixture fixture) : IClassFixture<CatalogueFixture>
{
    private const string OrdinaryList = "ordinary", BonusList = "bonus", GalleryList = "gallery";

    private static readonly Vector2 Centre = new(270, 480);

    private static SceneDefinition ShippedScene() => new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset);

    public static TheoryData<string, int, string, int> Variants()
    {
        var data = new TheoryData<string, int, string, int>();
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var scene = ShippedScene();
        var pictures = assets.ReadDefinition<GalleryDefinition>(GallaryManager.GalleryAsset).groups
            .SelectMany(g => g.items).Select(i => i.Platform["Platforms/".Length..]).ToList();
        foreach (var (list, names) in new[] { (OrdinaryList, scene.allPlatformsNames), (BonusList, scene.allBonusPlatformsNames), (GalleryList, pictures) })
            for (int i = 0; i < names.Count; i++)
            {
                var platform = assets.ReadDefinition<PlatformDefinition>("Platforms/" + names[i]);
                for (int v = 0; v < platform.prefabVariant.Count; v++) data.Add(list, i, names[i], v);
            }
        return data;
    }

    [Fact]
    public void The_catalogue_has_76_platforms_always_in_play_more_for_the_new_levels_and_several_bonus_platforms()
    {
        var scene = ShippedScene();
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        Assert.True(scene.allPlatformsNames.Count >= 90, $"{scene.allPlatformsNames.Count} platforms");
        Assert.True(scene.allBonusPlatformsNames.Count >= 3, $"{scene.allBonusPlatformsNames.Count} bonus platforms");
        var all = scene.allPlatformsNames.Concat(scene.allBonusPlatformsNames).ToList();
        Assert.True(all.Count == all.Distinct().Count(), "a platform is listed twice");
        var definitions = all.Select(n => assets.ReadDefinition<PlatformDefinition>("Platforms/" + n)).ToList();
        Assert.All(definitions, d => Assert.InRange(d.prefabVariant.Count, 1, 3));
        Assert.Contains(definitions, d => d.prefabVariant.Count > 1);
        foreach (var type in Enum.GetValues<Platform.Type>()) Assert.Contains(definitions, d => d.type == type);
        Assert.All(definitions.SelectMany(d => d.prefabVariant), v => Assert.InRange(v.balls.Count, PlatformBuilder.MinBalls, PlatformBuilder.MaxBalls));
        // Every shape kind is used, and blocks, open holes and unions of parts appear among them.
        var shapes = definitions.SelectMany(d => d.prefabVariant).Select(v => v.shape).ToList();
        foreach (var kind in Enum.GetValues<PlatformShapeKind>()) Assert.Contains(shapes, s => s.kind == kind);
        Assert.Contains(shapes, s => s.holes.Any(h => h.open));
        Assert.Contains(shapes, s => s.holes.Any(h => !h.open));
        // Every variant is a shape of its own.
        var grounds = shapes.Select(s => string.Join("|", PlatformGround.Of(s).Rings().Select(r => string.Join(";", r.Select(p => $"{p.X:F1},{p.Y:F1}"))))).ToList();
        Assert.True(grounds.Count == grounds.Distinct().Count(), "two variants have the same ground");
    }

    [Fact]
    public void The_first_20_platforms_are_open_shapes_without_blocks_or_holes()
    {
        var scene = ShippedScene();
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        foreach (var name in scene.allPlatformsNames.Take(PlatformController.FirstLevelsPlatforms))
            foreach (var v in assets.ReadDefinition<PlatformDefinition>("Platforms/" + name).prefabVariant)
            {
                var ground = PlatformGround.Of(v.shape);
                Assert.Empty(ground.Holes);
                // Open: the ground fills most of the hull round it (no long arms or deep bays).
                float fill = ground.Area / HullArea(ground.Outline);
                Assert.True(fill > 0.7f, $"{v.name} fills only {fill:P0} of its hull");
            }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_platform_builds_keeps_its_balls_in_and_lets_them_reach_its_ground(string list, int entry, string name, int variant)
    {
        var w = fixture.World;
        var definition = w.Context.Assets.ReadDefinition<PlatformDefinition>("Platforms/" + name).prefabVariant[variant];
        var ground = PlatformGround.Of(definition.shape);
        float radius = w.Game.Balls!.Definition.radius;

        Play(w, list, entry, name, variant);

        // Built through the game's own choice, with the variant's balls resting on the ground, inside the rim.
        var p = w.Platform;
        Assert.Equal(list == BonusList, w.Game.MenuManager.bonus);
        Assert.Equal(0f, p.platformParent!.Position.X, 3);
        Assert.NotNull(p.ground);
        Assert.Equal(definition.balls.Count, w.Balls.Count);
        w.Step(5);
        foreach (var ball in w.Balls)
        {
            var at = ball.Transform.Position;
            Assert.True(MathF.Abs(at.Y - radius) < 0.1f, $"{ball.Name} does not rest on the ground: {at}");
            Assert.True(ground.Contains(Flat(at)) && ground.DistanceToEdge(Flat(at)) >= radius - 0.05f, $"{ball.Name} starts at {at}, not clear inside the ground");
        }

        // The whole platform with its rim is in the picture, and within the paint camera's square.
        var main = w.Game.MainCamera;
        foreach (var q in PlatformOutline.Offset(ground.Outline, definition.rim.width))
            foreach (float y in new[] { 0f, definition.rim.height })
            {
                var v = main.WorldToViewportPoint(new Vector3(q.X, y, q.Y));
                Assert.True(v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"the rim at ({q.X}, {q.Y}) is out of the picture");
                Assert.True(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)) < w.Game.PaintCamera.OrthographicSize, $"the rim at ({q.X}, {q.Y}) is off the paint");
            }

        // Rays straight down through a grid over the platform hit the ground exactly where it is
        // (a ray that meets a ball or a booster first says nothing).
        foreach (var q in Grid(w, 0.05f, ground).Concat(Grid(w, 0.05f, ground, outside: true)))
        {
            bool hit = w.Scene.Physics.Raycast(new Vector3(q.X, 20f, q.Y), -Vector3.UnitY, 50f, out var h);
            if (hit && (h.GameObject.Tag == "Ball" || h.GameObject.GetComponentInParent<PinBallBooster>() is not null || h.GameObject.GetComponentInParent<PropellerBooster>() is not null)) continue;
            bool onGround = hit && h.Transform == p.ground;
            Assert.True(onGround == ground.Contains(q), $"a ray at ({q.X}, {q.Y}) {(onGround ? "hit" : "missed")} the ground");
            if (onGround) Assert.True(MathF.Abs(h.Point.Y) < 1e-3f, $"a ray at ({q.X}, {q.Y}) met the ground at height {h.Point.Y}");
        }

        // The rim is felt where it is drawn: rays at a ball's height from the ground straight at
        // its edge (along each edge, and into every corner where the rim runs to a point) meet a
        // wall right at the edge, so that a ball pushed against the rim anywhere sinks into it by
        // no more than a tenth of its radius.
        foreach (var (from, edge) in TowardsTheRim(ground, 0.5f * radius))
        {
            var origin = new Vector3(from.X, radius, from.Y);
            var toward = new Vector3(edge.X - from.X, 0f, edge.Y - from.Y);
            float gap = toward.Length();
            bool hit = w.Scene.Physics.Raycast(origin, toward, gap + 0.1f * radius, out var h, ~Layers.BallMask);
            Assert.True(hit && h.GameObject.Name == SphereController.BorderColliderName,
                $"from ({from.X}, {from.Y}) towards the edge at ({edge.X}, {edge.Y}) no wall is met within {0.1f * radius} past the edge{(hit ? $" (only {h.GameObject.Name})" : "")}");
            Assert.True(h.Distance >= gap - 1e-3f, $"a wall stands on the ground {gap - h.Distance} before the edge at ({edge.X}, {edge.Y})");
        }

        // The game's own checkpoints, laid on arrival: all on the ground, plenty of them (more
        // than 40 on a bonus platform, for its coins).
        var levels = w.Game.LevelManager;
        Assert.True(levels.checkPointsList is { Count: > 0 }, "no checkpoints were laid");
        var checkpoints = levels.checkPointsList!.Select(c => Flat(c.Transform.Position)).ToList();
        Assert.Equal(checkpoints.Count, levels.maxCheckPointCount);
        Assert.All(checkpoints, c => Assert.True(ground.Contains(c) || ground.DistanceToEdge(c) < 1e-3f, $"a checkpoint at {c} is off the ground"));
        Assert.True(checkpoints.Count > 100, $"only {checkpoints.Count} checkpoints");
        if (list == BonusList) Assert.True(Grid(w, 0.1f, ground).Count > 40, "a bonus platform without room for more than 40 checkpoints on a coarse grid");

        // Room for the balls: one connected piece holding every ball, from which all but the
        // last percent of the checkpoints can be taken (the auto-fill takes the rest).
        float reach = radius + levels.checkPointScale * 0.5f;
        var survey = new GroundSurvey(ground, radius);
        Assert.True(survey.Pieces == 1, $"the balls' room falls into {survey.Pieces} pieces");
        Assert.All(w.Balls, b => Assert.NotEqual(0, survey.PieceAt(Flat(b.Transform.Position))));
        var unreachable = checkpoints.Where(c => !survey.Reachable(c, reach, radius)).ToList();
        Assert.True(unreachable.Count <= 0.01f * checkpoints.Count,
            $"{unreachable.Count} of {checkpoints.Count} checkpoints cannot be reached, as at {string.Join(", ", unreachable.Take(6))}");

        // Full tilts every way: the balls roll downhill, stay on the ground inside the rim, keep to
        // the speed cap, and take a good share of the checkpoints on the way.
        // Each a drag of one and a half full tilts, in three steps.
        float d = 1.5f * PlatformController.MaxTilt / p.DegreesPerPixel(w.Scene.Input.ScreenSize);
        Vector2[] tilts = [new(d, 0), new(-d, 0), new(0, d), new(0, -d), new(d, d), new(-d, -d), new(-d, d), new(d, -d)];
        w.Press(Centre);
        var pointer = Centre;
        foreach (var tilt in tilts)
        {
            var target = Centre + tilt;
            for (int i = 1; i <= 3; i++) w.HoldAt(Vector2.Lerp(pointer, target, i / 3f));
            pointer = target;
            var start = Mean(w.Balls);
            for (int f = 0; f < 22; f++)
            {
                w.HoldAt(pointer);
                foreach (var ball in w.Balls)
                {
                    var at = ball.Transform.Position;
                    var flat = Flat(at);
                    Assert.True(at.Y > radius - 0.1f && at.Y < radius + 0.3f, $"{ball.Name} left the ground: {at}");
                    Assert.True(ground.Contains(flat) && ground.DistanceToEdge(flat) > 0.5f * radius, $"{ball.Name} went through the rim: {at}");
                    float speed = ball.Rigidbody!.Velocity.Length();
                    // Capped before each physics step; within the step the pull and the knocks of the other
                    // balls (two or three at once in a crowd at full speed) may add a few units until the next cap.
                    Assert.True(speed <= PlatformController.MaxBallSpeed + 5f, $"{ball.Name} runs at {speed}");
                }
            }
            if (tilt == tilts[0])
            {
                // From rest the balls roll downhill. (Later tilts meet them at speed, and on a
                // frictionless round wall a fast ball may first run on round it, uphill.)
                var g = w.Scene.Physics.Gravity;
                var downhill = Vector2.Normalize(new Vector2(g.X, g.Z));
                var moved = Mean(w.Balls) - start;
                Assert.True(Vector2.Dot(moved, downhill) > 0.5f, $"the balls did not roll downhill: moved {moved}, downhill {downhill}");
            }
        }
        w.Release();
        float share = levels.checkPointCount / (float)levels.maxCheckPointCount;
        Assert.True(share >= 0.3f, $"the tilts took only {share:P0} of the checkpoints");
    }

    /// <summary>Builds one variant of a catalogue entry through the game's platform choice and waits for it to arrive.</summary>
    private static void Play(PlayfieldWorld w, string list, int entry, string name, int variant)
    {
        var p = w.Platform;
        var platform = w.Context.Assets.Load<Platform>("Platforms/" + name);
        var variants = platform.prefabVariant;
        platform.prefabVariant = [variants[variant]];
        try
        {
            if (list == GalleryList)
            {
                // Through a gallery item of one round: the round is the item's picture.
                var gallery = w.Game.GallaryManager!;
                var item = gallery.allGallaryGroups.SelectMany(g => g.allGallarys).Single(i => i.specialPlatformDefinition?.Platform == "Platforms/" + name);
                item.LoadSpecialPlatform();
                int rounds = item.milestoneCount;
                item.milestoneCount = 1;
                item.platformId = 0;
                gallery.gallarySelected = true;
                gallery.currentGallary = item;
                w.Game.FirebaseController.bonusLevelEnabler = false;
                p.enableControl = false;
                p.CreatePlatform();
                gallery.gallarySelected = false;
                item.milestoneCount = rounds;
                Assert.Equal(1, item.platformId);
                w.Scene.Tweens.Kill(p.platformParent!, complete: true);
                Assert.True(p.enableControl, "the platform never arrived");
                return;
            }
            if (list == BonusList)
            {
                w.Game.FirebaseController.bonusLevelEnabler = true;
                w.Game.GameController.bonusLevel = 1;
                p.allBonusPlatformsNames = [name];
            }
            else
            {
                w.Game.FirebaseController.bonusLevelEnabler = false;
                bool later = entry >= PlatformController.PlatformsAlwaysInPlay;
                w.Game.FirebaseController.newLevelEnabler = later;
                p.newLevelEnabler = later;
                p.platformsProbability = PlayfieldWorld.OneHot(entry, later ? p.allPlatformsNames.Count : PlatformController.PlatformsAlwaysInPlay);
            }
            p.enableControl = false;
            p.CreatePlatform();
        }
        finally
        {
            platform.prefabVariant = variants;
        }
        if (list != BonusList) Assert.Equal(entry, p.platformID);
        // The slide in is the same for every platform: skip to its end (its end action runs).
        w.Scene.Tweens.Kill(p.platformParent!, complete: true);
        Assert.True(p.enableControl, "the platform never arrived");
    }

    /// <summary>
    /// The points of the paint camera's viewport grid of a step (as the checkpoints are laid)
    /// that fall on the ground, or with <paramref name="outside"/> those off it; points at the
    /// very edge are left out.
    /// </summary>
    private static List<Vector2> Grid(PlayfieldWorld w, float step, PlatformGround ground, bool outside = false)
    {
        var points = new List<Vector2>();
        for (float gy = 0f; gy < 1f; gy += step)
            for (float gx = 0f; gx < 1f; gx += step)
            {
                var q = Flat(w.Game.PaintCamera.ViewportPointToRay(new Vector2(gx, gy)).Origin);
                if (ground.DistanceToEdge(q) >= 0.02f && ground.Contains(q) != outside) points.Add(q);
            }
        return points;
    }

    /// <summary>
    /// Pairs of a point on the ground <paramref name="away"/> from its edge and the nearest point
    /// of the edge to it: every tenth of a unit along each edge (not right at its ends), and at
    /// each corner along the middle between its two edges (aimed just past the corner). Points nearer to some other part of
    /// the edge (in a narrow part of the ground, or inside a convex corner) are left out.
    /// </summary>
    private static IEnumerable<(Vector2 From, Vector2 Edge)> TowardsTheRim(PlatformGround ground, float away) =>
        Candidates(ground, away).Where(p => ground.Contains(p.From) && ground.DistanceToEdge(p.From) >= away - 1e-3f);

    private static IEnumerable<(Vector2 From, Vector2 Edge)> Candidates(PlatformGround ground, float away)
    {
        foreach (var ring in ground.Rings())
        {
            int n = ring.Count;
            for (int i = 0; i < n; i++)
            {
                var prev = ring[(i + n - 1) % n];
                var a = ring[i];
                var b = ring[(i + 1) % n];
                var outward = PlatformOutline.OutwardNormal(a, b);
                var corner = PlatformOutline.OutwardNormal(prev, a) + outward;
                // Aimed a hair past the corner, not along the seam between its two walls' ends.
                if (corner.LengthSquared() > 1e-6f) yield return (a - Vector2.Normalize(corner) * away, Vector2.Lerp(a, b, 0.005f / Vector2.Distance(a, b)));
                int steps = (int)(Vector2.Distance(a, b) / 0.1f);
                for (int k = 1; k < steps; k++)
                {
                    var edge = Vector2.Lerp(a, b, k / (float)steps);
                    yield return (edge - outward * away, edge);
                }
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Mean(List<SphereController> balls)
    {
        var sum = Vector2.Zero;
        foreach (var b in balls) sum += Flat(b.Transform.Position);
        return sum / balls.Count;
    }

    private static float HullArea(List<Vector2> points)
    {
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var p in sorted)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            sorted.Reverse();
        }
        return PolygonTriangulator.SignedArea(hull) * 0.5f;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
