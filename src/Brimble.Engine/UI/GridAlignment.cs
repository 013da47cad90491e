namespace Brimble.Engine.UI;

/// <summary>Where a grid's block of cells sits across its rectangle; rows always start at the top.</summary>
public enum GridAlignment { UpperLeft, UpperCenter, UpperRight }
