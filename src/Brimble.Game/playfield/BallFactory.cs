using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Builds balls from the ball definition. A ball is a rolling body tagged "Ball" with its
/// visible mesh, and beneath it: the paint mesh and the ball's own splash (both on the paint
/// layer, where only the paint camera sees them) with the band of paint that joins its places
/// from frame to frame (<see cref="PaintStroke"/>), the soft shadow kept under the ball, and one
/// hidden effect object per legendary skin whose particle systems stamp that skin's motif into the paint.
/// </summary>
public sealed class BallFactory
{
    private readonly BallDefinition definition;
    private readonly Mesh sphere;
    private readonly Mesh shadow;
    private readonly Mesh strokeBand = Band();

    /// <summary>Bands of paint a ball's stroke has for the physics steps of one frame: enough for the longest frame the game simulates in full (a third of a second).</summary>
    public const int StrokeBands = 20;
    private readonly Material defaultBall = new(ShaderNames.Lit, "Ball") { Color = Color.White };
    private readonly Material defaultPaint = new(ShaderNames.Paint, "Ball paint") { Color = Color.White };
    private readonly Material shadowMaterial;
    private readonly Dictionary<SphereController.LegendarySkinType, LegendaryEffectDefinition> effects = new();
    private readonly Dictionary<SphereController.LegendarySkinType, List<Material>> effectBallMaterials = new();

    /// <summary>Checks the definition; a bad one throws <see cref="AssetException"/>.</summary>
    public BallFactory(BallDefinition definition, string path)
    {
        this.definition = definition;
        if (!(definition.radius is > 0.05f and < 10f)) throw new AssetException($"Ball '{path}': radius {definition.radius} is outside 0.05 to 10.");
        if (!(definition.mass > 0f)) throw new AssetException($"Ball '{path}': mass {definition.mass} must be positive.");
        if (!(definition.friction >= 0f) || !(definition.restitution is >= 0f and <= 1f))
            throw new AssetException($"Ball '{path}': friction must be at least 0 and restitution from 0 to 1.");
        if (!(definition.linearDamping >= 0f) || !(definition.angularDamping >= 0f))
            throw new AssetException($"Ball '{path}': damping cannot be negative.");
        foreach (var (key, effect) in definition.legendary)
        {
            if (!Enum.TryParse<SphereController.LegendarySkinType>(key, out var type) || type == SphereController.LegendarySkinType.None || !Enum.IsDefined(type))
                throw new AssetException($"Ball '{path}': '{key}' is not a legendary skin (Dollar, Coin, Heart, Ivy, Star, Part, Circle, Grass, Trail).");
            if (effect.systems.Count == 0) throw new AssetException($"Ball '{path}': the {key} effect has no particle system.");
            foreach (var s in effect.systems)
            {
                if (s.colors.Count == 0) throw new AssetException($"Ball '{path}': a particle system of the {key} effect has no colour.");
                if (!(s.rate >= 0f) || !(s.lifetime.X > 0f) || s.lifetime.Y < s.lifetime.X || !(s.size.X > 0f) || s.size.Y < s.size.X || s.speed.Y < s.speed.X)
                    throw new AssetException($"Ball '{path}': a particle system of the {key} effect has a bad rate, lifetime, size or speed.");
            }
            effects[type] = effect;
            effectBallMaterials[type] = effect.ballColors
                .Select((c, i) => new Material(ShaderNames.Lit, $"{key} ball {i}") { Color = c })
                .ToList();
        }
        for (var t = SphereController.LegendarySkinType.Dollar; t <= SphereController.LegendarySkinType.Trail; t++)
            if (!effects.ContainsKey(t)) throw new AssetException($"Ball '{path}': the {t} legendary effect is missing.");

        paintRadius = definition.radius;
        sphere = Primitives.Sphere(definition.radius, 32, 20);
        sphere.Name = "Ball";
        shadow = ShadowDisc(definition.radius * 0.9f);
        shadowMaterial = new Material(ShaderNames.Unlit, "Ball shadow")
        {
            Color = definition.shadowColor,
            MainTexture = ProceduralTextures.SoftCircle(64, 0.2f),
        };
    }

    public BallDefinition Definition => definition;

    private float paintRadius;

    /// <summary>
    /// How far round a ball its paint reaches on the ground (the paint mesh, seen from above by
    /// the paint camera); the ball's own radius unless the scene sets it. The scene makes it the
    /// checkpoints' reach, so that the paint covers every checkpoint a ball takes and the percent
    /// shown is the share the player sees painted. Balls made afterwards take it.
    /// </summary>
    public float PaintRadius
    {
        get => paintRadius;
        set => paintRadius = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The paint's reach must be a positive number of world units.");
    }

    /// <summary>The plain ball mesh (the skin every ball wears until the player picks another).</summary>
    public Mesh SphereMesh => sphere;

    /// <summary>Builds one ball under <paramref name="parent"/> at <paramref name="localPosition"/>; it wakes with its parent.</summary>
    public GameObject Create(Scene scene, Transform parent, Vector3 localPosition, string name)
    {
        var go = new GameObject(scene, name, parent) { Tag = "Ball", Layer = Layers.Ball };
        go.SetActive(false);
        go.Transform.LocalPosition = localPosition;

        go.AddComponent<MeshFilter>().Mesh = sphere;
        var ballRenderer = go.AddComponent<MeshRenderer>();
        ballRenderer.SharedMaterial = defaultBall;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = definition.mass;
        body.LinearDamping = definition.linearDamping;
        body.AngularDamping = definition.angularDamping;
        body.ContinuousCollision = true;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = definition.radius;
        collider.Material = new PhysicsMaterial(definition.friction, definition.restitution);
        go.AddComponent<ConstantForce>();

        var paint = new GameObject(scene, "Paint", go.Transform) { Layer = Layers.Paint };
        paint.Transform.LocalScale = new Vector3(paintRadius / definition.radius);
        paint.AddComponent<MeshFilter>().Mesh = sphere;
        var paintRenderer = paint.AddComponent<MeshRenderer>();
        paintRenderer.SharedMaterial = defaultPaint;

        var stroke = new GameObject(scene, "Paint Stroke", paint.Transform) { Layer = Layers.Paint };
        var strokeWay = stroke.AddComponent<PaintStroke>();
        strokeWay.ball = go.Transform;
        strokeWay.paint = paintRenderer;
        strokeWay.width = 2f * paintRadius;
        for (int i = 0; i < StrokeBands; i++)
        {
            strokeWay.bands.Add(StrokePiece(scene, "Paint Band", stroke.Transform, strokeBand));
            strokeWay.caps.Add(StrokePiece(scene, "Paint Cap", stroke.Transform, sphere));
        }

        var splash = new GameObject(scene, "Splash", go.Transform) { Layer = Layers.Paint };
        var splashSystem = splash.AddComponent<ParticleSystem>();
        Configure(splashSystem, new EffectSystemDefinition
        {
            motif = EffectMotif.Dot,
            radius = 0.8f,
            rate = 20f,
            size = new Vector2(0.2f, 0.4f),
            lifetime = new Vector2(0.2f, 0.4f),
        });

        var shadowObject = new GameObject(scene, "Shadow", go.Transform) { Layer = Layers.Default };
        shadowObject.AddComponent<MeshFilter>().Mesh = shadow;
        shadowObject.AddComponent<MeshRenderer>().SharedMaterial = shadowMaterial;

        var sc = go.AddComponent<SphereController>();
        sc.ballRenderer = ballRenderer;
        sc.ballPaintRenderer = paintRenderer;
        sc.particle = splashSystem;
        sc.quad = shadowObject.Transform;
        foreach (var (type, effect) in effects)
        {
            var effectObject = new GameObject(scene, "Effect " + type, go.Transform) { Layer = Layers.Paint };
            effectObject.SetActive(false);
            var systems = new List<ParticleSystem>();
            for (int i = 0; i < effect.systems.Count; i++)
            {
                var child = new GameObject(scene, $"{type} {i}", effectObject.Transform) { Layer = Layers.Paint };
                var ps = child.AddComponent<ParticleSystem>();
                Configure(ps, effect.systems[i]);
                systems.Add(ps);
            }
            Wire(sc, type, effectObject, systems);
        }
        go.SetActive(true);
        return go;
    }

    private void Wire(SphereController sc, SphereController.LegendarySkinType type, GameObject effect, List<ParticleSystem> systems)
    {
        var materials = effectBallMaterials[type];
        switch (type)
        {
            case SphereController.LegendarySkinType.Dollar: sc.dollarParticle = effect; sc.dollarBallMaterials = materials; break;
            case SphereController.LegendarySkinType.Coin: sc.coinParticle = effect; sc.coinBallMaterials = materials; break;
            case SphereController.LegendarySkinType.Heart: sc.heartParticle = effect; sc.heartBallMaterials = materials; break;
            case SphereController.LegendarySkinType.Ivy: sc.ivyParticle = effect; sc.ivyBallMaterials = materials; break;
            case SphereController.LegendarySkinType.Star: sc.starParticle = effect; sc.starBallMaterials = materials; break;
            case SphereController.LegendarySkinType.Part: sc.partParticle = effect; sc.partParticleSystem = systems; break;
            case SphereController.LegendarySkinType.Circle: sc.circleParticle = effect; sc.circleParticleSystem = systems; break;
            case SphereController.LegendarySkinType.Grass:
                sc.grassParticle = effect;
                sc.grassParticleSystem = systems;
                sc.grassParticleMaterial = systems[0].Material;
                break;
            case SphereController.LegendarySkinType.Trail:
                sc.trailParticle = effect;
                sc.trailParticleMaterial = systems[0].Material;
                break;
        }
    }

    private void Configure(ParticleSystem ps, EffectSystemDefinition d)
    {
        ps.Duration = 1f;
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.SimulationSpace = SimulationSpace.World;
        ps.RateOverTime = d.rate;
        ps.StartLifetime = new FloatRange(d.lifetime.X, d.lifetime.Y);
        ps.StartSpeed = new FloatRange(d.speed.X, d.speed.Y);
        ps.StartSize = new FloatRange(d.size.X, d.size.Y);
        ps.StartColor = ParticleStartColor.Between(d.colors[0], d.colors[^1]);
        ps.MaxParticles = 200;
        ps.Shape.Type = d.shape;
        ps.Shape.Radius = d.radius * definition.radius;
        ps.Material = new Material(ShaderNames.Particle, "Motif " + d.motif) { MainTexture = EffectMotifs.Texture(d.motif) };
    }

    /// <summary>One piece of a paint stroke on the paint layer, hidden until the stroke lays it.</summary>
    private MeshRenderer StrokePiece(Scene scene, string name, Transform parent, Mesh mesh)
    {
        var piece = new GameObject(scene, name, parent) { Layer = Layers.Paint };
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = defaultPaint;
        renderer.Enabled = false;
        return renderer;
    }

    /// <summary>A unit square in the XZ plane, drawn from both sides (the paint camera's picture may be mirrored): one band of a paint stroke.</summary>
    private static Mesh Band()
    {
        var b = new MeshBuilder();
        int a = b.AddVertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY, new Vector2(0f, 0f));
        int c = b.AddVertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY, new Vector2(1f, 0f));
        int d = b.AddVertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY, new Vector2(1f, 1f));
        int e = b.AddVertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY, new Vector2(0f, 1f));
        b.AddTriangle(a, e, d);
        b.AddTriangle(a, d, c);
        b.AddTriangle(a, d, e);
        b.AddTriangle(a, c, d);
        return b.ToMesh("Paint band");
    }

    /// <summary>A flat disc in the local XY plane facing +Z, lifted a little off its origin along +Z so that it never fights the ground it lies on.</summary>
    private static Mesh ShadowDisc(float radius)
    {
        const int segments = 24;
        const float lift = 0.03f;
        var b = new MeshBuilder();
        int centre = b.AddVertex(new Vector3(0f, 0f, lift), Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.AddVertex(new Vector3(c * radius, s * radius, lift), Vector3.UnitZ, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.AddTriangle(centre, j + 1, j + 2);
        return b.ToMesh("Ball shadow");
    }
}
