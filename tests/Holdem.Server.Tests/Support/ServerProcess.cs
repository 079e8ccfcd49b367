/*
 * Launches the server as a child process and hands it out only once /health answers 200.
 * StartAsync picks a port, starts dotnet, collects both output streams in one buffer and polls; if
 * the process exits or 60 seconds pass, it disposes the process and throws with the collected
 * output. Reader callbacks fill that buffer while tests may read it, so both sides lock it. The
 * caller must dispose the returned instance to end the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Holdem.Server.Tests.Support;

/// <summary>The server as its own operating-system process (<c>dotnet Holdem.Server.dll</c>), on a free loopback port.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    /// <summary>What the process wrote so far, for a failing test's message.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var server = Path.Combine(AppContext.BaseDirectory, "Holdem.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(server);
        foreach (var arg in settings.Concat(["--urls", address.ToString().TrimEnd('/'), "--Logging:Format", "simple"]))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var running = new ServerProcess(process, address);
        process.OutputDataReceived += (_, e) => running.Append(e.Data);
        process.ErrorDataReceived += (_, e) => running.Append(e.Data);
        // Both redirected pipes need draining, or a full one would block the server's writes; the
        // handlers are attached first so that no line is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited)
                break;
            // A refused connection or the client's 2-second timeout (a TaskCanceledException) only
            // means not ready yet, so polling goes on.
            try
            {
                if ((await http.GetAsync("/health")).StatusCode == HttpStatusCode.OK)
                    return running;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(200);
        }
        var log = running.Output;
        await running.DisposeAsync();
        throw new InvalidOperationException("The server process did not start:\n" + log);
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port; stopping the listener releases it for the
        // child to bind.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Kill only requests the end, hence the wait for the actual exit.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
