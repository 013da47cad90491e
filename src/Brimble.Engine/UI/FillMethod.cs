namespace Brimble.Engine.UI;

/// <summary>How a filled image grows with its fill amount: across, up, or round like a clock hand.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
