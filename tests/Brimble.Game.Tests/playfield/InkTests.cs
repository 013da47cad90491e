/*
 * Drops bodies onto an ink patch in a small scene of its own and steps the engine frame by frame,
 * to check how Ink bursts, spreads and removes itself. Patch builds the scene, and a HeadlessHost
 * runs it so that a falling body enters the trigger through the physics. Both tests read the
 * weight of the splash's only blend shape as the progress of the spread.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>An ink patch on a floor, burst by a falling body.</summary>
[Collection(GameCollection.Name)]
public sealed class InkTests
{
    private sealed class Patch : IDisposable
    {
        public Patch()
        {
            Scene = new Scene("Ink");
            var floor = new GameObject(Scene, "Floor");
            // Half the floor's height below zero puts its top at y = 0, where the ink's box, 0.5
            // high and centred at 0.25, begins.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

            InkObject = new GameObject(Scene, "Ink");
            InkObject.Transform.Position = new Vector3(0f, 0.25f, 0f);
            var trigger = InkObject.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 0.5f, 2f);
            var splash = new GameObject(Scene, "Splash", InkObject.Transform);
            Splash = splash.AddComponent<SkinnedMeshRenderer>();
            var mesh = Primitives.Quad(2f, 2f);
            // The shape's offsets are all zero, so no vertex moves; it exists to give Ink a weight
            // to drive at index 0.
            mesh.AddBlendShape("Spread", new Vector3[mesh.VertexCount]);
            Splash.SharedMesh = mesh;
            Splash.Enabled = false;
            Child = new GameObject(Scene, "Child collider", InkObject.Transform);
            Child.AddComponent<BoxCollider>();
            Child.SetActive(false);
            // Ink is added once its collider and splash exist, because it finds both by itself;
            // only the child collider is handed to it.
            Ink = InkObject.AddComponent<Ink>();
            Ink.childCollider = Child;
        }

        public Scene Scene { get; }
        public GameObject InkObject { get; }
        public Ink Ink { get; }
        public SkinnedMeshRenderer Splash { get; }
        public GameObject Child { get; }

        public void Drop(string name, float x)
        {
            var body = new GameObject(Scene, name);
            // The ball's underside starts at 0.7, which is 0.2 above the ink's top, so it enters
            // by falling and does not begin inside.
            body.Transform.Position = new Vector3(x, 1.2f, 0f);
            body.AddComponent<Rigidbody>();
            body.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_first_body_to_enter_bursts_the_ink_which_spreads_for_a_quarter_second_then_frees_its_child_and_goes()
    {
        using var patch = new Patch();
        var host = new HeadlessHost(patch.Scene);
        // The floor touches the patch from the start, and these frames show that this alone does
        // not burst it.
        host.RunFrames(3);
        Assert.True(patch.Ink.col!.Enabled);
        Assert.Same(patch.Splash, patch.Ink.skinnedMeshRend);

        patch.Drop("Anything", 0f);
        Assert.True(host.RunUntil(() => patch.Splash.Enabled, 2f));
        Assert.False(patch.Ink.col.Enabled);

        // The weight rises by 100 × 4 × frame time each frame, from 0, while it has not passed 100.
        var weights = new List<float> { patch.Splash.GetBlendShapeWeight(0) };
        while (!patch.Child.ActiveSelf)
        {
            host.Step();
            weights.Add(patch.Splash.GetBlendShapeWeight(0));
        }
        // It begins at 0 inside the physics step, and a routine's frame wait ends in the next frame.
        Assert.Equal(0f, weights[0], 3);
        // Each frame adds about 6.67. The last pair is left out because the weight no longer rises
        // in the frame that frees the child.
        for (int i = 1; i < weights.Count - 1; i++) Assert.Equal(100f * 4f / 60f, weights[i] - weights[i - 1], 3);
        Assert.Equal(weights[^2], weights[^1]);
        Assert.InRange(weights[^1], 93f, 100f);
        // Fourteen rises reach 93.3 and fifteen reach 100; with the opening 0 and the repeated
        // last value that makes 16 or 17 entries.
        Assert.InRange(weights.Count, 15, 17);

        host.RunFrames(2);
        Assert.False(patch.InkObject.IsDestroyed);
        host.Step();
        Assert.True(patch.InkObject.IsDestroyed);
    }

    [Fact]
    public void A_second_body_changes_nothing_once_the_ink_has_burst()
    {
        using var patch = new Patch();
        var host = new HeadlessHost(patch.Scene);
        patch.Drop("First", -0.6f);
        Assert.True(host.RunUntil(() => patch.Splash.Enabled, 2f));
        // One frame lifts the weight above 0, so that a restart would show as a drop.
        host.Step();
        float weight = patch.Splash.GetBlendShapeWeight(0);

        // The burst has switched the trigger off, so the second entry is made by a direct call.
        patch.Ink.OnTriggerEnter(patch.InkObject.GetComponent<BoxCollider>()!);
        host.Step();

        // One burst only: the weight keeps its single pace rather than starting again from 0.
        Assert.True(patch.Splash.GetBlendShapeWeight(0) > weight);
        // The spread takes about 16 frames and the removal three more, so 30 leave room to spare.
        host.RunFrames(30);
        Assert.True(patch.InkObject.IsDestroyed);
    }
}
