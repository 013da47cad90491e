using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Makes the template of a platform variant whose ground is a word (<see cref="PlatformVariantDefinition.letters"/>):
/// the ground a slab of the word's letters, top at height 0, drawn with its own "Ground"
/// material that shows the paint; the rim (named "borderCollider") a wall round the outline and
/// a block filling each hole, seen as one mesh and felt as one box per edge; and the balls, each
/// on a stroke of its own letter unless the variant places them.
/// <para>
/// The rim's boxes stand off the ground along every edge. Where the edge turns away from the
/// ground they reach on just far enough to close the corner between them (by the width times
/// the tangent of half the turn), so that in the narrow gaps between letters no box reaches
/// over onto the next letter.
/// </para>
/// </summary>
public sealed class LetterPlatformBuilder(RenderTexture? paintTexture, BallFactory balls)
{
    /// <summary>Balls on a word platform when the variant does not place them: one per letter, two to four.</summary>
    public const int MinBalls = 2, MaxBalls = 4;

    public Template Variant(PlatformVariantDefinition v, string name)
    {
        var letters = v.letters ?? throw new AssetException($"Platform '{name}' has no word.");
        LetterGround shape;
        try
        {
            shape = LetterGround.Of(letters);
        }
        catch (ArgumentException e)
        {
            throw new AssetException($"Platform '{name}': {e.Message}.");
        }
        Check(v, letters, name);
        float r = balls.Definition.radius;
        if (!(letters.stroke > 2f * r)) throw new AssetException($"Platform '{name}': strokes of {letters.stroke} are too narrow for balls {2f * r} across.");
        // A ball cannot get into a corner rounded tighter than itself, and would leave it unpainted and its checkpoints untaken.
        foreach (var (corner, radius) in shape.Corners)
            if (radius < r - 1e-3f)
                throw new AssetException($"Platform '{name}': the corner at ({corner.X:0.##}, {corner.Y:0.##}) is rounded to {radius:0.##}, too tight for balls of radius {r}.");

        var ballStarts = v.balls.Count > 0 ? v.balls : BallStarts(shape);
        CheckBalls(shape, ballStarts, r, name);

        var ground = GroundMesh(shape, v.thickness, "Ground " + name);
        var walls = new List<(Vector3 Center, Quaternion Rotation, Vector3 Size)>();
        foreach (var ring in shape.Rings()) walls.AddRange(Walls(ring, v.rim.width, v.thickness, v.rim.colliderHeight));
        var rim = RimMesh(Walls(shape, v.rim.width, v.thickness, v.rim.height), "Rim " + name);
        var rimMaterial = new Material(ShaderNames.Lit, "Rim " + name) { Color = v.rim.color };
        var starts = ballStarts.Select(b => new Vector3(b.X, r, b.Y)).ToArray();
        var groundColor = v.groundColor;

        return new PlatformBuilder(paintTexture, balls).Assemble(
            new PlatformBuilder.PlatformParts(name, ground, ground.Vertices, ground.Triangles, rim, rimMaterial, walls, starts, groundColor));
    }

    /// <summary>One ball per letter, as many as four, spread over the word: each on the lowest whole stroke cell of its letter.</summary>
    public static List<Vector2> BallStarts(LetterGround shape)
    {
        var letters = shape.Letters.Where(l => l.StrokeCentres.Count > 0).ToList();
        int count = Math.Clamp(letters.Count, MinBalls, MaxBalls);
        var starts = new List<Vector2>(count);
        if (letters.Count >= count)
        {
            for (int i = 0; i < count; i++)
            {
                int index = count == 1 ? 0 : (int)MathF.Round(i * (letters.Count - 1) / (float)(count - 1));
                starts.Add(letters[index].StrokeCentres[0]);
            }
        }
        else
        {
            // Fewer letters than balls: the letters share them, one stroke cell each.
            var cells = letters.SelectMany(l => l.StrokeCentres.Take(count)).ToList();
            for (int i = 0; i < count && i < cells.Count; i++) starts.Add(cells[i * cells.Count / count]);
        }
        return starts;
    }

    private static void Check(PlatformVariantDefinition v, LetterGroundDefinition letters, string name)
    {
        if (!(v.thickness > 0f)) throw new AssetException($"Platform '{name}': thickness {v.thickness} must be positive.");
        if (!(v.rim.height > 0f) || !(v.rim.width > 0f)) throw new AssetException($"Platform '{name}': the rim needs a positive height and width.");
        if (!(v.rim.colliderHeight >= v.rim.height)) throw new AssetException($"Platform '{name}': the rim's colliders ({v.rim.colliderHeight}) cannot be lower than the rim ({v.rim.height}).");
        float narrowest = MathF.Min(MathF.Min(letters.counter, letters.RowCounter), MathF.Min(letters.gap, letters.lineGap));
        if (v.rim.width > narrowest + 1e-4f)
            throw new AssetException($"Platform '{name}': a rim {v.rim.width} wide would reach across the word's narrowest gap of {narrowest}.");
    }

    private static void CheckBalls(LetterGround shape, List<Vector2> starts, float r, string name)
    {
        if (starts.Count is < PlatformBuilder.MinBalls or > PlatformBuilder.MaxBalls)
            throw new AssetException($"Platform '{name}' has {starts.Count} balls; a platform has {PlatformBuilder.MinBalls} to {PlatformBuilder.MaxBalls}.");
        for (int i = 0; i < starts.Count; i++)
        {
            var p = starts[i];
            if (!shape.Contains(p) || shape.DistanceToEdge(p) < r - 1e-4f)
                throw new AssetException($"Platform '{name}': ball {i + 1} at ({p.X}, {p.Y}) does not start clear inside the ground.");
            for (int j = 0; j < i; j++)
                if (Vector2.Distance(p, starts[j]) < 2f * r)
                    throw new AssetException($"Platform '{name}': balls {j + 1} and {i + 1} start on top of each other.");
        }
    }

    /// <summary>The slab: the cells' tops (at 0) and bottoms (at −depth), and a side along every ring.</summary>
    public static Mesh GroundMesh(LetterGround shape, float depth, string name)
    {
        var min = shape.Min;
        float span = MathF.Max(MathF.Max(shape.Max.X - min.X, shape.Max.Y - min.Y), 1e-6f);
        Vector2 Uv(Vector2 p) => (p - min) / span;
        var b = new MeshBuilder();
        foreach (var cell in shape.Cells)
        {
            // A fan from the centre: the corners put into the cell's sides become corners of its triangles, so no side has a crack.
            var centre = Vector2.Zero;
            foreach (var p in cell) centre += p;
            centre /= cell.Count;
            for (int face = 0; face < 2; face++)
            {
                float y = face == 0 ? 0f : -depth;
                var normal = face == 0 ? Vector3.UnitY : -Vector3.UnitY;
                if (cell.Count == 3)
                {
                    int i0 = b.AddVertex(new Vector3(cell[0].X, y, cell[0].Y), normal, Uv(cell[0]));
                    int i1 = b.AddVertex(new Vector3(cell[1].X, y, cell[1].Y), normal, Uv(cell[1]));
                    int i2 = b.AddVertex(new Vector3(cell[2].X, y, cell[2].Y), normal, Uv(cell[2]));
                    if (face == 0) b.AddTriangle(i0, i2, i1);
                    else b.AddTriangle(i0, i1, i2);
                    continue;
                }
                int c = b.AddVertex(new Vector3(centre.X, y, centre.Y), normal, Uv(centre));
                int first = b.VertexCount;
                foreach (var p in cell) b.AddVertex(new Vector3(p.X, y, p.Y), normal, Uv(p));
                for (int i = 0; i < cell.Count; i++)
                {
                    int p0 = first + i, p1 = first + (i + 1) % cell.Count;
                    // Counter-clockwise in (x, z) faces −Y, so the top takes the other turn.
                    if (face == 0) b.AddTriangle(c, p1, p0);
                    else b.AddTriangle(c, p0, p1);
                }
            }
        }
        foreach (var ring in shape.Rings())
        {
            for (int i = 0; i < ring.Count; i++)
            {
                var p = ring[i];
                var q = ring[(i + 1) % ring.Count];
                // Walking the ring with the ground on the left, this order faces off the ground.
                b.AddFlatQuad(new Vector3(q.X, -depth, q.Y), new Vector3(p.X, -depth, p.Y), new Vector3(p.X, 0f, p.Y), new Vector3(q.X, 0f, q.Y));
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>The boxes along every ring of the ground, up to <paramref name="height"/> above it.</summary>
    private static List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> Walls(LetterGround shape, float width, float depth, float height)
    {
        var walls = new List<(Vector3, Quaternion, Vector3)>();
        foreach (var ring in shape.Rings()) walls.AddRange(Walls(ring, width, depth, height));
        return walls;
    }

    /// <summary>
    /// One box per edge of a ring with the ground on its left, from the slab's bottom to
    /// <paramref name="height"/>, off the ground; at each turn away from the ground both boxes
    /// reach on by width × tan(turn / 2).
    /// </summary>
    public static List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> Walls(IReadOnlyList<Vector2> ring, float width, float depth, float height)
    {
        var walls = new List<(Vector3, Quaternion, Vector3)>(ring.Count);
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = ring[(i + n - 1) % n];
            var a = ring[i];
            var b = ring[(i + 1) % n];
            var next = ring[(i + 2) % n];
            var along = b - a;
            float length = along.Length();
            if (length < 1e-4f) continue;
            var d = along / length;
            float startReach = Reach(a - prev, along, width);
            float endReach = Reach(along, next - b, width);
            var outward = PlatformOutline.OutwardNormal(a, b);
            var mid = (a + b) * 0.5f + d * ((endReach - startReach) * 0.5f) + outward * (width * 0.5f);
            var rotation = Transform.LookRotation(new Vector3(outward.X, 0f, outward.Y), Vector3.UnitY);
            float top = height, bottom = -depth;
            walls.Add((new Vector3(mid.X, (top + bottom) * 0.5f, mid.Y), rotation, new Vector3(length + startReach + endReach, top - bottom, width)));
        }
        return walls;
    }

    /// <summary>How far a box reaches past a corner where the edge turns from <paramref name="u"/> to <paramref name="v"/>: nothing where it turns towards the ground.</summary>
    private static float Reach(Vector2 u, Vector2 v, float width)
    {
        float cross = u.X * v.Y - u.Y * v.X;
        if (cross <= 0f) return 0f;
        float turn = MathF.Atan2(cross, Vector2.Dot(u, v));
        return width * MathF.Min(MathF.Tan(turn * 0.5f), 3f);
    }

    /// <summary>The rim you see: the boxes themselves.</summary>
    private static Mesh RimMesh(List<(Vector3 Center, Quaternion Rotation, Vector3 Size)> walls, string name)
    {
        var b = new MeshBuilder();
        foreach (var (center, rotation, size) in walls)
            b.Append(Primitives.Box(size), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        return b.ToMesh(name);
    }
}
