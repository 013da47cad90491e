namespace Brimble.Engine.Rendering;

/// <summary>
/// The shaders the renderer knows, with the properties each reads and their defaults. A
/// material made for one of them starts with those defaults.
/// </summary>
public static class ShaderNames
{
    /// <summary>Directional light and ambient: "_Color", "_MainTex", "_Specular".</summary>
    public const string Lit = "Lit";

    /// <summary>Flat colour, no light: "_Color", "_MainTex".</summary>
    public const string Unlit = "Unlit";

    /// <summary>
    /// A lit surface that shows the paint texture ("_MainTex") projected from above through the
    /// globals "_CameraMatrix" and "_ModelSize", over its own "_Color", on the faces turned
    /// towards the projecting camera; "_TintColor" then turns it towards the tint's hue as far
    /// as the tint is bright, and "_ShineTex" (placed by the mesh's uvs) adds light with
    /// "_ShineStrength".
    /// </summary>
    public const string Ground = "Ground";

    /// <summary>The paint a ball leaves: flat "_Color" (times "_MainTex").</summary>
    public const string Paint = "Paint";

    /// <summary>Full-screen backdrop behind everything: "_Color" times "_MainTex", which scrolls with its texture offset.</summary>
    public const string Background = "Background";

    /// <summary>Camera-facing particles: "_Color" times "_MainTex" times each particle's colour; "_Additive".</summary>
    public const string Particle = "Particle";

    /// <summary>Sprites: the sprite's texture times its colour times "_Color".</summary>
    public const string Sprite = "Sprite";

    public static IReadOnlyList<string> All { get; } = [Lit, Unlit, Ground, Paint, Background, Particle, Sprite];

    public static bool IsKnown(string shader) => All.Contains(shader);

    internal static void ApplyDefaults(Material m)
    {
        m.SetDefault(ShaderProperties.Color, Color.White);
        m.SetDefaultTexture(ShaderProperties.MainTex);
        switch (m.Shader)
        {
            case Lit:
                m.SetDefault(ShaderProperties.Specular, 0.25f);
                break;
            case Ground:
                m.SetDefault(ShaderProperties.TintColor, Color.Black);
                m.SetDefault(ShaderProperties.ShineStrength, 0f);
                m.SetDefault(ShaderProperties.Specular, 0.15f);
                m.SetDefaultTexture(ShaderProperties.ShineTex);
                break;
            case Particle:
                m.SetDefault(ShaderProperties.Additive, 0f);
                break;
        }
    }
}
