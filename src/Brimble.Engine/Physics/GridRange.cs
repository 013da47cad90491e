namespace Brimble.Engine.Physics;

/// <summary>An inclusive box of trigger-grid cells.</summary>
internal readonly record struct GridRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1)
{
    public long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
}
