using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>Pushes the rigid body on the same object with <see cref="Force"/> (newtons, world space) at every physics step.</summary>
public sealed class ConstantForce : Component
{
    private Vector3 force;

    internal PhysicsWorld? World;
    internal int Index = -1;

    public Vector3 Force
    {
        get => force;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A force must be finite.");
            force = value;
        }
    }

    protected internal override void OnEnable() => Scene.Physics.Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
