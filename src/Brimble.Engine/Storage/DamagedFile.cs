using System.Globalization;

namespace Brimble.Engine.Storage;

/// <summary>
/// Keeps a file that the game refused to read beside it, under
/// "&lt;name&gt;.damaged-&lt;UTC time&gt;" (yyyyMMdd-HHmmss, then "-2", "-3", … when that name is
/// taken), so that a fresh file can take its place and nothing the player had is destroyed.
/// Companion files (a database's "-wal", say) go with it under the same new name. Never throws.
/// </summary>
public static class DamagedFile
{
    /// <summary>
    /// Moves <paramref name="path"/>, and each existing companion (<paramref name="path"/> followed by a
    /// suffix of <paramref name="companionSuffixes"/>), aside. False, with the reason, when the
    /// file could not be moved; it is then where it was.
    /// </summary>
    public static bool TryMoveAside(string path, out string aside, out string problem, params ReadOnlySpan<string> companionSuffixes)
    {
        aside = string.Empty;
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string name = $"{path}.damaged-{stamp}";
            for (int n = 2; Taken(name, companionSuffixes); n++)
            {
                name = $"{path}.damaged-{stamp}-{n}";
            }

            File.Move(path, name);
            aside = name;

            // A companion belongs to the file it was written for; it goes with it, renamed so
            // that the copy aside can still be opened as a whole.
            foreach (string suffix in companionSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, name + suffix);
                }
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return aside.Length > 0;
        }
    }

    private static bool Taken(string name, ReadOnlySpan<string> companionSuffixes)
    {
        if (File.Exists(name) || Directory.Exists(name))
        {
            return true;
        }

        foreach (string suffix in companionSuffixes)
        {
            if (File.Exists(name + suffix))
            {
                return true;
            }
        }

        return false;
    }
}
