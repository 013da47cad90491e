using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// The 3D coin's template: a gold disc standing upright, with a raised rim of deeper gold and a
/// raised star on both faces, an enamel of the colour theme's coin colour set in a bevel of the
/// deeper gold, over a soft shadow, and the sparkles it leaves when it is collected. The enamel
/// and the shadow are made from the theme's colour (<see cref="EnamelOf"/>, <see cref="ShadowOf"/>)
/// so that on every theme the coin reads as solid: a star of exactly the background colour, or a
/// disc of it under the coin, would look like holes through the coin and the platform.
/// The root stays level (the shadow lies flat on the ground); the model (<see cref="Coin.obj"/>)
/// is what turns to face the camera, and its inner part (<see cref="Coin.idlePart"/>) is what
/// bobs and sways while the coin waits. The meshes are made once and shared by every copy.
/// </summary>
public sealed class CoinModel
{
    public const string TemplateName = "Coin3D";
    public const float Radius = 0.7f;
    public const float Thickness = 0.16f;

    /// <summary>Height of the coin's middle above the ground it stands on.</summary>
    public const float Lift = Radius + 0.15f;

    /// <summary>Sparkles in one burst.</summary>
    public const int BurstCount = 18;
    private const float RimWidth = 0.12f;

    /// <summary>How much larger than the star its gold bevel is.</summary>
    private const float BevelScale = 1.22f;

    /// <summary>The enamel's lightness on a dark theme colour, and on a light one (HSL, 0 to 1).</summary>
    public const float EnamelOnDark = 0.64f, EnamelOnLight = 0.38f;

    /// <summary>The enamel keeps at least this much of its hue's saturation.</summary>
    public const float EnamelSaturation = 0.5f;

    /// <summary>How dark the shadow's tint of the theme colour is (its lightness times this), and how opaque its middle.</summary>
    public const float ShadowDarkening = 0.45f, ShadowOpacity = 0.35f;

    private readonly Mesh face;
    private readonly Mesh rim;
    private readonly Mesh star;
    private readonly Mesh bevel;
    private readonly Mesh shadowMesh;

    /// <param name="gold">The face's material.</param>
    /// <param name="coloredPart">The star's enamel (the colour themes give it <see cref="EnamelOf"/> their coin colour); the gold one when none is given.</param>
    /// <param name="shadow">The shadow's material, drawn through a soft round texture (the colour themes give it <see cref="ShadowOf"/> their coin colour); no shadow when none is given.</param>
    public CoinModel(Material gold, Material? coloredPart, Material? shadow)
    {
        Gold = gold;
        ColoredPart = coloredPart ?? gold;
        Shadow = shadow;
        var c = gold.Color;
        RimGold = new Material(ShaderNames.Lit, "Coin rim gold") { Color = new Color(c.R * 0.88f, c.G * 0.62f, c.B * 0.3f, c.A) };
        face = Primitives.Cylinder(Radius - RimWidth * 0.5f, Thickness, 40);
        rim = Ring(Radius, Radius - RimWidth, Thickness * 1.5f, 40);
        star = Star(Radius * 0.5f, Radius * 0.22f, Thickness * 1.35f);
        bevel = Star(Radius * 0.5f * BevelScale, Radius * 0.22f * BevelScale, Thickness * 1.18f);
        shadowMesh = Primitives.Disc(Radius * 1.1f, 24);
        burstMaterial = new Material(ShaderNames.Particle, "Coin sparkle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        Burst = new Template("Coin Burst", scene => BuildBurst(scene, 1f));
        NearBurst = new Template("Coin Near Burst", scene => BuildBurst(scene, NearBurstScale));
        Template = new Template(TemplateName, Build);
    }

    private readonly Material burstMaterial;

    public Material Gold { get; }
    public Material ColoredPart { get; }

    /// <summary>The rim's deeper gold, made from the face's.</summary>
    public Material RimGold { get; }
    public Material? Shadow { get; }
    public Template Template { get; }

    /// <summary>The sparkles of a collected coin: one burst of gold stars that fly out and fade.</summary>
    public Template Burst { get; }

    /// <summary>The same sparkles for a coin close to the camera (the bonus panel's), as large on screen as a platform coin's.</summary>
    public Template NearBurst { get; }

    /// <summary>The near burst's sizes, speeds and spread as a share of the platform's.</summary>
    public const float NearBurstScale = 0.4f;

    /// <summary>The gold the face is drawn in when the scene gives none.</summary>
    public static Material DefaultGold() => new(ShaderNames.Lit, "Coin gold") { Color = new Color(1f, 0.78f, 0.2f) };

    /// <summary>The star's enamel material, glossy; the colour themes set its colour.</summary>
    public static Material EnamelMaterial()
    {
        var m = new Material(ShaderNames.Lit, "Coin colored part");
        m.SetFloat(ShaderProperties.Specular, 0.4f);
        return m;
    }

    /// <summary>The shadow's material: a soft round spot, darkest in the middle; the colour themes set its colour.</summary>
    public static Material ShadowMaterial() =>
        new(ShaderNames.Unlit, "Coin shadow") { MainTexture = ProceduralTextures.SoftCircle(64, 0.25f), Color = ShadowOf(Color.White) };

    /// <summary>
    /// The star's enamel for a theme colour: the same hue, at least half saturated, at a middle
    /// lightness on the far side of the colour's own (lighter for a dark colour, darker for a
    /// light one), so that it stands apart from a background of that colour and from the gold.
    /// </summary>
    public static Color EnamelOf(Color theme)
    {
        var (h, sat, l) = ToHsl(theme);
        float lightness = l < 0.5f ? EnamelOnDark : EnamelOnLight;
        // A grey stays grey: it has no hue to saturate.
        float saturation = sat < 0.02f ? sat : MathF.Max(sat, EnamelSaturation);
        return FromHsl(h, saturation, lightness, 1f);
    }

    /// <summary>The shadow for a theme colour: a dark shade of it, see-through, so that it darkens the ground it lies on.</summary>
    public static Color ShadowOf(Color theme)
    {
        var (h, sat, l) = ToHsl(theme);
        return FromHsl(h, sat, MathF.Min(l, 0.5f) * ShadowDarkening, ShadowOpacity);
    }

    private static (float H, float S, float L) ToHsl(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float l = (max + min) * 0.5f, d = max - min;
        if (d < 1e-6f) return (0f, 0f, l);
        float s = d / (1f - MathF.Abs(2f * l - 1f));
        float h = max == c.R ? (c.G - c.B) / d + (c.G < c.B ? 6f : 0f)
                : max == c.G ? (c.B - c.R) / d + 2f
                : (c.R - c.G) / d + 4f;
        return (h / 6f, Math.Clamp(s, 0f, 1f), l);
    }

    private static Color FromHsl(float h, float s, float l, float a)
    {
        float chroma = (1f - MathF.Abs(2f * l - 1f)) * s;
        float hp = h * 6f;
        float x = chroma * (1f - MathF.Abs(hp % 2f - 1f));
        var (r, g, b) = hp switch
        {
            < 1f => (chroma, x, 0f),
            < 2f => (x, chroma, 0f),
            < 3f => (0f, chroma, x),
            < 4f => (0f, x, chroma),
            < 5f => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        float m = l - chroma * 0.5f;
        return new Color(r + m, g + m, b + m, a);
    }

    private GameObject Build(Scene scene)
    {
        var root = new GameObject(scene, "Coin");
        var coin = root.AddComponent<Coin>();

        var model = new GameObject(scene, "Coin Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        var idle = new GameObject(scene, "Coin Idle", model.Transform);
        // The disc's axis lies along the model's forward: the coin faces where the model looks.
        var upright = new GameObject(scene, "Coin Body", idle.Transform);
        upright.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        AddMesh(upright, face, Gold);
        var rimObject = new GameObject(scene, "Coin Rim", upright.Transform);
        AddMesh(rimObject, rim, RimGold);
        var bevelObject = new GameObject(scene, "Coin Star Bevel", upright.Transform);
        AddMesh(bevelObject, bevel, RimGold);
        var starObject = new GameObject(scene, "Coin Star", upright.Transform);
        AddMesh(starObject, star, ColoredPart);
        coin.obj = model;
        coin.idlePart = idle.Transform;
        coin.particlePrefab = Burst;

        if (Shadow is not null)
        {
            var shadow = new GameObject(scene, "Coin Shadow", root.Transform);
            shadow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            AddMesh(shadow, shadowMesh, Shadow);
            coin.shadow = shadow;
        }
        return root;
    }

    private GameObject BuildBurst(Scene scene, float scale)
    {
        var go = new GameObject(scene, "Coin Burst");
        // The stars fly out in a wide cone about the world's up.
        go.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, BurstCount));
        ps.StartLifetime = new FloatRange(0.5f, 0.85f);
        ps.StartSpeed = new FloatRange(3f * scale, 5.5f * scale);
        ps.StartSize = new FloatRange(0.5f * scale, 0.9f * scale);
        ps.StartColor = ParticleStartColor.Between(Gold.Color, new Color(1f, 0.95f, 0.65f));
        ps.EndSizeMultiplier = 0f;
        ps.GravityModifier = 0.6f * scale;
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 70f;
        ps.Shape.Radius = Radius * 0.6f * scale;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = burstMaterial;
        return go;
    }

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
    }

    /// <summary>An upright tube from y = -height/2 to height/2: a ring of the given radii.</summary>
    private static Mesh Ring(float outer, float inner, float height, int segments)
    {
        var tube = Primitives.Extrude(Circle(outer, segments), height, [Circle(inner, segments)]);
        var b = new MeshBuilder();
        b.Append(tube, Matrix4x4.CreateTranslation(0f, -height * 0.5f, 0f));
        return b.ToMesh("Coin rim");
    }

    /// <summary>A five-pointed star through the disc, standing out of both faces, one point up when the coin faces the camera.</summary>
    private static Mesh Star(float outer, float inner, float height)
    {
        var points = new List<Vector2>(10);
        for (int i = 0; i < 10; i++)
        {
            // The outline's z shows as screen down once the body stands up: the first point at -z is the top one.
            float phi = -MathF.PI / 2f + MathF.PI * i / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points.Add(new Vector2(MathF.Cos(phi) * r, MathF.Sin(phi) * r));
        }
        var solid = Primitives.Extrude(points, height, smoothAngle: 0f);
        var b = new MeshBuilder();
        b.Append(solid, Matrix4x4.CreateTranslation(0f, -height * 0.5f, 0f));
        return b.ToMesh("Coin star");
    }

    private static List<Vector2> Circle(float radius, int segments)
    {
        var points = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float phi = 2f * MathF.PI * i / segments;
            points.Add(new Vector2(MathF.Cos(phi) * radius, MathF.Sin(phi) * radius));
        }
        return points;
    }
}
