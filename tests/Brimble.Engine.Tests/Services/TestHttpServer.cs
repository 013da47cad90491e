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

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 (a free port), answering every request with what
/// <see cref="Answer"/> gives for its number, then closing the connection.
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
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
                if (!await ReadHead(stream)) return;
                int number = Interlocked.Increment(ref requests);
                var answer = Answer(number);
                if (answer.Stall)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                byte[] body = Encoding.UTF8.GetBytes(answer.Body);
                var head = new StringBuilder($"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n");
                foreach (var (name, value) in answer.Headers) head.Append($"{name}: {value}\r\n");
                if (!answer.Endless && !answer.NoLength) head.Append($"Content-Length: {body.Length}\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
                do await stream.WriteAsync(body, stop.Token);
                while (answer.Endless);
            }
            catch (Exception)
            {
                // the client hung up, or the server is stopping
            }
        }
    }

    private static async Task<bool> ReadHead(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 16384)
        {
            if (await stream.ReadAsync(one) == 0) return false;
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') return true;
        }
        return false;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
