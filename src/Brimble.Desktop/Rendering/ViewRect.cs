namespace Brimble.Desktop.Rendering;

/// <summary>A rectangle of window pixels, origin at the top left.</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
