using System.Diagnostics;
using System.Text.Json;
using Holdem.Contracts;

namespace Holdem.Server.Tables;

/// <summary>
/// The table host program as a child process of this server: commands go in on its standard input,
/// one JSON line each, and its events come back on its standard output; what it writes to standard
/// error is its log. It ends by itself when its standard input closes, so a server that dies takes
/// its tables down with it instead of leaving them dealing for nobody.
/// </summary>
internal sealed class TableHostProcess : IDisposable
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly Process process;
    private readonly ILogger log;
    private readonly Lock writeGate = new();
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private TableHostProcess(Process process, ILogger log)
    {
        this.process = process;
        this.log = log;
    }

    /// <summary>Raised for every event line, on a thread of the process reader.</summary>
    public event Action<TableHostEvent>? EventReceived;

    /// <summary>Raised once when the process has exited, for whatever reason.</summary>
    public event Action<TableHostProcess>? Exited;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Starts the program at <paramref name="path"/>; a .dll runs under the dotnet host. No shell is involved.</summary>
    public static TableHostProcess Start(string path, ILogger log)
    {
        var dll = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? DotnetHost() : path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(path) ?? AppContext.BaseDirectory,
        };
        if (dll) start.ArgumentList.Add(path);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var host = new TableHostProcess(process, log);
        process.OutputDataReceived += (_, e) => host.OnOutput(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line) log.LogInformation("Table host: {Line}", line);
        };
        process.Exited += (_, _) =>
        {
            host.ready.TrySetException(new InvalidOperationException("The table host exited before it was ready."));
            host.Exited?.Invoke(host);
        };
        if (!process.Start()) throw new InvalidOperationException("The table host did not start.");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        log.LogInformation("Table host started: process {Pid}, {Path}", process.Id, path);
        return host;
    }

    /// <summary>Completes when the program takes commands.</summary>
    public Task WhenReady(TimeSpan limit) => ready.Task.WaitAsync(limit);

    /// <summary>Sends one command; false when the process has gone.</summary>
    public bool Send(TableHostCommand command)
    {
        var line = JsonSerializer.Serialize(command, Json);
        lock (writeGate)
        {
            try
            {
                if (process.HasExited) return false;
                process.StandardInput.WriteLine(line);
                process.StandardInput.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                return false;
            }
        }
    }

    private void OnOutput(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        TableHostEvent? e;
        try
        {
            e = JsonSerializer.Deserialize<TableHostEvent>(line, Json);
        }
        catch (JsonException)
        {
            e = null;
        }
        if (e is null)
        {
            log.LogWarning("Table host wrote a line that is not an event: {Line}", line.Length > 200 ? line[..200] : line);
            return;
        }
        if (e.Type == TableHostEvent.Ready) ready.TrySetResult();
        EventReceived?.Invoke(e);
    }

    /// <summary>The dotnet host running this server, or the one on the path.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }

    /// <summary>Closes the program's input (it then ends its tables and exits) and kills it if it lingers.</summary>
    public void Dispose()
    {
        lock (writeGate)
        {
            try
            {
                if (!process.HasExited) process.StandardInput.Close();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
        }
        try
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(5))) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
