/*
 * Starts a scene and lets a test fill it with bodies and advance it in frames of fixed length. The
 * constructor begins the scene, so objects the builders make afterwards join one that is already
 * running. Box, Sphere and GridMesh place an object, add and set up its collider and return it,
 * while Ball and Crate build on them, add a rigid body and return that instead. Run and RunUntil
 * move time on by passing Step to the scene, and Dispose releases the physics world.
 */
using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

/// <summary>A running scene with a real physics world, and builders for the usual bodies.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public const float Step = 1f / 60f;

    public PhysicsRig()
    {
        Scene = new Scene("physics test");
        Scene.Begin();
    }

    public Scene Scene { get; }
    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>Runs whole frames of one fixed step each.</summary>
    public void Run(float seconds)
    {
        // Rounded, not cut, so that float error in the division cannot lose a frame: 0.5 seconds
        // gives 30 frames. Less than half a step gives none.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Scene.Step(Step);
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Round(maxSeconds / Step);
        for (int i = 0; i < frames; i++)
        {
            // Asked before each step and once more after the last, so a condition that already
            // holds costs no step and one met by the final step still counts.
            if (condition()) return true;
            Scene.Step(Step);
        }
        return condition();
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(Scene, name, parent);
        // A world position, even under a parent: a ball placed at x 48 below a platform at x 50
        // stands 2 to its left.
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(Scene, name, parent);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return go;
    }

    /// <summary>A flat grid mesh of <paramref name="cells"/> × <paramref name="cells"/> squares in the XZ plane, centred on its object, facing up.</summary>
    public GameObject GridMesh(string name, Vector3 position, float size, int cells, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(Scene, name, parent);
        go.Transform.Position = position;
        var mesh = go.AddComponent<MeshCollider>();
        var (vertices, triangles) = MakeGrid(size, cells);
        mesh.SetMesh(vertices, triangles);
        mesh.IsTrigger = trigger;
        return go;
    }

    public static (Vector3[] Vertices, int[] Triangles) MakeGrid(float size, int cells)
    {
        // Neighbouring squares share their corners, stored row by row along X. A size of 8 in 8
        // cells gives 81 vertices, 1 apart, from -4 to 4. At least one cell is needed, as the step
        // divides by the count.
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices[z * (cells + 1) + x] = new Vector3(-size / 2 + x * step, 0f, -size / 2 + z * step);
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The square's corners: b is one further along X, c one further along Z, d
                // opposite a. The order a, c, b turns the face up, and both triangles share the
                // edge from b to c. With 2 cells the first square gives 0, 3, 1 and 1, 3, 4.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        return (vertices, triangles.ToArray());
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "ball", Transform? parent = null)
    {
        var go = Sphere(name, position, radius, parent);
        // SelfRemovingTrigger reacts only to objects with this tag.
        go.Tag = "Ball";
        return go.AddComponent<Rigidbody>();
    }

    public Rigidbody Crate(Vector3 position, Vector3 size, string name = "crate")
    {
        var go = Box(name, position, size);
        return go.AddComponent<Rigidbody>();
    }

    public void Dispose() => Physics.Dispose();
}
