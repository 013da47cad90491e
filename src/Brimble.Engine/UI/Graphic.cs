namespace Brimble.Engine.UI;

/// <summary>A visible UI element with a colour; it can catch the pointer when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A colour multiplied over <see cref="Color"/> when drawn: the look of a control's state
    /// (pressed, hovered, disabled), kept apart from the colour the game sets and tweens.
    /// </summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"UI element '{Name}' has no rect transform.");

    /// <summary>The colour as drawn, before the canvas groups' alpha.</summary>
    public Color DrawColor => Color * StateTint;
}
