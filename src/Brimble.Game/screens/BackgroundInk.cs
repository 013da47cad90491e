using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Keeps a text over the play field readable on every colour theme: each frame, after the
/// tweens, the text takes whichever of its two inks reads better (<see cref="Contrast.BestOn"/>)
/// on the background the colour themes are showing, keeping the alpha its fades give it, and its
/// shadow (if any) takes the matching shadow colour. With no colour themes in the scene the text
/// keeps <see cref="onLight"/>.
/// </summary>
public sealed class BackgroundInk : Component
{
    /// <summary>The ink on a light background, and its shadow's colour there.</summary>
    public Color onLight, shadowOnLight;

    /// <summary>The ink on a dark background, and its shadow's colour there.</summary>
    public Color onDark, shadowOnDark;

    /// <summary>The text it colours; the one on its object unless set.</summary>
    public Text? text;

    private Shadow? shadow;

    /// <summary>The background the play field shows now: the colour of the themes' background material, or white when there is none.</summary>
    public static Color PlayFieldBackground =>
        ColorManager.Instance?.BackgroundMaterial?.Color is { } c ? c with { A = 1f } : Color.White;

    /// <summary>The ink this text takes on <paramref name="background"/>.</summary>
    public Color InkOn(Color background) => Contrast.BestOn(background, onLight, onDark);

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        shadow = GetComponent<Shadow>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!text.Alive()) return;
        var background = PlayFieldBackground;
        var ink = InkOn(background);
        bool light = ink == onLight;
        text!.Color = ink with { A = text.Color.A };
        if (shadow.Alive()) shadow!.EffectColor = light ? shadowOnLight : shadowOnDark;
    }
}
