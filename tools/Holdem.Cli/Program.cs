/*
 * Hands the arguments and console streams to CommandLine.Run, whose result becomes the exit code.
 */
using Holdem.Cli;

return CommandLine.Run(args, Console.In, Console.Out, Console.Error);
