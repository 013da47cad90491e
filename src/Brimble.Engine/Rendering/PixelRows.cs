namespace Brimble.Engine.Rendering;

/// <summary>
/// Runs the rows of a generated picture: side by side on the machine's cores when the picture
/// is big enough to be worth it, in order otherwise. Each row must write only its own pixels
/// and read nothing another row writes, so the picture comes out the same either way.
/// </summary>
public static class PixelRows
{
    /// <summary>Pictures smaller than this many pixels are made on the calling thread.</summary>
    public const int ParallelFrom = 128 * 128;

    /// <summary>Calls <paramref name="row"/> once for each row 0..<paramref name="height"/>−1.</summary>
    public static void For(int width, int height, Action<int> row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (height <= 0) return;
        if ((long)width * height < ParallelFrom || Environment.ProcessorCount == 1)
        {
            for (int y = 0; y < height; y++) row(y);
            return;
        }
        // Bands of rows, a few per core, so that a slow band does not hold up the rest.
        int bands = Math.Min(height, Environment.ProcessorCount * 4);
        Parallel.For(0, bands, band =>
        {
            int from = (int)((long)height * band / bands), to = (int)((long)height * (band + 1) / bands);
            for (int y = from; y < to; y++) row(y);
        });
    }
}
