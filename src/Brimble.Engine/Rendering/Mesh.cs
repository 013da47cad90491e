using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, optional per-vertex normals, texture coordinates and
/// colours, and triangle indices. A triangle (a, b, c) faces the side its normal
/// cross(b − a, c − a) points to; that is its front, the side that is drawn. The arrays are
/// kept as given (not copied): after editing one in place call <see cref="MarkModified"/>.
/// Every change bumps <see cref="Version"/>, which tells the renderer to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] triangles = [];
    private readonly List<(string Name, Vector3[] Deltas)> blendShapes = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Counts the changes; starts at 1 for a new mesh.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The box around the vertices, refreshed whenever they change.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; RecalculateBounds(); Version++; }
    }

    /// <summary>One per vertex, or empty (the renderer then computes smooth normals).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Version++; }
    }

    /// <summary>One per vertex, or empty; v = 0 is the bottom row of a texture.</summary>
    public Vector2[] Uvs
    {
        get => uvs;
        set { uvs = value ?? []; Version++; }
    }

    /// <summary>One per vertex, or empty (white).</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? []; Version++; }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? []; Version++; }
    }

    /// <summary>Replaces all the data at once, checked; a bad set throws and leaves the mesh as it was.</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        var error = Check(vertices, triangles, normals ?? [], uvs ?? [], colors ?? []);
        if (error is not null) throw new ArgumentException($"Mesh '{Name}': {error}");
        this.vertices = vertices;
        this.triangles = triangles;
        this.normals = normals ?? [];
        this.uvs = uvs ?? [];
        this.colors = colors ?? [];
        RecalculateBounds();
        Version++;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear() => SetData([], []);

    /// <summary>Call after changing the contents of one of the arrays in place.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Null when the arrays fit together, or what is wrong with them.</summary>
    public string? Validate() => Check(vertices, triangles, normals, uvs, colors);

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Version++;
    }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(vertices);

    /// <summary>Blend shapes of the mesh, numbered from 0 in the order they were added.</summary>
    public int BlendShapeCount => blendShapes.Count;

    /// <summary>
    /// Adds a blend shape: one offset per vertex, reached at full weight (100) by a
    /// <see cref="SkinnedMeshRenderer"/>. Throws when the offsets do not match the vertices.
    /// </summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices)
    {
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': blend shape '{name}' has {deltaVertices.Length} offsets for {vertices.Length} vertices.");
        blendShapes.Add((name, deltaVertices));
        Version++;
        return blendShapes.Count - 1;
    }

    public string GetBlendShapeName(int index) => blendShapes[index].Name;

    /// <summary>The per-vertex offsets of a blend shape at full weight.</summary>
    public ReadOnlySpan<Vector3> GetBlendShapeDeltas(int index) => blendShapes[index].Deltas;

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static string? Check(Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uvs, Color[] colors)
    {
        if (triangles.Length % 3 != 0) return $"the triangle list has {triangles.Length} indices, not a multiple of 3";
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                return $"index {triangles[i]} at position {i} is outside the {vertices.Length} vertices";
        if (normals.Length != 0 && normals.Length != vertices.Length) return $"{normals.Length} normals for {vertices.Length} vertices";
        if (uvs.Length != 0 && uvs.Length != vertices.Length) return $"{uvs.Length} texture coordinates for {vertices.Length} vertices";
        if (colors.Length != 0 && colors.Length != vertices.Length) return $"{colors.Length} colours for {vertices.Length} vertices";
        return null;
    }
}
