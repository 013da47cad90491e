namespace Brimble.Engine.Services;

/// <summary>
/// A file of events, one JSON object per line, appended batch by batch and rotated by size: a
/// line that would take the file past <see cref="MaxBytes"/> first moves it to
/// "&lt;name&gt;.1&lt;ext&gt;" (the older ones to .2, .3, …, the oldest of <see cref="KeptFiles"/>
/// deleted) and starts a new one, so the files together stay near
/// (<see cref="KeptFiles"/> + 1) × <see cref="MaxBytes"/>. A batch that cannot be written (no
/// folder, no permission, a full disk) is lost from the file with one warning; the next failures
/// stay quiet until a batch is written again. Not for use from two threads at once.
/// </summary>
internal sealed class EventLinesFile
{
    private bool failing;

    public EventLinesFile(string path, long maxBytes, int keptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
    }

    public string Path { get; }

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public int KeptFiles { get; }

    /// <summary>The name of the <paramref name="age"/>-th rotated file (1 the newest); 0 is the current file.</summary>
    public string RotatedPath(int age)
    {
        if (age == 0) return Path;
        string folder = System.IO.Path.GetDirectoryName(Path) ?? "";
        string stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        string extension = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(folder, $"{stem}.{age}{extension}");
    }

    /// <summary>Appends one line per JSON object, rotating before a line that would take the file past <see cref="MaxBytes"/>. False when the batch could not be written.</summary>
    public bool Append(IReadOnlyList<byte[]> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        if (objects.Count == 0) return true;
        FileStream? file = null;
        try
        {
            foreach (var o in objects)
            {
                file ??= OpenForAppend();
                if (file.Length > 0 && file.Length + o.Length + 1 > MaxBytes)
                {
                    file.Dispose();
                    Rotate();
                    file = OpenForAppend();
                }
                file.Write(o);
                file.WriteByte((byte)'\n');
            }
            file?.Dispose();
            if (failing) Log.Info($"Analytics: writing to {Path} works again.");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            file?.Dispose();
            if (!failing) Log.Warning($"Analytics: could not write {objects.Count} event(s) to {Path} ({e.Message}); they are left out of the file (not out of the outbox), and so is every event until the file can be written again.");
            failing = true;
            return false;
        }
    }

    private FileStream OpenForAppend() => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Rotate()
    {
        if (KeptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete(RotatedPath(KeptFiles));
        for (int age = KeptFiles - 1; age >= 1; age--)
        {
            string from = RotatedPath(age);
            if (File.Exists(from)) File.Move(from, RotatedPath(age + 1));
        }
        File.Move(Path, RotatedPath(1));
    }
}
