using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>The sun of the scene and the light that reaches everything from all sides.</summary>
public sealed class LightDefinition
{
    /// <summary>The light's orientation as Euler angles in degrees; it shines along its +Z.</summary>
    public Vector3 euler = new(55f, -30f, 0f);
    public Color color = new(1f, 0.98f, 0.94f);
    public float intensity = 0.85f;
    public Color ambient = new(0.5f, 0.5f, 0.56f);
}
