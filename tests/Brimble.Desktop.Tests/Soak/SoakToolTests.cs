/*
 * Tests the soak tool at three levels: its folder inspection, a short real crash loop and its
 * command-line errors. The inspection test first proves that a sound folder reports no problems,
 * then damages the same folder in three ways and expects each to be named. The other tests call
 * `Program.Run` in-process with string writers, so exit code and text can be checked together.
 */
using Brimble.Engine.Storage;
using Brimble.Game;
using Brimble.Soak;

namespace Brimble.Desktop.Tests.Soak;

/// <summary>The soak tool's checks find what a crash can lose, and its loop passes on the game as it is.</summary>
public class SoakToolTests
{
    /// <summary>
    /// Read once from the assets beside the test binaries; the first count also gives the test a
    /// weights file of an accepted length.
    /// </summary>
    private static readonly int[] Counts = StoreCheck.WeightCounts(Path.Combine(AppContext.BaseDirectory, "assets"));

    [Fact]
    public void The_store_check_passes_a_sound_folder_and_names_each_thing_a_crash_could_have_lost()
    {
        using var temp = new TempDirectory();
        // The store is disposed before the inspection, so the level is read from a closed database
        // and its bytes can be rewritten below.
        using (var store = SqliteSettingsStore.OpenInFolder(temp.Path)) store.SetInt("currentLevel", 7);
        Assert.True(PlatformWeightsFile.Write(Path.Combine(temp.Path, PlatformWeightsFile.FileName), Enumerable.Repeat(1f, Counts[0]).ToArray()));

        var sound = StoreCheck.Inspect(temp.Path, Counts);
        Assert.Empty(sound.Problems);
        Assert.Equal(7, sound.Level);
        Assert.True(sound.WeightsPresent);

        File.WriteAllBytes(Path.Combine(temp.Path, PlatformWeightsFile.FileName), [0, 1, 2, 3]);
        File.WriteAllText(Path.Combine(temp.Path, "settings.db.damaged-20260101"), "x");
        string db = Path.Combine(temp.Path, StoreCheck.SettingsFile);
        byte[] bytes = File.ReadAllBytes(db);
        // XOR with a non-zero value changes each byte it touches. A step of 97 hits about 42 bytes
        // in each 4096 bytes, while the first 4096 stay intact, so the file still begins like a
        // database.
        for (int i = 4096; i < bytes.Length; i += 97) bytes[i] ^= 0x5A; // every page after the header's
        File.WriteAllBytes(db, bytes);

        var damaged = StoreCheck.Inspect(temp.Path, Counts);
        // The three kinds of damage are looked for separately, so one finding must not stop the
        // inspection from reporting the others.
        Assert.Contains(damaged.Problems, p => p.StartsWith("Probs.dat cannot be read", StringComparison.Ordinal));
        Assert.Contains(damaged.Problems, p => p.Contains("kept aside as damaged", StringComparison.Ordinal));
        Assert.Contains(damaged.Problems, p => p.StartsWith("settings.db ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_crash_loop_on_the_game_loses_nothing_and_says_so_in_one_summary_line()
    {
        using var temp = new TempDirectory();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Brimble.Soak.Program.Run(["crash-loop", "--kills", "2", "--min-delay", "0.5", "--max-delay", "3", "--seed", "4", "--data-dir", temp.Path], output, errors, terminal: null);

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0, $"exit {code}:\n{output}{errors}");
        Assert.Equal(2, lines.Count(l => l.StartsWith("kill ", StringComparison.Ordinal)));
        // Exactly one summary line may exist. The pattern fixes the kill count, the starting
        // level, the exit code and the problem count, but leaves the delays and the levels reached
        // open because they depend on timing.
        Assert.Matches(@"^crash loop: 2 kills at [\d.]+-[\d.]+ s, stored level 1 -> \d+ never went back, final run exit 0 at level \d+, 0 problem\(s\): nothing lost", Assert.Single(lines, l => l.StartsWith("crash loop:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("crash-loop --kills 0")]
    [InlineData("long-run --levels x")]
    [InlineData("crash-loop --min-delay 5 --max-delay 1")]
    [InlineData("shake")]
    public void A_command_line_it_does_not_understand_is_exit_code_two(string line)
    {
        // The cases cover a count of zero, a value that is not a number, a minimum delay above the
        // maximum and an unknown command.
        var errors = new StringWriter();
        Assert.Equal(2, Brimble.Soak.Program.Run(line.Split(' '), new StringWriter(), errors, terminal: null));
        Assert.StartsWith("brimble-soak: ", errors.ToString(), StringComparison.Ordinal);
    }
}
