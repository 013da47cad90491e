using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Draws a texture on a flat rectangle in the object's XY plane, facing −Z, centred on the
/// object; its colour is multiplied with the texture and the material's "_Color".
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Texture? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    protected override string DefaultShader => ShaderNames.Sprite;
}
