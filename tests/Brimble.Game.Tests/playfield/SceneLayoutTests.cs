/*
 * Checks a headlessly built game scene from the rendering side: which camera and light see which
 * layer, where the paint camera looks, and what the shaders are given. Each test makes its own
 * PlayfieldWorld, and those that need a platform in place call Start, which steps frames until it
 * has arrived and then presses play. Building or disposing a world clears the game's static
 * instances and events, so two worlds must not be alive at once. Sharing one xUnit collection
 * keeps these tests from running beside others in it.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The scene as the renderer sees it: cameras, layers, materials and the paint camera's published values.</summary>
[Collection(GameCollection.Name)]
public sealed class SceneLayoutTests
{
    /// <summary>Moves an object in its update, as any game code might.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Added whole on each update and not scaled by frame time, so one frame moves the object
        /// by exactly this much.
        /// </summary>
        public Vector3 Step;

        protected override void Update() => Transform.Position += Step;
    }

    [Fact]
    public void The_cameras_split_the_world_into_the_picture_and_the_paint()
    {
        using var w = new PlayfieldWorld().Start();
        var world = RenderWorld.Of(w.Scene);
        var main = w.Game.MainCamera;
        var paint = w.Game.PaintCamera;

        Assert.Same(main, world.MainCamera);
        Assert.False(main.Orthographic);
        Assert.False(main.SeesLayer(Layers.Paint));
        Assert.True(main.SeesLayer(Layers.Default));
        Assert.Null(main.TargetTexture);

        Assert.True(paint.Orthographic);
        Assert.Same(w.Game.PaintTexture, paint.TargetTexture);
        Assert.False(w.Game.PaintTexture.DepthBuffer);
        Assert.Equal(CameraClearFlags.Nothing, paint.ClearFlags);
        Assert.Equal(Layers.PaintMask, paint.CullingMask);
        Assert.True(paint.Depth < main.Depth);
        // A dot product above 0.9999 lets the view lean less than about 0.8 degrees from straight
        // down.
        Assert.True(Vector3.Dot(paint.Transform.Forward, -Vector3.UnitY) > 0.9999f);
        Assert.NotNull(paint.GameObject.GetComponent<CameraScript>());

        // The paint camera sees the whole platform with its rim.
        var bounds = w.Platform.ground!.GameObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        // The orthographic size is half the view's extent, so it is compared with half-extents: a
        // mesh reaching 4 by 3 from its middle needs a size above 4.6.
        Assert.True(paint.OrthographicSize > MathF.Max(bounds.Extents.X, bounds.Extents.Z) + 0.6f);

        // Only paint meshes and paint effects are on the paint layer.
        foreach (var r in world.Renderers.Where(r => r.GameObject.Layer == Layers.Paint))
            Assert.Equal(ShaderNames.Paint, r.SharedMaterial!.Shader);
        // One paint mesh a ball, and besides them only the bands and caps of their paint strokes.
        Assert.Equal(w.Balls.Count, world.Renderers.Count(r => r.GameObject.Layer == Layers.Paint && r.GameObject.Name is not ("Paint Band" or "Paint Cap")));
        // A renderer with no material passes here, since null differs from the paint shader's
        // name.
        Assert.All(world.Renderers.Where(r => r.GameObject.Layer != Layers.Paint), r => Assert.NotEqual(ShaderNames.Paint, r.SharedMaterial?.Shader));

        // One light for the play field, one studio light for the skins alone; neither lights the other's layer.
        var sun = Assert.Single(world.Lights, l => (l.CullingMask & main.CullingMask) != 0);
        // The sun is found by sharing any layer with the main camera, so its mask is tested
        // separately for the skins layer.
        Assert.Equal(0, sun.CullingMask & Layers.SkinsMask);
        Assert.Single(world.Lights, l => l.CullingMask == Layers.SkinsMask);
        Assert.Equal(ShaderNames.Background, w.Game.Background.SharedMaterial!.Shader);
    }

    [Fact]
    public void The_main_camera_shows_the_whole_platform_the_right_way_round()
    {
        // Looked up by name, so reordering the catalogue does not change the platform tested. The
        // entry must lie within PlatformsAlwaysInPlay, or OneHot throws.
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Plus")).Start();
        var main = w.Game.MainCamera;
        var bounds = w.Platform.ground!.GameObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        // The mesh's bounds are used as world points with no transform applied, which relies on
        // the platform resting level at the origin; nothing has been dragged yet.
        foreach (var corner in new[] { new Vector3(bounds.Min.X, 0, bounds.Min.Z), new Vector3(bounds.Max.X, 0, bounds.Max.Z), new Vector3(bounds.Min.X, 0, bounds.Max.Z), new Vector3(bounds.Max.X, 0, bounds.Min.Z) })
        {
            var v = main.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
        // A mirrored or upside-down view could still pass the range checks above, so these two pin
        // the directions: world X runs right and world Z runs up.
        Assert.True(main.WorldToViewportPoint(Vector3.UnitX).X > main.WorldToViewportPoint(Vector3.Zero).X);
        Assert.True(main.WorldToViewportPoint(Vector3.UnitZ).Y > main.WorldToViewportPoint(Vector3.Zero).Y);
    }

    [Fact]
    public void The_paint_camera_is_off_until_the_first_touch_of_the_round()
    {
        using var w = new PlayfieldWorld().Start();
        Assert.False(w.Game.PaintCamera.Enabled);
        // A second without input shows that time alone does not switch the paint on.
        w.RunFor(1f);
        Assert.False(w.Game.PaintCamera.Enabled);
        Assert.False(w.Platform.control);
        w.Press(new Vector2(100, 100));
        Assert.True(w.Game.PaintCamera.Enabled);
        Assert.True(w.Platform.control);
    }

    [Fact]
    public void The_paint_camera_publishes_where_it_looks_from_after_the_frames_updates()
    {
        using var w = new PlayfieldWorld().Start();
        var paint = w.Game.PaintCamera;
        // Moving the camera during the frame exposes the order: a matrix published before the
        // updates would lag behind by this step and fail the comparison below.
        paint.GameObject.AddComponent<Mover>().Step = new Vector3(0.5f, 0f, -0.25f);
        var globals = ShaderGlobals.Of(w.Scene);

        w.Step();

        Assert.Equal(paint.Transform.WorldToLocalMatrix, globals.GetMatrix(ShaderProperties.CameraMatrix));
        Assert.Equal(new Vector4(paint.OrthographicSize, paint.OrthographicSize, 0f, 0f), globals.GetVector(ShaderProperties.ModelSize));
        // What the ground's shader computes from these values is where the paint camera drew the point.
        foreach (var ball in w.Balls)
        {
            var local = Vector3.Transform(ball.Transform.Position, globals.GetMatrix(ShaderProperties.CameraMatrix));
            // Local positions from minus size to plus size become 0 to 1. With size 5, a local X
            // of 2.5 gives 2.5 / 10 + 0.5 = 0.75.
            var uv = new Vector2(local.X, local.Y) / (2f * paint.OrthographicSize) + new Vector2(0.5f);
            var viewport = paint.WorldToViewportPoint(ball.Transform.Position);
            Assert.True(Vector2.Distance(uv, new Vector2(viewport.X, viewport.Y)) < 1e-4f);
        }
    }

    [Fact]
    public void The_shadow_quad_lies_under_each_ball_facing_up()
    {
        using var w = new PlayfieldWorld().Start();
        // The drag is not released, so the pointer stays held while the balls roll; the quad must
        // follow each ball without turning with it.
        w.Drag(new Vector2(270, 480), new Vector2(400, 300));
        w.RunFor(0.5f);
        foreach (var ball in w.Balls)
        {
            var quad = ball.quad!;
            Assert.True(Vector3.Distance(ball.Transform.Position + new Vector3(0f, -1f, 0f), quad.Position) < 1e-4f);
            Assert.True(Vector3.Dot(quad.Forward, Vector3.UnitY) > 0.9999f);
        }
    }

    [Fact]
    public void The_shipped_colour_packs_are_bright_on_light_ground_and_cover_every_screen()
    {
        using var w = new PlayfieldWorld();
        var colors = w.Game.ColorManager;
        Assert.True(colors.colorPacks.Count >= 8);
        Assert.Contains(colors.colorPacks, p => p.colorScheme == ColorPack.ColorScheme.Dark);
        Assert.Contains(colors.colorPacks, p => p.colorScheme == ColorPack.ColorScheme.Light);
        Assert.True(colors.backTextures.Count >= 4);
        ColorPack?[] screens = [colors.startColorPack, colors.bonusColorPack, colors.mysteriousGiftPack, colors.forceUnlockSkinPack,
            colors.forceUnlockLegendarySkinPack, colors.skinColorPack, colors.chestColorPack, colors.dailyBonusColorPack, colors.levelsColorPack];
        // Must come before the loop below, which treats every screen's pack as present.
        Assert.All(screens, Assert.NotNull);
        Assert.True(colors.bonusColorPack!.bonus);
        Assert.True(colors.skinColorPack!.skin);
        Assert.True(colors.chestColorPack!.chest);
        Assert.True(colors.dailyBonusColorPack!.dailyBonus);
        Assert.Null(colors.bonusColorPack.BackTexture);

        foreach (var pack in colors.colorPacks.Concat(screens!))
        {
            Assert.Equal(pack!.ballMaterials.Count, pack.ballPaintMaterials.Count);
            Assert.All(pack.ballMaterials, m => Assert.Equal(ShaderNames.Lit, m.Shader));
            Assert.All(pack.ballPaintMaterials, m =>
            {
                Assert.Equal(ShaderNames.Paint, m.Shader);
                // Saturated paint: one channel strong, one weak, so it shows on the light ground.
                var c = m.Color;
                // The gap between strongest and weakest channel: pure red scores 1, any grey 0,
                // and (0.9, 0.6, 0.55) fails with 0.35.
                Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.4f, $"{pack.name}: paint {c.ToHex()} is washed out");
            });
            Assert.NotNull(pack.legendarySkinTrailSprite);
        }
        foreach (var name in w.Game.Definition.allPlatformsNames)
        {
            var d = w.Context.Assets.ReadDefinition<PlatformDefinition>("Platforms/" + name);
            // The three channels add up to at most 3, so none can fall to 0.6 or below; #F5F7FA
            // scores about 2.91.
            Assert.All(d.prefabVariant, v => Assert.True(v.groundColor.R + v.groundColor.G + v.groundColor.B > 2.6f, $"{name}: the ground is not light"));
        }
    }
}
