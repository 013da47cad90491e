using System.Text;

namespace Brimble.Engine.Services;

/// <summary>
/// One web GET, as the game sees it: pending until it has ended, then how it ended, the status
/// and the answer's text. It ends once, on the frame loop (or at once when it could not be sent).
/// </summary>
public sealed class WebRequest
{
    private Action<WebRequest>? completed;

    public WebRequest(string? address) => Address = address ?? "";

    /// <summary>The address as asked.</summary>
    public string Address { get; }

    public bool IsDone => Result != WebRequestResult.InProgress;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body as UTF-8 text; empty unless <see cref="Result"/> is <see cref="WebRequestResult.Success"/>.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request failed, as a sentence for the log; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Runs once when the request ends (at once when it already has).</summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Ends the request as an answer with a 2xx status.</summary>
    public void Succeed(int status, string text) => End(WebRequestResult.Success, status, text ?? "", "");

    /// <summary>Ends the request as failed.</summary>
    public void Fail(WebRequestResult result, string error, int status = 0)
    {
        if (result is WebRequestResult.InProgress or WebRequestResult.Success)
            throw new ArgumentOutOfRangeException(nameof(result), result, "A failure needs a failing result.");
        End(result, status, "", string.IsNullOrEmpty(error) ? result.ToString() : error);
    }

    /// <summary>The body's bytes decoded as UTF-8 (a byte order mark is skipped).</summary>
    internal static string Decode(MemoryStream body)
    {
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    private void End(WebRequestResult result, int status, string text, string error)
    {
        if (IsDone) throw new InvalidOperationException($"The request of {Address} has already ended.");
        Result = result;
        StatusCode = status;
        Text = text;
        Error = error;
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<WebRequest>)h)(this);
            }
            catch (Exception e)
            {
                Log.Error($"A handler of the request of {Address} failed", e);
            }
        }
    }
}
