using System.Net;

namespace Holdem.Server.Hosting;

/// <summary>
/// Passwords and tokens travel in the clear over plain HTTP, so plain HTTP is served only to this
/// machine. Other machines must come over HTTPS (a certificate configured on the server).
/// </summary>
internal sealed class LoopbackHttpPolicy(RequestDelegate next)
{
    public const string Refusal = "HTTPS is required for connections from other machines";

    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.IsHttps || IsLocal(context.Connection.RemoteIpAddress))
            return next(context);
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(Refusal);
    }

    // No remote address means an in-process test host, which never leaves the machine.
    internal static bool IsLocal(IPAddress? address) =>
        address is null || IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
