using System.Diagnostics;
using System.Text.Json;
using Holdem.Contracts;

namespace Holdem.Server.Tables;

/// <summary>
/// The table silo program as a child process of this server: the first line of its standard input
/// says how it joins the cluster, and its events (ready, load, a table started or ended) come back
/// on its standard output; what it writes to standard error is its log. It ends by itself when its
/// standard input closes, so a server that dies takes its silo down with it instead of leaving its
/// tables dealing for nobody. Tables are started and read through the cluster, not this process.
/// </summary>
internal sealed class TableSiloProcess : IDisposable
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly Process process;
    private readonly ILogger log;
    private readonly Lock writeGate = new();
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private TableSiloProcess(Process process, ILogger log)
    {
        this.process = process;
        this.log = log;
    }

    /// <summary>Raised for every event line, on a thread of the process reader.</summary>
    public event Action<TableHostEvent>? EventReceived;

    /// <summary>Raised once when the process has exited, for whatever reason.</summary>
    public event Action<TableSiloProcess>? Exited;

    /// <summary>The process id, kept from the start so it can be told after the process is gone.</summary>
    public int Id { get; private set; }

    public bool HasExited
    {
        get
        {
            try
            {
                return process.HasExited;
            }
            catch (InvalidOperationException)
            {
                // Disposed: it is gone as far as anyone here is concerned.
                return true;
            }
        }
    }

    /// <summary>
    /// Starts the program at <paramref name="path"/>; a .dll runs under the dotnet host. No shell is
    /// involved. <paramref name="firstLine"/> is written to its input before anything else.
    /// </summary>
    public static TableSiloProcess Start(string path, ILogger log, string? firstLine = null)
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
        var host = new TableSiloProcess(process, log);
        process.OutputDataReceived += (_, e) => host.OnOutput(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line) log.LogInformation("Table silo: {Line}", line);
        };
        process.Exited += (_, _) =>
        {
            host.ready.TrySetException(new InvalidOperationException("The table silo exited before it was ready."));
            host.Exited?.Invoke(host);
        };
        if (!process.Start()) throw new InvalidOperationException("The table silo did not start.");
        host.Id = process.Id;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (firstLine is not null) host.WriteLine(firstLine);
        log.LogInformation("Table silo started: process {Pid}, {Path}", process.Id, path);
        return host;
    }

    /// <summary>Completes when the program takes commands.</summary>
    public Task WhenReady(TimeSpan limit) => ready.Task.WaitAsync(limit);

    /// <summary>Writes one line to the program's input; false when the process has gone.</summary>
    public bool WriteLine(string line)
    {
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
            log.LogWarning("Table silo wrote a line that is not an event: {Line}", line.Length > 200 ? line[..200] : line);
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
