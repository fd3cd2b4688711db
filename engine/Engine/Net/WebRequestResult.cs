namespace Novaro.Engine.Net;

/// <summary>How a <see cref="WebRequest"/> ended, as surfaced by the frame loop's poll.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress = 0,

    /// <summary>A 2xx reply whose body (if any) arrived whole.</summary>
    Success = 1,

    /// <summary>No reply or a broken one: refused or dropped connection, a body cut short, a time-out or an abort.</summary>
    ConnectionError = 2,

    /// <summary>A complete reply with a status outside 2xx.</summary>
    ProtocolError = 3,

    /// <summary>The reply arrived but could not be stored (for example the target file could not be written).</summary>
    DataProcessingError = 4,
}
