/*
 * Plays the scene's one shared sparkle effect at 3D objects and at buttons, then reads its
 * particle system to see what came out. Game() builds the world and Effect fetches the static
 * instance, so the world has to exist before Effect is read. A call to Play places the effect,
 * picks its layers, sizes and gradient, and starts a burst. Live sparkles are counted after a
 * further step. Because one particle system serves all plays, several tests look at what a second
 * play does to the sparkles of the first.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;
using static Brimble.Game.ButtonParticle;
using Type = Brimble.Game.ButtonParticle.Type;

namespace Brimble.Game.Tests.rewards;

/// <summary>
/// The shared reward sparkles in the real scene: each kind's size set and colours, where a play
/// at a 3D object and at a screen element puts them and on which sorting layer, the coin-coloured
/// X3 gradient, a second burst over a first, the layer a 3D target lends them, and the price rise in the gallery edition.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ButtonParticleTests
{
    /// <summary>
    /// Holds the round flow before the first step, so the world is stepped without a round running
    /// by itself. The caller owns the world and must dispose it.
    /// </summary>
    private static PlayfieldWorld Game()
    {
        var w = new PlayfieldWorld();
        w.HoldRoundFlow();
        w.Step();
        return w;
    }

    /// <summary>
    /// Looked up at each use and not cached, because the instance is static while every test builds
    /// its own world.
    /// </summary>
    private static ButtonParticle Effect => Instance ?? throw new InvalidOperationException("The scene has no button particle.");

    private static Transform Target3D(PlayfieldWorld w, Vector3 at)
    {
        var target = new GameObject(w.Scene, "Reward Target").Transform;
        target.Position = at;
        return target;
    }

    /// <summary>How far <paramref name="c"/> lies from the nearest colour of <paramref name="g"/>, channel by channel.</summary>
    private static float DistanceFrom(Gradient g, Color c)
    {
        // Samples the gradient at 1001 points. The distance at a point is its largest channel gap,
        // so gaps of 0.02, 0, 0.005 and 0 count as 0.02, and the smallest distance over all points
        // is returned.
        float best = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            var e = g.Evaluate(i / 1000f);
            best = MathF.Min(best, MathF.Max(MathF.Max(MathF.Abs(e.R - c.R), MathF.Abs(e.G - c.G)), MathF.Max(MathF.Abs(e.B - c.B), MathF.Abs(e.A - c.A))));
        }
        return best;
    }

    /// <summary>
    /// Three size sets cover the eight kinds: one for 3D targets, one for screen elements and a
    /// larger one for Mysterious. A new kind needs a row here and, unless it uses levelPacksColor,
    /// an arm in the switch of the test below.
    /// </summary>
    public static TheoryData<Type, float, float, float> Kinds => new()
    {
        // The kind, its start sizes and speed multiplier.
        { Type.Skin3d, 1f, 2f, 0.5f },
        { Type.SkinButton, 0.1f, 0.3f, 0.1f },
        { Type.Chest3d, 1f, 2f, 0.5f },
        { Type.ChestButton, 0.1f, 0.3f, 0.1f },
        { Type.Mysterious, 1.5f, 3f, 0.8f },
        { Type.X3, 0.1f, 0.3f, 0.1f },
        { Type.SkinPrice, 0.1f, 0.3f, 0.1f },
        { Type.LevelPackButton, 0.1f, 0.3f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_bursts_at_its_3D_target_in_its_size_set_with_random_colours_of_its_own_gradient(Type type, float minSize, float maxSize, float speed)
    {
        using var w = Game();
        var at = new Vector3(2f, 3f, -4f);
        // An odd scale beforehand, so finding a scale of one afterwards shows that Play resets it.
        Effect.Transform.LocalScale = new Vector3(3f, 3f, 3f);

        Effect.Play(Target3D(w, at), type, sortingLayerUi: false);
        w.Step();

        var ps = Effect.particle!;
        Assert.Equal(at, Effect.Transform.Position);
        Assert.Equal(Vector3.One, Effect.Transform.LocalScale);
        Assert.Equal(SortingLayers.Default, ps.SortingLayerID);
        Assert.Equal(new FloatRange(minSize, maxSize), ps.StartSize);
        Assert.Equal(speed, ps.SpeedMultiplier);
        Assert.Equal(ParticleColorMode.RandomColor, ps.StartColor.Mode);
        var expected = type switch
        {
            Type.Skin3d => Effect.skin3dColor,
            Type.SkinButton => Effect.skinButtonColor,
            Type.Chest3d => Effect.chest3dColor,
            Type.ChestButton => Effect.chestButtonColor,
            Type.Mysterious or Type.SkinPrice => Effect.mysteriousColor,
            Type.X3 => Effect.x3Color,
            _ => Effect.levelPacksColor,
        };
        // The very same gradient object is expected, not just one with equal keys.
        Assert.Same(expected, ps.StartColor.Gradient);

        // Exactly one burst after one step: nothing is left from an earlier play and nothing goes
        // on emitting.
        Assert.Equal(ButtonParticleBuilder.BurstCount, ps.ParticleCount);
        var colours = new HashSet<Color>();
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.StartSize, minSize, maxSize);
            // The tolerance of 0.01 covers colours that fall between two sampled points.
            Assert.True(DistanceFrom(expected, p.StartColor) < 0.01f, $"{type}: the sparkle colour {p.StartColor} is not a colour of its gradient");
            // The allowed distance grows with the size set: 2 units for Skin3d, but only 0.3 for a
            // button.
            Assert.True(Vector3.Distance(at, p.Position) < maxSize, $"{type}: a sparkle starts {Vector3.Distance(at, p.Position)} from its target");
            colours.Add(p.StartColor);
        }
        // A single colour drawn per burst would give a count of 1. More than half must differ,
        // which leaves room for chance repeats.
        Assert.True(colours.Count > ButtonParticleBuilder.BurstCount / 2, $"{type}: the sparkles share their colours instead of each drawing one");
    }

    [Fact]
    public void X3_rebuilds_its_gradient_from_the_colour_theme_s_coin_colour_to_white_with_no_alpha_keys()
    {
        using var w = Game();
        var colors = w.Game.ColorManager;
        // Two packs in turn: the second pass fails if the gradient of the first is kept.
        foreach (var pack in new[] { colors.bonusColorPack!, colors.colorPacks[0] })
        {
            colors.currentColorPack = pack;
            Effect.Play(Target3D(w, Vector3.Zero), Type.X3, sortingLayerUi: false);

            var g = Effect.x3Color;
            Assert.Equal(2, g.ColorKeys.Count);
            Assert.Equal(new GradientColorKey(ColorManager.CoinColorOf(pack), 0f), g.ColorKeys[0]);
            Assert.Equal(new GradientColorKey(Color.White, 1f), g.ColorKeys[1]);
            Assert.Empty(g.AlphaKeys);
            // With no alpha keys the gradient must evaluate as fully opaque, or the sparkles would
            // not be seen.
            Assert.Equal(1f, g.Evaluate(0.5f).A);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_a_screen_element_the_sparkles_show_over_its_middle_on_the_layer_asked_for(bool sortingLayerUi)
    {
        using var w = Game();
        var button = w.Game.MenuManager.playButton!;
        var rect = button.GetComponent<RectTransform>()!;
        // The root canvas is needed both to convert the button's rectangle to pixels and for its
        // draw order.
        var canvas = ScreenSpace.RootCanvas(button.Transform)!;

        Effect.Play(button.Transform, Type.LevelPackButton, sortingLayerUi);

        var camera = w.Game.MainCamera;
        // Projecting the effect's world position back to the screen lets it be compared with the
        // button in pixels.
        var shown = camera.WorldToScreenPoint(Effect.Transform.Position);
        var r = rect.CanvasRect();
        // The middle is found in canvas units first, for example x = 100 and width 40 give 120,
        // and only then scaled to the screen size.
        var middle = canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), w.Scene.Input.ScreenSize);
        Assert.Equal(middle.X, shown.X, 0.5f);
        Assert.Equal(middle.Y, shown.Y, 0.5f);
        // Z is the distance in front of the camera, which is fixed for plays at screen elements.
        Assert.Equal(ButtonParticle.ScreenDepth, shown.Z, 1e-3f);
        var ps = Effect.particle!;
        Assert.Equal(sortingLayerUi ? SortingLayers.Screen : SortingLayers.Default, ps.SortingLayerID);
        // On the screen layer they draw just under the button's own canvas.
        Assert.Equal(sortingLayerUi ? canvas.DrawOrder : 0, ps.SortingOrder);
    }

    [Fact]
    public void A_second_play_bursts_anew_at_its_target_while_the_first_burst_flies_on_where_it_was()
    {
        using var w = Game();
        var first = new Vector3(-3f, 2f, 0f);
        var second = new Vector3(3f, 2f, 0f);
        Effect.Play(Target3D(w, first), Type.Chest3d, sortingLayerUi: false);
        // Long enough for the first burst to be in flight, short enough for all of it to be alive
        // when the second starts.
        w.Step(5);
        Effect.Play(Target3D(w, second), Type.Skin3d, sortingLayerUi: false);
        w.Step();

        var ps = Effect.particle!;
        Assert.Equal(2 * ButtonParticleBuilder.BurstCount, ps.ParticleCount);
        int nearFirst = 0, nearSecond = 0;
        foreach (var p in ps.Particles)
        {
            // The targets are 6 units apart, so the two circles of 2 units cannot overlap and no
            // sparkle fits both. Stray ones are counted in neither, which makes the totals below
            // fail.
            if (Vector3.Distance(p.Position, first) < 2f) nearFirst++;
            else if (Vector3.Distance(p.Position, second) < 2f) nearSecond++;
        }
        Assert.Equal(ButtonParticleBuilder.BurstCount, nearFirst);
        Assert.Equal(ButtonParticleBuilder.BurstCount, nearSecond);

        // Without clear the live sparkles fly on. With clear they are gone at once, before another
        // step.
        Effect.Stop(clear: false);
        w.Step();
        Assert.Equal(2 * ButtonParticleBuilder.BurstCount, ps.ParticleCount);
        Effect.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_bought_skin_lends_the_sparkles_its_layer_so_the_skin_camera_shows_them_at_the_skin_and_a_play_elsewhere_takes_them_back()
    {
        using var w = Game();
        var skins = w.Game.SkinManager;
        // Locked, and neither a chest skin nor a daily bonus, which leaves one that is bought.
        // First throws if the catalogue has none.
        var skin = skins.allSkins.First(s => !s.unlocked && !s.openFromChest && !s.dailyBonus);
        var ps = Effect.particle!;

        // Goes through the skin manager, so the test covers the target and layer it passes on, not
        // just Play.
        skins.PlayBuyEffect(skin.Transform);
        w.Step();

        Assert.Equal(Layers.Skins, Effect.GameObject.Layer);
        // Both cameras are checked: being visible to the skin camera is not enough if the main
        // camera draws the sparkles too.
        Assert.True(skins.camera!.SeesLayer(Effect.GameObject.Layer), "the skin camera does not see the sparkles");
        Assert.False(w.Game.MainCamera.SeesLayer(Effect.GameObject.Layer), "the main camera would show the sparkles over the play field");
        Assert.Equal(skin.Transform.Position, Effect.Transform.Position);
        Assert.Equal(ButtonParticleBuilder.BurstCount, ps.ParticleCount);

        // The price rise that follows plays at a button, on the default layer: the sparkles of the
        // skin, which the main camera would show far from it, go.
        Effect.Play(skins.getMoreCoinIconColoredPart!.Transform, Type.SkinPrice, sortingLayerUi: false);
        w.Step();
        Assert.Equal(Layers.Default, Effect.GameObject.Layer);
        // One burst and not two: a change of layer removes the earlier sparkles, unlike two plays
        // on the same layer, where both bursts live on.
        Assert.Equal(ButtonParticleBuilder.BurstCount, ps.ParticleCount);
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Distance(p.Position, Effect.Transform.Position) < 1f, "a sparkle of the skin flies on over the play field");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_price_rise_in_the_gallery_edition_is_placed_and_layered_but_starts_nothing(bool gallery, bool plays)
    {
        using var w = Game();
        w.Game.GameController.gallaryMode = gallery;
        var ps = Effect.particle!;
        // This earlier play leaves the Skin3d sizes and gradient behind, which the gallery case
        // must still find at the end.
        Effect.Play(Target3D(w, Vector3.Zero), Type.Skin3d, sortingLayerUi: false);
        // Two seconds let the first burst run out, so IsPlaying and the count below can only come
        // from the second play.
        w.RunFor(2f);
        Assert.False(ps.IsPlaying);
        var at = new Vector3(1f, 5f, 2f);

        Effect.Play(Target3D(w, at), Type.SkinPrice, sortingLayerUi: true);
        w.Step();

        Assert.Equal(at, Effect.Transform.Position);
        Assert.Equal(SortingLayers.Screen, ps.SortingLayerID);
        // In the gallery edition the position and sorting layer above still change, but no burst
        // follows.
        Assert.Equal(plays, ps.IsPlaying);
        Assert.Equal(plays ? ButtonParticleBuilder.BurstCount : 0, ps.ParticleCount);
        // In the gallery the last play's size set stays.
        Assert.Equal(plays ? ScreenSet.StartSize : Set3D.StartSize, ps.StartSize);
        Assert.Equal(plays ? Effect.mysteriousColor : Effect.skin3dColor, ps.StartColor.Gradient);
    }
}
