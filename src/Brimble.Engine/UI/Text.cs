namespace Brimble.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>A UI text. With <see cref="RichText"/> on, colour tags such as &lt;color=#ff0000&gt;…&lt;/color&gt; colour parts of it.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }

    public Text()
    {
        RaycastTarget = false;
    }
}
