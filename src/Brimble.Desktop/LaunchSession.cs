using System.Runtime.InteropServices;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Game;

namespace Brimble.Desktop;

/// <summary>
/// What a running game stands on: the data folder, the log (file and console), the stored
/// settings and the event-analytics service's outbox and events file. Disposing writes the
/// events still in memory, flushes and closes the settings, writes the last log line and
/// detaches the log sinks.
/// </summary>
public sealed class LaunchSession : IDisposable
{
    public const string LogFileName = "brimble.log";

    /// <summary>The list of the methods the last start compiled, which the next start compiles ahead on spare cores.</summary>
    public const string StartupProfileFileName = "startup.jitprofile";

    private readonly FileLogSink _fileSink;
    private readonly IDisposable _fileRegistration;
    private readonly IDisposable _consoleRegistration;
    private bool _disposed;

    private LaunchSession(CommandLineOptions options, string dataFolder, TextWriter stdout, TextWriter stderr)
    {
        Options = options;
        DataFolder = dataFolder;
        // The runtime compiles what the last start needed on other cores, ahead of the code
        // that needs it, and records this start for the next one.
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(StartupProfileFileName);
        _consoleRegistration = Log.AddSink(new ConsoleLogSink(stdout, stderr));
        _fileSink = new FileLogSink(Path.Combine(dataFolder, LogFileName), FileLogSink.DefaultRollBytes, stderr);
        _fileRegistration = Log.AddSink(_fileSink);

        Log.Info($"Brimble {PrintVersion.Text} starting on {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}; data folder {dataFolder}");

        Settings = SqliteSettingsStore.OpenInFolder(dataFolder);
        Log.Info(Settings.IsPersistent
            ? $"Settings opened from {Settings.Path}"
            : $"Settings from {Settings.Path} are unavailable; playing without saving");

        var analytics = ServicesDefinition.Read(new AssetLibrary(AssetLibrary.DefaultRoot)).analytics.ToOptions(dataFolder);
        // A headless run has no network of its own: its events are kept, and go with a later run that sends.
        if (options.Headless) analytics = analytics with { SendingOff = "a headless run sends nothing" };
        Events = new OutboxEventAnalytics(analytics);
    }

    public CommandLineOptions Options { get; }

    /// <summary>The user data folder, created and checked writable.</summary>
    public string DataFolder { get; }

    public string LogFilePath => _fileSink.Path;

    public SqliteSettingsStore Settings { get; }

    /// <summary>The event-analytics service of the run: its outbox and events.jsonl in the data folder, and the sender when services.json sets an address.</summary>
    public OutboxEventAnalytics Events { get; }

    /// <summary>
    /// Prepares the data folder and opens the log and the settings. Null, with a sentence
    /// for the player in <paramref name="error"/>, when the data folder is unusable.
    /// </summary>
    public static LaunchSession? TryStart(CommandLineOptions options, TextWriter stdout, TextWriter stderr, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Engine.Storage.DataFolder.TryPrepare(options.DataDir, out string folder, out error))
        {
            return null;
        }

        return new LaunchSession(options, folder, stdout, stderr);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Events.Dispose();
        Settings.Dispose();
        Log.Info("Brimble stopped");
        _fileRegistration.Dispose();
        _fileSink.Dispose();
        _consoleRegistration.Dispose();
    }
}
