/*
 * Turns the arguments into options, then ends with 2 for a rejected option, 0 after help, or the
 * bots' result.
 */
using Holdem.Bot;

BotOptions options;
try
{
    options = BotOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Holdem.Bot: " + e.Message);
    Console.Error.WriteLine("Try --help for the options.");
    return 2;
}
if (options.Help)
{
    Console.Out.Write(BotOptions.Usage);
    return 0;
}
return BotRun.Run(options, Console.Out, Console.Error);
