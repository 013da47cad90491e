using System.Numerics;

namespace Brimble.Engine.Physics;

// Following transforms: bodies and triggers go where code has put their objects.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsNode> dirtyBatch = new();
    private readonly List<Collider> colliderScratch = new();

    internal void NodeMoved(PhysicsNode node) => dirtyNodes.Add(node);

    private void FollowMovedNodes()
    {
        dirtyBatch.Clear();
        dirtyBatch.AddRange(dirtyNodes);
        dirtyNodes.Clear();
        foreach (var node in dirtyBatch)
        {
            node.Dirty = false;
            if (node.Released) continue;
            if (node.Rigidbody?.Body is { } pb) FollowTransform(pb);
            colliderScratch.Clear();
            colliderScratch.AddRange(node.Colliders);
            foreach (var c in colliderScratch) FollowTransform(c);
        }
        dirtyBatch.Clear();
        colliderScratch.Clear();
    }

    private void FollowTransform(PhysicsBody pb)
    {
        var t = pb.Frame;
        var position = t.Position;
        var rotation = t.Rotation;
        bool moved = position != pb.SyncedPosition, turned = rotation != pb.SyncedRotation;
        if (!moved && !turned) return;
        SetPose(pb.Body, position, rotation, moved, turned);
        pb.SyncedPosition = position;
        pb.SyncedRotation = rotation;
    }

    /// <summary>
    /// Puts a body at a new pose with one update of its bounds in the broad phase: each of
    /// Jitter2's pose setters updates them, so when both change the position goes in first
    /// without one and the orientation's setter does it for both. (A platform sliding in moves
    /// every wall of its rim each frame: two updates a wall were a good part of those frames.)
    /// </summary>
    private static void SetPose(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation, bool moved, bool turned)
    {
        if (moved && turned)
        {
            body.Data.Position = position.ToJitter();
            body.Orientation = rotation.ToJitter();
        }
        else if (moved)
        {
            body.Position = position.ToJitter();
        }
        else if (turned)
        {
            body.Orientation = rotation.ToJitter();
        }
    }

    private void FollowTransform(Collider c)
    {
        switch (c.State)
        {
            case ColliderState.Trigger:
                c.TriggerRigidbody = FindRigidbody(c);
                c.UpdateWorldShape();
                grid.Update(c);
                break;
            case ColliderState.Static when c.Body is { } pb:
                if (FindRigidbody(c) is not null || !SameMatrix(ToBody(c, pb), c.BuiltToBody)) ColliderChanged(c);
                else FollowTransform(pb);
                break;
            case ColliderState.Attached when c.Body is { Owner: { } owner } pb:
                if (FindRigidbody(c) != owner || !SameMatrix(ToBody(c, pb), c.BuiltToBody)) ColliderChanged(c);
                break;
            case ColliderState.Inert:
                if (FindRigidbody(c) is not { IsKinematic: false }) ColliderChanged(c);
                break;
        }
    }

    private static Matrix4x4 ToBody(Collider c, PhysicsBody pb)
    {
        var frame = pb.Frame;
        var bodyToWorld = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
        Matrix4x4.Invert(bodyToWorld, out var worldToBody);
        return c.Transform.LocalToWorldMatrix * worldToBody;
    }

    private static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-4f;
        var d = a - b;
        return MathF.Abs(d.M11) < tolerance && MathF.Abs(d.M12) < tolerance && MathF.Abs(d.M13) < tolerance &&
               MathF.Abs(d.M21) < tolerance && MathF.Abs(d.M22) < tolerance && MathF.Abs(d.M23) < tolerance &&
               MathF.Abs(d.M31) < tolerance && MathF.Abs(d.M32) < tolerance && MathF.Abs(d.M33) < tolerance &&
               MathF.Abs(d.M41) < tolerance && MathF.Abs(d.M42) < tolerance && MathF.Abs(d.M43) < tolerance;
    }

    private static void PlaceBody(PhysicsBody pb)
    {
        var position = pb.Frame.Position;
        var rotation = pb.Frame.Rotation;
        pb.Body.Position = position.ToJitter();
        pb.Body.Orientation = rotation.ToJitter();
        pb.SyncedPosition = position;
        pb.SyncedRotation = rotation;
    }
}
