/*
 * Follows blend shapes from the mesh, which owns their names and per-vertex deltas, to the
 * SkinnedMeshRenderer, which owns a weight for each shape. The mesh's shape count sets which
 * weight indices are valid, and the renderer must follow that count even when it grows after the
 * mesh was assigned.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    [Fact]
    public void Blend_shape_weights_start_at_zero_and_exist_only_for_the_shapes_of_the_mesh()
    {
        var mesh = Primitives.Quad();
        int version = mesh.Version;
        // AddBlendShape returns the index of the new shape, which is the index the weights use
        // later.
        Assert.Equal(0, mesh.AddBlendShape("Swell", new Vector3[mesh.VertexCount]));
        Assert.Equal(1, mesh.AddBlendShape("Flatten", Enumerable.Repeat(Vector3.UnitY, mesh.VertexCount).ToArray()));
        Assert.True(mesh.Version > version);
        Assert.Equal("Flatten", mesh.GetBlendShapeName(1));
        Assert.Equal(Vector3.UnitY, mesh.GetBlendShapeDeltas(1)[0]);
        // Deltas must match the vertex count exactly. The refused shape must leave nothing behind,
        // so the count stays at 2.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Wrong", new Vector3[mesh.VertexCount + 1]));
        Assert.Equal(2, mesh.BlendShapeCount);

        var scene = new Scene();
        scene.Begin();
        var renderer = new GameObject(scene, "Ink").AddComponent<SkinnedMeshRenderer>();
        // Without a mesh there are no shapes, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(0, 10f));
        renderer.SharedMesh = mesh;
        Assert.Equal(0f, renderer.GetBlendShapeWeight(1));
        renderer.SetBlendShapeWeight(1, 42f);
        Assert.Equal(42f, renderer.GetBlendShapeWeight(1));
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(2, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.GetBlendShapeWeight(-1));

        // A shape added to the mesh later can be weighted too.
        mesh.AddBlendShape("Late", new Vector3[mesh.VertexCount]);
        renderer.SetBlendShapeWeight(2, 5f);
        Assert.Equal(5f, renderer.GetBlendShapeWeight(2));
        Assert.Contains(renderer, RenderWorld.Of(scene).Renderers);
    }
}
