/*
 * Reads a desktop entry file line by line, remembering the current group, and fails the calling
 * test on a malformed line.
 */
namespace Brimble.Desktop.Tests.Install;

/// <summary>The keys of a desktop entry file's "[Desktop Entry]" group, as the menus read them.</summary>
internal static class DesktopEntry
{
    public static IReadOnlyDictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        string? group = null;
        foreach (string raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                group = line[1..^1];
                continue;
            }
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            // Being above 0 also rules out an empty key, as in '=x'.
            Assert.True(equals > 0, $"{path}: '{raw}' is neither a group, a comment nor a key");
            // Other groups' keys are checked for form but not kept. Splitting at the first '='
            // leaves later ones in the value.
            if (group == "Desktop Entry") Assert.True(keys.TryAdd(line[..equals].TrimEnd(), line[(equals + 1)..].TrimStart()), $"{path}: key '{line[..equals]}' given twice");
        }
        return keys;
    }
}
