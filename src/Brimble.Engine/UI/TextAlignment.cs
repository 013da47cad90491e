namespace Brimble.Engine.UI;

/// <summary>Where lines sit across a text's rectangle.</summary>
public enum TextAlignment { Left, Center, Right }
