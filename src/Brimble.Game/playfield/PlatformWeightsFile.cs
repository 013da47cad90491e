using System.Formats.Nrbf;
using System.Text;
using Brimble.Engine;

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
/// Reading accepts only a file that decodes to exactly one single-precision array of the
/// expected length, with nothing after its end, whose weights are all finite and not negative
/// and whose total is above zero (an all-zero array could never be drawn from). Anything else
/// (missing, truncated, foreign, oversized or damaged) is refused with a log line; the caller
/// then builds fresh uniform weights. Neither operation throws.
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
        if (string.IsNullOrWhiteSpace(path) || weights is null)
        {
            Log.Error("Platform weights not saved: no file path or no weights given.");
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
            Log.Warning($"Platform weights not saved: \"{path}\" is not a usable file path ({e.Message}).");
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
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Platform weights not saved to {target}: {e.Message} The previous file, if any, is unchanged.");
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
        weights = [];
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Error("Platform weights not read: no file path given.");
            return false;
        }
        if (expectedLength < 1 || expectedLength > MaxWeights)
        {
            Log.Error($"Platform weights not read: {expectedLength} is not a catalogue size between 1 and {MaxWeights}.");
            return false;
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"No platform weights file at {path}.");
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long expectedSize = FileSizeFor(expectedLength);
            if (stream.Length > expectedSize)
            {
                Log.Warning($"Platform weights file {path} refused: {stream.Length} bytes is more than the {expectedSize} bytes of {expectedLength} weights.");
                return false;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e)
        {
            Log.Warning($"Platform weights file {path} could not be read: {e.Message}");
            return false;
        }

        if (!Decode(bytes, expectedLength, out var values, out var problem))
        {
            Log.Warning($"Platform weights file {path} refused: {problem}.");
            return false;
        }
        weights = values;
        return true;
    }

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

    private static bool Decode(byte[] bytes, int expectedLength, out float[] values, out string problem)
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
        if (array.Length != expectedLength)
        {
            problem = $"it holds {array.Length} weights where {expectedLength} are expected";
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
