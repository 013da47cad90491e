namespace Brimble.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one physics step: the speed changes by force / mass × step.</summary>
    Force,
    /// <summary>An acceleration acting over one physics step, whatever the mass: the speed changes by vector × step.</summary>
    Acceleration,
    /// <summary>An instant push: the speed changes by vector / mass.</summary>
    Impulse,
    /// <summary>An instant change of speed, whatever the mass.</summary>
    VelocityChange,
}
