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
/// convex corners to close the gaps between them. Where the rim runs to a sharp point into the
/// ground (two parts of a union meeting, a narrow notch) a box of the rim's width would stand
/// on the ground across the point; there a wall goes on in thinner pieces that fit, so that its
/// face follows the ground's edge right into the point.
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
            // corner the walls end at the corner; where one would cross the other side there,
            // it is thinned (see OffTheGround).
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
    /// The walls thinned where they would stand on the ground: where the edge comes back near
    /// itself (a sharp inward corner, where the parts of a union meet, or a narrow notch) a wall
    /// of the full width reaching out from one side crosses onto the ground of the other. Such a
    /// wall is cut along its length into pieces, each as wide as the room off the ground over
    /// its stretch allows, up to the full width. Its face stays on the ground's edge all the way
    /// into the corner, so a ball pushed into the point of the rim meets it there, as the rim is
    /// drawn; only the last sliver at the very point, too thin for a wall, is left out.
    /// </summary>
    private static List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> OffTheGround(List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> walls, PlatformGround ground)
    {
        var kept = new List<(Vector3, Quaternion, Vector3)>(walls.Count);
        var room = new List<float>();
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
            // Most walls have room for their whole width all along.
            if (Room(ground, inner, along, outward, from, to, size.Z) >= size.Z - WallSlack)
            {
                kept.Add((center, rotation, size));
                continue;
            }
            int cells = Math.Clamp((int)MathF.Ceiling((to - from) / WallCell), 1, MaxWallCells);
            float cell = (to - from) / cells;
            room.Clear();
            for (int i = 0; i < cells; i++) room.Add(Room(ground, inner, along, outward, from + i * cell, from + (i + 1) * cell, size.Z));
            // Neighbouring stretches make one piece while none of them gives up more than a
            // quarter of its own room: few pieces where the room grows steadily into a corner.
            for (int i = 0; i < cells;)
            {
                float width = room[i], widest = room[i];
                int end = i + 1;
                for (; end < cells; end++)
                {
                    float narrower = MathF.Min(width, room[end]), wider = MathF.Max(widest, room[end]);
                    if (narrower < KeptRoom * wider) break;
                    width = narrower;
                    widest = wider;
                }
                if (width >= ThinnestWall)
                {
                    float a = from + i * cell, b = from + end * cell;
                    var piece = inner + along * ((a + b) * 0.5f) + outward * (width * 0.5f);
                    kept.Add((new Vector3(piece.X, center.Y, piece.Y), rotation, size with { X = b - a, Z = width }));
                }
                i = end;
            }
        }
        return kept;
    }

    /// <summary>Length of the stretches along a wall whose room off the ground is measured.</summary>
    private const float WallCell = 0.05f;

    /// <summary>The most stretches one wall is measured in (a long wall gets longer stretches).</summary>
    private const int MaxWallCells = 400;

    /// <summary>The share of its own room a stretch keeps when it joins its neighbours in one piece.</summary>
    private const float KeptRoom = 0.75f;

    /// <summary>A piece of wall thinner than this is left out (at the very point of a sharp corner).</summary>
    private const float ThinnestWall = 0.03f;

    /// <summary>
    /// Slack by which the wall's own edge and its neighbours, which only touch the wall along
    /// its inner face, are kept out of the tests against it: only what reaches further out than
    /// this from the inner face counts.
    /// </summary>
    private const float WallSlack = 0.005f;

    /// <summary>
    /// How wide, up to <paramref name="width"/>, the wall can stand over its stretch from
    /// <paramref name="from"/> to <paramref name="to"/> without any ground inside it: the lowest
    /// point, measured out from its inner face, of any edge of the ground over that stretch.
    /// </summary>
    private static float Room(PlatformGround ground, Vector2 inner, Vector2 along, Vector2 outward, float from, float to, float width)
    {
        float room = width;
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
                if (Clipped(px, py, qx, qy, from, to, WallSlack, room, out float t0, out float t1))
                    room = MathF.Min(room, MathF.Min(py + (qy - py) * t0, py + (qy - py) * t1));
            }
        }
        // Ground that no edge bounds within the stretch would lie all across it.
        if (room > WallSlack && ground.Contains(inner + along * ((from + to) * 0.5f) + outward * (room * 0.5f))) return 0f;
        return room;
    }

    /// <summary>
    /// Whether the segment (px, py)–(qx, qy) meets the box [x0, x1] × [y0, y1], and which part
    /// of it lies inside, from <paramref name="t0"/> to <paramref name="t1"/> along it (Liang–Barsky clipping).
    /// </summary>
    private static bool Clipped(float px, float py, float qx, float qy, float x0, float x1, float y0, float y1, out float t0, out float t1)
    {
        float dx = qx - px, dy = qy - py;
        t0 = 0f;
        t1 = 1f;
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
    /// neighbour onto the ground beyond); at an inward corner not at all.
    /// </summary>
    private static float Reach(Vector2 incoming, Vector2 outgoing, float width)
    {
        if (incoming.LengthSquared() < 1e-12f || outgoing.LengthSquared() < 1e-12f) return 0f;
        var u = Vector2.Normalize(incoming);
        var v = Vector2.Normalize(outgoing);
        float turn = MathF.Atan2(Cross(u, v), Vector2.Dot(u, v));
        return turn > 0f ? width * MathF.Sin(turn * 0.5f) + 0.01f : 0f;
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
