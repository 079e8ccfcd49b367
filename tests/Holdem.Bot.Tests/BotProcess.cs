/*
 * Starts the bot as a child process and collects its two output streams while a test waits for it
 * to exit. Start wires the stream handlers to a new instance, Keep appends the lines they deliver,
 * and Output and Progress return what has arrived so far. The handlers run on other threads than
 * the test, so each buffer is its own lock. ExitCodeAsync should come before reading the text when
 * the complete output matters.
 */
using System.Diagnostics;
using System.Text;

namespace Holdem.Bot.Tests;

/// <summary>The bot as a process of its own (<c>dotnet Holdem.Bot.dll</c>, built beside the tests), its output kept.</summary>
internal sealed class BotProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private BotProcess(Process process)
    {
        this.process = process;
    }

    public static BotProcess Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Holdem.Bot.dll"));
        // Passing arguments as a list keeps a value with spaces, such as a lobby name, in one
        // piece without quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var bot = new BotProcess(process);
        // The handlers are attached before reading begins, so no early line is lost.
        process.OutputDataReceived += (_, e) => bot.Keep(bot.stdout, e.Data);
        process.ErrorDataReceived += (_, e) => bot.Keep(bot.stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return bot;
    }

    public string Output
    {
        get
        {
            lock (stdout) return stdout.ToString();
        }
    }

    public string Progress
    {
        get
        {
            lock (stderr) return stderr.ToString();
        }
    }

    /// <summary>Waits for the exit; a process still running after the limit is killed and counts as failed.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            // A killed bot yields -1, which matches neither the 0 nor the 1 that tests expect from
            // a bot that ended by itself.
            return -1;
        }
        // Let the last lines of output arrive.
        process.WaitForExit();
        return process.ExitCode;
    }

    private void Keep(StringBuilder buffer, string? line)
    {
        // The end of a stream is signalled by a null line, which is not output.
        if (line == null) return;
        lock (buffer) buffer.AppendLine(line);
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so a bot left running by a failed test has
        // to be killed first.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
