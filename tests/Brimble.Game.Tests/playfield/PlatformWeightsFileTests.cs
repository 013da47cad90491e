/*
 * Pins down the platform weights file: its exact bytes, what its reader refuses, and how saving
 * behaves when it cannot finish. The tests write through PlatformWeightsFile and read back, or
 * feed the reader streams built by hand with the helpers at the end, so reader and writer are not
 * merely checked against each other. BinaryFormatter serves as an outside reference for the same
 * layout. Each test works in its own temporary folder.
 */
using System.Text;
using Brimble.Game;

namespace Brimble.Game.Tests.playfield;

public sealed class PlatformWeightsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a file left by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brimble-weights-").FullName;

    private string FilePath => Path.Combine(folder, PlatformWeightsFile.FileName);

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file still held open does not fail a test that
        // passed; other exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_written_file_has_the_binary_serialisation_layout_of_one_float_array()
    {
        Assert.True(PlatformWeightsFile.Write(FilePath, [1f, 0.5f, 2.25f]));

        // Integers and floats are little-endian. The header takes 17 bytes, the array record 10,
        // each weight 4 and the end mark 1, so n weights need 28 + 4n bytes: 40 for these three.
        byte[] expected =
        [
            0x00,                   // serialisation header record
            0x01, 0x00, 0x00, 0x00, // root id 1
            0xFF, 0xFF, 0xFF, 0xFF, // header id -1
            0x01, 0x00, 0x00, 0x00, // major version 1
            0x00, 0x00, 0x00, 0x00, // minor version 0
            0x0F,                   // single-dimension primitive array
            0x01, 0x00, 0x00, 0x00, // object id 1
            0x03, 0x00, 0x00, 0x00, // length 3
            0x0B,                   // element type single
            0x00, 0x00, 0x80, 0x3F, // 1.0
            0x00, 0x00, 0x00, 0x3F, // 0.5
            0x00, 0x00, 0x10, 0x40, // 2.25
            0x0B,                   // end of message
        ];
        Assert.Equal(expected, File.ReadAllBytes(FilePath));
        Assert.Equal(expected.Length, PlatformWeightsFile.FileSizeFor(3));
    }

    [Fact]
    public void The_76_catalogue_weights_survive_a_round_trip_bit_for_bit()
    {
        var weights = new float[76];
        // 1000 / 76 has no exact float form, so any rounding or text conversion on the way to disk
        // would show in the comparison below.
        for (int i = 0; i < weights.Length; i++) weights[i] = 1000f / 76f;
        // one draw: entry 7 played, its weight shared out over the other 75
        float share = weights[7] / 75f;
        // The share is taken before this loop because entry 7 is zeroed in it. Each other weight
        // goes from about 13.158 to 13.333, which keeps the total near 1000, and the zero shows
        // that a single empty weight is acceptable.
        for (int i = 0; i < weights.Length; i++) weights[i] = i == 7 ? 0f : weights[i] + share;

        Assert.True(PlatformWeightsFile.Write(FilePath, weights));
        Assert.True(PlatformWeightsFile.TryRead(FilePath, out var read, 76));

        Assert.Equal(weights, read);
        // A finished save must not leave its temporary file beside the real one.
        Assert.False(File.Exists(PlatformWeightsFile.TempPathFor(FilePath)));
    }

    [Fact]
    public void Saving_fewer_weights_over_a_longer_file_leaves_no_old_bytes_behind()
    {
        // 90 weights take 388 bytes and 76 take 332, so overwriting in place without truncating
        // would leave 56 old bytes at the end.
        Assert.True(PlatformWeightsFile.Write(FilePath, Enumerable.Repeat(10f, 90).ToArray()));
        Assert.True(PlatformWeightsFile.Write(FilePath, Enumerable.Repeat(12f, 76).ToArray()));

        Assert.Equal(PlatformWeightsFile.FileSizeFor(76), new FileInfo(FilePath).Length);
        Assert.True(PlatformWeightsFile.TryRead(FilePath, out var read, 76));
        Assert.All(read, w => Assert.Equal(12f, w));
    }

    /// <summary>
    /// Each row departs from a sound three-weight file of 40 bytes, and the test asks for three
    /// weights. The cut at 33 falls in the middle of the second weight. The array of ints is also
    /// 40 bytes long, so its size cannot give it away, only its element type. The last four rows
    /// have a sound layout or nearly so and differ in count or values.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = FloatArray([1f, 2f, 3f]);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", good[..17] },
            { "cut inside the weights", good[..33] },
            { "end record missing", good[..^1] },
            { "not a serialisation stream", Encoding.UTF8.GetBytes("1000,1000,1000 and more text") },
            { "first byte changed", [0x01, .. good[1..]] },
            { "array of ints", PrimitiveArray(0x08, w => { w.Write(1); w.Write(2); w.Write(3); }, 3) },
            { "array of doubles", PrimitiveArray(0x06, w => { w.Write(1.0); w.Write(2.0); w.Write(3.0); }, 3) },
            { "a string", Text("333") },
            { "two weights only", FloatArray([1f, 2f]) },
            { "stray bytes after the end", [.. good, 0x00, 0x00] },
            { "four weights (oversized)", FloatArray([1f, 2f, 3f, 4f]) },
            { "a NaN weight", FloatArray([1f, float.NaN, 3f]) },
            { "an infinite weight", FloatArray([1f, float.PositiveInfinity, 3f]) },
            { "a negative weight", FloatArray([1f, -2f, 3f]) },
            { "all weights zero", FloatArray([0f, 0f, 0f]) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_refused_without_throwing(string name, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        bool ok = PlatformWeightsFile.TryRead(FilePath, out var weights, 3);

        Assert.False(ok, name);
        // A refusal hands back an empty array, never null or the part that was decoded.
        Assert.Empty(weights);
    }

    [Fact]
    public void Reading_a_missing_file_or_with_an_impossible_length_fails_softly()
    {
        Assert.False(PlatformWeightsFile.TryRead(FilePath, out var missing, 76));
        Assert.Empty(missing);

        File.WriteAllBytes(FilePath, FloatArray([1f, 2f, 3f]));
        // The file is sound here, as the last read proves, so these refusals come from the
        // requested length alone.
        Assert.False(PlatformWeightsFile.TryRead(FilePath, out _, 0));
        Assert.False(PlatformWeightsFile.TryRead(FilePath, out _, -3));
        Assert.False(PlatformWeightsFile.TryRead(folder, out _, 3)); // a folder, not a file
        Assert.True(PlatformWeightsFile.TryRead(FilePath, out var read, 3));
        Assert.Equal([1f, 2f, 3f], read);
    }

    [Fact]
    public void A_save_that_fails_before_the_replace_leaves_the_old_weights_intact()
    {
        float[] old = [5f, 6f, 7f];
        Assert.True(PlatformWeightsFile.Write(FilePath, old));
        byte[] before = File.ReadAllBytes(FilePath);
        // Something that is not a file stands where the new weights would be written first.
        Directory.CreateDirectory(PlatformWeightsFile.TempPathFor(FilePath));

        // The blocked temporary path makes the save fail before the real file is touched, and the
        // failure is reported as false instead of thrown.
        Assert.False(PlatformWeightsFile.Write(FilePath, [1f, 1f, 1f]));

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.True(PlatformWeightsFile.TryRead(FilePath, out var read, 3));
        Assert.Equal(old, read);
    }

    [Fact]
    public void Saving_into_a_removed_folder_or_under_a_regular_file_fails_softly()
    {
        string gone = Path.Combine(folder, "gone");
        Directory.CreateDirectory(gone);
        Directory.Delete(gone);
        Assert.False(PlatformWeightsFile.Write(Path.Combine(gone, PlatformWeightsFile.FileName), [1f]));
        // A failed save does not recreate the missing folder.
        Assert.False(Directory.Exists(gone));

        File.WriteAllText(Path.Combine(folder, "plain"), "not a folder");
        Assert.False(PlatformWeightsFile.Write(Path.Combine(folder, "plain", PlatformWeightsFile.FileName), [1f]));
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(folder, "plain")));

        Assert.False(PlatformWeightsFile.Write("", [1f]));
    }

    /// <summary>
    /// Covers a short array with exact fractions, 76 equal weights, and 114 differing ones in which
    /// every seventh is zero, starting with the first.
    /// </summary>
    public static TheoryData<float[]> FormatterWeights() => new()
    {
        new[] { 1f, 0.5f, 2.25f },
        Enumerable.Repeat(1000f / 76f, 76).ToArray(),
        Enumerable.Range(0, 114).Select(i => i % 7 == 0 ? 0f : 1000f / 114f + i * 0.001f).ToArray(),
    };

    /// <summary>
    /// Checks compatibility in both directions: identical bytes, their reader on our file, and our
    /// reader on theirs. It needs a runtime where BinaryFormatter is enabled; elsewhere Serialize
    /// throws and the test fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(FormatterWeights))]
    public void The_binary_formatter_writes_our_bytes_reads_our_file_and_we_read_its_file(float[] weights)
    {
        Assert.True(PlatformWeightsFile.Write(FilePath, weights));
        byte[] ours = File.ReadAllBytes(FilePath);

        byte[] theirs;
        using (var stream = new MemoryStream())
        {
#pragma warning disable SYSLIB0011 // the real formatter, as the reference the file must match
            new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter().Serialize(stream, weights);
#pragma warning restore SYSLIB0011
            theirs = stream.ToArray();
        }
        Assert.Equal(theirs, ours);

        float[] readByThem;
        using (var stream = File.OpenRead(FilePath))
        {
#pragma warning disable SYSLIB0011
            readByThem = Assert.IsType<float[]>(new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter().Deserialize(stream));
#pragma warning restore SYSLIB0011
        }
        Assert.Equal(weights, readByThem);

        string theirFile = Path.Combine(folder, "written-by-the-formatter.dat");
        File.WriteAllBytes(theirFile, theirs);
        Assert.True(PlatformWeightsFile.TryRead(theirFile, out var readByUs, weights.Length));
        Assert.Equal(weights, readByUs);
    }

    // ---- hand-built serialisation streams ----

    private static byte[] FloatArray(float[] weights) =>
        PrimitiveArray(0x0B, w => { foreach (var f in weights) w.Write(f); }, weights.Length);

    /// <summary>
    /// Nothing compares length with what the callback writes, so the caller must keep them equal
    /// unless a mismatch is wanted. The fields follow the order marker, object id, length, element
    /// type, and the id 1 matches the root id in the header.
    /// </summary>
    private static byte[] PrimitiveArray(byte elementType, Action<BinaryWriter> elements, int length) =>
        Stream(w =>
        {
            w.Write((byte)0x0F);
            w.Write(1);
            w.Write(length);
            w.Write(elementType);
            elements(w);
        });

    /// <summary>
    /// Builds a well-formed stream whose root is a string, so the reader has to refuse it for its
    /// record type and not for a broken header.
    /// </summary>
    private static byte[] Text(string s) =>
        Stream(w =>
        {
            w.Write((byte)0x06); // binary object string
            w.Write(1);
            w.Write(s);          // length-prefixed UTF-8
        });

    /// <summary>
    /// Wraps a record in the 17-byte header and the end mark. The casts to byte matter: a bare
    /// literal would be written as a four-byte int and shift everything after it.
    /// </summary>
    private static byte[] Stream(Action<BinaryWriter> body)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0x00);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            body(w);
            // The same value 0x0B means a float element inside an array record; here, standing
            // where a record starts, it ends the message.
            w.Write((byte)0x0B);
        }
        return ms.ToArray();
    }
}
