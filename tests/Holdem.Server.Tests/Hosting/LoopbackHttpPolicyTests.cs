/*
 * Calls the middleware directly with a made-up connection and checks that plain HTTP passes for
 * loopback addresses, including one written as IPv4-mapped IPv6, while HTTPS passes from elsewhere
 * too.
 */
using System.Net;
using Holdem.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace Holdem.Server.Tests.Hosting;

public sealed class LoopbackHttpPolicyTests
{
    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("::1", false, true)]
    [InlineData("192.168.1.20", false, false)]
    [InlineData("192.168.1.20", true, true)]
    [InlineData("::ffff:10.0.0.7", false, false)]
    [InlineData("::ffff:127.0.0.1", false, true)]
    public async Task Plain_http_is_served_to_this_machine_only(string remote, bool https, bool served)
    {
        var reached = false;
        var policy = new LoopbackHttpPolicy(_ => { reached = true; return Task.CompletedTask; });
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        context.Request.IsHttps = https;

        await policy.InvokeAsync(context);

        Assert.Equal(served, reached);
        // A new DefaultHttpContext starts at 200, so that value means the policy left the response
        // alone.
        Assert.Equal(served ? 200 : 403, context.Response.StatusCode);
    }
}
