using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// What recording one event costs the frame thread: the desktop event service's own part (stamp
/// and queue), and the game's whole call (<see cref="Analytics.FlurryCustomEvent"/>: the log
/// line, with no log sink attached, and the event). The service's writer runs meanwhile on its
/// own thread, writing the outbox and events.jsonl in a data folder of the benchmark's own;
/// sending is off (no address), so no network is involved.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventServiceBenchmarks
{
    private static readonly Dictionary<string, string> Parameters = new(StringComparer.Ordinal) { ["Complete"] = "12" };

    private string folder = "";
    private OutboxEventAnalytics service = null!;
    private Scene scene = null!;
    private Analytics analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("brimble-bench-events-").FullName;
        service = new OutboxEventAnalytics(new OutboxEventAnalyticsOptions { DataFolder = folder });
        service.Start("AB12CD34EF56GH78IJ90", Analytics.ServiceOptions);
        scene = new Scene("Bench events");
        analytics = new GameObject(scene, "Analytics").AddComponent<Analytics>();
        analytics.events = service;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        service.Dispose();
        scene.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    [Benchmark]
    public void RecordOneEvent() => service.LogEvent("Level_Progration", Parameters);

    [Benchmark]
    public void FlurryCustomEvent() => analytics.FlurryCustomEvent("Level_Progration", "Complete", "12");
}
