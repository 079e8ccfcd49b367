using Holdem.ServerLoad;

// Load tool for the server: reports wallet transactions per second and checks that none was lost.
var options = LoadOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
return await new WalletLoad(options).RunAsync();
