/*
 * Checks which materials, meshes and particle effects a ball shows for each kind of colour pack
 * and each legendary skin. The tests start a world at level 2, change the current pack or the
 * skin, and then have the balls choose again, through GetMaterials on a ball or ChangeSkin on a
 * ball or the platform controller. Materials are compared by membership in the pack's or the
 * ball's lists, because the choice among them may vary. AssertOnGradient serves the skins whose
 * ball colour comes from a gradient instead of a list.
 */
using Brimble.Engine;
using Brimble.Engine.Rendering;
using static Brimble.Game.SphereController;

namespace Brimble.Game.Tests.playfield;

/// <summary>How a ball takes its look from the colour pack and the selected skin.</summary>
[Collection(GameCollection.Name)]
public sealed class BallLookTests
{
    [Fact]
    public void On_an_ordinary_pack_a_ball_takes_a_ball_look_and_its_paint_and_shows_its_paint_mesh()
    {
        using var w = new PlayfieldWorld(level: 2).Start();
        var pack = w.Game.ColorManager.currentColorPack!;
        // The rest of the test depends on this: the pack in use has to be one of the ordinary
        // ones, not the bonus, daily bonus or special kind.
        Assert.Contains(pack, w.Game.ColorManager.colorPacks);
        foreach (var ball in w.Balls)
        {
            Assert.Contains(ball.ballRenderer!.SharedMaterial!, pack.ballMaterials);
            var paint = ball.ballPaintRenderer!.SharedMaterial!;
            Assert.Contains(paint, pack.ballPaintMaterials);
            // Both must be the very same material object, so that what the particle paints matches
            // what the paint mesh paints.
            Assert.Same(paint, ball.particle!.Material);
            Assert.True(ball.ballPaintRenderer.GameObject.ActiveSelf);
            Assert.False(ball.particle.GameObject.ActiveSelf);
            Assert.All(ball.EffectObjects(), e => Assert.False(e!.ActiveSelf));
            Assert.Same(w.Game.SkinManager.SkinMesh, ball._ballMeshFilter!.Mesh);
            Assert.Same(w.Game.SkinManager.SkinMesh, ball._paintMeshFilter!.Mesh);
        }
    }

    [Fact]
    public void On_a_special_pack_the_ball_particle_paints_with_the_paint_material_and_no_legendary_effect_shows()
    {
        using var w = new PlayfieldWorld(level: 2).Start();
        var colors = w.Game.ColorManager;
        // Setting the field directly swaps the pack without going through GetColorPack. The ball
        // keeps its earlier look until GetMaterials is called below.
        colors.currentColorPack = w.Context.Assets.Load<ColorPack>("ColorPacks/SpecialSunrise");
        w.Game.SkinManager.selectedSkin!.type = LegendarySkinType.Heart;
        var ball = w.Balls[0];
        // Remembered before the call, because the special pack is expected to leave the ball's own
        // material untouched while the particle takes over the paint material.
        var ballMaterial = ball.ballRenderer!.SharedMaterial;

        ball.GetMaterials();

        Assert.Same(ball.ballPaintRenderer!.SharedMaterial, ball.particle!.Material);
        Assert.Same(ballMaterial, ball.ballRenderer.SharedMaterial);
        Assert.True(ball.ballPaintRenderer.GameObject.ActiveSelf);
        // The selected skin is Heart at this point, so an effect that ignored the kind of pack
        // would show up here.
        Assert.All(ball.EffectObjects(), e => Assert.False(e!.ActiveSelf));
    }

    [Fact]
    public void On_the_bonus_pack_a_ball_keeps_its_random_bonus_look_and_shows_no_legendary_effect()
    {
        using var w = new PlayfieldWorld(level: 2).Start();
        var colors = w.Game.ColorManager;
        colors.GetColorPack(ColorManager.ColorPackType.Bonus);
        w.Game.SkinManager.selectedSkin!.type = LegendarySkinType.Star;
        var bonus = colors.bonusColorPack!;
        foreach (var ball in w.Balls)
        {
            // The pack was switched after the balls had started, so each has to choose again
            // before its materials can be compared with the bonus lists.
            ball.GetMaterials();
            Assert.Contains(ball.ballRenderer!.SharedMaterial!, bonus.ballMaterials);
            Assert.Contains(ball.ballPaintRenderer!.SharedMaterial!, bonus.ballPaintMaterials);
            Assert.True(ball.ballPaintRenderer.GameObject.ActiveSelf);
            Assert.All(ball.EffectObjects(), e => Assert.False(e!.ActiveSelf));
        }
        // A legendary skin chosen later shows nothing on the bonus pack either.
        w.Platform.ChangeSkin(LegendarySkinType.Dollar);
        Assert.All(w.Balls, b => Assert.False(b.dollarParticle!.ActiveSelf));
    }

    [Fact]
    public void On_a_daily_bonus_pack_the_balls_take_their_look_from_the_last_play_pack()
    {
        using var w = new PlayfieldWorld(level: 2).Start();
        var colors = w.Game.ColorManager;
        // Taken before the switch, so the comparison does not depend on what GetColorPack does to
        // lastColorPack.
        var play = colors.lastColorPack!;
        colors.GetColorPack(ColorManager.ColorPackType.DailyBonus);
        Assert.True(colors.currentColorPack!.dailyBonus);
        foreach (var ball in w.Balls)
        {
            ball.GetMaterials();
            Assert.Contains(ball.ballPaintRenderer!.SharedMaterial!, play.ballPaintMaterials);
            // The first check alone would also pass if both packs listed the same material, so
            // this one rules out the daily bonus pack as the source.
            Assert.DoesNotContain(ball.ballPaintRenderer.SharedMaterial!, colors.currentColorPack.ballPaintMaterials);
        }
    }

    [Theory]
    [InlineData(LegendarySkinType.Dollar)]
    [InlineData(LegendarySkinType.Coin)]
    [InlineData(LegendarySkinType.Heart)]
    [InlineData(LegendarySkinType.Ivy)]
    [InlineData(LegendarySkinType.Star)]
    [InlineData(LegendarySkinType.Part)]
    [InlineData(LegendarySkinType.Circle)]
    [InlineData(LegendarySkinType.Grass)]
    [InlineData(LegendarySkinType.Trail)]
    public void Each_legendary_skin_shows_its_own_effect_over_the_plain_paint(LegendarySkinType type)
    {
        using var w = new PlayfieldWorld(level: 2).Start();
        var pack = w.Game.ColorManager.currentColorPack!;

        w.Platform.ChangeSkin(type);

        foreach (var ball in w.Balls)
        {
            var shown = ball.EffectObject(type)!;
            // Being active in the hierarchy is stricter than ActiveSelf: the effect's parents have
            // to be active too, otherwise nothing would be seen.
            Assert.True(shown.ActiveInHierarchy);
            Assert.All(ball.EffectObjects().Where(e => e != shown), e => Assert.False(e!.ActiveSelf));
            // The paint under the motifs covers every checkpoint the ball takes.
            Assert.True(ball.ballPaintRenderer!.GameObject.ActiveInHierarchy, $"{type}: the plain paint is hidden under the motifs");
            Assert.Contains(ball.ballPaintRenderer.SharedMaterial!, pack.ballPaintMaterials);
            Assert.False(ball.particle!.GameObject.ActiveSelf);
            var systems = shown.GetComponentsInChildren<ParticleSystem>();
            // Assert.All passes on an empty collection, so the two checks after this one would
            // prove nothing without it.
            Assert.NotEmpty(systems);
            Assert.All(systems, s => Assert.True(s.IsPlaying));
            // The effect has to be on the paint layer in every particle system, children included,
            // since one left on another layer would be handled apart from the paint.
            Assert.All(systems, s => Assert.Equal(Layers.Paint, s.GameObject.Layer));
            var ballMaterial = ball.ballRenderer!.SharedMaterial!;
            switch (type)
            {
                case LegendarySkinType.Dollar: Assert.Contains(ballMaterial, ball.dollarBallMaterials); break;
                case LegendarySkinType.Coin: Assert.Contains(ballMaterial, ball.coinBallMaterials); break;
                case LegendarySkinType.Heart: Assert.Contains(ballMaterial, ball.heartBallMaterials); break;
                case LegendarySkinType.Ivy: Assert.Contains(ballMaterial, ball.ivyBallMaterials); break;
                case LegendarySkinType.Star: Assert.Contains(ballMaterial, ball.starBallMaterials); break;
                // These two skins follow the same rule and differ only in the list of particle
                // systems. The particles draw random colours from the pack's finish gradient, and
                // the ball gets a single colour from that gradient on a material that is not in
                // the pack's list.
                case LegendarySkinType.Part:
                case LegendarySkinType.Circle:
                    var list = type == LegendarySkinType.Part ? ball.partParticleSystem : ball.circleParticleSystem;
                    Assert.All(list, s =>
                    {
                        Assert.Equal(ParticleColorMode.RandomColor, s.StartColor.Mode);
                        Assert.Same(pack.doneParticleStartColor, s.StartColor.Gradient);
                    });
                    AssertOnGradient(pack.doneParticleStartColor, ballMaterial.Color);
                    Assert.DoesNotContain(ballMaterial, pack.ballMaterials);
                    break;
                case LegendarySkinType.Grass:
                    // Here the colour goes the other way round from a random one: each particle
                    // system has one constant start colour, equal to the colour of the ball's
                    // material.
                    Assert.All(ball.grassParticleSystem, s => Assert.Equal(ParticleStartColor.Constant(ballMaterial.Color), s.StartColor));
                    break;
                case LegendarySkinType.Trail:
                    Assert.Same(pack.legendarySkinTrailSprite, ball.trailParticleMaterial!.MainTexture);
                    AssertOnGradient(pack.doneParticleStartColor, ballMaterial.Color);
                    break;
            }
        }
    }

    [Fact]
    public void The_nine_effects_look_different_and_choosing_no_skin_brings_the_paint_mesh_back()
    {
        using var w = new PlayfieldWorld(level: 2).Start();
        var ball = w.Balls[0];
        var looks = new HashSet<(Texture?, ParticleShapeType, string)>();
        // Counting upwards from Dollar to Trail relies on the nine skins having consecutive enum
        // values. A skin inserted between them would join the loop and could upset the count of
        // nine below.
        for (var t = LegendarySkinType.Dollar; t <= LegendarySkinType.Trail; t++)
        {
            ball.ChangeSkin(t);
            var first = ball.EffectObject(t)!.GetComponentInChildren<ParticleSystem>()!;
            var colours = string.Join(",", ball.EffectObject(t)!.GetComponentsInChildren<ParticleSystem>().Select(s => s.StartColor.ToString()));
            looks.Add((first.Material!.MainTexture, first.Shape.Type, colours));
        }
        // Only the texture is counted, so two effects that shared a texture would fail here even
        // if their shapes or colours differed.
        Assert.Equal(9, looks.Select(l => l.Item1).Distinct().Count());

        // Comes after all nine skins on the same ball, so it also shows that nothing from the
        // earlier choices stays active.
        ball.ChangeSkin(LegendarySkinType.None);
        Assert.True(ball.ballPaintRenderer!.GameObject.ActiveSelf);
        Assert.All(ball.EffectObjects(), e => Assert.False(e!.ActiveSelf));
        Assert.Contains(ball.ballRenderer!.SharedMaterial!, w.Game.ColorManager.currentColorPack!.ballMaterials);
    }

    /// <summary>
    /// Looks for the colour by sampling the gradient at 1001 evenly spaced points and keeping the
    /// smallest summed difference of red, green and blue. Alpha is ignored. A difference of 0.003
    /// in each channel sums to 0.009 and passes, while 0.004 in each sums to 0.012 and fails.
    /// </summary>
    private static void AssertOnGradient(Gradient gradient, Color color)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            var c = gradient.Evaluate(i / 1000f);
            best = MathF.Min(best, MathF.Abs(c.R - color.R) + MathF.Abs(c.G - color.G) + MathF.Abs(c.B - color.B));
        }
        Assert.True(best < 0.01f, $"{color} is not a colour of the finish gradient");
    }
}
