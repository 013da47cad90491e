namespace Brimble.Engine.UI;

/// <summary>A visible UI element with a colour; it can catch the pointer when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"UI element '{Name}' has no rect transform.");
}
