using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// A collider that follows a ball without turning with it: at wake it leaves its parent (the
/// ball), keeping its place, and from then on each physics step puts it at the ball's
/// position raised by the distance it had from the ball, facing world forward.
/// </summary>
public sealed class ColliderFollow : Component
{
    public Transform? target;
    public float deltaY;

    protected override void Awake()
    {
        target = Transform.Parent;
        Transform.SetParent(null, worldPositionStays: true);
        if (target is not null) deltaY = Vector3.Distance(Transform.Position, target.Position);
    }

    protected override void FixedUpdate()
    {
        if (!target.Alive()) return;
        Transform.Position = target!.Position + new Vector3(0f, deltaY, 0f);
        Transform.Rotation = Quaternion.Identity;
    }
}
