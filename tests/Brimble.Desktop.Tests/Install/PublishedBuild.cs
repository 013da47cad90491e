using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brimble.Desktop.Tests.Install;

/// <summary>
/// The installable linux-x64 build, made once for the tests that share it by the maintainers'
/// own script (tools/publish.sh) into artifacts/publish-test in the repository. Its
/// intermediate files stay in artifacts/build between runs, so a second run of the tests
/// only rebuilds what changed; a lock file keeps two test runs of the same tree from
/// publishing over each other.
/// </summary>
public sealed class PublishedBuild
{
    public const string Rid = "linux-x64";

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public PublishedBuild()
    {
        RepositoryRoot = FindRepositoryRoot();
        string output = Path.Combine(RepositoryRoot, "artifacts", "publish-test");
        Folder = Path.Combine(output, Rid);
        Directory.CreateDirectory(output);
        using var _ = TakeLock(Path.Combine(output, ".lock"));

        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot,
        };
        foreach (var a in new[] { Path.Combine("tools", "publish.sh"), "--out", output, Rid }) info.ArgumentList.Add(a);
        // The test host's own MSBuild settings would point the publish at the running SDK's internals.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(name);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("bash did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tools/publish.sh did not finish within {Limit}.");
        }
        ExitCode = process.ExitCode;
        Output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
    }

    /// <summary>The folder holding Brimble.sln.</summary>
    public string RepositoryRoot { get; }

    /// <summary>The published folder: the program and everything it ships with.</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "Brimble");

    public int ExitCode { get; }

    /// <summary>What the script printed, for the assertion messages.</summary>
    public string Output { get; }

    public static bool IsThisSystem => OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64;

    public static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimble.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Brimble.sln above {AppContext.BaseDirectory}.");
    }

    private static FileStream TakeLock(string path)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < Limit)
            {
                Thread.Sleep(500);
            }
        }
    }
}

/// <summary>A test of the linux-x64 publish: skipped, with the reason, on any other system.</summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public PublishedBuildFactAttribute()
    {
        if (!PublishedBuild.IsThisSystem) Skip = $"the published build under test is {PublishedBuild.Rid}, and this is {RuntimeInformation.RuntimeIdentifier}";
    }
}

/// <summary>A test of the linux-x64 publish in a window: skipped, with the reason, on another system or without a display.</summary>
public sealed class PublishedBuildWindowFactAttribute : FactAttribute
{
    public PublishedBuildWindowFactAttribute()
    {
        if (!PublishedBuild.IsThisSystem) Skip = $"the published build under test is {PublishedBuild.Rid}, and this is {RuntimeInformation.RuntimeIdentifier}";
        else if (!Brimble.Desktop.Rendering.DisplayCheck.IsAvailable(out var reason)) Skip = reason;
    }
}
