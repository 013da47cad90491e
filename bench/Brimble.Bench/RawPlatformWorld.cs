using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brimble.Bench;

/// <summary>
/// A bare Jitter2 world holding a copy of a game scene's solid colliders where they stand (the
/// platform's ground and rims) and its balls (spheres of the same size, mass, place and
/// friction), with the solver settings the game's physics uses: the raw step a frame of play is
/// measured against. No triggers, no callbacks, no scene: only the simulation.
/// </summary>
public sealed class RawPlatformWorld : IDisposable
{
    private const float Dt = 1f / 60f;
    private const float MaxSpeed = 40f;

    private readonly World world;
    private readonly RigidBody[] balls;
    private int step;

    public RawPlatformWorld(Scene scene, bool continuousCollision)
    {
        world = new World
        {
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
            SolverIterations = (8, 4),
            CcdIterations = 2,
        };
        var moving = new List<RigidBody>();
        int staticShapes = 0;
        foreach (var collider in scene.FindObjectsOfType<Collider>())
        {
            if (collider.IsTrigger || !collider.IsActiveAndEnabled) continue;
            var t = collider.Transform;
            var rigidbody = collider.GameObject.GetComponent<Rigidbody>();
            var body = world.CreateRigidBody();
            switch (collider)
            {
                case MeshCollider mesh:
                {
                    var m = t.LocalToWorldMatrix;
                    var placed = new JVector[mesh.Vertices.Length];
                    for (int i = 0; i < placed.Length; i++) placed[i] = Vector3.Transform(mesh.Vertices[i], m).ToJitter();
                    foreach (var s in TriangleShape.CreateAllShapes(new TriangleMesh(placed, mesh.Triangles.ToArray(), ignoreDegenerated: true)))
                        body.AddShape(s, MassInertiaUpdateMode.Preserve);
                    break;
                }
                case BoxCollider box:
                    body.AddShape(new BoxShape((box.Size * t.LossyScale).ToJitter()), MassInertiaUpdateMode.Preserve);
                    body.Position = t.TransformPoint(box.Center).ToJitter();
                    body.Orientation = t.Rotation.ToJitter();
                    break;
                case SphereCollider sphere:
                {
                    var scale = t.LossyScale;
                    body.AddShape(new SphereShape(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))), MassInertiaUpdateMode.Preserve);
                    body.Position = t.TransformPoint(sphere.Center).ToJitter();
                    break;
                }
                default:
                    world.Remove(body);
                    continue;
            }
            body.Friction = collider.Material.Friction;
            body.Restitution = collider.Material.Restitution;
            if (rigidbody is null)
            {
                body.MotionType = MotionType.Static;
                staticShapes += body.Shapes.Count;
                continue;
            }
            body.SetMassInertia(rigidbody.Mass);
            body.Velocity = rigidbody.Velocity.ToJitter();
            // The game's default damping: none on speed, a little on spin.
            body.Damping = (Factor(rigidbody.LinearDamping), Factor(rigidbody.AngularDamping));
            body.EnableCcd = continuousCollision;
            moving.Add(body);
        }
        balls = moving.ToArray();
        StaticShapes = staticShapes;
        if (balls.Length == 0) throw new InvalidOperationException("The scene has no ball to step.");
    }

    public int BallCount => balls.Length;

    /// <summary>The shapes of the platform (triangles of the ground, boxes of the rims) in the world.</summary>
    public int StaticShapes { get; }

    /// <summary>One step under a tilt that keeps turning, each ball pushed as the game pushes it and held to the game's speed cap.</summary>
    public void Step()
    {
        var g = PhysicsBenchmarks.Tilt(step++);
        world.Gravity = g.ToJitter();
        var push = PhysicsBenchmarks.BallForce(g).ToJitter();
        foreach (var body in balls)
        {
            var v = body.Velocity;
            float speed = v.Length();
            if (speed > MaxSpeed) body.Velocity = v * (MaxSpeed / speed);
            if (!body.IsActive) body.SetActivationState(true);
            body.AddForce(push);
        }
        world.Step(Dt, false);
    }

    public void Dispose() => world.Dispose();

    private static float Factor(float perSecond) => perSecond * Dt / (1f + perSecond * Dt);
}
