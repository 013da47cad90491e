using System.Formats.Nrbf;
using System.Text;
using Brimble.Engine;
using Brimble.Engine.Storage;

namespace Brimble.Game;

/// <summary>
/// The platform weights file "Probs.dat": the draw weights of the ordinary platform catalogue,
/// kept between launches as one single-precision array in the MS-NRBF binary serialisation
/// (the layout the .NET binary formatter gives a <c>float[]</c>), little-endian:
/// <code>
/// 0x00  header record: root id 1, header id -1, major version 1, minor version 0 (4 bytes each)
/// 0x0F  single-dimension primitive array record: object id 1, length n (4 bytes each)
/// 0x0B  element type "single", then the n weights (4 bytes each)
/// 0x0B  end of message
/// </code>
/// Writing goes through a temporary file in the same folder that is flushed to disk and then
/// moved over the old file, so a failed or interrupted save leaves the previous weights whole.
/// Reading accepts only a file that decodes to exactly one single-precision array of one of the
/// expected lengths, with nothing after its end, whose weights are all finite and not negative
/// and whose total is above zero (an all-zero array could never be drawn from). Anything else
/// (truncated, foreign, oversized or damaged) is refused; <see cref="SetAside"/> then keeps it
/// as "Probs.dat.damaged-&lt;UTC time&gt;", as the settings store keeps its own. No operation
/// throws. <see cref="TryRead"/> and <see cref="Write"/> say what went wrong in the log;
/// <see cref="Read"/> and <see cref="TryWrite"/> hand it to a caller that says it once.
/// </summary>
public static class PlatformWeightsFile
{
    public const string FileName = "Probs.dat";

    /// <summary>The most weights a file may hold; a larger expected length is refused before anything is read.</summary>
    public const int MaxWeights = 1 << 16;

    private const byte SerializationHeaderRecord = 0x00;
    private const byte ArraySinglePrimitiveRecord = 0x0F;
    private const byte PrimitiveSingle = 0x0B;
    private const byte MessageEndRecord = 0x0B;
    private const int HeaderBytes = 27;

    /// <summary>The size in bytes of a file holding <paramref name="count"/> weights.</summary>
    public static long FileSizeFor(int count) => HeaderBytes + 4L * count + 1;

    /// <summary>The temporary file a save writes before it replaces <paramref name="path"/>.</summary>
    internal static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Saves <paramref name="weights"/> to <paramref name="path"/>, replacing the old file only once
    /// the new one is complete on disk. Returns false, with a log line, when the save failed; the
    /// old file is then left as it was.
    /// </summary>
    public static bool Write(string path, float[] weights)
    {
        if (TryWrite(path, weights, out string problem)) return true;
        Log.Warning($"Platform weights not saved to {problem}");
        return false;
    }

    /// <summary>As <see cref="Write"/>, with what went wrong in <paramref name="problem"/> instead of the log.</summary>
    public static bool TryWrite(string path, float[] weights, out string problem)
    {
        if (string.IsNullOrWhiteSpace(path) || weights is null)
        {
            problem = "nowhere: no file path or no weights were given.";
            return false;
        }

        string target, temp;
        try
        {
            target = Path.GetFullPath(path);
            temp = TempPathFor(target);
        }
        catch (Exception e)
        {
            problem = $"\"{path}\", which is not a usable file path ({e.Message.TrimEnd('.')}).";
            return false;
        }

        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
                {
                    WriteRecords(writer, weights);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            problem = $"{target} ({e.Message.TrimEnd('.')}); the previous file, if any, is unchanged.";
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Reads the weights saved at <paramref name="path"/>. True only for a sound file of exactly
    /// <paramref name="expectedLength"/> weights; otherwise false with a log line and an empty array.
    /// </summary>
    public static bool TryRead(string path, out float[] weights, int expectedLength)
    {
        var outcome = Read(path, [expectedLength], out weights, out string problem);
        switch (outcome)
        {
            case WeightsFileRead.Read:
                return true;
            case WeightsFileRead.Missing:
                Log.Info($"No platform weights file at {path}.");
                return false;
            case WeightsFileRead.Refused:
                Log.Warning($"Platform weights file {path} refused: {problem}.");
                return false;
            default:
                Log.Warning($"Platform weights file {path} could not be read: {problem}");
                return false;
        }
    }

    /// <summary>
    /// Reads the weights saved at <paramref name="path"/> when the file is sound and holds as many
    /// weights as one of <paramref name="acceptedLengths"/>; otherwise says why in
    /// <paramref name="problem"/>, with an empty array. Logs nothing.
    /// </summary>
    public static WeightsFileRead Read(string path, ReadOnlySpan<int> acceptedLengths, out float[] weights, out string problem)
    {
        weights = [];
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "no file path given.";
            return WeightsFileRead.Unreadable;
        }
        int longest = 0;
        foreach (int length in acceptedLengths)
        {
            if (length < 1 || length > MaxWeights)
            {
                problem = $"{length} is not a catalogue size between 1 and {MaxWeights}.";
                return WeightsFileRead.Unreadable;
            }
            longest = Math.Max(longest, length);
        }
        if (longest == 0)
        {
            problem = "no catalogue size given.";
            return WeightsFileRead.Unreadable;
        }

        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder stands where the file belongs.";
                return WeightsFileRead.Unreadable;
            }
            if (!File.Exists(path))
            {
                problem = "";
                return WeightsFileRead.Missing;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long largestSize = FileSizeFor(longest);
            if (stream.Length > largestSize)
            {
                problem = $"{stream.Length} bytes is more than the {largestSize} bytes of {longest} weights";
                return WeightsFileRead.Refused;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e)
        {
            problem = e.Message;
            return WeightsFileRead.Unreadable;
        }

        if (!Decode(bytes, acceptedLengths, out var values, out problem)) return WeightsFileRead.Refused;
        weights = values;
        return WeightsFileRead.Read;
    }

    /// <summary>
    /// Keeps a refused file as "Probs.dat.damaged-&lt;UTC time&gt;" beside it, so that the next save
    /// starts a fresh one and the refused one stays for a look. Returns where it went, or null,
    /// with the reason in <paramref name="problem"/>, when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, out string problem) =>
        DamagedFile.TryMoveAside(path, out string aside, out problem) ? aside : null;

    private static void WriteRecords(BinaryWriter w, float[] weights)
    {
        w.Write(SerializationHeaderRecord);
        w.Write(1);  // root id
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version

        w.Write(ArraySinglePrimitiveRecord);
        w.Write(1);  // object id
        w.Write(weights.Length);
        w.Write(PrimitiveSingle);
        foreach (float weight in weights) w.Write(weight);

        w.Write(MessageEndRecord);
    }

    private static bool Decode(byte[] bytes, ReadOnlySpan<int> acceptedLengths, out float[] values, out string problem)
    {
        values = [];
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            problem = "it does not start with a binary serialisation header";
            return false;
        }

        SerializationRecord root;
        using var stream = new MemoryStream(bytes, writable: false);
        try
        {
            root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
        }
        catch (Exception e)
        {
            problem = $"it is truncated or damaged ({e.Message})";
            return false;
        }

        if (root is not SZArrayRecord<float> array)
        {
            problem = $"it holds {Describe(root)}, not an array of single-precision weights";
            return false;
        }
        if (!acceptedLengths.Contains(array.Length))
        {
            problem = $"it holds {array.Length} weights where {Lengths(acceptedLengths)} are expected";
            return false;
        }
        if (stream.Position != bytes.Length)
        {
            problem = $"{bytes.Length - stream.Position} stray bytes follow the end of the array";
            return false;
        }

        float[] read;
        try
        {
            read = array.GetArray();
        }
        catch (Exception e)
        {
            problem = $"its weights could not be read ({e.Message})";
            return false;
        }

        double total = 0;
        for (int i = 0; i < read.Length; i++)
        {
            float weight = read[i];
            if (!float.IsFinite(weight) || weight < 0f)
            {
                problem = $"weight {i} is {weight}, not a finite number of zero or more";
                return false;
            }
            total += weight;
        }
        if (!(total > 0) || !double.IsFinite(total) || total > float.MaxValue)
        {
            problem = $"the weights add up to {total}, so no platform could be drawn";
            return false;
        }

        values = read;
        problem = "";
        return true;
    }

    private static string Lengths(ReadOnlySpan<int> lengths)
    {
        var shown = new List<string>();
        foreach (int length in lengths) shown.Add(length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(" or ", shown);
    }

    private static string Describe(SerializationRecord record)
    {
        try
        {
            return $"{record.TypeName.FullName} (a {record.RecordType} record)";
        }
        catch (Exception)
        {
            return $"an unreadable {record.RecordType} record";
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception)
        {
            // Nothing more to do: a stale temporary file is overwritten by the next save.
        }
    }
}

/// <summary>How reading "Probs.dat" went.</summary>
public enum WeightsFileRead
{
    /// <summary>The file was sound: the weights are in hand.</summary>
    Read,

    /// <summary>There is no file: a first launch, or the weights were forgotten.</summary>
    Missing,

    /// <summary>The file is there but is not a sound weights file of an expected length: damaged or foreign.</summary>
    Refused,

    /// <summary>The file could not be read at all (a folder in its place, no permission): nothing is known of its content.</summary>
    Unreadable,
}
