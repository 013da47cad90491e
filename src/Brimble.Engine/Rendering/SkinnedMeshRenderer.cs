namespace Brimble.Engine.Rendering;

/// <summary>
/// Draws its own mesh (<see cref="SharedMesh"/>) bent by the mesh's blend shapes: each shape
/// moves the vertices by its offsets times its weight / 100. Weights start at 0.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? mesh;
    private float[] weights = [];

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            weights = new float[value?.BlendShapeCount ?? 0];
        }
    }

    /// <summary>The weight of a blend shape of the mesh, usually 0 to 100.</summary>
    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return index < weights.Length ? weights[index] : 0f;
    }

    /// <summary>Sets the weight of a blend shape of the mesh; throws for a shape the mesh does not have.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        if (index >= weights.Length) Array.Resize(ref weights, mesh!.BlendShapeCount);
        weights[index] = weight;
    }

    protected override string DefaultShader => ShaderNames.Lit;

    private void CheckIndex(int index)
    {
        int count = mesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh of '{Name}' has {count} blend shapes.");
    }
}
