namespace Brimble.Engine.Physics;

/// <summary>
/// Surface values of a collider. Where two bodies touch, the larger friction and the larger
/// restitution of the two apply. A rigid body uses the material of its first collider.
/// </summary>
public readonly record struct PhysicsMaterial
{
    /// <summary>Friction 0.6, no bounce.</summary>
    public static readonly PhysicsMaterial Default = new(0.6f, 0f);

    /// <param name="friction">0 or more; 0 slides without loss.</param>
    /// <param name="restitution">From 0 (no bounce) to 1 (a perfect bounce).</param>
    public PhysicsMaterial(float friction, float restitution)
    {
        if (!float.IsFinite(friction) || friction < 0f)
            throw new ArgumentOutOfRangeException(nameof(friction), friction, "Friction must be a finite number of at least 0.");
        if (!float.IsFinite(restitution) || restitution < 0f || restitution > 1f)
            throw new ArgumentOutOfRangeException(nameof(restitution), restitution, "Restitution must lie between 0 and 1.");
        Friction = friction;
        Restitution = restitution;
    }

    public float Friction { get; }
    public float Restitution { get; }
}
