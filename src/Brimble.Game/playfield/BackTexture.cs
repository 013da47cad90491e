using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>A background texture: its version for dark packs and for light (and special) packs, and how it is placed and scrolled.</summary>
public sealed class BackTexture
{
    public string name = "";
    public Texture2D? textureDark;
    public Texture2D? textureLight;

    /// <summary>Texture scale.</summary>
    public Vector2 tiling = Vector2.One;

    /// <summary>Texture offset.</summary>
    public Vector2 offset;

    /// <summary>Scroll vertically only.</summary>
    public bool moveOnlyUp;

    public override string ToString() => name;
}
