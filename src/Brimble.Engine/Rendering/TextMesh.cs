namespace Brimble.Engine.Rendering;

/// <summary>
/// Text standing in the 3D world: one line in the object's XY plane, facing −Z like a
/// <see cref="SpriteRenderer"/>, centred on the object's origin across and down. Its letters are
/// <see cref="CharacterSize"/> world units tall (one em) before the object's scale; it is drawn
/// with the transparent things, in <see cref="Color"/> times the material's "_Color".
/// </summary>
public sealed class TextMesh : Renderer
{
    private float characterSize = 1f;

    public string Text { get; set; } = "";

    /// <summary>The height of one em in local units.</summary>
    public float CharacterSize
    {
        get => characterSize;
        set => characterSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A character size must be positive, not {value}.");
    }

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; } = true;

    /// <summary>Extra space between letters, in ems.</summary>
    public float LetterSpacing { get; set; }

    protected override string DefaultShader => ShaderNames.Sprite;
}
