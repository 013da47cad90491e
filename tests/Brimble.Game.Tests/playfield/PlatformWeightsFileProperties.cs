using Brimble.Engine.Tests.Properties;
using Brimble.Game;
using CsCheck;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// "Probs.dat" as a crash, another program or a damaged disk may leave it: a sound file of the
/// catalogue's size is read back exactly; anything else is refused with a reason; nothing throws
/// or hangs, and what is read can always be drawn from.
/// </summary>
public sealed class PlatformWeightsFileProperties
{
    private static readonly int[] Catalogue = [PlatformController.PlatformsAlwaysInPlay, 114];

    /// <summary>Any weights (NaN, infinities, negatives, huge ones) of any count, written the game's way.</summary>
    private static readonly Gen<float[]> AnyWeights = Gen.OneOf(
        Gen.Float.Array[Gen.OneOf<int>(1, 3, 75, 76, 77, 114, 115, 500)],
        Gen.Float[0f, 10f].Array[Gen.OneOf<int>(76, 114)],
        Gen.OneOf<float>(0f, -0f, 1f, float.NaN, float.PositiveInfinity, float.MaxValue, float.Epsilon, -1f).Array[Gen.OneOf<int>(76, 114)]);

    /// <summary>A weights file, sound or not: as the game writes it, then perhaps damaged.</summary>
    private static readonly Gen<(float[] Weights, byte[] File, bool Damaged)> Files =
        AnyWeights.SelectMany(weights => Gen.Int[0, 5].SelectMany(damage => Gen.Int.Select(seed => Make(weights, damage, new Random(seed)))));

    [Fact]
    public void Every_file_is_read_back_exactly_when_sound_and_refused_otherwise_without_throwing()
    {
        using var folder = new TempFolder();
        Files.Sample(sample =>
        {
            string path = Path.Combine(folder.Path, Guid.NewGuid().ToString("N") + ".dat");
            File.WriteAllBytes(path, sample.File);

            var read = OutsideInput.Within(() => (PlatformWeightsFile.Read(path, Catalogue, out var weights, out string problem), weights, problem), "the weights file's reader");
            File.Delete(path);

            bool sound = !sample.Damaged && Catalogue.Contains(sample.Weights.Length)
                && sample.Weights.All(w => float.IsFinite(w) && w >= 0f) && sample.Weights.Sum(w => (double)w) is > 0 and <= float.MaxValue;
            if (sound)
            {
                Assert.Equal(WeightsFileRead.Read, read.Item1);
                Assert.Equal(sample.Weights, read.weights);
                return;
            }
            // A damaged file may still decode to a sound array by chance; whatever is accepted can be drawn from.
            if (read.Item1 == WeightsFileRead.Read)
            {
                Assert.Contains(read.weights.Length, Catalogue);
                Assert.All(read.weights, w => Assert.True(float.IsFinite(w) && w >= 0f, $"weight {w} accepted"));
                Assert.True(read.weights.Sum(w => (double)w) > 0, "weights of no total accepted");
            }
            else
            {
                Assert.Equal(WeightsFileRead.Refused, read.Item1);
                Assert.Empty(read.weights);
                Assert.False(string.IsNullOrWhiteSpace(read.problem), "a refusal says why");
            }
        }, iter: 3000, threads: OutsideInput.SampleThreads);
    }

    [Fact]
    public void Any_bytes_at_all_are_refused_or_read_without_throwing()
    {
        using var folder = new TempFolder();
        Gen.Byte.Array[0, 600].Sample(bytes =>
        {
            string path = Path.Combine(folder.Path, Guid.NewGuid().ToString("N") + ".dat");
            File.WriteAllBytes(path, bytes);
            var outcome = OutsideInput.Within(() => PlatformWeightsFile.Read(path, Catalogue, out _, out _), "the weights file's reader");
            File.Delete(path);
            Assert.True(outcome is WeightsFileRead.Read or WeightsFileRead.Refused, $"bytes read as {outcome}");
        }, iter: 3000, threads: OutsideInput.SampleThreads);
    }

    /// <summary>The file the game writes for <paramref name="weights"/>, then damaged one way: 0 and 1 none, 2 bits flipped, 3 cut short, 4 bytes appended, 5 the count field rewritten.</summary>
    private static (float[], byte[], bool) Make(float[] weights, int damage, Random random)
    {
        string temp = Path.Combine(Path.GetTempPath(), "brimble-weights-" + Guid.NewGuid().ToString("N"));
        Assert.True(PlatformWeightsFile.TryWrite(temp, weights, out string problem), problem);
        byte[] bytes = File.ReadAllBytes(temp);
        File.Delete(temp);
        switch (damage)
        {
            case 2:
                for (int i = random.Next(1, 6); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return (weights, bytes, true);
            case 3:
                return (weights, bytes[..random.Next(bytes.Length)], true);
            case 4:
                var longer = new byte[bytes.Length + random.Next(1, 64)];
                bytes.CopyTo(longer, 0);
                random.NextBytes(longer.AsSpan(bytes.Length));
                return (weights, longer, true);
            case 5:
                int count = random.Next(4) switch { 0 => -1, 1 => int.MaxValue, 2 => weights.Length + 1, _ => random.Next() };
                BitConverter.GetBytes(count).CopyTo(bytes, 22);
                return (weights, bytes, count != weights.Length);
            default:
                return (weights, bytes, false);
        }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("brimble-weights-props-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
