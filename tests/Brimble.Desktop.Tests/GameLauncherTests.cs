/*
 * Runs the launcher and checks its exit codes, its two output streams and what it leaves in the
 * data folder. Cases that end in help, a version or an error call GameLauncher.Run in this process
 * through Run, with string writers as the streams. Cases that play or look for a display go
 * through ProgramRun.Start with withDisplay false, then read the log file and the SQLite settings
 * store. Tests that need a folder make their own TempDirectory, so levels and coins saved by one
 * do not reach another.
 */
using Brimble.Desktop;
using Brimble.Engine.Storage;

namespace Brimble.Desktop.Tests;

public class GameLauncherTests
{
    /// <summary>
    /// Stdout must equal the usage text exactly, so a banner or log line printed beside it would
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsUsageAndExitsZero(string flag)
    {
        var (code, stdout, stderr) = Run(flag);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(CommandLine.Usage(), stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void VersionPrintsTheProgramsVersionAndExitsZero()
    {
        var (code, stdout, stderr) = Run("--version");

        Assert.Equal(ExitCodes.Ok, code);
        // Three dotted numbers are required and a suffix without spaces is allowed, so both
        // 'brimble 1.2.3' and 'brimble 1.2.3-beta' match, with one line break and nothing after
        // it.
        Assert.Matches(@"^brimble \d+\.\d+\.\d+\S*\n$", stdout.ReplaceLineEndings("\n"));
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// Covers words the parser does not know, a missing value, values out of range and an option
    /// without the one it needs. They share one outcome: the usage exit code, nothing on stdout,
    /// and on stderr the prefixed error followed by the full usage text.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--data-dir")]
    [InlineData("stray")]
    [InlineData("--headless --levels 0")]
    [InlineData("--headless --levels x")]
    [InlineData("--levels 2")]
    public void BadCommandLinePrintsTheErrorAndUsageToStderrAndExitsTwo(string line)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("brimble: ", stderr, StringComparison.Ordinal);
        Assert.EndsWith(CommandLine.Usage(), stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Launches twice on one folder. The first run must create the folder, log and settings before
    /// it gives up for want of a display, and the second must keep a value stored in between.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExitsNonZeroAfterPreparingItsFolder()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");

        var first = ProgramRun.Start(new[] { "--data-dir", folder }, withDisplay: false);

        Assert.Equal(ExitCodes.NoDisplay, first.Code);
        Assert.Contains("No display", first.Stderr, StringComparison.Ordinal);
        string[] log = File.ReadAllLines(Path.Combine(folder, LaunchSession.LogFileName));
        Assert.Contains(log, l => l.Contains(" INFO Brimble ", StringComparison.Ordinal) && l.Contains("data folder " + folder, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" ERROR No window can be opened", StringComparison.Ordinal));
        // The closing line shows that the session is also ended in order on the path where no
        // window opens.
        Assert.Contains(log, l => l.EndsWith(" INFO Brimble stopped", StringComparison.Ordinal));

        // The settings file is a working store that the next launch opens as its own.
        using (var store = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName)))
        {
            // A null MovedAsidePath means that opening the store did not set the existing file
            // aside.
            Assert.Null(store.MovedAsidePath);
            // The value marks this very file: if the next launch replaced the store, the 7 read
            // back at the end would be gone. The using block closes the store before that launch
            // opens it.
            store.SetInt("coinCount", 7);
        }

        Assert.Equal(ExitCodes.NoDisplay, ProgramRun.Start(new[] { "--data-dir", folder }, withDisplay: false).Code);
        using var reopened = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName));
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(7, reopened.GetInt("coinCount"));
    }

    /// <summary>
    /// Plays level 1 with a fixed seed in a run without a display, then checks the console, the log
    /// and the saved progress against one another.
    /// </summary>
    [Fact]
    public void HeadlessBotPlaysTheLevelsWithoutADisplayAndPrintsALinePerLevel()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");

        var run = ProgramRun.Start(new[] { "--headless", "--levels", "1", "--data-dir", folder, "--seed", "5" }, withDisplay: false);

        // Assert.True is used with a message so that a failed run shows its stderr, which a plain
        // comparison of codes would hide.
        Assert.True(run.Code == ExitCodes.Ok, $"exit code {run.Code}: {run.Stderr}");
        string[] lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var levels = lines.Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToList();
        Assert.Single(levels);
        // Rounds and both checkpoint numbers must start with a digit from 1 to 9, so a level that
        // ended without play fails, while 0 coins is allowed. 'level 1: 3 rounds, 41.5 s, 9/9
        // checkpoints, 0 coins (0.84 s wall time)' would match.
        Assert.Matches(@"^level 1: [1-9]\d* rounds, \d+\.\d s, [1-9]\d*/[1-9]\d* checkpoints, \d+ coins \(\d+\.\d\d s wall time\)$", levels[0]);
        Assert.Contains(lines, l => l.StartsWith("frame times: frames ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("frames building a platform: frames ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("a round's start, new platform to all its checkpoints laid, the scene's step alone: frames ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("wall time: ", StringComparison.Ordinal));
        // Each result shows once on the console; the log file keeps its copy.
        string[] log = File.ReadAllLines(Path.Combine(folder, LaunchSession.LogFileName));
        foreach (string result in new[] { "frame times: ", "frames building a platform: ", "allocated per frame of play: ", "wall time: " })
        {
            // Contains is used instead of StartsWith, so a log-style copy of the result with a
            // prefix would count as a second line and fail.
            Assert.Single(lines, l => l.Contains(result, StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains(" INFO " + result, StringComparison.Ordinal));
        }
        Assert.DoesNotContain("No display", run.Stderr, StringComparison.Ordinal);
        // The round's trace lines stay in the log file, out of the run's results.
        Assert.DoesNotContain(lines, l => l.EndsWith(" RAYCAST", StringComparison.Ordinal) || l.EndsWith(" CheckPointTrigger", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith(" INFO RAYCAST", StringComparison.Ordinal));

        using var store = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName));
        // Finishing level 1 moves the stored level on to 2, the one to play next.
        Assert.Equal(2, store.GetInt("currentLevel"));
    }

    /// <summary>
    /// A local server answers the lookup with country DE, which leads to the consent screen. The
    /// level line further down proves that the bot got past that screen, since play could not
    /// finish otherwise.
    /// </summary>
    [Fact]
    public void HeadlessRunAsksTheCountryLookupItIsGivenAndTheBotAgreesOnTheConsentScreen()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");
        using var server = new Engine.Tests.Services.TestHttpServer(_ => Engine.Tests.Services.TestAnswer.Json("{\"countryCode\":\"DE\"}"));

        var run = ProgramRun.Start(new[] { "--headless", "--levels", "1", "--data-dir", folder, "--seed", "5", "--geolocation", server.Url }, withDisplay: false);

        Assert.True(run.Code == ExitCodes.Ok, $"exit code {run.Code}: {run.Stderr}");
        // One lookup is expected for the whole run; a repeated request would fail here.
        Assert.Equal(1, server.Requests);
        Assert.Contains("Consent: country DE asks for consent; showing the consent screen.", run.Stdout, StringComparison.Ordinal);
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("level 1: ", StringComparison.Ordinal));
        using var store = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName));
        // The key 'showed' is 1 after the run, so the consent step has left its mark in the store
        // as well as on the console.
        Assert.Equal(1, store.GetInt("showed"));
        Assert.Equal(2, store.GetInt("currentLevel"));
    }

    /// <summary>
    /// Both editions run on the same data folder, the normal game first, so that there is progress
    /// the gallery run could disturb.
    /// </summary>
    [Fact]
    public void TheGalleryEditionPlaysItsItemsHeadlessAndKeepsItsProgressApartFromTheNormalGames()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");
        var normal = ProgramRun.Start(new[] { "--headless", "--levels", "1", "--data-dir", folder, "--seed", "3" }, withDisplay: false);
        Assert.True(normal.Code == ExitCodes.Ok, $"exit code {normal.Code}: {normal.Stderr}");
        int normalWallet;
        // The wallet is read, not written as a fixed number, because the coins depend on how the
        // level went. The store is closed again before the gallery run starts.
        using (var before = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName))) normalWallet = before.GetInt("coinCount");

        var run = ProgramRun.Start(new[] { "--gallery-mode", "--headless", "--bot", "--levels", "2", "--data-dir", folder, "--seed", "3" }, withDisplay: false);

        Assert.True(run.Code == ExitCodes.Ok, $"exit code {run.Code}: {run.Stderr}");
        Assert.Equal(2, run.Stdout.Split('\n').Count(l => l.StartsWith("gallery item ", StringComparison.Ordinal)));
        // The gallery edition keeps a settings file of the same name in a subfolder of the data
        // folder, which is what separates the two stores.
        using (var gallery = new SqliteSettingsStore(Path.Combine(folder, LaunchSession.GalleryFolderName, SqliteSettingsStore.DefaultFileName)))
        {
            Assert.Equal(2, gallery.GetInt("playedGallaryCount"));
            // Besides the count, a key is stored for the number of each item played, here 1 and 2.
            Assert.True(gallery.HasKey("1played") && gallery.HasKey("2played"));
        }
        // The normal game's progress is as its own run left it (the gallery edition's daily bonus
        // pays into a wallet of its own): its level and wallet, no gallery keys.
        using var main = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName));
        Assert.Equal(2, main.GetInt("currentLevel"));
        Assert.Equal(normalWallet, main.GetInt("coinCount"));
        Assert.False(main.HasKey("playedGallaryCount") || main.HasKey("1played"), "the gallery edition wrote into the normal game's store");
    }

    /// <summary>
    /// The data folder is placed beneath a plain file, so creating it must fail whatever rights the
    /// user running the tests has.
    /// </summary>
    [Fact]
    public void UnusableDataFolderIsAClearErrorWithExitCodeOne()
    {
        using var temp = new TempDirectory();
        string file = temp.File("plain-file");
        File.WriteAllText(file, "x");
        string folder = Path.Combine(file, "sub");

        var (code, _, stderr) = Run("--data-dir", folder);

        Assert.Equal(ExitCodes.StartupFailed, code);
        Assert.StartsWith($"brimble: Cannot create the data folder {folder}", stderr, StringComparison.Ordinal);
        // The file in the way must keep its content; the launcher may not replace it to make room
        // for a folder.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// Calls the launcher in the test's own process and returns once it has finished. Arguments are
    /// passed on as given, so a path with spaces stays one argument.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
