using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>The emitter's shape (see <see cref="ParticleShapeType"/>).</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    /// <summary>Radius of the sphere, the cone's base and the circle.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees (0 shoots straight along +Z).</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Size of the box.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Start on the surface (or rim) only, instead of anywhere inside.</summary>
    public bool EmitFromEdge { get; set; }
}
