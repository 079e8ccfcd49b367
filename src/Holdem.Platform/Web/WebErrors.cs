/*
 * Maps transfer failures to a small fixed set of texts. WebClient passes send exceptions to
 * Describe and statuses from 400 up to DescribeStatus, and uses the constants directly for
 * time-outs, unusable addresses and unreadable bodies.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Authentication;

namespace Holdem.Platform;

/// <summary>The error texts of failed transfers, the same whatever the operating system says.</summary>
public static class WebErrors
{
    public const string CannotResolveHost = "Cannot resolve destination host";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string Timeout = "Request timeout";
    public const string SecureConnection = "Unable to complete SSL connection";
    public const string ConnectionLost = "Connection lost";
    public const string BodyUnreadable = "Failed to receive data";

    /// <summary>The text for an exception thrown while sending a request.</summary>
    public static string Describe(HttpRequestException ex)
    {
        // The runtime's own classification is tried first; any other value falls through to the
        // search below.
        switch (ex.HttpRequestError)
        {
            case HttpRequestError.NameResolutionError: return CannotResolveHost;
            case HttpRequestError.ConnectionError: return CannotConnect;
            case HttpRequestError.SecureConnectionError: return SecureConnection;
        }
        // Walks from the exception itself to its innermost cause, and the first socket or
        // authentication failure met decides the text.
        for (Exception? inner = ex; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException s)
            {
                // For example, ConnectionRefused gives "Cannot connect to destination host", while
                // ConnectionReset takes the default and gives "Connection lost".
                return s.SocketErrorCode switch
                {
                    SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => CannotResolveHost,
                    SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable or SocketError.TimedOut => CannotConnect,
                    _ => ConnectionLost,
                };
            }
            if (inner is AuthenticationException) return SecureConnection;
        }
        return ConnectionLost;
    }

    /// <summary>The text for an error status, such as "HTTP/1.1 404 Not Found".</summary>
    public static string DescribeStatus(HttpStatusCode status, string? reason)
    {
        int code = (int)status;
        // Without a reason phrase the enum name is used, or the bare number for a code the enum
        // lacks: 599 gives "HTTP/1.1 599 599". The prefix is fixed, whatever protocol version
        // carried the answer.
        var phrase = string.IsNullOrWhiteSpace(reason) ? status.ToString() : reason;
        return $"HTTP/1.1 {code} {phrase}";
    }
}
