using System.Numerics;

namespace Brimble.Desktop.Rendering;

/// <summary>Fits the game's portrait view (9:16) into a window of any size, with bars on the spare sides.</summary>
public static class Letterbox
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The largest 9:16 rectangle centred in a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static ViewRect Fit(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        int w, h;
        if ((long)width * AspectHeight > (long)height * AspectWidth)
        {
            h = height;
            w = Math.Max(1, (int)Math.Round(height * (double)AspectWidth / AspectHeight));
        }
        else
        {
            w = width;
            h = Math.Max(1, (int)Math.Round(width * (double)AspectHeight / AspectWidth));
        }
        return new ViewRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>A window position in pixels of the view (origin at its top left), kept inside the view.</summary>
    public static Vector2 ToView(Vector2 window, ViewRect view) => new(
        Math.Clamp(window.X - view.X, 0f, view.Width - 1),
        Math.Clamp(window.Y - view.Y, 0f, view.Height - 1));
}
