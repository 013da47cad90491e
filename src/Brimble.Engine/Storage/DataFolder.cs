namespace Brimble.Engine.Storage;

/// <summary>
/// Finds and prepares the user's data folder, where the settings, the log and the game's
/// own files live.
/// <list type="bullet">
/// <item>An explicit folder (the --data-dir option) wins.</item>
/// <item>On Windows and macOS: the local application data folder + "Brimble".</item>
/// <item>Elsewhere (Linux and other Unix systems): $XDG_DATA_HOME/Brimble when XDG_DATA_HOME
/// is set to an absolute path, else ~/.local/share/Brimble.</item>
/// </list>
/// </summary>
public static class DataFolder
{
    /// <summary>The name of the game's folder inside the platform's data folder.</summary>
    public const string AppFolderName = "Brimble";

    private const string ProbePrefix = ".write-probe-";

    /// <summary>
    /// Works out the data folder, creates it when missing and checks that a file can be
    /// written in it. On failure, <paramref name="error"/> says what went wrong in a sentence
    /// fit to show the player.
    /// </summary>
    /// <param name="explicitFolder">A folder given by the player, or null for the platform's default.</param>
    /// <param name="path">The full path of the folder, when one could be worked out.</param>
    public static bool TryPrepare(string? explicitFolder, out string path, out string error)
    {
        string? chosen = ResolvePath(explicitFolder, Environment.GetEnvironmentVariable, IsXdgPlatform(), Environment.GetFolderPath);
        if (chosen is null)
        {
            path = string.Empty;
            error = "Cannot tell where the data folder should be: no home folder is known. Give one with --data-dir.";
            return false;
        }

        path = chosen;
        return TryEnsureWritable(path, out error);
    }

    /// <summary>
    /// The data folder's full path, or null when none can be worked out (no home folder).
    /// Touches nothing on disk.
    /// </summary>
    /// <param name="explicitFolder">A folder given by the player; relative paths are taken from the working folder.</param>
    /// <param name="getEnvironmentVariable">Reads an environment variable (null when unset).</param>
    /// <param name="xdgPlatform">True on Linux and other Unix systems that follow the XDG layout.</param>
    /// <param name="getFolderPath">Resolves a special folder ("" when unknown).</param>
    public static string? ResolvePath(
        string? explicitFolder,
        Func<string, string?> getEnvironmentVariable,
        bool xdgPlatform,
        Func<Environment.SpecialFolder, string> getFolderPath)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        ArgumentNullException.ThrowIfNull(getFolderPath);

        if (!string.IsNullOrEmpty(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder);
        }

        if (!xdgPlatform)
        {
            string appData = getFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, AppFolderName);
        }

        // The XDG rule: a relative XDG_DATA_HOME is invalid and is ignored.
        string? xdgDataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        string? home = getEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = getFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Creates the folder when missing and writes and deletes a small probe file in it.
    /// False, with a sentence in <paramref name="error"/>, when either fails.
    /// </summary>
    public static bool TryEnsureWritable(string path, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"Cannot create the data folder {path}: {ex.Message}";
            return false;
        }

        string probe = Path.Combine(path, ProbePrefix + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: false);
            }

            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"The data folder {path} is not writable: {ex.Message}";
            TryDelete(probe);
            return false;
        }

        error = string.Empty;
        return true;
    }

    private static bool IsXdgPlatform() => !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The probe was never made, or there is nothing more to do about it.
        }
    }
}
