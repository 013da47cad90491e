using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Makes a <see cref="Platform"/> from its definition: for each variant the ground (a slab lifted
/// from its outline, top at height 0, drawn with its own "Ground" material that shows the paint
/// texture, with a mesh collider for the balls and the checkpoint rays), the rim round it (the
/// object named "borderCollider"), and the balls at their start points. Meshes are made once
/// per variant; each instantiation gets its own objects and ground material.
/// </summary>
public sealed class PlatformBuilder(RenderTexture? paintTexture, BallFactory balls)
{
    public const int MinBalls = 2, MaxBalls = 5;

    public Platform Build(PlatformDefinition definition, string path, AssetLibrary _)
    {
        if (!Enum.IsDefined(definition.type)) throw new AssetException($"Platform '{path}': unknown size class {(int)definition.type}.");
        if (definition.prefabVariant.Count == 0) throw new AssetException($"Platform '{path}' has no variant.");
        var platform = new Platform { name = path, type = definition.type };
        for (int i = 0; i < definition.prefabVariant.Count; i++)
        {
            var v = definition.prefabVariant[i];
            string name = string.IsNullOrWhiteSpace(v.name) ? $"{path} #{i}" : $"{path}/{v.name}";
            platform.prefabVariant.Add(Variant(v, name));
        }
        return platform;
    }

    private Template Variant(PlatformVariantDefinition v, string name)
    {
        var outline = PlatformOutline.Of(v.shape);
        Check(v, outline, name);
        var ground = Lower(Primitives.Extrude(outline, v.thickness), v.thickness, "Ground " + name);
        var rim = Lower(Primitives.Extrude(PlatformOutline.Offset(outline, v.rim.width), v.thickness + v.rim.height, [outline]), v.thickness, "Rim " + name);
        var rimMaterial = new Material(ShaderNames.Lit, "Rim " + name) { Color = v.rim.color };
        float r = balls.Definition.radius;
        var starts = v.balls.Select(b => new Vector3(b.X, r, b.Y)).ToArray();
        var groundColor = v.groundColor;

        return new Template(name, scene =>
        {
            var root = new GameObject(scene, name);
            root.SetActive(false);

            var groundObject = new GameObject(scene, "Ground", root.Transform) { Layer = Layers.Default };
            groundObject.AddComponent<MeshFilter>().Mesh = ground;
            groundObject.AddComponent<MeshRenderer>().Material = new Material(ShaderNames.Ground, "Ground " + name)
            {
                Color = groundColor,
                MainTexture = paintTexture,
            };
            groundObject.AddComponent<MeshCollider>().SetMesh(ground.Vertices, ground.Triangles);

            var border = new GameObject(scene, SphereController.BorderColliderName, root.Transform) { Layer = Layers.Default };
            border.AddComponent<MeshFilter>().Mesh = rim;
            border.AddComponent<MeshRenderer>().SharedMaterial = rimMaterial;
            border.AddComponent<MeshCollider>().SetMesh(rim.Vertices, rim.Triangles);

            var spheres = new GameObject(scene, "Spheres", root.Transform);
            for (int i = 0; i < starts.Length; i++) balls.Create(scene, spheres.Transform, starts[i], $"Ball {i + 1}");

            var road = root.AddComponent<Road>();
            road.ground = groundObject;
            road.sphereParent = spheres.Transform;
            root.SetActive(true);
            return root;
        });
    }

    private void Check(PlatformVariantDefinition v, List<Vector2> outline, string name)
    {
        if (outline.Count < 3) throw new AssetException($"Platform '{name}': its outline has {outline.Count} corners; it needs at least 3.");
        if (v.shape.kind == PlatformShapeKind.Circle && (v.shape.segments < 8 || !(v.shape.radius > 0f)))
            throw new AssetException($"Platform '{name}': a circle needs a positive radius and at least 8 segments.");
        if (PolygonTriangulator.SignedArea(outline) <= 1e-3f || PlatformOutline.SelfIntersects(outline))
            throw new AssetException($"Platform '{name}': its outline is empty or crosses itself.");
        if (!(v.thickness > 0f)) throw new AssetException($"Platform '{name}': thickness {v.thickness} must be positive.");
        if (!(v.rim.height > 0f) || !(v.rim.width > 0f)) throw new AssetException($"Platform '{name}': the rim needs a positive height and width.");
        if (v.balls.Count is < MinBalls or > MaxBalls)
            throw new AssetException($"Platform '{name}' has {v.balls.Count} balls; a platform has {MinBalls} to {MaxBalls}.");
        float r = balls.Definition.radius;
        for (int i = 0; i < v.balls.Count; i++)
        {
            var p = v.balls[i];
            if (!PlatformOutline.Contains(outline, p) || PlatformOutline.DistanceToEdge(outline, p) < r)
                throw new AssetException($"Platform '{name}': ball {i + 1} at ({p.X}, {p.Y}) does not start clear inside the ground.");
            for (int j = 0; j < i; j++)
                if (Vector2.Distance(p, v.balls[j]) < 2f * r)
                    throw new AssetException($"Platform '{name}': balls {j + 1} and {i + 1} start on top of each other.");
        }
    }

    /// <summary>The mesh moved down by <paramref name="depth"/>, so that a slab made from height 0 has its top at 0.</summary>
    private static Mesh Lower(Mesh mesh, float depth, string name)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateTranslation(0f, -depth, 0f));
        return b.ToMesh(name);
    }
}
