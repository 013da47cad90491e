namespace Brimble.Engine.Rendering;

/// <summary>Between keys a gradient blends (<see cref="Blend"/>) or holds the next key's value (<see cref="Fixed"/>).</summary>
public enum GradientMode { Blend, Fixed }
