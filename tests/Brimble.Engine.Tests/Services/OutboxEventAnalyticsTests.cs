/*
 * Drives the event service along its whole path: LogEvent takes an event, a writer puts it into
 * the outbox and events.jsonl, and a sender posts batches from the outbox until the server's
 * answer settles them. Helpers build the service and the server and register them for disposal.
 * Writing and sending run in the background, so tests either poll with Until or force the write
 * with Flush. Results are checked by comparing the requests received, the Waiting count, the files
 * and the captured log. A service has to be disposed before a test opens its outbox file.
 */
using System.Text.Json;
using Brimble.Engine.Services;

namespace Brimble.Engine.Tests.Services;

/// <summary>
/// The desktop event service against a real HTTP server on 127.0.0.1: what leaves the outbox and
/// when, what is tried again, what is dropped, what survives a game that stops without closing,
/// and where the API key goes (the request header) and does not (the log).
/// </summary>
public sealed class OutboxEventAnalyticsTests : IDisposable
{
    /// <summary>
    /// The limit for Until alone. A wait ends as soon as its condition holds, so the length costs
    /// time only when a test fails.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Tests look for the messages about single batches and retries, and the search for a leaked
    /// key covers them too.
    /// </summary>
    private static readonly EventAnalyticsOptions Verbose = new(CrashReporting: true, LogEnabled: true, LogLevel: EventLogLevel.Verbose);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder, a captured log or a key.
    /// </summary>
    private readonly TempDirectory folder = new();
    /// <summary>
    /// Attached while the fields are initialised, so messages written while a service is being
    /// constructed are captured too.
    /// </summary>
    private readonly CaptureLogSink log = CaptureLogSink.Attach();
    private readonly List<IDisposable> owned = new();

    /// <summary>A well-formed key of this test's own, so that the log can be searched for it.</summary>
    private readonly string key = NewKey();

    public void Dispose()
    {
        // Newest first: tests create a server before the service that talks to it, so the service
        // closes while its server still runs. The folder goes last, after the files in it are
        // closed. Several tests have already disposed or abandoned their service by then, so its
        // Dispose has to bear a second call.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Builds a service with intervals of milliseconds so that writes and retries happen within a
    /// test's patience. The tune function receives these options and returns a changed copy.
    /// Leaving out the address gives a service that stores events but does not send.
    /// </summary>
    private OutboxEventAnalytics Service(string url = "", Func<OutboxEventAnalyticsOptions, OutboxEventAnalyticsOptions>? tune = null)
    {
        var options = new OutboxEventAnalyticsOptions
        {
            DataFolder = folder.Path,
            Url = url,
            WriteInterval = TimeSpan.FromMilliseconds(20),
            RetryBaseDelay = TimeSpan.FromMilliseconds(20),
            RetryMaxDelay = TimeSpan.FromMilliseconds(100),
            RequestTimeout = TimeSpan.FromSeconds(5),
            IdleLook = TimeSpan.FromMilliseconds(200),
        };
        var service = new OutboxEventAnalytics(tune is null ? options : tune(options));
        owned.Add(service);
        return service;
    }

    /// <summary>
    /// The answer function receives the number of the request, counted from 1, so a test can fail
    /// the first request and accept the rest.
    /// </summary>
    private TestHttpServer Server(Func<int, TestAnswer> answer)
    {
        var server = new TestHttpServer(answer);
        owned.Add(server);
        return server;
    }

    /// <summary>
    /// Takes the first 20 of a GUID's 32 hex digits in upper case, which is the form the service
    /// accepts. The malformed cases further down each break one part of that form.
    /// </summary>
    private static string NewKey() => Guid.NewGuid().ToString("N")[..20].ToUpperInvariant();

    /// <summary>
    /// Numbers the events 1 to count in the Complete parameter, so loss and order can be read from
    /// what arrives. Each call starts again at 1, so tests that call it more than once compare
    /// names, ids or counts instead.
    /// </summary>
    private static void Tell(IEventAnalytics service, int count, string name = "Level_Progration")
    {
        for (int i = 1; i <= count; i++) service.LogEvent(name, new Dictionary<string, string> { ["Complete"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    /// <summary>
    /// Checks the condition before the clock, so one that already holds returns at once. The
    /// condition may run many times and must not change anything.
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

    /// <summary>The events of every batch the server took, in order: (id, run, name, parameters).</summary>
    private static List<(string Id, string Run, string Name, Dictionary<string, string> Parameters)> Events(IEnumerable<TestRequest> requests)
    {
        // A batch sent twice shows up twice in this list. Waiting for an exact count, or comparing
        // the whole list, therefore also catches duplicates.
        var all = new List<(string, string, string, Dictionary<string, string>)>();
        foreach (var request in requests)
        {
            using var doc = JsonDocument.Parse(request.Body);
            // Read copies the strings out, which it must do here because the document is disposed
            // at the end of each pass.
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray()) all.Add(Read(e));
        }
        return all;
    }

    /// <summary>
    /// GetProperty throws when a property is missing, so an incomplete event fails the test rather
    /// than passing as an empty value.
    /// </summary>
    private static (string, string, string, Dictionary<string, string>) Read(JsonElement e) =>
        (e.GetProperty("id").GetString()!, e.GetProperty("run").GetString()!, e.GetProperty("name").GetString()!,
         e.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!));

    /// <summary>
    /// A file that does not exist counts as having no lines, which lets tests assert that nothing
    /// was written yet.
    /// </summary>
    private List<string> Lines(string file) => File.Exists(folder.File(file)) ? File.ReadAllLines(folder.File(file)).ToList() : new List<string>();

    private static List<string> Ids(IEnumerable<string> jsonLines) =>
        jsonLines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToList();

    /// <summary>The events left in the outbox file, oldest first (the service must be closed).</summary>
    private List<string> OutboxIds()
    {
        // A million is far above the number of events in these tests, so Oldest returns everything
        // that is left.
        using var outbox = new EventOutbox(folder.File(EventOutbox.DefaultFileName), 1_000_000);
        return Ids(outbox.Oldest(1_000_000).Select(e => e.Json));
    }

    private void AssertKeyNeverLogged() =>
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));

    [Fact]
    public void Delivered_batches_leave_the_outbox_and_carry_the_key_in_their_header_only()
    {
        var server = Server(_ => new TestAnswer(200, "{\"accepted\":true}"));
        var service = Service(server.Url);
        service.Start(key, Verbose);

        Tell(service, 3);
        // Waiting is also 0 before the writer has stored anything, so on its own it could end the
        // wait too early. The count of received events rules that out.
        Until(() => service.Waiting == 0 && Events(server.Received).Count == 3, "the three events were taken and left the outbox");

        foreach (var request in server.Received)
        {
            Assert.Equal("POST", request.Method);
            Assert.Equal(key, request.Headers["x-api-key"]);
            Assert.StartsWith("application/json", request.Headers["content-type"], StringComparison.Ordinal);
            Assert.DoesNotContain(key, request.Body, StringComparison.Ordinal);
        }
        var sent = Events(server.Received);
        Assert.Equal(["1", "2", "3"], sent.Select(e => e.Parameters["Complete"]));
        // Each event carries the id of the run that told it, which the later tests on kept events
        // rely on.
        Assert.All(sent, e => Assert.Equal(("Level_Progration", service.RunId.ToString("D")), (e.Name, e.Run)));
        Assert.Equal(3, sent.Select(e => e.Id).Distinct().Count());
        // events.jsonl has the same events, one object a line.
        Assert.Equal(sent.Select(e => e.Id), Ids(Lines(OutboxEventAnalytics.EventsFileName)));

        // Closing comes first because OutboxIds opens the same file.
        service.Dispose();
        Assert.Empty(OutboxIds());
        // The verbose log told the start and every batch, and never the key.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Analytics: the event service started (crash reporting on, its log on at verbose)", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Analytics: sending batches of up to 50 event(s) to http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Analytics: sent ", StringComparison.Ordinal) && e.Message.Contains("(200)", StringComparison.Ordinal));
        AssertKeyNeverLogged();
    }

    /// <summary>The first answer of each passing failure.</summary>
    private static TestAnswer Failure(string what) => what switch
    {
        "a server error" => new TestAnswer(500, "oops"),
        "an unavailable server" => new TestAnswer(503, "later"),
        "a request time-out" => new TestAnswer(408, "slow"),
        "too many requests" => new TestAnswer(429, "", ("Retry-After", "1")),
        "an answer that never comes" => new TestAnswer { Stall = true },
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("a server error")]
    [InlineData("an unavailable server")]
    [InlineData("a request time-out")]
    [InlineData("too many requests")]
    [InlineData("an answer that never comes")]
    public void A_passing_failure_is_tried_again_until_the_server_takes_the_batch(string what)
    {
        var first = Failure(what);
        var server = Server(n => n == 1 ? first : new TestAnswer(200, "{}"));
        // Shortens the time-out from 5 s to 500 ms so that the answer that never comes turns into
        // a failure quickly.
        var service = Service(server.Url, o => o with { RequestTimeout = TimeSpan.FromMilliseconds(500) });
        service.Start(key, Verbose);

        Tell(service, 2);
        Until(() => service.Waiting == 0 && server.Requests >= 2, $"the batch was taken after {what}");

        var requests = server.Received;
        // The first request was not accepted, so it is left out. What follows has to hold events 1
        // and 2 once each and in order.
        var delivered = Events(requests.Skip(1));
        Assert.Equal(["1", "2"], delivered.Select(e => e.Parameters["Complete"]));
        // Further failures must not repeat this line, however many attempts are made.
        Assert.Single(log.Entries, e => e.Message.StartsWith("Analytics: cannot send events now", StringComparison.Ordinal));
        if (first.Status == 429)
        {
            // The service's own delay is capped at 100 ms here, so a gap of about 1 s can only
            // come from the Retry-After header. The limit of 0.9 s leaves room for timing
            // differences.
            var pause = requests[1].At - requests[0].At;
            Assert.True(pause >= TimeSpan.FromSeconds(0.9), $"the retry came {pause.TotalSeconds:0.###} s after the 429, before its Retry-After of 1 s");
        }
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Analytics: sending to http://127.0.0.1:", StringComparison.Ordinal) && e.Message.EndsWith("works again.", StringComparison.Ordinal));
        AssertKeyNeverLogged();
    }

    [Fact]
    public void A_batch_refused_with_another_client_error_is_dropped_with_one_line_and_the_next_batch_goes()
    {
        var server = Server(n => n == 1 ? new TestAnswer(400, "bad") : new TestAnswer(200, "{}"));
        var service = Service(server.Url);
        service.Start(key, Verbose);

        Tell(service, 2, "Skins");
        // Waits until the refused batch is gone before telling more. Otherwise the third event
        // could travel in the same request and be refused with the other two.
        Until(() => server.Requests == 1 && service.Waiting == 0, "the refused batch left the outbox");
        Tell(service, 1, "LegendarySkin");
        Until(() => server.Requests == 2 && service.Waiting == 0, "the next batch was taken");

        Assert.Equal(["Skins", "Skins"], Events(server.Received.Take(1)).Select(e => e.Name));
        Assert.Equal(["LegendarySkin"], Events(server.Received.Skip(1)).Select(e => e.Name));
        var line = Assert.Single(log.Entries, e => e.Message.Contains("refused a batch of 2 event(s)", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.EndsWith("the batch is dropped.", line.Message, StringComparison.Ordinal);
        // Both batches stay in events.jsonl, whatever the server said.
        Assert.Equal(3, Lines(OutboxEventAnalytics.EventsFileName).Count);
        AssertKeyNeverLogged();
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    public void A_refused_key_stops_sending_for_the_run_and_keeps_every_event(int status)
    {
        var server = Server(_ => new TestAnswer(status, "no"));
        var service = Service(server.Url);
        service.Start(key, Verbose);

        Tell(service, 2);
        // Waits for IsSending as well, because the server counts the request before the service
        // has acted on the answer.
        Until(() => server.Requests == 1 && !service.IsSending, "the refused key stopped the sender");
        Tell(service, 2);
        // Writes the two later events, so Waiting becomes 2 refused + 2 new = 4. Storing goes on
        // although sending has stopped.
        service.Flush();

        Assert.Equal(4, service.Waiting);
        Assert.Single(log.Entries, e => e.Message.Contains("refused the API key", StringComparison.Ordinal) && e.Message.Contains("sending is off for this run", StringComparison.Ordinal));
        service.Dispose();
        // Checked after closing, so a last attempt to send during Dispose would be noticed.
        Assert.Equal(1, server.Requests);
        Assert.Equal(4, OutboxIds().Count);
        AssertKeyNeverLogged();
    }

    [Fact]
    public void A_day_without_network_loses_nothing_and_the_next_run_sends_it_all()
    {
        var offline = Service(TestHttpServer.ClosedPortUrl());
        offline.Start(key, Verbose);
        Tell(offline, 5);
        Until(() => log.Entries.Any(e => e.Message.StartsWith("Analytics: cannot send events now (could not reach", StringComparison.Ordinal)), "the sender found no network");
        // Three failures show that the sender keeps trying after the first one, while the events
        // stay stored.
        Until(() => log.Matching("Analytics: sending failed").Count >= 3, "the sender tried again and again");
        // Remembered because the kept events must arrive with the id of the run that told them,
        // not of the run that sends them.
        var told = offline.RunId;
        offline.Dispose();
        Assert.Equal(5, OutboxIds().Count);

        // Answers 202 where other tests use 200: both count as accepted.
        var server = Server(_ => new TestAnswer(202, ""));
        var online = Service(server.Url);
        online.Start(key, Verbose);
        Until(() => online.Waiting == 0 && Events(server.Received).Count == 5, "the next run sent the kept events");

        var sent = Events(server.Received);
        Assert.Equal(["1", "2", "3", "4", "5"], sent.Select(e => e.Parameters["Complete"]));
        Assert.All(sent, e => Assert.Equal(told.ToString("D"), e.Run));
        AssertKeyNeverLogged();
    }

    [Fact]
    public void A_game_that_stops_without_closing_keeps_what_was_written_and_the_next_start_sends_it()
    {
        var first = Service();
        first.Start(key, Verbose);
        Tell(first, 4);
        // No Flush here: the events must reach the outbox through the writer's own 20 ms interval,
        // since a game that stops suddenly would not flush either.
        Until(() => first.Waiting == 4, "the writer wrote the four events on its own");
        // Ends the service without the closing steps of Dispose, so only what is already on disk
        // can reach the next run.
        first.Abandon();
        var written = Ids(Lines(OutboxEventAnalytics.EventsFileName));
        Assert.Equal(4, written.Count);

        var server = Server(_ => new TestAnswer(200, "{}"));
        var second = Service(server.Url);
        // Read before Start: constructing the service is enough to open the kept outbox and count
        // its events.
        Assert.Equal(4, second.Waiting);
        second.Start(key, Verbose);
        Until(() => second.Waiting == 0 && Events(server.Received).Count == 4, "the next start sent them");

        // The same ids in the same order as in events.jsonl show that the stored events were sent,
        // not new ones made from them.
        Assert.Equal(written, Events(server.Received).Select(e => e.Id));
        AssertKeyNeverLogged();
    }

    [Fact]
    public void Telling_an_event_writes_nothing_on_the_callers_thread_the_writer_does()
    {
        // With 10 s between writes, the background writer stays quiet while the next checks run.
        // Anything found in the files would have come from LogEvent itself.
        var service = Service(tune: o => o with { WriteInterval = TimeSpan.FromSeconds(10) });
        service.Start(key, Verbose);

        Tell(service, 2);
        Assert.Equal(0, service.Waiting);
        Assert.Empty(Lines(OutboxEventAnalytics.EventsFileName));

        // Returns only when the told events are in both the outbox and events.jsonl, so the counts
        // can be read without polling.
        service.Flush();
        Assert.Equal(2, service.Waiting);
        Assert.Equal(2, Lines(OutboxEventAnalytics.EventsFileName).Count);
    }

    /// <summary>
    /// The cases are no text at all, 19 characters, 21 characters, lower case, a hyphen and a
    /// space. The last three have the right length of 20, so they test the characters alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("AB12CD34EF56GH78IJ9")]
    [InlineData("AB12CD34EF56GH78IJ901")]
    [InlineData("ab12cd34ef56gh78ij90")]
    [InlineData("AB12CD34EF56GH78IJ-0")]
    [InlineData("AB12CD34EF56GH78IJ 0")]
    public void A_malformed_key_turns_the_sender_off_with_a_warning_and_the_outbox_still_fills(string malformed)
    {
        var server = Server(_ => new TestAnswer(200, "{}"));
        var service = Service(server.Url);
        service.Start(malformed, Verbose);

        Tell(service, 3);
        service.Flush();

        Assert.False(service.IsSending);
        Assert.Equal(3, service.Waiting);
        Assert.Equal(3, Lines(OutboxEventAnalytics.EventsFileName).Count);
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Analytics: sending is off: ", StringComparison.Ordinal) && e.Message.Contains("analytics.apiKey", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        // A zero-length text is found in every message, so that case has to skip the search. For
        // the others, even a rejected key must not be logged.
        if (malformed.Length > 0) Assert.DoesNotContain(log.Entries, e => e.Message.Contains(malformed, StringComparison.Ordinal));
        service.Dispose();
        // Counted after closing, so it covers the whole life of the service, including Dispose.
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Without_an_address_one_line_says_sending_is_off_and_the_files_still_fill()
    {
        var service = Service();
        service.Start(key, Verbose);
        Tell(service, 2);
        service.Flush();

        // Compares the whole message, so a change to its wording or to the setting it names has to
        // be made here too.
        Assert.Single(log.Entries, e => e.Message == "Analytics: sending is off: no address is set (analytics.url in services.json); the events stay in the outbox and events.jsonl.");
        Assert.Equal(2, service.Waiting);
        Assert.Equal(2, Lines(OutboxEventAnalytics.EventsFileName).Count);
        AssertKeyNeverLogged();
    }

    [Fact]
    public void A_full_outbox_drops_its_oldest_events_with_one_line()
    {
        // Overflows the cap of 5 twice. The first 8 events leave 5 and drop 3; the next 3 make 8
        // again and drop another 3, which gives 6 dropped in all.
        var service = Service(tune: o => o with { OutboxCap = 5 });
        service.Start(key, Verbose);
        Tell(service, 8);
        service.Flush();
        Tell(service, 3);
        service.Flush();
        var all = Ids(Lines(OutboxEventAnalytics.EventsFileName));
        // Must come before the checks below: it releases the outbox file and writes the closing
        // line with the total.
        service.Dispose();

        Assert.Equal(11, all.Count);
        // events.jsonl is not subject to the cap and holds all 11 ids. Skipping the 6 dropped ones
        // leaves the newest 5.
        Assert.Equal(all.Skip(6), OutboxIds());
        // One line for two overflows: the second one only adds to the total told on closing.
        Assert.Single(log.Entries, e => e.Message.StartsWith("Analytics: the outbox holds its cap of 5 events; the oldest are dropped", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Analytics: closing with 6 event(s) dropped by the outbox's cap", StringComparison.Ordinal));
    }

    [Fact]
    public void The_events_file_rotates_by_size_and_keeps_the_newest_events_in_order()
    {
        // The three files together hold at most 3 × 600 = 1800 bytes. The 40 events need more than
        // that, since each line carries a 36-character run id besides its other fields, so the
        // oldest must be deleted.
        const int maxBytes = 600;
        var service = Service(tune: o => o with { EventsFileMaxBytes = maxBytes, EventsFilesKept = 2 });
        service.Start(key, Verbose);
        Tell(service, 40);
        service.Flush();

        // Listed oldest first: a higher number means an earlier rotation, and events.jsonl is the
        // one being written. Joining the files in this order should give rising event numbers.
        string[] kept = ["events.2.jsonl", "events.1.jsonl", "events.jsonl"];
        foreach (string file in kept)
            Assert.InRange(new FileInfo(folder.File(file)).Length, 1, maxBytes);
        Assert.False(File.Exists(folder.File("events.3.jsonl")), "a third rotated file was kept");
        var lines = kept.SelectMany(Lines).ToList();
        var numbers = lines.Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("Complete").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // How many events fit depends on the line length, so the expected start is worked out from
        // the count. If 9 were kept, it would be 41 - 9 = 32, and the numbers must run from 32 to
        // 40 without a gap.
        Assert.Equal(Enumerable.Range(41 - numbers.Count, numbers.Count), numbers);
        // Each line is one whole event: id, run, time, name and parameters.
        var first = JsonDocument.Parse(lines[0]).RootElement;
        // Compares the names as a sequence, so the order of the properties matters as well as
        // their presence.
        Assert.Equal(["id", "run", "time", "name", "parameters"], first.EnumerateObject().Select(p => p.Name));
        Assert.True(DateTimeOffset.TryParse(first.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public void A_damaged_outbox_is_moved_aside_and_a_fresh_one_keeps_the_events()
    {
        // Has to be in place before the service is created, because that is when an existing
        // outbox is opened.
        File.WriteAllText(folder.File(EventOutbox.DefaultFileName), "this is not a database, just some text that fills a page of it...".PadRight(4096, '.'));
        var service = Service();
        service.Start(key, Verbose);
        Tell(service, 2);
        service.Flush();

        Assert.Equal(2, service.Waiting);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Analytics: the outbox {folder.File(EventOutbox.DefaultFileName)}", StringComparison.Ordinal) && e.Message.Contains("moved it aside", StringComparison.Ordinal));
        // The damaged file must still be in the folder under its new name: it is moved, not
        // deleted.
        Assert.Single(Directory.GetFiles(folder.Path, EventOutbox.DefaultFileName + ".damaged-*"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_crash_reporting_on_a_crash_is_kept_at_once(bool reporting)
    {
        // With a 10 s interval and no Flush below, a line can be in the file only if ReportCrash
        // wrote it before returning.
        var service = Service(tune: o => o with { WriteInterval = TimeSpan.FromSeconds(10) });
        service.Start(key, Verbose with { CrashReporting = reporting });

        service.ReportCrash(new InvalidOperationException("the frame loop broke\nat a line of its own"));

        var lines = Lines(OutboxEventAnalytics.EventsFileName);
        if (!reporting)
        {
            // With crash reporting off, the crash must leave no line in events.jsonl.
            Assert.Empty(lines);
            return;
        }
        Assert.Equal(1, service.Waiting);
        var (_, _, name, parameters) = Read(JsonDocument.Parse(Assert.Single(lines)).RootElement);
        Assert.Equal(OutboxEventAnalytics.CrashEventName, name);
        Assert.Equal("System.InvalidOperationException", parameters["type"]);
        // Only the first line of the exception's message is kept; the text after the newline is
        // cut off.
        Assert.Equal("the frame loop broke", parameters["message"]);
    }
}
