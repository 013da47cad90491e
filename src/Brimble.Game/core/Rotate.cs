using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>Spins its object about the vertical axis at 100 degrees per second, from the world angles it starts with.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The object's world Euler angles in degrees.</summary>
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
