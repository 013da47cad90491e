/*
 * Draws variants into one RGB buffer, a square cell for each in list order, then encodes that
 * buffer as a PNG without an imaging library. Write tests each pixel's centre against the
 * platform's geometry, and afterwards emits the signature and the three chunks in the order the
 * format demands. Chunk frames each of them, using Crc for the checksum and BigEndian for the byte
 * order PNG uses.
 */
using System.IO.Compression;
using System.Numerics;
using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>A contact sheet of the catalogue as a PNG: each variant seen from above, ground light, rim and blocks dark, balls red, pinball bumpers orange and propellers blue with their blades' sweep.</summary>
internal static class Preview
{
    public static void Write(string file, IReadOnlyList<(string Name, PlatformVariantDefinition Variant)> variants, int cell = 120, int columns = 12)
    {
        // Rounds up so that a part-filled last row still gets its space: 36 variants in 9 columns
        // give 44 / 9 = 4 rows, and 13 in 12 columns give 2.
        int rows = (variants.Count + columns - 1) / columns;
        int width = cell * columns, height = cell * rows;
        var rgb = new byte[width * height * 3];
        Array.Fill(rgb, (byte)60);
        const float half = 9f;
        for (int n = 0; n < variants.Count; n++)
        {
            var v = variants[n].Variant;
            var ground = PlatformGround.Of(v.shape);
            var rim = PlatformOutline.Offset(ground.Outline, v.rim.width);
            int ox = n % columns * cell, oy = n / columns * cell;
            // Skipping the outermost pixels leaves the grey fill showing around each cell, which
            // draws the grid.
            for (int py = 1; py < cell - 1; py++)
                for (int px = 1; px < cell - 1; px++)
                {
                    // Maps the pixel's centre to platform units, from -9 to 9 across the cell. The
                    // y axis is flipped because image rows run downwards: in a 120-pixel cell, px
                    // = 60 gives x = 0.075 and py = 60 gives y = -0.075.
                    var p = new Vector2((px + 0.5f) / cell * 2f * half - half, half - (py + 0.5f) / cell * 2f * half);
                    (byte r, byte g, byte b) c = (90, 90, 100);
                    // Later tests paint over earlier ones, so their order is the stacking order.
                    // The rim's outline is filled whole first, and its colour survives only where
                    // the ground does not contain the point.
                    if (PlatformOutline.Contains(rim, p)) c = (150, 150, 165);
                    if (ground.Contains(p)) c = (240, 236, 225);
                    foreach (var booster in v.boosters)
                    {
                        float d2 = Vector2.DistanceSquared(booster.position, p);
                        float reach = PlatformBuilder.BoosterReach(booster.kind, withRoom: false);
                        if (booster.kind == BoosterKind.PinBall && d2 < reach * reach) c = (245, 150, 60);
                        if (booster.kind == BoosterKind.Propeller && d2 < reach * reach) c = d2 < 0.5f ? ((byte)58, (byte)63, (byte)122) : ((byte)200, (byte)205, (byte)240);
                    }
                    foreach (var ball in v.balls)
                        if (Vector2.DistanceSquared(ball, p) < 1f) c = (220, 60, 70);
                    int i = ((oy + py) * width + ox + px) * 3;
                    rgb[i] = c.r;
                    rgb[i + 1] = c.g;
                    rgb[i + 2] = c.b;
                }
        }
        using var output = File.Create(file);
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        // Eight bits a channel, and below it colour type 2, plain RGB; the three bytes left at
        // zero select the standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // Closing the compressor writes its final block and checksum, so the block has to end
        // before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data together, which is
    /// why those two share one array. The header's 13 bytes make a body of 17.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, data.Length);
        s.Write(length);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        // CRC-32 worked out bit by bit, lowest bit first, without a table. For the empty IEND
        // chunk, where only the four type letters are fed in, it gives 0xAE426082.
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    private static void BigEndian(byte[] buffer, int at, int value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }
}
