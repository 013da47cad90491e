/*
 * Tests the HTTP remote config against a local server whose answers each test scripts, covering
 * parsing, defaults, caching, throttling, size limits, timeouts and shutdown. Config and Server
 * build the two sides and register them for disposal. A typical test fetches, checks Info and the
 * task, calls Activate and reads values, since fetched values stay hidden until activated. Cache
 * age and throttle end follow a manual clock that tests advance, while the request timeout runs in
 * real time.
 */
using System.Globalization;
using Brimble.Engine.Services;

namespace Brimble.Engine.Tests.Services;

public sealed class HttpRemoteConfigTests : IDisposable
{
    /// <summary>
    /// Longer than the timeouts of the fetches that are expected to end by themselves, so reaching
    /// it means a hang.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Shared with the configs made by Config, so a test can move their cache and throttle times
    /// without waiting. xUnit creates a new instance of the class for each test case, so no clock
    /// carries over.
    /// </summary>
    private readonly ManualClock clock = new();
    private readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        foreach (var d in owned) d.Dispose();
    }

    /// <summary>
    /// Leaves out what a test does not care about: 5 s timeout and the default size limit. The
    /// defaults set here, period 3 and flag true, are the values AssertDefaultsApply looks for, so
    /// the two must change together.
    /// </summary>
    private HttpRemoteConfig Config(string? url, TimeSpan? timeout = null, int? maxBytes = null)
    {
        var config = new HttpRemoteConfig(new HttpRemoteConfigOptions
        {
            Url = url,
            Timeout = timeout ?? TimeSpan.FromSeconds(5),
            MaxBytes = maxBytes ?? HttpRemoteConfigOptions.DefaultMaxBytes,
            Clock = clock,
        });
        owned.Add(config);
        config.SetDefaults(new Dictionary<string, object> { ["period"] = 3, ["flag"] = true });
        return config;
    }

    /// <summary>
    /// The callback receives the number of the request, counted from 1, so a test can script a
    /// different answer for each fetch.
    /// </summary>
    private TestHttpServer Server(Func<int, TestAnswer> answer)
    {
        var server = new TestHttpServer(answer);
        owned.Add(server);
        return server;
    }

    /// <summary>Waits (bounded) for the fetch to end, whichever way it ends.</summary>
    private static async Task<Task> Ended(Task fetch)
    {
        try { await fetch.WaitAsync(Bound); }
        catch (RemoteConfigFetchException) { }
        catch (OperationCanceledException) { }
        return fetch;
    }

    /// <summary>
    /// The reason is given twice, by the task's exception and by Info, and both must agree.
    /// Task.Exception wraps the real error in an AggregateException, hence InnerException.
    /// </summary>
    private static void AssertFailedWith(FetchFailureReason reason, Task fetch, IRemoteConfig config)
    {
        Assert.True(fetch.IsFaulted, $"fetch ended {fetch.Status}");
        Assert.Equal(reason, Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException).Reason);
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(reason, config.Info.LastFetchFailureReason);
    }

    /// <summary>
    /// Checks the source as well as the value, since a remote value could happen to be equal to the
    /// default.
    /// </summary>
    private static void AssertDefaultsApply(IRemoteConfig config)
    {
        Assert.Equal(3, config.GetValue("period").AsLong);
        Assert.Equal(ValueSource.Default, config.GetValue("period").Source);
        Assert.True(config.GetValue("flag").AsBool);
    }

    [Fact]
    public async Task A_fetch_changes_no_read_until_activated_and_then_every_json_value_reads_by_its_text()
    {
        // Covers each JSON kind: numbers and booleans, text that looks like either, and null,
        // object and list, which give no value. The value for flag is upper-case text, the
        // opposite of its default, so reading it proves both the parsing and the override.
        var server = Server(_ => TestAnswer.Json("""
            { "flag": "FALSE", "one": 1, "off": false, "on": true, "period": "7", "big": 9007199254740993,
              "neg": -12, "frac": 2.5, "word": "hello", "gone": null, "nested": { "a": 1 }, "list": [1, 2] }
            """));
        var config = Config(server.Url);

        await config.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);

        Assert.Equal(new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, null, clock.GetUtcNow()), config.Info);
        // The fetch has succeeded, yet reads still give the defaults because nothing was
        // activated.
        AssertDefaultsApply(config);

        Assert.True(config.Activate());
        Assert.False(config.Activate()); // nothing new since
        Assert.True(await config.ActivateAsync() is false);

        Assert.Equal(ValueSource.Remote, config.GetValue("period").Source);
        Assert.Equal(7, config.GetValue("period").AsLong);
        Assert.False(config.GetValue("flag").AsBool);
        Assert.True(config.GetValue("one").AsBool);
        Assert.Equal(1, config.GetValue("one").AsLong);
        Assert.True(config.GetValue("on").AsBool);
        Assert.Equal("false", config.GetValue("off").AsString);
        // This is 2^53 + 1, the first whole number a double cannot hold; going through one would
        // give ...992.
        Assert.Equal(9007199254740993L, config.GetValue("big").AsLong); // not rounded through a double
        Assert.Equal(-12, config.GetValue("neg").AsLong);
        Assert.Equal("2.5", config.GetValue("frac").AsString);
        Assert.Equal(0, config.GetValue("frac").AsLong);
        Assert.Equal("hello", config.GetValue("word").AsString);
        // Null, nested and list values read just like a key that was never sent: empty text, false
        // and 0, with source Static.
        foreach (var key in new[] { "gone", "nested", "list", "never" })
        {
            var v = config.GetValue(key);
            Assert.Equal((ValueSource.Static, "", false, 0L), (v.Source, v.AsString, v.AsBool, v.AsLong));
        }
        // Activating and reading work from the fetched values and send nothing.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Each row gives a text, its lenient readings and its strict ones. Lenient reads fall back to
    /// false or 0, so "yes" and "false" look alike; the strict ones tell them apart, with null for
    /// a refusal. Case and outer spaces are ignored. A number may be signed but may have no
    /// fraction or exponent, so "1e3" gives 0, not 1000.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0, true, null)]
    [InlineData("True", true, 0, true, null)]
    [InlineData(" TRUE ", true, 0, true, null)]
    [InlineData("false", false, 0, false, null)]
    [InlineData("FALSE", false, 0, false, null)]
    [InlineData("1", true, 1, true, 1L)]
    [InlineData("0", false, 0, false, 0L)]
    [InlineData("yes", false, 0, null, null)]
    [InlineData("2", false, 2, null, 2L)]
    [InlineData("NaN", false, 0, null, null)]
    [InlineData("-7", false, -7, null, -7L)]
    [InlineData("+15", false, 15, null, 15L)]
    [InlineData(" 42 ", false, 42, null, 42L)]
    [InlineData("9223372036854775807", false, long.MaxValue, null, long.MaxValue)]
    [InlineData("9223372036854775808", false, 0, null, null)] // out of range
    [InlineData("1e3", false, 0, null, null)]
    [InlineData("2.5", false, 0, null, null)]
    [InlineData("12 13", false, 0, null, null)]
    [InlineData("", false, 0, null, null)]
    public void Typed_reads_of_a_text_value(string text, bool asBool, long asLong, bool? strictBool, long? strictLong)
    {
        var v = new ConfigValue(text, ValueSource.Remote);
        Assert.Equal(asBool, v.AsBool);
        Assert.Equal(asLong, v.AsLong);
        Assert.Equal(text, v.AsString);
        // Null stands for a refused parse, so one comparison checks both the returned success and
        // the parsed value.
        Assert.Equal(strictBool, v.TryAsBool(out bool b) ? b : null);
        Assert.Equal(strictLong, v.TryAsLong(out long l) ? l : null);
    }

    [Fact]
    public async Task Defaults_apply_before_a_fetch_and_after_a_failure_and_activated_values_outlive_a_later_failure()
    {
        // The first answer carries valid JSON under status 500, so a period of 100 would show that
        // the status was ignored.
        var server = Server(n => n switch
        {
            1 => new TestAnswer(500, "{\"period\": 100}"),
            2 => TestAnswer.Json("{\"period\": 9}"),
            _ => TestAnswer.Json("not json at all"),
        });
        var config = Config(server.Url);
        // Adds a float and a text default; the float must read back as "0.25", with a point as its
        // decimal sign.
        config.SetDefaults(new Dictionary<string, object> { ["period"] = 3, ["flag"] = true, ["ratio"] = 0.25f, ["name"] = "brimble" });

        Assert.Equal(new RemoteConfigInfo(LastFetchStatus.NoFetchYet, FetchFailureReason.Unknown, null, null), config.Info);
        AssertDefaultsApply(config);
        Assert.Equal("0.25", config.GetValue("ratio").AsString);
        Assert.Equal("brimble", config.GetValue("name").AsString);

        var first = await Ended(config.FetchAsync(TimeSpan.Zero));
        AssertFailedWith(FetchFailureReason.Error, first, config);
        Assert.False(config.Activate());
        // FetchTime tells of successful fetches only, so a first failure leaves it null.
        Assert.Null(config.Info.FetchTime);
        AssertDefaultsApply(config);

        await config.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);
        Assert.True(config.Activate());
        Assert.Equal(9, config.GetValue("period").AsLong);
        Assert.Equal(ValueSource.Default, config.GetValue("flag").Source); // not sent: the default stands

        var third = await Ended(config.FetchAsync(TimeSpan.Zero));
        AssertFailedWith(FetchFailureReason.Error, third, config);
        // The failed third fetch leaves the activated 9 in place and does not fall back to the
        // default of 3.
        Assert.Equal(9, config.GetValue("period").AsLong);
        Assert.Equal(ValueSource.Remote, config.GetValue("period").Source);
        Assert.Equal(3, server.Requests);
    }

    [Fact]
    public async Task A_fetch_within_the_cache_expiration_reuses_the_last_one_and_zero_always_asks_the_server()
    {
        // The body carries the request number, so the value read at the end shows which answer was
        // activated.
        var server = Server(n => TestAnswer.Json($"{{\"n\": {n}}}"));
        var config = Config(server.Url);
        var hour = TimeSpan.FromHours(1);

        await config.FetchAsync(hour).WaitAsync(Bound);
        var firstTime = config.Info.FetchTime;
        await config.FetchAsync(hour).WaitAsync(Bound);
        // 59 minutes are still inside the hour, so no request goes out and FetchTime stays that of
        // the first fetch. Two more minutes make 61, and the next fetch asks the server.
        clock.Advance(TimeSpan.FromMinutes(59));
        await config.FetchAsync(hour).WaitAsync(Bound);
        Assert.Equal(1, server.Requests);
        Assert.Equal(firstTime, config.Info.FetchTime);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);

        clock.Advance(TimeSpan.FromMinutes(2));
        await config.FetchAsync(hour).WaitAsync(Bound);
        Assert.Equal(2, server.Requests);
        Assert.Equal(clock.GetUtcNow(), config.Info.FetchTime);

        // Both calls reach the server although no time has passed, which brings the count from 2
        // to 4.
        await config.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);
        await config.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);
        Assert.Equal(4, server.Requests);
        config.Activate();
        Assert.Equal(4, config.GetValue("n").AsLong);
    }

    /// <summary>
    /// Retry-After may be a number of seconds or an HTTP date. When it is missing or unreadable, as
    /// with "soon", the throttle lasts 60 seconds.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData("date+300", 300)]
    [InlineData(null, 60)]
    [InlineData("soon", 60)]
    public async Task A_429_throttles_until_its_retry_after_and_no_request_is_sent_before_then(string? retryAfter, int seconds)
    {
        var start = clock.GetUtcNow();
        // Built from the manual clock because the config measures against that clock. The "r"
        // format holds whole seconds, so the end can only match exactly if the clock starts on a
        // whole second.
        string? header = retryAfter == "date+300"
            ? start.AddSeconds(300).ToString("r", CultureInfo.InvariantCulture)
            : retryAfter;
        var server = Server(n => n == 1
            ? new TestAnswer(429, "", header is null ? [] : [("Retry-After", header)])
            : TestAnswer.Json("{\"period\": 8}"));
        var config = Config(server.Url);

        var throttled = await Ended(config.FetchAsync(TimeSpan.Zero));
        AssertFailedWith(FetchFailureReason.Throttled, throttled, config);
        var end = start.AddSeconds(seconds);
        Assert.Equal(end, config.Info.ThrottledEndTime);
        Assert.Equal(end, ((RemoteConfigFetchException)throttled.Exception!.InnerException!).ThrottledEndTime);
        AssertDefaultsApply(config);

        // One second before the end, the fetch must still be refused. It is not awaited, since the
        // returned task has to be faulted already, and the throttle end must not move.
        clock.Advance(TimeSpan.FromSeconds(seconds - 1));
        var early = config.FetchAsync(TimeSpan.Zero);
        Assert.True(early.IsFaulted); // failed at once, nothing sent
        AssertFailedWith(FetchFailureReason.Throttled, early, config);
        Assert.Equal(end, config.Info.ThrottledEndTime);
        Assert.Equal(1, server.Requests);

        // The clock now stands exactly on the throttle end, which already counts as over. The
        // success that follows clears ThrottledEndTime.
        clock.Advance(TimeSpan.FromSeconds(1));
        await config.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);
        Assert.Equal(2, server.Requests);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        Assert.Null(config.Info.ThrottledEndTime);
        config.Activate();
        Assert.Equal(8, config.GetValue("period").AsLong);
    }

    [Fact]
    public async Task A_stalled_server_fails_the_fetch_at_the_timeout_and_a_second_fetch_joins_the_pending_one()
    {
        var server = Server(_ => new TestAnswer { Stall = true });
        // Short, because the test really waits for it, and well under Bound, so the config's own
        // timeout is what ends the fetch.
        var config = Config(server.Url, timeout: TimeSpan.FromSeconds(1));

        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);
        // The second caller gets the same task, so the server sees one request and both callers
        // share its failure.
        Assert.Same(fetch, config.FetchAsync(TimeSpan.Zero));

        await Ended(fetch);
        AssertFailedWith(FetchFailureReason.Error, fetch, config);
        Assert.Equal(1, server.Requests);
        AssertDefaultsApply(config);
    }

    [Theory]
    [InlineData("html page")]
    [InlineData("json array")]
    [InlineData("json text")]
    [InlineData("json number")]
    [InlineData("cut json")]
    [InlineData("empty body")]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("503 with retry-after")]
    [InlineData("announced larger than the limit")]
    [InlineData("larger than the limit without a length")]
    [InlineData("endless answer")]
    public async Task An_answer_that_cannot_be_used_fails_the_fetch_and_the_defaults_apply(string answer)
    {
        // Must stay larger than HttpRemoteConfigOptions.DefaultMaxBytes, since this test sets no
        // limit of its own. Raising that default above about 70 KiB would turn the two oversize
        // cases into valid answers.
        string big = "{\"k\": \"" + new string('x', 70 * 1024) + "\"}";
        // The 404 and 500 bodies are usable JSON, so only their status can reject them. The cut
        // answer holds a complete period of 9 before it breaks off, which must not be kept. The
        // large answer comes with and without a length, so both the announced size and the bytes
        // really read have to be checked.
        var server = Server(_ => answer switch
        {
            "html page" => new TestAnswer(200, "<html><body>Welcome</body></html>", ("Content-Type", "text/html")),
            "json array" => TestAnswer.Json("[1, 2, 3]"),
            "json text" => TestAnswer.Json("\"period\""),
            "json number" => TestAnswer.Json("5"),
            "cut json" => TestAnswer.Json("{\"period\": 9, \"flag\""),
            "empty body" => TestAnswer.Json(""),
            "404" => new TestAnswer(404, "{\"period\": 9}"),
            "500" => new TestAnswer(500, "{\"period\": 9}"),
            "503 with retry-after" => new TestAnswer(503, "", ("Retry-After", "30")),
            "announced larger than the limit" => TestAnswer.Json(big),
            "larger than the limit without a length" => TestAnswer.Json(big) with { NoLength = true },
            "endless answer" => TestAnswer.Json("{\"k\": \"" + new string('x', 4096)) with { Endless = true },
            _ => throw new ArgumentOutOfRangeException(nameof(answer)),
        });
        var config = Config(server.Url);

        var fetch = await Ended(config.FetchAsync(TimeSpan.Zero));

        AssertFailedWith(FetchFailureReason.Error, fetch, config);
        // Matters for the 503 case: its Retry-After starts no throttle, and the reason stays
        // Error, unlike with a 429.
        Assert.Null(config.Info.ThrottledEndTime);
        Assert.False(config.Activate());
        AssertDefaultsApply(config);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_answer_of_exactly_the_limit_is_accepted_and_one_byte_more_is_not(bool announceLength)
    {
        const int limit = 100;
        // The 9 is the JSON around the filler, 7 characters before it and 2 after, so Body(100)
        // holds 91 x's. All are ASCII, which makes characters and bytes the same count.
        string Body(int size) => "{\"k\": \"" + new string('x', size - 9) + "\"}";
        Assert.Equal(limit, Body(limit).Length);
        // The first request gets exactly 100 bytes and the second 101. Without a length header the
        // config can notice the excess only while reading, so the boundary is tested on both
        // paths.
        var server = Server(n => TestAnswer.Json(Body(n == 1 ? limit : limit + 1)) with { NoLength = !announceLength });
        var config = Config(server.Url, maxBytes: limit);

        await config.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);

        var over = await Ended(config.FetchAsync(TimeSpan.Zero));
        AssertFailedWith(FetchFailureReason.Error, over, config);
    }

    /// <summary>
    /// Covers a missing or blank address, relative paths, schemes other than HTTP, and an HTTP
    /// address where nothing listens. Each must end as a failed task, not as an exception thrown by
    /// FetchAsync or the constructor.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/config.json")]
    [InlineData("config.json")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("file:///etc/hosts")]
    [InlineData("closed port")]
    public async Task No_usable_address_or_nothing_listening_fails_the_fetch(string? url)
    {
        // Attribute arguments must be constants, so the text "closed port" is swapped here for an
        // address found at run time.
        var config = Config(url == "closed port" ? TestHttpServer.ClosedPortUrl() : url);

        var fetch = await Ended(config.FetchAsync(TimeSpan.Zero));

        AssertFailedWith(FetchFailureReason.Error, fetch, config);
        AssertDefaultsApply(config);
    }

    [Fact]
    public async Task The_answer_reaches_the_game_on_the_frame_loop_at_the_next_step()
    {
        var server = Server(_ => TestAnswer.Json("{\"period\": 9}"));
        var config = Config(server.Url);
        var scene = new Engine.Scene();
        long? frame = null;
        int? thread = null;
        long period = 0;

        var fetch = config.FetchAsync(TimeSpan.Zero);
        // Does what a game would do: looks at the outcome, activates on success and reads. The
        // frame and thread it ran on are kept for the checks below.
        var delivered = fetch.ContinueOnFrameLoop(scene, t =>
        {
            frame = scene.Time.FrameCount;
            thread = Environment.CurrentManagedThreadId;
            if (t.IsCompletedSuccessfully && config.Info.LastFetchStatus == LastFetchStatus.Success) config.Activate();
            period = config.GetValue("period").AsLong;
        });
        await fetch.WaitAsync(Bound);
        // Gives a callback wrongly run off the frame loop time to show itself before the check.
        Thread.Sleep(50);
        Assert.Null(frame); // the fetch has ended, but no frame has run

        // Taken after the last await, because a test method may resume on another thread there.
        // From here on, the stepping and this read share one thread.
        int steppingThread = Environment.CurrentManagedThreadId;
        Assert.True(FrameLoop.StepUntil(scene, () => frame is not null));
        Assert.Equal(steppingThread, thread);
        Assert.Equal(9, period);
        Assert.True(delivered.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Shutting_down_during_a_fetch_cancels_it_and_refuses_later_fetches()
    {
        var server = Server(_ => new TestAnswer { Stall = true });
        // Longer than Bound, so the timeout cannot be what ends the fetch within the wait.
        var config = Config(server.Url, timeout: TimeSpan.FromSeconds(30));
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);

        // The config is also in the owned list, so Dispose runs a second time when the test is
        // cleaned up and has to allow that.
        config.Dispose();
        await Ended(fetch);

        // Shutdown shows as a cancelled task, not a faulted one, while Info records a failure with
        // reason Unknown.
        Assert.True(fetch.IsCanceled, $"fetch ended {fetch.Status}");
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Unknown, config.Info.LastFetchFailureReason);
        // A fetch after disposal returns a faulted task and does not throw from the call. Reading
        // values still works, as the next check shows.
        Assert.True(config.FetchAsync(TimeSpan.Zero).IsFaulted);
        AssertDefaultsApply(config);
    }
}
