using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Ready-made meshes. All are centred on the origin unless told otherwise, with outward
/// normals and front faces outside.
/// </summary>
public static class Primitives
{
    /// <summary>A UV sphere; <paramref name="segments"/> around the Y axis, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments and 2 rings.");
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                if (i == 0) n = Vector3.UnitY;
                else if (i == rings) n = -Vector3.UnitY;
                b.AddVertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, bb = a + 1, c = a + row + 1, d = a + row;
                if (i > 0) b.AddTriangle(a, bb, c);
                if (i < rings - 1) b.AddTriangle(a, c, d);
            }
        }
        return b.ToMesh("Sphere");
    }

    /// <summary>A box with flat faces; each face has uvs covering 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // v is "up" on the face, u = v x n, so that cross(u, v) = n.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(v, n);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.AddFlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv);
        }
        return b.ToMesh("Box");
    }

    public static Mesh Box(float x = 1f, float y = 1f, float z = 1f) => Box(new Vector3(x, y, z));

    /// <summary>A flat quad in the XY plane facing −Z (seen by a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float w = width * 0.5f, hh = height * 0.5f;
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int i0 = b.AddVertex(new Vector3(-w, -hh, 0), n, new Vector2(0, 0));
        int i1 = b.AddVertex(new Vector3(w, -hh, 0), n, new Vector2(1, 0));
        int i2 = b.AddVertex(new Vector3(w, hh, 0), n, new Vector2(1, 1));
        int i3 = b.AddVertex(new Vector3(-w, hh, 0), n, new Vector2(0, 1));
        b.AddTriangle(i0, i2, i1);
        b.AddTriangle(i0, i3, i2);
        return b.ToMesh("Quad");
    }

    /// <summary>A flat plane in the XZ plane facing +Y, cut into <paramref name="xSegments"/> by <paramref name="zSegments"/> cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int xSegments = 1, int zSegments = 1)
    {
        if (xSegments < 1 || zSegments < 1) throw new ArgumentOutOfRangeException(nameof(xSegments), "A plane needs at least one cell each way.");
        var b = new MeshBuilder();
        for (int k = 0; k <= zSegments; k++)
        {
            for (int i = 0; i <= xSegments; i++)
            {
                float u = (float)i / xSegments, v = (float)k / zSegments;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = xSegments + 1;
        for (int k = 0; k < zSegments; k++)
        {
            for (int i = 0; i < xSegments; i++)
            {
                int a = k * row + i, bb = a + 1, c = a + row + 1, d = a + row;
                b.AddTriangle(a, c, bb);
                b.AddTriangle(a, d, c);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A flat grid of <paramref name="columns"/> by <paramref name="rows"/> square cells in the XZ plane facing +Y.</summary>
    public static Mesh Grid(int columns, int rows, float cellSize = 1f) =>
        Plane(columns * cellSize, rows * cellSize, columns, rows);

    /// <summary>An upright cylinder along Y, centred on the origin, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool caps = true)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new MeshBuilder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            float u = (float)j / segments;
            b.AddVertex(new Vector3(n.X * radius, y0, n.Z * radius), n, new Vector2(u, 0));
            b.AddVertex(new Vector3(n.X * radius, y1, n.Z * radius), n, new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = 2 * j, d = a + 1, bb = a + 2, c = a + 3;
            b.AddTriangle(a, c, bb);
            b.AddTriangle(a, d, c);
        }
        if (caps)
        {
            foreach (var top in new[] { true, false })
            {
                var n = top ? Vector3.UnitY : -Vector3.UnitY;
                float y = top ? y1 : y0;
                int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                int first = b.VertexCount;
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                    b.AddVertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
                }
                for (int j = 0; j < segments; j++)
                {
                    if (top) b.AddTriangle(centre, first + j + 1, first + j);
                    else b.AddTriangle(centre, first + j, first + j + 1);
                }
            }
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>A flat disc in the XZ plane facing +Y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A disc needs at least 3 segments.");
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.AddVertex(new Vector3(cx * radius, 0, cz * radius), Vector3.UnitY, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.AddTriangle(centre, j + 2, j + 1);
        return b.ToMesh("Disc");
    }

    /// <summary>
    /// A solid made by lifting a flat outline: the outline's points are (x, z) on the ground
    /// plane, the solid stands from y = 0 to y = <paramref name="height"/>, with holes cut
    /// through it. The top faces +Y; the bottom is closed when <paramref name="bottom"/> is set.
    /// The sides are shaded smooth across corners gentler than <paramref name="smoothAngle"/>
    /// degrees (a rounded outline looks round) and sharp at the others. Top and bottom uvs map the outline's
    /// bounding square to 0..1; side uvs run along the perimeter (u) and up (v).
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float height, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null, bool bottom = true, float smoothAngle = 40f)
    {
        float smoothCos = MathF.Cos(smoothAngle * MathUtil.Deg2Rad);
        if (!(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), "An extrusion needs a positive height.");
        var tris = PolygonTriangulator.Triangulate(outline, holes);

        var all = new List<Vector2>(outline);
        var rings = new List<(int start, int count)> { (0, outline.Count) };
        if (holes is not null)
            foreach (var hole in holes)
            {
                rings.Add((all.Count, hole.Count));
                all.AddRange(hole);
            }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in all)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float span = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-6f);
        Vector2 Uv(Vector2 p) => (p - min) / span;

        var b = new MeshBuilder();
        // Top: the triangulator's triangles turn counter-clockwise in (x, z), which faces −Y; flip them.
        int topStart = b.VertexCount;
        foreach (var p in all) b.AddVertex(new Vector3(p.X, height, p.Y), Vector3.UnitY, Uv(p));
        for (int i = 0; i < tris.Length; i += 3) b.AddTriangle(topStart + tris[i], topStart + tris[i + 2], topStart + tris[i + 1]);
        if (bottom)
        {
            int bottomStart = b.VertexCount;
            foreach (var p in all) b.AddVertex(new Vector3(p.X, 0f, p.Y), -Vector3.UnitY, Uv(p));
            for (int i = 0; i < tris.Length; i += 3) b.AddTriangle(bottomStart + tris[i], bottomStart + tris[i + 1], bottomStart + tris[i + 2]);
        }

        // Sides: walk the outline counter-clockwise and each hole clockwise, so the solid is on the left of every edge.
        for (int r = 0; r < rings.Count; r++)
        {
            var (start, count) = rings[r];
            var ring = new List<Vector2>(count);
            for (int i = 0; i < count; i++)
            {
                var p = all[start + i];
                if (ring.Count == 0 || Vector2.DistanceSquared(ring[^1], p) > 1e-12f) ring.Add(p);
            }
            while (ring.Count > 1 && Vector2.DistanceSquared(ring[0], ring[^1]) <= 1e-12f) ring.RemoveAt(ring.Count - 1);
            if (ring.Count < 3) continue;
            bool ccw = PolygonTriangulator.SignedArea(ring) > 0f;
            if (ccw != (r == 0)) ring.Reverse();

            int count2 = ring.Count;
            var edgeNormals = new Vector3[count2];
            for (int i = 0; i < count2; i++)
            {
                var d = ring[(i + 1) % count2] - ring[i];
                edgeNormals[i] = Vector3.Normalize(new Vector3(d.Y, 0f, -d.X));
            }
            // The normal at corner i (between edge i − 1 and edge i) for edge e: shared when the corner is gentle.
            Vector3 CornerNormal(int corner, int edge)
            {
                var before = edgeNormals[(corner - 1 + count2) % count2];
                var after = edgeNormals[corner % count2];
                return Vector3.Dot(before, after) >= smoothCos ? Vector3.Normalize(before + after) : edgeNormals[edge];
            }

            float along = 0f;
            for (int i = 0; i < count2; i++)
            {
                var p = ring[i];
                var q = ring[(i + 1) % count2];
                float length = (q - p).Length();
                var n0 = CornerNormal(i, i);
                var n1 = CornerNormal((i + 1) % count2, i);
                float u0 = along / span, u1 = (along + length) / span;
                float v1 = height / span;
                int i0 = b.AddVertex(new Vector3(p.X, 0f, p.Y), n0, new Vector2(u0, 0));
                int i1 = b.AddVertex(new Vector3(q.X, 0f, q.Y), n1, new Vector2(u1, 0));
                int i2 = b.AddVertex(new Vector3(q.X, height, q.Y), n1, new Vector2(u1, v1));
                int i3 = b.AddVertex(new Vector3(p.X, height, p.Y), n0, new Vector2(u0, v1));
                b.AddTriangle(i0, i2, i1);
                b.AddTriangle(i0, i3, i2);
                along += length;
            }
        }
        return b.ToMesh("Extrusion");
    }
}
