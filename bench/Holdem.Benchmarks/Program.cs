using BenchmarkDotNet.Running;

// "dotnet run -c Release --project bench/Holdem.Benchmarks -- --filter '*'" runs everything;
// "--filter '*Evaluator*'" one class.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
