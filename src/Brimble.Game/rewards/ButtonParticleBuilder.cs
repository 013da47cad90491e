using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Makes the shared reward sparkles (<see cref="ButtonParticle"/>) from their definition: one
/// burst of <see cref="BurstCount"/> stars shot out every way from a small ball, in world space
/// so that a burst stays where it was played, each star shrinking and fading over its short
/// life; the size, speed and colours are set by each play.
/// </summary>
public static class ButtonParticleBuilder
{
    /// <summary>Stars in one burst.</summary>
    public const int BurstCount = 26;

    /// <summary>A star's speed as born, before the size set's speed multiplier, in world units per second.</summary>
    public static readonly FloatRange StartSpeed = new(6f, 11f);

    /// <summary>A star's life, in seconds.</summary>
    public static readonly FloatRange StartLifetime = new(0.55f, 1.1f);

    public static ButtonParticle Compose(Scene scene, ButtonParticleDefinition? d)
    {
        d ??= new ButtonParticleDefinition();
        var go = new GameObject(scene, "Button Particle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, BurstCount));
        ps.StartLifetime = StartLifetime;
        ps.StartSpeed = StartSpeed;
        ps.StartSize = ButtonParticle.ScreenSet.StartSize;
        ps.EndSizeMultiplier = 0.25f;
        ps.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.55f), new GradientAlphaKey(0f, 1f)]);
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.05f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(ShaderNames.Particle, "Button particle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        go.Transform.Position = Vector3.Zero;

        var effect = go.AddComponent<ButtonParticle>();
        effect.skin3dColor = GradientOf(d.skin3dColor, nameof(d.skin3dColor));
        effect.skinButtonColor = GradientOf(d.skinButtonColor, nameof(d.skinButtonColor));
        effect.chest3dColor = GradientOf(d.chest3dColor, nameof(d.chest3dColor));
        effect.chestButtonColor = GradientOf(d.chestButtonColor, nameof(d.chestButtonColor));
        effect.mysteriousColor = GradientOf(d.mysteriousColor, nameof(d.mysteriousColor));
        effect.x3Color = GradientOf(d.x3Color, nameof(d.x3Color));
        effect.levelPacksColor = GradientOf(d.levelPacksColor, nameof(d.levelPacksColor));
        return effect;
    }

    private static Gradient GradientOf(List<Color>? colors, string name)
    {
        if (colors is { Count: > 0 }) return Gradient.Evenly([.. colors]);
        Log.Error($"Scene value buttonParticle.{name} has no colours; its sparkles are white.");
        return new Gradient();
    }
}
