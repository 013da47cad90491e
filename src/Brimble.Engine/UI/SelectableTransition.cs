namespace Brimble.Engine.UI;

/// <summary>How a control shows its state: by tinting its target graphic, by scaling itself, or both.</summary>
[Flags]
public enum SelectableTransition
{
    None = 0,
    ColorTint = 1,
    Scale = 2,
    ColorTintAndScale = ColorTint | Scale,
}
