using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Makes the boosters a platform carries (and the level manager's own, placed on checkpoints):
/// <list type="bullet">
/// <item>a pinball bumper: a coral drum with a white cap standing on the ground, felt by the balls
/// as a sphere round the drum's axis at the height of a ball's centre (a ball on the ground meets
/// it where it meets the drum, at its widest), with a bouncy surface;</item>
/// <item>a propeller: its root sunk <see cref="PropellerSink"/> below the ground (a checkpoint's
/// height less the 2.5 the placement lowers it by), its body a navy post rising from there to
/// <see cref="PropellerBodyTop"/> above the ground, and two crossed golden blades at a ball's
/// centre height, which grow to five times their length.</item>
/// </list>
/// Meshes and materials are made once and shared; every booster gets its own objects.
/// </summary>
public static class BoosterBuilder
{
    public const float PinBallRadius = 1.1f, PinBallHeight = 1.3f;

    /// <summary>How far below the ground a propeller's root stands: 2.5 under a checkpoint laid 0.4 over the ground.</summary>
    public const float PropellerSink = 2.1f;

    public const float PropellerBodyRadius = 0.7f, PropellerBodyTop = 1.6f;

    /// <summary>A blade before it grows: its length across the axis (times its X scale of 5 once open), its height and its thickness.</summary>
    public static readonly Vector3 BladeSize = new(0.7f, 0.7f, 0.4f);

    /// <summary>The pinball's surface: smooth and lively.</summary>
    public static readonly PhysicsMaterial Bouncy = new(0f, 0.6f);

    public static readonly Color PinBallColor = Color.FromHex("#FF6B6B");
    public static readonly Color PinBallCapColor = Color.FromHex("#FFF4E8");
    public static readonly Color PropellerBodyColor = Color.FromHex("#3A3F7A");
    public static readonly Color PropellerBladeColor = Color.FromHex("#FFC93C");

    private static readonly Lazy<Mesh> drum = new(() => Primitives.Cylinder(PinBallRadius, PinBallHeight, 32));
    private static readonly Lazy<Mesh> cap = new(() => Primitives.Cylinder(PinBallRadius * 0.62f, 0.16f, 32));
    private static readonly Lazy<Mesh> post = new(() => Primitives.Cylinder(PropellerBodyRadius, PropellerSink + PropellerBodyTop, 24));
    private static readonly Lazy<Mesh> blade = new(() => Primitives.Box(BladeSize));
    private static readonly Lazy<Material> drumMaterial = new(() => new Material(ShaderNames.Lit, "PinBall Booster") { Color = PinBallColor });
    private static readonly Lazy<Material> capMaterial = new(() => new Material(ShaderNames.Lit, "PinBall Booster Cap") { Color = PinBallCapColor });
    private static readonly Lazy<Material> postMaterial = new(() => new Material(ShaderNames.Lit, "Propeller Booster Body") { Color = PropellerBodyColor });
    private static readonly Lazy<Material> bladeMaterial = new(() => new Material(ShaderNames.Lit, "Propeller Booster Blade") { Color = PropellerBladeColor });

    /// <summary>A booster of <paramref name="kind"/> standing on the ground at (x, z) = <paramref name="at"/>, under <paramref name="parent"/>.</summary>
    public static GameObject Create(Scene scene, Transform? parent, BoosterKind kind, Vector2 at, float ballRadius) => kind switch
    {
        BoosterKind.PinBall => PinBall(scene, parent, new Vector3(at.X, 0f, at.Y), ballRadius),
        BoosterKind.Propeller => Propeller(scene, parent, new Vector3(at.X, -PropellerSink, at.Y), ballRadius),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown booster."),
    };

    /// <summary>A pinball bumper whose root is at <paramref name="localPosition"/>, on the ground.</summary>
    public static GameObject PinBall(Scene scene, Transform? parent, Vector3 localPosition, float ballRadius)
    {
        var root = new GameObject(scene, "PinBall Booster", parent) { Layer = Layers.Default };
        root.Transform.LocalPosition = localPosition;
        var collider = root.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0f, ballRadius, 0f);
        collider.Radius = PinBallRadius;
        collider.Material = Bouncy;
        root.AddComponent<PinBallBooster>();
        Part(scene, root.Transform, "Drum", drum.Value, drumMaterial.Value, new Vector3(0f, PinBallHeight * 0.5f, 0f));
        Part(scene, root.Transform, "Cap", cap.Value, capMaterial.Value, new Vector3(0f, PinBallHeight + 0.08f, 0f));
        return root;
    }

    /// <summary>A propeller whose root (the foot of its body, below the ground) is at <paramref name="localPosition"/>.</summary>
    public static GameObject Propeller(Scene scene, Transform? parent, Vector3 localPosition, float ballRadius)
    {
        var root = new GameObject(scene, "Propeller Booster", parent) { Layer = Layers.Default };
        root.Transform.LocalPosition = localPosition;
        var propeller = root.AddComponent<PropellerBooster>();
        propeller.bodyRadius = PropellerBodyRadius;
        propeller.bladeReach = PropellerBooster.OpenBladeScale * BladeSize.X * 0.5f;

        var body = new GameObject(scene, "Body", root.Transform) { Layer = Layers.Default };
        // The post's collider: a sphere round its axis at a ball's centre height, where a ball on the ground meets the post.
        var bodyCollider = body.AddComponent<SphereCollider>();
        bodyCollider.Center = new Vector3(0f, PropellerSink + ballRadius, 0f);
        bodyCollider.Radius = PropellerBodyRadius;
        bodyCollider.Material = PlatformBuilder.Slippery;
        body.AddComponent<BoosterContact>().booster = propeller;
        Part(scene, body.Transform, "Post", post.Value, postMaterial.Value, new Vector3(0f, (PropellerSink + PropellerBodyTop) * 0.5f, 0f));
        propeller.parent = body.Transform;

        for (int i = 0; i < 2; i++)
        {
            var b = new GameObject(scene, $"Blade {i + 1}", root.Transform) { Layer = Layers.Default };
            b.Transform.LocalPosition = new Vector3(0f, PropellerSink + ballRadius, 0f);
            b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
            b.AddComponent<MeshFilter>().Mesh = blade.Value;
            b.AddComponent<MeshRenderer>().SharedMaterial = bladeMaterial.Value;
            var box = b.AddComponent<BoxCollider>();
            box.Size = BladeSize;
            box.Material = PlatformBuilder.Slippery;
            b.AddComponent<BoosterContact>().booster = propeller;
            propeller.props.Add(b.Transform);
        }
        return root;
    }

    private static void Part(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(scene, name, parent) { Layer = Layers.Default };
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
