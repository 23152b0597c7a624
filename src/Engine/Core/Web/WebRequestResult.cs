namespace Storyloom.Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No connection, name resolution failure, timeout, refused certificate, unsupported address.</summary>
    ConnectionError,
    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be processed (e.g. the download file could not be written).</summary>
    DataProcessingError,
}
