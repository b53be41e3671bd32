namespace Vessa;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the host was not reached, the connection broke, the time ran out, or the request was aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError = 3,

    /// <summary>The body arrived but could not be turned into the asked result (a picture, a bundle).</summary>
    DataProcessingError = 4,
}
