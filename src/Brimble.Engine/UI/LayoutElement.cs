namespace Brimble.Engine.UI;

/// <summary>Per-child layout settings: an element with <see cref="IgnoreLayout"/> keeps its own place in a layout group.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; } = true;
}
