namespace Brimble.Engine.UI;

/// <summary>Where the block of lines sits up and down a text's rectangle.</summary>
public enum TextVerticalAlignment { Top, Middle, Bottom }
