using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader (one of <see cref="ShaderNames"/>) and named properties,
/// floats, colours, vectors and textures with their offsets and scales. A material is shared
/// by every renderer that holds it; <see cref="Material(Material)"/> makes an independent copy.
/// Reading a property that was never set gives the shader's default, or 0, white, zero, none.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Color> colors;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, MaterialTexture> textures;
    private string shader;

    public Material(string shader, string? name = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shader);
        this.shader = shader;
        Name = name ?? shader;
        floats = new();
        colors = new();
        vectors = new();
        textures = new();
        ShaderNames.ApplyDefaults(this);
    }

    /// <summary>A copy with the same shader and property values; changing one leaves the other alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        floats = new(source.floats);
        colors = new(source.colors);
        vectors = new(source.vectors);
        textures = new(source.textures);
    }

    public string Name { get; set; }

    /// <summary>The shader's name; switching keeps the values set so far and adds the new shader's defaults.</summary>
    public string Shader
    {
        get => shader;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            shader = value;
            ShaderNames.ApplyDefaults(this);
        }
    }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperties.MainTex);
        set => SetTexture(ShaderProperties.MainTex, value);
    }

    /// <summary>The texture offset of "_MainTex".</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(ShaderProperties.MainTex);
        set => SetTextureOffset(ShaderProperties.MainTex, value);
    }

    /// <summary>The texture scale (tiling) of "_MainTex".</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(ShaderProperties.MainTex);
        set => SetTextureScale(ShaderProperties.MainTex, value);
    }

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.White;
    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? texture) => textures[name] = Slot(name) with { Texture = texture };
    public Texture? GetTexture(string name) => Slot(name).Texture;

    public void SetTextureOffset(string name, Vector2 offset) => textures[name] = Slot(name) with { Offset = offset };
    public Vector2 GetTextureOffset(string name) => Slot(name).Offset;

    public void SetTextureScale(string name, Vector2 scale) => textures[name] = Slot(name) with { Scale = scale };
    public Vector2 GetTextureScale(string name) => Slot(name).Scale;

    /// <summary>The texture, offset and scale of a texture property together.</summary>
    public MaterialTexture GetTextureSlot(string name) => Slot(name);

    /// <summary>Copies every property value of <paramref name="other"/> over this material's (the shader stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.colors) colors[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
    }

    public override string ToString() => $"{Name} ({shader})";

    internal void SetDefault(string name, float value) => floats.TryAdd(name, value);
    internal void SetDefault(string name, Color value) => colors.TryAdd(name, value);
    internal void SetDefaultTexture(string name) => textures.TryAdd(name, MaterialTexture.Empty);

    private MaterialTexture Slot(string name) => textures.TryGetValue(name, out var t) ? t : MaterialTexture.Empty;
}
