using Brimble.Engine.Assets;
using Brimble.Game;

namespace Brimble.Desktop.Tests;

/// <summary>
/// The platform weights are saved on a writer thread of their own while the game plays on: a game
/// killed in the middle of such a save still leaves "Probs.dat" whole, the old weights or the new.
/// </summary>
public sealed class PlatformWeightsKillTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(3, 2)]
    [InlineData(8, 5)]
    public async Task A_game_killed_while_it_saves_its_platform_weights_leaves_the_file_whole(int seed, int savesBeforeKill)
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");
        string weights = Path.Combine(folder, PlatformWeightsFile.FileName);
        string saving = weights + ".tmp";
        using var game = ProgramRun.Launch(["--headless", "--levels", "200", "--data-dir", folder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)], withDisplay: false);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();

        // Each save writes the temporary file and then moves it over the old one: the game is
        // killed the moment a save is seen under way, after a few whole ones.
        int seen = 0;
        bool wasSaving = false, caught = false;
        var end = DateTime.UtcNow + Bound;
        while (DateTime.UtcNow < end && !game.HasExited)
        {
            bool now = File.Exists(saving);
            if (now && !wasSaving && ++seen > savesBeforeKill)
            {
                game.Kill(entireProcessTree: true);
                caught = true;
                break;
            }
            wasSaving = now;
            Thread.SpinWait(50);
        }
        if (!caught && !game.HasExited) game.Kill(entireProcessTree: true);
        await game.WaitForExitAsync();
        await output;
        Assert.True(caught, $"no save of the weights was seen under way in time: {await errors}");

        // Both counts a sound file may hold: the platforms always in play, and the whole catalogue.
        var outcome = PlatformWeightsFile.Read(weights, [PlatformController.PlatformsAlwaysInPlay, CatalogueSize()], out var read, out string problem);
        Assert.True(outcome == WeightsFileRead.Read, $"the weights file is not whole after the kill: {outcome} {problem}");
        Assert.Equal(PlatformController.TotalWeight, read.Sum(), 0);
    }

    private static int CatalogueSize()
    {
        var scene = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset);
        return Math.Max(PlatformController.PlatformsAlwaysInPlay, scene.allPlatformsNames.Count);
    }
}
