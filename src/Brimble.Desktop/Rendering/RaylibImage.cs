using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// The game's bottom-first RGBA pictures as raylib images (top row first) and PNG files. None of
/// this needs the window: raylib's images live in main memory. Each image made here is the
/// caller's to unload.
/// </summary>
internal static unsafe class RaylibImage
{
    /// <summary>A raylib image of <paramref name="pixels"/>; with <paramref name="opaque"/>, every alpha set to 255.</summary>
    public static Rl.Image From(Engine.Rendering.Texture2D pixels, bool opaque)
    {
        int w = pixels.Width, h = pixels.Height;
        var image = Rl.Raylib.GenImageColor(w, h, Rl.Color.Black);
        Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
        var dst = new Span<byte>(image.Data, w * h * 4);
        var src = pixels.Pixels.AsSpan();
        for (int row = 0; row < h; row++)
            src.Slice((h - 1 - row) * w * 4, w * 4).CopyTo(dst.Slice(row * w * 4, w * 4));
        if (opaque)
        {
            for (int i = 3; i < dst.Length; i += 4) dst[i] = 255;
        }
        return image;
    }

    /// <summary>
    /// Writes <paramref name="pixels"/> as a PNG at <paramref name="path"/>, making its folder;
    /// returns null, or the sentence that says why it could not be written.
    /// </summary>
    public static string? WritePng(Engine.Rendering.Texture2D pixels, string path, bool opaque)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = From(pixels, opaque);
            try
            {
                return Rl.Raylib.ExportImage(image, full) ? null : $"raylib could not write '{full}'";
            }
            finally
            {
                Rl.Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>Reads a PNG into a bottom-first picture; null when the file is missing or not an image raylib reads.</summary>
    public static Engine.Rendering.Texture2D? ReadPng(string path)
    {
        if (!File.Exists(path)) return null;
        var image = Rl.Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var result = new Engine.Rendering.Texture2D(w, h, Path.GetFileName(path));
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var dst = result.Pixels.AsSpan();
            for (int row = 0; row < h; row++)
                src.Slice(row * w * 4, w * 4).CopyTo(dst.Slice((h - 1 - row) * w * 4, w * 4));
            result.MarkModified();
            return result;
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }
}
