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
/// <para>
/// The rim is drawn as one mesh but stops the balls with one box per outline edge (each also
/// named "borderCollider"): a ball pressed hard against a wall of mesh triangles meets the
/// edges inside the wall and is lifted by them, boxes have no such edges. The boxes stand on
/// the outer side of the edges, so their inner faces are the ground's edges, and reach out past
/// convex corners to close the gaps between them.
/// </para>
/// </summary>
public sealed class PlatformBuilder(RenderTexture? paintTexture, BallFactory balls)
{
    public const int MinBalls = 2, MaxBalls = 5;

    /// <summary>
    /// Ground and rim have no friction of their own (where two surfaces touch the larger
    /// friction applies, so the ball's decides): a spinning ball pressed against a wall would
    /// otherwise climb it.
    /// </summary>
    public static readonly PhysicsMaterial Slippery = new(0f, 0.2f);

    public Platform Build(PlatformDefinition definition, string path, AssetLibrary _)
    {
        if (!Enum.IsDefined(definition.type)) throw new AssetException($"Platform '{path}': unknown size class {(int)definition.type}.");
        if (definition.prefabVariant.Count == 0) throw new AssetException($"Platform '{path}' has no variant.");
        var platform = new Platform { name = path, type = definition.type };
        for (int i = 0; i < definition.prefabVariant.Count; i++)
        {
            var v = definition.prefabVariant[i];
            string name = string.IsNullOrWhiteSpace(v.name) ? $"{path} #{i}" : $"{path}/{v.name}";
            platform.prefabVariant.Add(v.letters is null ? Variant(v, name) : new LetterPlatformBuilder(paintTexture, balls).Variant(v, name));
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
        var walls = Walls(outline, v.rim.width, v.thickness, v.rim.colliderHeight);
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
            var groundCollider = groundObject.AddComponent<MeshCollider>();
            groundCollider.SetMesh(ground.Vertices, ground.Triangles);
            groundCollider.Material = Slippery;

            var border = new GameObject(scene, SphereController.BorderColliderName, root.Transform) { Layer = Layers.Default };
            border.AddComponent<MeshFilter>().Mesh = rim;
            border.AddComponent<MeshRenderer>().SharedMaterial = rimMaterial;
            foreach (var wall in walls)
            {
                var box = new GameObject(scene, SphereController.BorderColliderName, border.Transform) { Layer = Layers.Default };
                box.Transform.LocalPosition = wall.Center;
                box.Transform.LocalRotation = wall.Rotation;
                var wallCollider = box.AddComponent<BoxCollider>();
                wallCollider.Size = wall.Size;
                wallCollider.Material = Slippery;
            }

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
        if (!(v.rim.colliderHeight >= v.rim.height)) throw new AssetException($"Platform '{name}': the rim's colliders ({v.rim.colliderHeight}) cannot be lower than the rim ({v.rim.height}).");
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

    /// <summary>One box per edge of a counter-clockwise outline, from the slab's bottom to the rim's collider height, outside the edge.</summary>
    public static List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> Walls(IReadOnlyList<Vector2> ccw, float width, float depth, float height)
    {
        var walls = new List<(Vector3, Quaternion, Vector3)>(ccw.Count);
        int n = ccw.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = ccw[(i + n - 1) % n];
            var a = ccw[i];
            var b = ccw[(i + 1) % n];
            var next = ccw[(i + 2) % n];
            var along = b - a;
            float length = along.Length();
            if (length < 1e-4f) continue;
            var d = along / length;
            // A left turn is a convex corner: there the walls reach out by one width to meet.
            float startReach = Cross(a - prev, along) > 0f ? width : 0f;
            float endReach = Cross(along, next - b) > 0f ? width : 0f;
            var outward = PlatformOutline.OutwardNormal(a, b);
            var mid = (a + b) * 0.5f + d * ((endReach - startReach) * 0.5f) + outward * (width * 0.5f);
            var rotation = Transform.LookRotation(new Vector3(outward.X, 0f, outward.Y), Vector3.UnitY);
            float top = height, bottom = -depth;
            walls.Add((new Vector3(mid.X, (top + bottom) * 0.5f, mid.Y), rotation, new Vector3(length + startReach + endReach, top - bottom, width)));
        }
        return walls;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>The mesh moved down by <paramref name="depth"/>, so that a slab made from height 0 has its top at 0.</summary>
    private static Mesh Lower(Mesh mesh, float depth, string name)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateTranslation(0f, -depth, 0f));
        return b.ToMesh(name);
    }
}
