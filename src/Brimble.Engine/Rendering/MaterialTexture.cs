using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>A texture property of a material: the texture (or none) and how it is placed, uv × scale + offset.</summary>
public readonly record struct MaterialTexture(Texture? Texture, Vector2 Offset, Vector2 Scale)
{
    public static MaterialTexture Empty => new(null, Vector2.Zero, Vector2.One);
}
