using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>A directional light shining along its object's +Z axis, like the sun: only its orientation matters.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>
    /// One bit per layer the light is meant for: a camera is lit by the first enabled light that
    /// shares a layer with what it draws. All layers by default.
    /// </summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);
}
