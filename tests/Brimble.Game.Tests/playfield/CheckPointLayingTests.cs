/*
 * Checks the grid of viewport points, the checkpoints laid from it, and the state a new round
 * resets. Most tests go through CheckPointRig: its constructor applies the grid step and timer
 * before the world starts, LookAt swaps in a camera that puts the grid points at known spots, and
 * Lay casts through that camera and then steps physics once. Whatever should affect the cast must
 * therefore be in place before Lay. The last two tests leave the rig aside, to see the values the
 * scene itself supplies and how wrong ones are replaced.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.playfield;

/// <summary>The grid and the laying of a round's checkpoints: where they go, where they do not, and what a new round does with the old ones.</summary>
[Collection(GameCollection.Name)]
public sealed class CheckPointLayingTests
{
    /// <summary>
    /// The expected counts come from adding the step repeatedly in single precision while the sum
    /// is below 1. Forty additions of 0.025 should reach 1 but round to just under it, so a 41st
    /// point fits; ten additions of 0.1 round to just over 1, so the row stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.05f, 20)]
    [InlineData(0.025f, 41)]
    [InlineData(0.02f, 51)]
    public void The_grid_has_as_many_steps_a_row_as_single_precision_addition_gives(float delta, int perRow)
    {
        using var rig = new CheckPointRig(delta);
        var points = rig.Levels.points;

        Assert.Equal(perRow * perRow, points.Count);
        Assert.Equal(Vector2.Zero, points[0]);
        Assert.Equal(new Vector2(delta, 0f), points[1]);
        // Points run along X first: index row * perRow + i is step i of that row, so the second
        // row starts at index perRow.
        Assert.Equal(new Vector2(0f, delta), points[perRow]);
        for (int row = 0; row < perRow; row++)
            for (int i = 1; i < perRow; i++)
            {
                var a = points[row * perRow + i - 1];
                var b = points[row * perRow + i];
                Assert.Equal(a.Y, b.Y);
                Assert.True(b.X > a.X);
            }
        for (int row = 1; row < perRow; row++) Assert.True(points[row * perRow].Y > points[(row - 1) * perRow].Y);
        Assert.All(points, p => Assert.True(p.X < 1f && p.Y < 1f));
    }

    /// <summary>
    /// A step of 0 or below never brings the sum to 1, and NaN fails every ordering comparison. At
    /// 1e-9 the sum would stall near 0.03, where the step is less than half the gap between
    /// neighbouring floats, and 1.5 jumps past the whole range at once.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(1e-9f)]
    [InlineData(1.5f)]
    public void An_unusable_grid_step_is_refused_with_a_log_line_and_the_default_grid_is_laid(float delta)
    {
        // Attached before the rig, because the step is refused while the rig starts its world,
        // ahead of any laying.
        using var log = CaptureLogSink.Attach();
        using var rig = new CheckPointRig(delta);

        Assert.Single(log.Matching("The checkpoint grid step"));
        Assert.Equal(41 * 41, rig.Levels.points.Count);
        rig.Lay();
        Assert.True(rig.Levels.maxCheckPointCount > 100);
    }

    [Fact]
    public void After_the_next_physics_step_a_checkpoint_lies_a_little_above_every_grid_point_over_the_ground()
    {
        using var rig = new CheckPointRig(0.025f);
        using var log = CaptureLogSink.Attach();
        var levels = rig.Levels;
        float s = levels.checkPointScale;

        levels.RaycastToPlatform(false);
        Assert.Single(log.Matching(LevelManager.RaycastLogLine));
        // Null here shows two things: the start of the world laid nothing, and the cast alone does
        // not lay either.
        Assert.Null(levels.checkPointsList);
        rig.World.Step();

        var laid = rig.CheckPoints;
        Assert.Equal(laid.Count, levels.maxCheckPointCount);
        Assert.Equal(0, levels.checkPointCount);
        // Every grid point's spot on the 13 by 13 square, those under the balls too: about 29 by 29.
        Assert.InRange(laid.Count, 780, 850);
        var balls = rig.World.Balls.Select(b => b.Transform.Position).ToList();
        foreach (var go in laid)
        {
            var t = go.Transform;
            Assert.Same(levels.checkPointsParent, t.Parent);
            // The height above the ground equals the checkpoint scale, compared to three decimals,
            // while the scale itself applies to X and Z only and leaves Y at 1.
            Assert.Equal(s, t.Position.Y, 3);
            Assert.InRange(MathF.Abs(t.Position.X), 0f, 6.5f);
            Assert.InRange(MathF.Abs(t.Position.Z), 0f, 6.5f);
            Assert.Equal(Quaternion.Identity, t.Rotation);
            Assert.Equal(new Vector3(s, 1f, s), t.LocalScale);
            Assert.True(go.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(go.GetComponent<CheckPointController>());
        }
        // Neighbouring checkpoints are about 13 / 29 = 0.45 apart, so one within 0.3 of each ball
        // shows that the balls left no holes in the grid.
        Assert.All(balls, b => Assert.Contains(laid, c => Vector2.Distance(new Vector2(b.X, b.Z), new Vector2(c.Transform.Position.X, c.Transform.Position.Z)) < 0.3f));

        // The grid spans the paint camera's whole view: the ground is covered to its edges, the rim gets none.
        Assert.Contains(laid, c => c.Transform.Position.X > 6f);
        Assert.Contains(laid, c => c.Transform.Position.Z < -6f);
    }

    [Fact]
    public void A_grid_point_under_a_ball_gets_its_checkpoint_and_one_under_anything_else_solid_does_not()
    {
        // Viewport steps 0 and 0.5 map to -5 and -3 on each axis in the view set below; a third
        // step would be 1, which the grid excludes.
        using var rig = new CheckPointRig(0.5f);
        // A 2 by 2 grid on the ground: (-5, -5), (-3, -5), (-5, -3) and (-3, -3).
        rig.LookAt(-3f, -3f, 2f);
        rig.PlaceBall(0, -3f, -3f);
        var stone = rig.PlaceStone(-5f, -5f);
        rig.Lay();

        // The ball's starting place is painted at the round's first touch: its checkpoint is laid.
        Assert.Equal(3, rig.Levels.maxCheckPointCount);
        Assert.Contains(rig.CheckPoints, c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), new Vector2(-3f, -3f)) < 0.5f);
        Assert.DoesNotContain(rig.CheckPoints, c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), new Vector2(-5f, -5f)) < 0.5f);

        // With the stone gone from there, the next round has the point.
        rig.Scene.Destroy(stone);
        // Lay casts before it makes its own step, so this step is needed for the cast to come
        // after one without the stone.
        rig.World.Step();
        rig.Lay();
        Assert.Equal(4, rig.Levels.maxCheckPointCount);
    }

    [Fact]
    public void A_new_round_hides_the_old_checkpoints_with_whatever_lies_on_them_and_starts_counting_again()
    {
        // The short timer of 0.5 seconds lets the test outwait it further down.
        using var rig = new CheckPointRig(0.05f, autofill: 0.5f);
        var levels = rig.Levels;
        rig.LookAt(-3f, 0f, 2f);
        rig.Lay();
        int count = levels.maxCheckPointCount;
        var old = rig.CheckPoints.ToList();
        var onTop = new GameObject(rig.Scene, "Something on a checkpoint", old[5].Transform);
        // Inactive coins are included so that the destroyed check below also covers coins hidden
        // along with their checkpoints.
        var oldCoins = rig.Scene.FindObjectsOfType<Coin>(includeInactive: true);
        Assert.NotEmpty(oldCoins);
        // One checkpoint is left untaken: that starts the autofill timer without ending the round,
        // so the next laying has a running timer to stop.
        rig.Take(count - 1);
        Assert.True(levels.timerIsStarted);
        string shown = rig.Shown;
        float percent = levels.percent;

        rig.Lay();

        Assert.True(onTop.IsDestroyed);
        Assert.False(levels.levelComplete);
        Assert.False(levels.timerIsStarted);
        Assert.Equal(count, levels.maxCheckPointCount);
        Assert.Equal(0, levels.checkPointCount);
        Assert.All(rig.CheckPoints, c => Assert.True(c.ActiveSelf));
        // The old round's coins went with it; a checkpoint holds a coin only when a coin of the new round lies on it.
        Assert.All(oldCoins, c => Assert.True(c.IsDestroyed));
        Assert.All(rig.CheckPoints, c =>
        {
            var point = c.GetComponent<CheckPointController>()!;
            // Both directions are checked: a flagged checkpoint must hold a living coin of this
            // round as its child, and an unflagged one must not, so a flag left over from the old
            // round would fail.
            Assert.Equal(point.withCoin, point.coin is Coin { IsDestroyed: false } coin && coin.Transform.Parent == c.Transform && !oldCoins.Contains(coin));
        });
        // The percent and its text keep the last value until a checkpoint of the new round is taken.
        Assert.Equal(percent, levels.percent);
        Assert.Equal(shown, rig.Shown);

        // The old round's timer no longer ends anything.
        rig.World.RunFor(1f);
        Assert.False(levels.levelComplete);
        Assert.Equal(0, rig.RoundEnds);

        // Round after round, no more checkpoints are made than one round needs, and none is left showing.
        for (int round = 0; round < 3; round++) rig.Lay();
        var parent = levels.checkPointsParent!;
        // Counting the children, hidden ones included, shows that checkpoints are reused: new ones
        // made each round would raise this above count.
        Assert.Equal(count, parent.ChildCount);
        Assert.Equal(count, parent.Children.Count(c => c.GameObject.ActiveSelf));

        rig.Take(1);
        // The first checkpoint taken replaces the old percent. With 400 laid, 100 / 400 = 0.25 is
        // floored to 0.
        Assert.Equal(MathF.Floor(100f / count), levels.percent);
    }

    [Fact]
    public void The_scene_sets_up_the_checkpoints_from_its_values_and_shows_the_percent_on_a_canvas()
    {
        // A plain world is used because the rig can override the step and timer that are compared
        // here.
        using var w = new PlayfieldWorld();
        var levels = w.Game.LevelManager;
        var definition = w.Game.Definition;

        Assert.Equal(definition.checkPointDelta, levels.checkPointDelta);
        Assert.Equal(definition.checkPointScale, levels.checkPointScale);
        Assert.Equal(definition.autofillTimer, levels.autofillTimer);
        Assert.Same(w.Game.PaintCamera, levels.projectionCamera);
        Assert.NotNull(levels.checkPointsParent);
        Assert.NotNull(levels.checkPointPrefab);
        var text = levels.levelPercentText!;
        Assert.NotNull(text.GameObject.GetComponentInParent<Canvas>());
        Assert.NotNull(text.GetComponent<RectTransform>());
    }

    /// <summary>
    /// The shipped text is needed to find the value in the JSON. Zero is wrong for the scale, which
    /// must be positive, whereas the timer only has to be non-negative.
    /// </summary>
    [Theory]
    [InlineData("checkPointScale", "0.4", "0")]
    [InlineData("checkPointScale", "0.4", "-1")]
    [InlineData("autofillTimer", "3", "-2")]
    public void A_wrong_scene_value_is_logged_and_replaced_by_a_usable_one(string name, string shipped, string wrong)
    {
        using var dir = new TempAssets();
        foreach (var file in Directory.GetFiles(Engine.Assets.AssetLibrary.DefaultRoot, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Engine.Assets.AssetLibrary.DefaultRoot, file);
            // The extension is dropped here, and the copy is read back below as scene.json.
            dir.Write(Path.ChangeExtension(relative, null), File.ReadAllText(file));
        }
        var scenePath = Path.Combine(dir.Root, "scene.json");
        var json = File.ReadAllText(scenePath);
        // If the shipped value were written differently, Replace would change nothing and the test
        // would run on a correct scene; this makes it fail here instead.
        Assert.Contains($"\"{name}\": {shipped},", json);
        File.WriteAllText(scenePath, json.Replace($"\"{name}\": {shipped},", $"\"{name}\": {wrong},"));
        // The scene is built without PlayfieldWorld, so the test resets the static state itself,
        // before building and again at the end, even on failure.
        PlayfieldWorld.ResetStatics();
        var scene = new Scene("wrong value");
        var context = new GameContext(scene, new Engine.Storage.MemorySettingsStore(), new Engine.Assets.AssetLibrary(dir.Root), dir.Root);
        using var log = CaptureLogSink.Attach();
        try
        {
            var game = GameScene.Build(context);
            new HeadlessHost(scene).RunFor(1.5f);

            Assert.Single(log.Matching($"Scene value {name}"));
            Assert.True(game.LevelManager.checkPointScale > 0f);
            Assert.True(game.LevelManager.autofillTimer >= 0f);
            // The replacement must also work in play, so a round is cast and laid with it.
            game.LevelManager.RaycastToPlatform(false);
            new HeadlessHost(scene).Step();
            Assert.True(game.LevelManager.maxCheckPointCount > 100);
        }
        finally
        {
            scene.Dispose();
            PlayfieldWorld.ResetStatics();
        }
    }
}
