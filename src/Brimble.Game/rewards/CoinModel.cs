using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// The 3D coin's template: a gold disc standing upright with a raised rim in the colour
/// theme's coin colour, spinning about the vertical axis (<see cref="Rotate"/>), over a flat
/// shadow. The meshes are made once and shared by every copy.
/// </summary>
public sealed class CoinModel
{
    public const string TemplateName = "Coin3D";
    public const float Radius = 0.45f;
    public const float Thickness = 0.12f;
    private const float RimWidth = 0.07f;

    private readonly Mesh face;
    private readonly Mesh rim;
    private readonly Mesh shadowMesh;

    /// <param name="gold">The face's material.</param>
    /// <param name="coloredPart">The rim's material (the colour themes tint it); the gold one when none is given.</param>
    /// <param name="shadow">The shadow's material; no shadow when none is given.</param>
    public CoinModel(Material gold, Material? coloredPart, Material? shadow)
    {
        Gold = gold;
        ColoredPart = coloredPart ?? gold;
        Shadow = shadow;
        face = Primitives.Cylinder(Radius - RimWidth * 0.5f, Thickness, 32);
        rim = Ring(Radius, Radius - RimWidth, Thickness * 1.4f, 32);
        shadowMesh = Primitives.Disc(Radius * 0.9f, 24);
        Template = new Template(TemplateName, Build);
    }

    public Material Gold { get; }
    public Material ColoredPart { get; }
    public Material? Shadow { get; }
    public Template Template { get; }

    /// <summary>The gold the face is drawn in when the scene gives none.</summary>
    public static Material DefaultGold() => new(ShaderNames.Lit, "Coin gold") { Color = new Color(1f, 0.78f, 0.2f) };

    private GameObject Build(Scene scene)
    {
        var root = new GameObject(scene, "Coin");
        var coin = root.AddComponent<Coin>();

        var model = new GameObject(scene, "Coin Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, Radius + 0.1f, 0f);
        // The disc's axis lies along the view: the coin stands upright, facing forward.
        var upright = new GameObject(scene, "Coin Body", model.Transform);
        upright.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        AddMesh(upright, face, Gold);
        var rimObject = new GameObject(scene, "Coin Rim", upright.Transform);
        AddMesh(rimObject, rim, ColoredPart);
        model.AddComponent<Rotate>();
        coin.obj = model;

        if (Shadow is not null)
        {
            var shadow = new GameObject(scene, "Coin Shadow", root.Transform);
            shadow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            AddMesh(shadow, shadowMesh, Shadow);
            coin.shadow = shadow;
        }
        return root;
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
