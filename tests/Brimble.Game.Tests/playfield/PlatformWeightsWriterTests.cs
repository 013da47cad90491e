namespace Brimble.Game.Tests.playfield;

/// <summary>The weights saved off the game's thread: in the order asked, each a copy of the weights as they were when asked.</summary>
public sealed class PlatformWeightsWriterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brimble-writer-").FullName;

    private string FilePath => Path.Combine(folder, PlatformWeightsFile.FileName);

    public void Dispose()
    {
        PlatformWeightsWriter.Flush();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Saves_land_in_the_order_asked_each_with_the_weights_as_they_were_when_asked()
    {
        var weights = new float[76];
        var told = new List<bool>();
        for (int round = 0; round < 40; round++)
        {
            Array.Fill(weights, 1f);
            weights[round % weights.Length] = 1000f - 75f;
            PlatformWeightsWriter.Save(FilePath, weights, (saved, _) => { lock (told) told.Add(saved); });
        }
        // The draw goes on changing its weights while the saves are written.
        Array.Fill(weights, 0f);

        PlatformWeightsWriter.Flush();

        Assert.Equal(0, PlatformWeightsWriter.Pending);
        Assert.Equal(Enumerable.Repeat(true, 40), told);
        Assert.True(PlatformWeightsFile.TryRead(FilePath, out var read, 76));
        Assert.Equal(1000f - 75f, read[39]);
        Assert.Equal(75f, read.Where((_, i) => i != 39).Sum());
        Assert.False(File.Exists(PlatformWeightsFile.TempPathFor(FilePath)), "a temporary file was left behind");
    }
}
