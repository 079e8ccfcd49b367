namespace Holdem.TableHost;

/// <summary>
/// The table host: the server starts it as a child process and gives it tables to deal, one JSON
/// command a line on standard input; it answers with events on standard output and logs on
/// standard error. When its input closes (the server stopped or died) it ends every table and exits.
/// </summary>
public static class Program
{
    public static async Task<int> Main()
    {
        var host = new TableHostService(Console.Out, Console.Error);
        await host.RunAsync(Console.In);
        return 0;
    }
}
