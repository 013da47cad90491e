namespace Brimble.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The object's mesh filter, or null.</summary>
    public MeshFilter? MeshFilter
    {
        get
        {
            if (filter is null || filter.IsDestroyed) filter = GameObject.GetComponent<MeshFilter>();
            return filter;
        }
    }

    /// <summary>The mesh that is drawn, or null.</summary>
    public Mesh? Mesh => MeshFilter?.Mesh;

    protected override string DefaultShader => ShaderNames.Lit;
}
