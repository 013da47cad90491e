namespace Brimble.Engine.Services;

/// <summary>How a web GET ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not ended yet.</summary>
    InProgress,
    /// <summary>A 2xx answer, read whole: <see cref="WebRequest.Text"/> holds it.</summary>
    Success,
    /// <summary>No answer: no usable address, no network, no connection, no answer within the time limit, or the connection broke.</summary>
    NetworkError,
    /// <summary>The server answered with a status other than 2xx.</summary>
    ProtocolError,
    /// <summary>The answer was larger than the limit; it was not read further.</summary>
    TooLarge,
}
