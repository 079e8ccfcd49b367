using Holdem.Server.Hosting;

var builder = ServerApp.CreateBuilder(args);
ServerApp.UseConfiguredAddresses(builder);
var app = await ServerApp.BuildAsync(builder, CancellationToken.None);
await app.RunAsync();

/// <summary>The server's entry point; public for test hosts.</summary>
public partial class Program;
