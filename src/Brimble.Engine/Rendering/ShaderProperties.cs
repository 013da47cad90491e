namespace Brimble.Engine.Rendering;

/// <summary>The names of the shader properties and global shader values the game uses.</summary>
public static class ShaderProperties
{
    /// <summary>Colour: the main colour of every shader.</summary>
    public const string Color = "_Color";

    /// <summary>Texture: the main texture (the paint texture on the ground, the pattern of the background).</summary>
    public const string MainTex = "_MainTex";

    /// <summary>
    /// Colour on the ground: turns the surface towards the tint's hue as far as the tint is
    /// bright, so opaque black leaves the surface as it is and a full colour covers it.
    /// </summary>
    public const string TintColor = "_TintColor";

    /// <summary>Float 0..1 on the ground: how strongly <see cref="ShineTex"/> lights the surface.</summary>
    public const string ShineStrength = "_ShineStrength";

    /// <summary>Texture on the ground: the sweeping shine, placed by its texture offset and scale.</summary>
    public const string ShineTex = "_ShineTex";

    /// <summary>Float 0..1 on lit surfaces: strength of the specular highlight.</summary>
    public const string Specular = "_Specular";

    /// <summary>Float on particles: 1 adds the particles' light instead of blending them over.</summary>
    public const string Additive = "_Additive";

    /// <summary>Global matrix: world to local space of the paint projection camera.</summary>
    public const string CameraMatrix = "_CameraMatrix";

    /// <summary>Global vector: (orthographic size, orthographic size, 0, 0) of the paint projection camera.</summary>
    public const string ModelSize = "_ModelSize";
}
