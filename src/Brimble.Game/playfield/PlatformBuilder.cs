using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Makes a <see cref="Platform"/> from its definition: for each variant the ground (a slab lifted
/// from its outline with its holes cut out, top at height 0, drawn with its own "Ground" material
/// that shows the paint texture, with a mesh collider of its top face for the balls and the
/// checkpoint rays), the rim round it and round its holes (the object named "borderCollider":
/// blocks stand the rim's height, open holes have a band of rim along their edge), and the
/// balls at their start points. Meshes are made once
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
        PlatformGround groundShape;
        try
        {
            groundShape = PlatformGround.Of(v.shape);
        }
        catch (ArgumentException e)
        {
            throw new AssetException($"Platform '{name}': {e.Message}");
        }
        var outline = groundShape.Outline;
        Check(v, groundShape, name);
        var holes = groundShape.HolesCounterClockwise();
        var ground = Lower(Primitives.Extrude(outline, v.thickness, holes), v.thickness, "Ground " + name);
        var (surface, surfaceTriangles) = Surface(ground);
        var rim = Lower(RimMesh(groundShape, v.thickness + v.rim.height, v.rim.width), v.thickness, "Rim " + name);
        var rimMaterial = new Material(ShaderNames.Lit, "Rim " + name) { Color = v.rim.color };
        var walls = Walls(outline, v.rim.width, v.thickness, v.rim.colliderHeight);
        foreach (var hole in groundShape.Holes) walls.AddRange(Walls(hole, v.rim.width, v.thickness, v.rim.colliderHeight));
        walls = OffTheGround(walls, groundShape);
        float r = balls.Definition.radius;
        var starts = v.balls.Select(b => new Vector3(b.X, r, b.Y)).ToArray();
        var groundColor = v.groundColor;

        return Assemble(new PlatformParts(name, ground, surface, surfaceTriangles, rim, rimMaterial, walls, starts, groundColor, v.boosters.ToArray()));
    }

    /// <summary>The meshes, colliders and ball places of one platform variant, ready to be put together.</summary>
    internal sealed record PlatformParts(
        string Name,
        Mesh Ground,
        Vector3[] GroundColliderVertices,
        int[] GroundColliderTriangles,
        Mesh Rim,
        Material RimMaterial,
        List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> Walls,
        Vector3[] BallStarts,
        Color GroundColor,
        BoosterDefinition[]? Boosters = null);

    /// <summary>
    /// The template of a platform variant: a root with its <see cref="Road"/>, the ground (drawn with
    /// its own "Ground" material that shows the paint, felt through its collider mesh), the rim
    /// named "borderCollider" (one mesh seen, one box per wall felt), the balls under "Spheres" and
    /// the boosters, if any, under "Boosters". Shared by every kind of platform.
    /// </summary>
    internal Template Assemble(PlatformParts parts)
    {
        var (name, ground, surface, surfaceTriangles, rim, rimMaterial, walls, starts, groundColor, boosters) = parts;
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
            groundCollider.SetMesh(surface, surfaceTriangles);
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

            if (boosters is { Length: > 0 })
            {
                var holder = new GameObject(scene, "Boosters", root.Transform);
                foreach (var b in boosters) BoosterBuilder.Create(scene, holder.Transform, b.kind, b.position, balls.Definition.radius);
            }

            var road = root.AddComponent<Road>();
            road.ground = groundObject;
            road.sphereParent = spheres.Transform;
            root.SetActive(true);
            return root;
        });
    }

    private void Check(PlatformVariantDefinition v, PlatformGround ground, string name)
    {
        if (v.shape.kind == PlatformShapeKind.Circle && (v.shape.segments < 8 || !(v.shape.radius > 0f)))
            throw new AssetException($"Platform '{name}': a circle needs a positive radius and at least 8 segments.");
        if (!(v.thickness > 0f)) throw new AssetException($"Platform '{name}': thickness {v.thickness} must be positive.");
        if (!(v.rim.height > 0f) || !(v.rim.width > 0f)) throw new AssetException($"Platform '{name}': the rim needs a positive height and width.");
        if (!(v.rim.colliderHeight >= v.rim.height)) throw new AssetException($"Platform '{name}': the rim's colliders ({v.rim.colliderHeight}) cannot be lower than the rim ({v.rim.height}).");
        if (ground.Problem(v.rim.width) is { } problem) throw new AssetException($"Platform '{name}': {problem}.");
        if (v.balls.Count is < MinBalls or > MaxBalls)
            throw new AssetException($"Platform '{name}' has {v.balls.Count} balls; a platform has {MinBalls} to {MaxBalls}.");
        float r = balls.Definition.radius;
        CheckBoosters(v, ground, name, r);
        for (int i = 0; i < v.balls.Count; i++)
        {
            var p = v.balls[i];
            if (!ground.Contains(p) || ground.DistanceToEdge(p) < r)
                throw new AssetException($"Platform '{name}': ball {i + 1} at ({p.X}, {p.Y}) does not start clear inside the ground.");
            for (int j = 0; j < i; j++)
                if (Vector2.Distance(p, v.balls[j]) < 2f * r)
                    throw new AssetException($"Platform '{name}': balls {j + 1} and {i + 1} start on top of each other.");
        }
    }

    /// <summary>
    /// Each booster stands clear inside the ground, with room for a ball to pass between it and
    /// the rim (a propeller: between its blades' reach and the rim), away from every ball's start
    /// and from the other boosters.
    /// </summary>
    public static void CheckBoosters(PlatformVariantDefinition v, PlatformGround ground, string name, float ballRadius)
    {
        for (int i = 0; i < v.boosters.Count; i++)
        {
            var b = v.boosters[i];
            if (!Enum.IsDefined(b.kind)) throw new AssetException($"Platform '{name}': booster {i + 1} is of an unknown kind {(int)b.kind}.");
            float reach = BoosterReach(b.kind);
            if (!ground.Contains(b.position) || ground.DistanceToEdge(b.position) < reach)
                throw new AssetException($"Platform '{name}': booster {i + 1} at ({b.position.X}, {b.position.Y}) does not stand {reach} clear inside the ground.");
            foreach (var ball in v.balls)
                if (Vector2.Distance(ball, b.position) < BoosterReach(b.kind, withRoom: false) + ballRadius + 0.2f)
                    throw new AssetException($"Platform '{name}': booster {i + 1} stands on a ball's start.");
            for (int j = 0; j < i; j++)
                if (Vector2.Distance(b.position, v.boosters[j].position) < BoosterReach(b.kind, withRoom: false) + BoosterReach(v.boosters[j].kind, withRoom: false) + 2f * ballRadius)
                    throw new AssetException($"Platform '{name}': boosters {j + 1} and {i + 1} leave no way for a ball between them.");
        }
    }

    /// <summary>How far a booster reaches from its centre over the ground, and (<paramref name="withRoom"/>) the way for a ball beside it.</summary>
    public static float BoosterReach(BoosterKind kind, bool withRoom = true)
    {
        float reach = kind == BoosterKind.Propeller
            ? MathF.Sqrt(MathF.Pow(PropellerBooster.OpenBladeScale * BoosterBuilder.BladeSize.X * 0.5f, 2f) + MathF.Pow(BoosterBuilder.BladeSize.Z * 0.5f, 2f))
            : BoosterBuilder.PinBallRadius;
        return withRoom ? reach + 2.5f : reach;
    }

    /// <summary>
    /// The rim you see, from height 0 up to <paramref name="height"/>: a band round the outline,
    /// and for each hole a solid block, or for an open hole a band inside its edge.
    /// </summary>
    private static Mesh RimMesh(PlatformGround ground, float height, float width)
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Extrude(PlatformOutline.Offset(ground.Outline, width), height, [ground.Outline]), Matrix4x4.Identity);
        for (int i = 0; i < ground.Holes.Count; i++)
        {
            var hole = ground.Holes[i];
            var ccw = Enumerable.Reverse(hole).ToList();
            var block = ground.Open[i]
                ? Primitives.Extrude(ccw, height, [PlatformOutline.Offset(hole, width)])
                : Primitives.Extrude(ccw, height);
            b.Append(block, Matrix4x4.Identity);
        }
        return b.ToMesh("Rim");
    }

    /// <summary>
    /// One box per edge of a ring that has the ground on its left (the outline counter-clockwise,
    /// a hole clockwise), from the slab's bottom to the rim's collider height, off the ground's edge.
    /// </summary>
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
            // A left turn is a convex corner: there the walls reach out to meet. At an inward
            // corner sharper than a right angle a wall would poke out across the other side onto
            // the ground, so it stops short (no ball gets that deep into such a corner).
            float startReach = MathF.Min(Reach(a - prev, along, width), 0.5f * Vector2.Distance(prev, a));
            float endReach = MathF.Min(Reach(along, next - b, width), 0.5f * Vector2.Distance(b, next));
            if (length + startReach + endReach < 1e-3f) continue;
            var outward = PlatformOutline.OutwardNormal(a, b);
            var mid = (a + b) * 0.5f + d * ((endReach - startReach) * 0.5f) + outward * (width * 0.5f);
            var rotation = Transform.LookRotation(new Vector3(outward.X, 0f, outward.Y), Vector3.UnitY);
            float top = height, bottom = -depth;
            walls.Add((new Vector3(mid.X, (top + bottom) * 0.5f, mid.Y), rotation, new Vector3(length + startReach + endReach, top - bottom, width)));
        }
        return walls;
    }

    /// <summary>
    /// The walls shortened where they would stand on the ground: where the edge curves back near
    /// itself (a narrow notch, or a curved inward corner), a wall reaching out from one side can
    /// cross onto the ground of the other. Such a wall gives up the end that does; a notch too
    /// narrow for a ball needs no wall inside it.
    /// </summary>
    private static List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> OffTheGround(List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> walls, PlatformGround ground)
    {
        const float Step = 0.05f;
        var kept = new List<(Vector3, Quaternion, Vector3)>(walls.Count);
        foreach (var (center, rotation, size) in walls)
        {
            var outward3 = Vector3.Transform(Vector3.UnitZ, rotation);
            var along3 = Vector3.Transform(Vector3.UnitX, rotation);
            var outward = new Vector2(outward3.X, outward3.Z);
            var along = new Vector2(along3.X, along3.Z);
            var mid = new Vector2(center.X, center.Z);
            // The wall runs from `from` to `to` along its edge; its inner face is half a width in from its middle.
            float from = -size.X * 0.5f, to = size.X * 0.5f;
            var inner = mid - outward * (size.Z * 0.5f);
            // Only a wall that some other part of the edge passes through can stand on the ground.
            if (!AnyEdgeThrough(ground, inner, along, outward, from, to, size.Z))
            {
                kept.Add((center, rotation, size));
                continue;
            }
            int samples = Math.Clamp((int)MathF.Ceiling(size.X / 0.3f) + 1, 4, 60);
            for (int guard = 0; guard < 400 && to - from > 0.02f; guard++)
            {
                int onGround = -1;
                for (int i = 0; i < samples && onGround < 0; i++)
                {
                    float t = from + 0.01f + (to - from - 0.02f) * i / (samples - 1);
                    foreach (float across in new[] { 0.1f, 0.5f, 0.95f })
                    {
                        var p = inner + along * t + outward * (across * size.Z);
                        if (ground.Contains(p) && ground.DistanceToEdge(p) > 0.01f)
                        {
                            onGround = i;
                            break;
                        }
                    }
                }
                if (onGround < 0) break;
                if (onGround * 2 < samples - 1) from += Step;
                else to -= Step;
            }
            if (to - from <= 0.02f) continue;
            var shifted = inner + along * ((from + to) * 0.5f) + outward * (size.Z * 0.5f);
            kept.Add((new Vector3(shifted.X, center.Y, shifted.Y), rotation, size with { X = to - from }));
        }
        return kept;
    }

    /// <summary>
    /// True when an edge of the ground (any ring) passes through the inside of a wall: the
    /// rectangle from <paramref name="from"/> to <paramref name="to"/> along it and out to its
    /// width from its inner face, a little shrunk so that the wall's own edge and its neighbours,
    /// which only touch it, do not count.
    /// </summary>
    private static bool AnyEdgeThrough(PlatformGround ground, Vector2 inner, Vector2 along, Vector2 outward, float from, float to, float width)
    {
        const float Shrink = 0.005f;
        float a0 = from + Shrink, a1 = to - Shrink, o0 = Shrink, o1 = width - Shrink;
        if (a1 <= a0) return false;
        foreach (var ring in ground.Rings())
        {
            int n = ring.Count;
            for (int i = 0; i < n; i++)
            {
                var p = ring[i] - inner;
                var q = ring[(i + 1) % n] - inner;
                // In the wall's frame: x along it, y out from its inner face.
                float px = Vector2.Dot(p, along), py = Vector2.Dot(p, outward);
                float qx = Vector2.Dot(q, along), qy = Vector2.Dot(q, outward);
                if (SegmentMeetsBox(px, py, qx, qy, a0, a1, o0, o1)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether the segment (px, py)–(qx, qy) meets the box [x0, x1] × [y0, y1] (Liang–Barsky clipping).</summary>
    private static bool SegmentMeetsBox(float px, float py, float qx, float qy, float x0, float x1, float y0, float y1)
    {
        float dx = qx - px, dy = qy - py, t0 = 0f, t1 = 1f;
        return Clip(-dx, px - x0, ref t0, ref t1) && Clip(dx, x1 - px, ref t0, ref t1)
            && Clip(-dy, py - y0, ref t0, ref t1) && Clip(dy, y1 - py, ref t0, ref t1);

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (MathF.Abs(p) < 1e-12f) return q >= 0f;
            float r = q / p;
            if (p < 0f)
            {
                if (r > t1) return false;
                if (r > t0) t0 = r;
            }
            else
            {
                if (r < t0) return false;
                if (r < t1) t1 = r;
            }
            return true;
        }
    }

    /// <summary>
    /// How far a wall goes past the corner between its edge and its neighbour: at a convex corner
    /// far enough that the two walls together close the gap outside the corner (each covers half
    /// of it; never more than half the neighbour's length, so that it cannot reach past a short
    /// neighbour onto the ground beyond); at an inward corner sharper than a right angle it stops short (negative) where its
    /// outer edge meets the other side's line.
    /// </summary>
    private static float Reach(Vector2 incoming, Vector2 outgoing, float width)
    {
        if (incoming.LengthSquared() < 1e-12f || outgoing.LengthSquared() < 1e-12f) return 0f;
        var u = Vector2.Normalize(incoming);
        var v = Vector2.Normalize(outgoing);
        float sin = Cross(u, v), cos = Vector2.Dot(u, v);
        float turn = MathF.Atan2(sin, cos);
        if (turn > 0f) return width * MathF.Sin(turn * 0.5f) + 0.01f;
        if (cos >= 0f || sin > -1e-6f) return 0f;
        return -width * cos / sin;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// The ground's top face alone, facing up at height 0: all the balls and the checkpoint rays
    /// ever meet (the rim keeps the balls off the slab's sides), in a quarter of the triangles.
    /// </summary>
    private static (Vector3[] Vertices, int[] Triangles) Surface(Mesh slab)
    {
        var vertices = slab.Vertices;
        var triangles = slab.Triangles;
        var index = new Dictionary<int, int>();
        var keptVertices = new List<Vector3>();
        var keptTriangles = new List<int>(triangles.Length / 3);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            if (MathF.Abs(a.Y) > 1e-4f || MathF.Abs(b.Y) > 1e-4f || MathF.Abs(c.Y) > 1e-4f || Vector3.Cross(b - a, c - a).Y <= 0f) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[i + k];
                if (!index.TryGetValue(v, out int kept))
                {
                    kept = keptVertices.Count;
                    index[v] = kept;
                    keptVertices.Add(vertices[v] with { Y = 0f });
                }
                keptTriangles.Add(kept);
            }
        }
        return (keptVertices.ToArray(), keptTriangles.ToArray());
    }

    /// <summary>The mesh moved down by <paramref name="depth"/>, so that a slab made from height 0 has its top at 0.</summary>
    private static Mesh Lower(Mesh mesh, float depth, string name)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateTranslation(0f, -depth, 0f));
        return b.ToMesh(name);
    }
}
