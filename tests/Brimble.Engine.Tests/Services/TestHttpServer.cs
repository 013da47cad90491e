using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brimble.Engine.Tests.Services;

/// <summary>One answer of the test server.</summary>
internal sealed record TestAnswer(int Status = 200, string Body = "{}", params (string Name, string Value)[] Headers)
{
    /// <summary>Accept the request, then never answer.</summary>
    public bool Stall { get; init; }

    /// <summary>Send the body without a Content-Length; its end is the end of the connection.</summary>
    public bool NoLength { get; init; }

    /// <summary>Send the body without a length and keep repeating it until the client hangs up.</summary>
    public bool Endless { get; init; }

    public static TestAnswer Json(string body) => new(200, body, ("Content-Type", "application/json"));
}

/// <summary>One request the test server received: its number, when its head came, its request line, headers (names in lower case) and body.</summary>
internal sealed record TestRequest(int Number, DateTimeOffset At, string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 (a free port), answering every request with what
/// <see cref="Answer"/> gives for its number, then closing the connection. Every request is kept
/// in <see cref="Received"/>, its body read by its Content-Length.
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<TestRequest> received = new();
    private int requests;

    public TestHttpServer(Func<int, TestAnswer> answer)
    {
        Answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public Func<int, TestAnswer> Answer { get; set; }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config.json";

    /// <summary>Requests whose head was received so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>The requests received whole so far, in the order their heads came.</summary>
    public IReadOnlyList<TestRequest> Received => received.OrderBy(r => r.Number).ToList();

    /// <summary>An address on which nothing listens.</summary>
    public static string ClosedPortUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/config.json";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                if (head is null) return;
                var at = DateTimeOffset.UtcNow;
                int number = Interlocked.Increment(ref requests);
                received.Enqueue(await ReadRequest(stream, number, at, head));
                var answer = Answer(number);
                if (answer.Stall)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                byte[] body = Encoding.UTF8.GetBytes(answer.Body);
                var reply = new StringBuilder($"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n");
                foreach (var (name, value) in answer.Headers) reply.Append($"{name}: {value}\r\n");
                if (!answer.Endless && !answer.NoLength) reply.Append($"Content-Length: {body.Length}\r\n");
                reply.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply.ToString()), stop.Token);
                do await stream.WriteAsync(body, stop.Token);
                while (answer.Endless);
            }
            catch (Exception)
            {
                // the client hung up, or the server is stopping
            }
        }
    }

    /// <summary>The request's head up to its empty line, or null when the client hung up first.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 16384)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n')
                return Encoding.ASCII.GetString(seen.ToArray());
        }
        return null;
    }

    private static async Task<TestRequest> ReadRequest(NetworkStream stream, int number, DateTimeOffset at, string head)
    {
        string[] lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines.Length > 0 ? lines[0].Split(' ') : [];
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("content-length", out string? length) && int.TryParse(length, out int n) ? n : 0];
        await stream.ReadExactlyAsync(body);
        return new TestRequest(number, at, start.ElementAtOrDefault(0) ?? "", start.ElementAtOrDefault(1) ?? "", headers, Encoding.UTF8.GetString(body));
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        202 => "Accepted",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        408 => "Request Timeout",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
