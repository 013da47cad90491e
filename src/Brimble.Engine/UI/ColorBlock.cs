namespace Brimble.Engine.UI;

/// <summary>The tints of a control's states, multiplied over its target graphic's colour, and how fast it moves between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    /// <summary>White at rest, a touch darker under the mouse, darker still held, faded out when disabled.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.93f, 0.93f, 0.93f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.08f);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
