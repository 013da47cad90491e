/*
 * Checks how DataFolder picks the data folder and makes it usable. ResolvePath only computes a
 * path from lookups passed in, so its tests need no real folders or environment variables.
 * TryPrepare works on the disk and is tested inside a TempDirectory.
 */
using Brimble.Engine.Storage;

namespace Brimble.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An explicit folder is used as it is, while the other choices get "Brimble" appended. An
    /// empty override counts as unset, and a relative XDG_DATA_HOME is ignored in favour of HOME.
    /// Without any usable base the result is null.
    /// </summary>
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/p", true, "/games/mine")]
    [InlineData(null, "/xdg/data", "/home/p", true, "/xdg/data/Brimble")]
    [InlineData(null, "relative/data", "/home/p", true, "/home/p/.local/share/Brimble")]
    [InlineData(null, "", "/home/p", true, "/home/p/.local/share/Brimble")]
    [InlineData(null, null, "/home/p", true, "/home/p/.local/share/Brimble")]
    [InlineData("", null, "/home/p", true, "/home/p/.local/share/Brimble")]
    [InlineData(null, "/xdg/data", "/home/p", false, "/appdata/Brimble")]
    [InlineData(null, null, null, true, null)]
    public void FolderIsChosenByOverrideThenPlatformRules(string? explicitFolder, string? xdgDataHome, string? home, bool xdgPlatform, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        string? chosen = DataFolder.ResolvePath(
            explicitFolder,
            name => env.GetValueOrDefault(name),
            xdgPlatform,
            folder => folder == Environment.SpecialFolder.LocalApplicationData ? "/appdata" : "");

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void RelativeOverrideIsTakenFromTheWorkingFolder()
    {
        // The lookups give nothing here, so the path can only come from the override and the
        // working folder.
        string? chosen = DataFolder.ResolvePath("save", _ => null, true, _ => "");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "save"), chosen);
    }

    [Fact]
    public void MissingFoldersAreCreatedAndNoProbeIsLeftBehind()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "a", "b", "Brimble");

        Assert.True(DataFolder.TryPrepare(folder, out string path, out string error), error);

        Assert.Equal(folder, path);
        Assert.True(Directory.Exists(folder));
        // An empty folder shows that whatever TryPrepare writes to test access is removed again.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void FolderThatCannotBeMadeGivesAClearError()
    {
        // Tests may run as root, which writes anywhere: a path under a regular file fails for everyone.
        using var temp = new TempDirectory();
        string file = temp.File("plain-file");
        File.WriteAllText(file, "x");
        string folder = Path.Combine(file, "sub");

        Assert.False(DataFolder.TryPrepare(folder, out string path, out string error));

        // The path is filled in on failure too, so a caller can name the folder it could not use.
        Assert.Equal(folder, path);
        Assert.Contains(folder, error, StringComparison.Ordinal);
        Assert.StartsWith("Cannot create the data folder", error, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
