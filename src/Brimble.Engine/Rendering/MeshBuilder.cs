using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>Collects vertices and triangles and makes a <see cref="Mesh"/> of them.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    private bool anyColor;

    public int VertexCount => vertices.Count;
    public int TriangleCount => triangles.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? Color.White);
        anyColor |= color is not null;
        return vertices.Count - 1;
    }

    /// <summary>Adds the triangle (a, b, c); its front is the side cross(b − a, c − a) points to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers to a vertex that was not added ({n} so far).");
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d as the triangles (a, b, c) and (a, c, d).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a flat quad of four corners with one normal, uvs (0,0) (1,0) (1,1) (0,1) in corner order.</summary>
    public void AddFlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color? color = null)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(p0, n, new Vector2(0, 0), color);
        int i1 = AddVertex(p1, n, new Vector2(1, 0), color);
        int i2 = AddVertex(p2, n, new Vector2(1, 1), color);
        int i3 = AddVertex(p3, n, new Vector2(0, 1), color);
        AddQuad(i0, i1, i2, i3);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/> (row-vector convention).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        var error = mesh.Validate();
        if (error is not null) throw new ArgumentException($"Cannot append mesh '{mesh.Name}': {error}", nameof(mesh));
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = vertices.Count;
        var src = mesh.Vertices;
        for (int i = 0; i < src.Length; i++)
        {
            var n = mesh.Normals.Length > 0 ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            if (n.LengthSquared() > 1e-20f) n = Vector3.Normalize(n);
            var uv = mesh.Uvs.Length > 0 ? mesh.Uvs[i] : Vector2.Zero;
            Color? c = mesh.Colors.Length > 0 ? mesh.Colors[i] : null;
            AddVertex(Vector3.Transform(src[i], transform), n, uv, c);
        }
        // A mirroring transform turns the triangles inside out; keep their fronts outside.
        bool mirrored = transform.GetDeterminant() < 0f;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            else AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
    }

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
        anyColor = false;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), anyColor ? colors.ToArray() : null);
        return mesh;
    }
}
