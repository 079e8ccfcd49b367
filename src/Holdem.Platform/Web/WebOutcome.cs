namespace Holdem.Platform;

/// <summary>How a web request ended.</summary>
public enum WebOutcome
{
    /// <summary>The transfer completed and the status is below 400.</summary>
    Success,
    /// <summary>The server could not be reached or the transfer broke off (no status).</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError,
    /// <summary>The answer arrived but its body could not be read.</summary>
    DataProcessingError,
}
