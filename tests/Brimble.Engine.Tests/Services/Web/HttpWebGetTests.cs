/*
 * Runs HttpWebGet against a loopback TestHttpServer and checks the result, status, text and error
 * left on the WebRequest. Web and Server create the two ends and register them in owned, so
 * Dispose can close them after the test. GetAndWait starts a request and steps the scene until it
 * is done. Tests about timing call Get themselves, because the moment IsDone turns true is what
 * they check: a normal request may only end during a frame, while a refused address, AnswerAtOnce
 * and the offline web must be finished when Get returns.
 */
using Brimble.Engine.Services;

namespace Brimble.Engine.Tests.Services.Web;

/// <summary>Web GETs against a real HTTP server on 127.0.0.1, their ends seen on the frame loop.</summary>
public sealed class HttpWebGetTests : IDisposable
{
    /// <summary>
    /// Disposed in reverse order of creation. The tests create the server first, so the client is
    /// closed before the server it talks to.
    /// </summary>
    private readonly List<IDisposable> owned = new();
    private readonly Engine.Scene scene = new("Web test");

    /// <summary>
    /// The scene goes last because the requests were started with it and may still be pending when
    /// their client is disposed.
    /// </summary>
    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        scene.Dispose();
    }

    private HttpWebGet Web()
    {
        var web = new HttpWebGet();
        owned.Add(web);
        return web;
    }

    private TestHttpServer Server(Func<int, TestAnswer> answer)
    {
        var server = new TestHttpServer(answer);
        owned.Add(server);
        return server;
    }

    /// <summary>
    /// Each call uses a new HttpWebGet, so no client state carries over between two requests of one
    /// test. The returned request is done, because a StepUntil that gives up fails the assertion.
    /// </summary>
    private WebRequest GetAndWait(string url, TimeSpan? timeout = null, int? maxBytes = null)
    {
        var request = Web().Get(url, new WebGetLimits { Timeout = timeout ?? TimeSpan.FromSeconds(5), MaxBytes = maxBytes ?? WebGetLimits.DefaultMaxBytes }, scene);
        Assert.True(FrameLoop.StepUntil(scene, () => request.IsDone), "the request never ended");
        return request;
    }

    [Fact]
    public void A_2xx_answer_is_read_whole_as_text()
    {
        // The "Ç" takes two bytes in UTF-8 and the Content-Type names no charset, so the text only
        // matches when the body is decoded as UTF-8.
        var server = Server(_ => TestAnswer.Json("{\"countryCode\": \"FR\", \"name\": \"Ça va\"}"));

        var request = GetAndWait(server.Url);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"countryCode\": \"FR\", \"name\": \"Ça va\"}", request.Text);
        Assert.Equal("", request.Error);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// TooLarge keeps status 200 because the head had already arrived when the body was refused. A
    /// stall or a closed port never yields a status line, so the status stays 0.
    /// </summary>
    [Theory]
    [InlineData("404", WebRequestResult.ProtocolError, 404)]
    [InlineData("500", WebRequestResult.ProtocolError, 500)]
    [InlineData("announced larger than the limit", WebRequestResult.TooLarge, 200)]
    [InlineData("larger than the limit without a length", WebRequestResult.TooLarge, 200)]
    [InlineData("endless answer", WebRequestResult.TooLarge, 200)]
    [InlineData("stalled", WebRequestResult.NetworkError, 0)]
    [InlineData("closed port", WebRequestResult.NetworkError, 0)]
    public void An_answer_that_cannot_be_used_fails_the_request_with_its_reason(string answer, WebRequestResult expected, int status)
    {
        // 2000 bytes against a limit of 1000. The announced case carries Content-Length: 2000, the
        // one without a length must be counted while reading, and the endless one only stops when
        // the client hangs up.
        string big = new('x', 2000);
        string url = answer == "closed port"
            ? TestHttpServer.ClosedPortUrl()
            : Server(_ => answer switch
            {
                "404" => new TestAnswer(404, "{\"countryCode\": \"DE\"}"),
                "500" => new TestAnswer(500, "oops"),
                "announced larger than the limit" => TestAnswer.Json(big),
                "larger than the limit without a length" => TestAnswer.Json(big) with { NoLength = true },
                "endless answer" => TestAnswer.Json(big) with { Endless = true },
                "stalled" => new TestAnswer { Stall = true },
                _ => throw new ArgumentOutOfRangeException(nameof(answer)),
            }).Url;

        // Only the stall waits for the time limit; the others are answered at once, and a busy machine must not turn them into time-outs.
        var limit = answer == "stalled" ? TimeSpan.FromMilliseconds(400) : TimeSpan.FromSeconds(15);
        var request = GetAndWait(url, timeout: limit, maxBytes: 1000);

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.StatusCode);
        // The 404 case does send JSON, yet a failed request exposes no text, so a caller cannot
        // take an error page for data.
        Assert.Equal("", request.Text);
        Assert.NotEqual("", request.Error);
    }

    [Fact]
    public void An_answer_of_exactly_the_limit_is_accepted_and_one_byte_more_is_not()
    {
        // The server's request number picks the size: 100 bytes for the first GET, 101 for the
        // second. NoLength leaves the client only the bytes it reads to judge by, which puts the
        // boundary in its counting.
        var server = Server(n => TestAnswer.Json(new string('x', n == 1 ? 100 : 101)) with { NoLength = true });

        Assert.Equal(WebRequestResult.Success, GetAndWait(server.Url, maxBytes: 100).Result);
        Assert.Equal(WebRequestResult.TooLarge, GetAndWait(server.Url, maxBytes: 100).Result);
    }

    /// <summary>
    /// On Unix, .NET parses "/geo.json" as an absolute file address, so being absolute is not
    /// enough: the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/geo.json")]
    [InlineData("ftp://127.0.0.1/geo.json")]
    [InlineData("file:///etc/hosts")]
    public void An_address_that_is_not_http_or_https_fails_at_once_without_a_frame(string? url)
    {
        var request = Web().Get(url, WebGetLimits.Default, scene);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        Assert.NotEqual("", request.Error);
    }

    [Fact]
    public void The_end_reaches_the_game_on_the_frame_loop_at_the_next_step_and_runs_the_completed_handlers_there()
    {
        var server = Server(_ => TestAnswer.Json("{}"));
        var request = Web().Get(server.Url, WebGetLimits.Default, scene);
        int? handlerThread = null;
        long? handlerFrame = null;
        request.Completed += r =>
        {
            handlerThread = Environment.CurrentManagedThreadId;
            handlerFrame = scene.Time.FrameCount;
        };

        // Waits until the server has read the request's head, then leaves 200 ms for the answer to
        // arrive. The scene is not stepped meanwhile, so the request must still be pending.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (server.Requests == 0 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        Thread.Sleep(200);
        Assert.False(request.IsDone, "the request ended off the frame loop");

        Assert.True(FrameLoop.StepUntil(scene, () => request.IsDone));
        // The handler has to run on the thread that steps the scene, since game code may touch the
        // scene from it.
        Assert.Equal(Environment.CurrentManagedThreadId, handlerThread);
        Assert.NotNull(handlerFrame);
        Assert.Equal(WebRequestResult.Success, request.Result);

        bool lateHandlerRan = false;
        // No frame is stepped after this subscription, so the handler must run inside the +=
        // itself.
        request.Completed += _ => lateHandlerRan = true;
        Assert.True(lateHandlerRan, "a handler added after the end runs at once");
    }

    [Theory]
    [InlineData("answered", WebRequestResult.Success)]
    [InlineData("stalled past the time limit", WebRequestResult.NetworkError)]
    [InlineData("closed port", WebRequestResult.NetworkError)]
    public void Answered_at_once_a_request_has_ended_when_get_returns_without_a_frame(string answer, WebRequestResult expected)
    {
        string url = answer == "closed port" ? TestHttpServer.ClosedPortUrl()
            : Server(_ => answer == "answered" ? TestAnswer.Json("{\"countryCode\":\"DE\"}") : new TestAnswer { Stall = true }).Url;
        using var web = new HttpWebGet { AnswerAtOnce = true };
        // The same frame count after Get shows that the request ended without the scene being
        // stepped, even when it had to sit out the half-second limit.
        long frame = scene.Time.FrameCount;

        var request = web.Get(url, new WebGetLimits { Timeout = TimeSpan.FromSeconds(0.5) }, scene);

        Assert.True(request.IsDone);
        Assert.Equal(expected, request.Result);
        Assert.Equal(frame, scene.Time.FrameCount);
        if (expected == WebRequestResult.Success) Assert.Equal("{\"countryCode\":\"DE\"}", request.Text);
    }

    [Fact]
    public void Shutting_down_ends_a_pending_request_as_a_network_error_and_refuses_new_ones()
    {
        var server = Server(_ => new TestAnswer { Stall = true });
        var web = Web();
        // A time-out would give the same NetworkError, so the limit is a long 30 seconds to tell
        // the end made by Dispose apart from it.
        var pending = web.Get(server.Url, new WebGetLimits { Timeout = TimeSpan.FromSeconds(30) }, scene);

        // The client is also in owned and is disposed again after the test, so a second Dispose
        // must be harmless.
        web.Dispose();

        Assert.True(FrameLoop.StepUntil(scene, () => pending.IsDone));
        Assert.Equal(WebRequestResult.NetworkError, pending.Result);
        var later = web.Get(server.Url, WebGetLimits.Default, scene);
        Assert.True(later.IsDone);
        Assert.Equal(WebRequestResult.NetworkError, later.Result);
    }

    [Fact]
    public void Out_of_range_limits_fall_back_to_the_defaults_and_the_request_still_runs()
    {
        var server = Server(_ => TestAnswer.Json("{\"ok\": true}"));

        // Taken literally, a limit of -5 bytes would refuse the 12-byte body, so Success shows
        // that the default was used instead.
        var request = GetAndWait(server.Url, timeout: TimeSpan.FromDays(3), maxBytes: -5);

        Assert.Equal(WebRequestResult.Success, request.Result);
    }

    [Fact]
    public void The_offline_web_fails_every_request_at_once()
    {
        var server = Server(_ => TestAnswer.Json("{}"));

        var request = new OfflineWebGet().Get(server.Url, WebGetLimits.Default, scene);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        // Gives a stray connection time to reach the server; without the pause, a count of zero
        // could merely mean that it was read too early.
        Thread.Sleep(100);
        Assert.Equal(0, server.Requests);
    }
}
