/*
 * Follows game events from the analytics object to their destinations. The first test plugs an
 * outbox service pointed at a loopback server into the scene, raises two events, waits for
 * delivery and compares the server's batches, events.jsonl and the log. The second keeps the
 * scene's default service and checks that the event is logged and counted but no file is written.
 * StartOnMenu has to come before any event, as it runs the start that hands the key to the
 * service.
 */
using System.Text.Json;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Tests.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The game's events on their way out through the desktop event service, played in the game's
/// own scene against a real HTTP server on 127.0.0.1: how the analytics object starts the
/// service, and what a level played through leaves in the log, events.jsonl and the server.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class EventServiceTests : ServiceSceneTest
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Waits without stepping the world, so the sender has to make progress on its own while no
    /// frames run.
    /// </summary>
    private static void Until(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow + Bound;
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail($"Not within {Bound.TotalSeconds} s: {what}.");
            Thread.Sleep(10);
        }
    }

    /// <summary>(name, parameters) of every event in the batches the server took, in order.</summary>
    private static List<(string Name, Dictionary<string, string> Parameters)> Sent(TestHttpServer server) =>
        server.Received.SelectMany(r =>
        {
            // One request body is one batch, and SelectMany joins the batches in arrival order.
            // The inner ToList copies the strings out before the document is disposed; a lazy
            // query would read it afterwards and throw.
            using var doc = JsonDocument.Parse(r.Body);
            return doc.RootElement.GetProperty("events").EnumerateArray()
                .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!)))
                .ToList();
        }).ToList();

    [Fact]
    public void A_level_played_through_reaches_the_log_the_events_file_and_the_server_with_the_key_in_the_header_only()
    {
        // A fresh random key for each run, 20 upper-case hex digits, so a match in the log can
        // only be a leak of this key.
        string key = Guid.NewGuid().ToString("N")[..20].ToUpperInvariant();
        var server = Server(_ => new TestAnswer(200, "{}"));
        OutboxEventAnalytics? service = null;
        var w = Own(new PlayfieldWorld(configure: g =>
        {
            // Built inside the callback because it needs the scene's data folder, and kept in a
            // local so the test can query it later.
            service = new OutboxEventAnalytics(new OutboxEventAnalyticsOptions { DataFolder = g.Context.DataFolder, Url = server.Url });
            g.Analytics.events = service;
            g.Analytics.FLURRY_API_KEY = key;
        }));
        Own(service!);
        w.StartOnMenu();

        Assert.True(service!.IsSending, "the analytics object's start did not start the sender with the key");
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Analytics: the event service started (crash reporting on, its log on at verbose)", StringComparison.Ordinal));
        w.Game.Analytics.RV_Bonus(Analytics.Action.Showed);
        w.Game.LevelManager.SkipLevel();
        w.Step();
        // Both conditions are needed: the server has a request before the sender has handled the
        // reply, so the outbox may still hold events that the server already lists.
        Until(() => Sent(server).Count == 2 && service.Waiting == 0, "the two events were sent and left the outbox");

        // Single also proves that each event carries exactly one parameter.
        Assert.Equal([("RV_bonus", "Showed", "1"), ("Level_Progration", "Complete", "1")], Sent(server).Select(e => (e.Name, e.Parameters.Keys.Single(), e.Parameters.Values.Single())));
        Assert.All(server.Received, r => Assert.Equal(key, r.Headers["x-api-key"]));
        Assert.Contains(log.Entries, e => e.Message == "Level_Progration Complete 1" && e.Diagnostic);
        var lines = File.ReadAllLines(Path.Combine(w.DataFolder, OutboxEventAnalytics.EventsFileName));
        Assert.Equal(["RV_bonus", "Level_Progration"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        // The key may appear in the request header checked above, but in no log message.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_without_an_event_service_of_its_own_lets_its_events_go_after_their_log_line()
    {
        var w = Own(new PlayfieldWorld());
        w.StartOnMenu();
        var offline = Assert.IsType<OfflineEventAnalytics>(w.Game.Analytics.events);

        w.Game.Analytics.LevelPackUnlockEvent("Pastel Pack");

        Assert.Equal(1, offline.Told);
        // The comparison is exact, so the trailing space belongs to the expected line.
        Assert.Contains(log.Entries, e => e.Message == "LevelPacks Pastel Pack " && e.Diagnostic);
        Assert.False(File.Exists(Path.Combine(w.DataFolder, OutboxEventAnalytics.EventsFileName)));
    }
}
