/*
 * Answers requests one at a time from a background loop around HttpListener. A request is read and
 * recorded before the delay and the answer, so a test that has its answer will find the request in
 * Requests. The list is shared between the loop and the test under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Holdem.Platform.Tests;

/// <summary>A tiny real HTTP server on a free loopback port that answers every request with a fixed status and body and records what it was sent.</summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;
    private readonly List<(string Path, string? Authorization, string Body)> requests = new();

    public LoopbackHttp(int status = 200, string body = "ok", TimeSpan? delay = null)
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Stopping the listener makes the pending wait throw, which is how Dispose ends
                // this loop.
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var sent = await reader.ReadToEndAsync();
                lock (requests) requests.Add((context.Request.Url!.AbsolutePath, context.Request.Headers["Authorization"], sent));
                if (delay is { } d) await Task.Delay(d);
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = status;
                // A client that timed out may be gone by now; ignoring the failed write lets the
                // loop serve the next request.
                try
                {
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception) { }
            }
        });
    }

    public int Port { get; }

    public string Origin => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<(string Path, string? Authorization, string Body)> Requests
    {
        // Returns a copy, so a test can enumerate it while the loop goes on adding.
        get { lock (requests) return requests.ToArray(); }
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose. The listener is stopped before the return, so the port
        // is closed, which some tests use to provoke a refused connection.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
