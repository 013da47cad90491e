using System.Runtime.InteropServices;
using System.Text.Json;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Game;

namespace Brimble.Desktop;

/// <summary>
/// What a running game stands on: the data folder, the log (file and console), the stored
/// settings and the event-analytics service's outbox and events file. The gallery edition keeps
/// its progress (its settings and its platform weights) in a folder of its own inside the data
/// folder, <see cref="GalleryFolderName"/>, so that neither edition's wallet, level or keys can
/// overwrite the other's; the log and the events stay in the data folder. Disposing writes the
/// events still in memory, flushes and closes the settings, writes the last log line and
/// detaches the log sinks.
/// </summary>
public sealed class LaunchSession : IDisposable
{
    public const string LogFileName = "brimble.log";

    /// <summary>The gallery edition's own folder inside the data folder.</summary>
    public const string GalleryFolderName = "Gallery";

    /// <summary>The list of the methods the last start of the edition compiled, which the next start compiles ahead on spare cores.</summary>
    public const string StartupProfileFileName = "startup.jitprofile";

    private readonly FileLogSink _fileSink;
    private readonly IDisposable _fileRegistration;
    private readonly IDisposable _consoleRegistration;
    private bool _disposed;

    private LaunchSession(CommandLineOptions options, string dataFolder, string editionFolder, bool galleryEdition, TextWriter stdout, TextWriter stderr)
    {
        Options = options;
        DataFolder = editionFolder;
        GalleryEdition = galleryEdition;
        // The runtime compiles what the edition's last start needed on other cores, ahead of the
        // code that needs it, and records this start for the next one.
        System.Runtime.ProfileOptimization.SetProfileRoot(editionFolder);
        System.Runtime.ProfileOptimization.StartProfile(StartupProfileFileName);
        _consoleRegistration = Log.AddSink(new ConsoleLogSink(stdout, stderr));
        _fileSink = new FileLogSink(Path.Combine(dataFolder, LogFileName), FileLogSink.DefaultRollBytes, stderr);
        _fileRegistration = Log.AddSink(_fileSink);

        Log.Info($"Brimble {PrintVersion.Text} starting on {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}; data folder {dataFolder}");
        if (galleryEdition) Log.Info($"The gallery edition: its progress is kept in {editionFolder}");

        Settings = SqliteSettingsStore.OpenInFolder(editionFolder);
        Log.Info(Settings.IsPersistent
            ? $"Settings opened from {Settings.Path}"
            : $"Settings from {Settings.Path} are unavailable; playing without saving");

        var analytics = ServicesDefinition.Read(new AssetLibrary(AssetLibrary.DefaultRoot)).analytics.ToOptions(dataFolder);
        // A headless run has no network of its own: its events are kept, and go with a later run that sends.
        if (options.Headless) analytics = analytics with { SendingOff = "a headless run sends nothing" };
        Events = new OutboxEventAnalytics(analytics);
    }

    public CommandLineOptions Options { get; }

    /// <summary>The folder of the edition's progress, created and checked writable: the user data folder, or the gallery edition's folder inside it.</summary>
    public string DataFolder { get; }

    /// <summary>The game runs as its gallery edition (<c>--gallery-mode</c>, or the scene's own value).</summary>
    public bool GalleryEdition { get; }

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

        bool gallery = options.GalleryMode || SceneSaysGallery();
        string edition = folder;
        if (gallery)
        {
            edition = Path.Combine(folder, GalleryFolderName);
            if (!Engine.Storage.DataFolder.TryEnsureWritable(edition, out error))
            {
                return null;
            }
        }

        return new LaunchSession(options, folder, edition, gallery, stdout, stderr);
    }

    /// <summary>
    /// The scene's own edition switch (gameController.gallaryMode in scene.json); a scene that
    /// cannot be read says the normal edition (the game reports the fault when it builds the
    /// scene). Only the switch is read here, not the whole scene: the launch waits for this, and
    /// the scene's builder reads the rest on its own thread.
    /// </summary>
    private static bool SceneSaysGallery()
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        string file = Path.Combine(assets.Root, GameScene.SceneAsset + ".json");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("gameController", out var controller)
                && controller.ValueKind == JsonValueKind.Object
                && controller.TryGetProperty("gallaryMode", out var mode)
                && mode.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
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
