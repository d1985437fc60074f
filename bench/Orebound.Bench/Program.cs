using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter, e.g.:
//   dotnet run -c Release --project bench/Orebound.Bench -- --filter '*Clone*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
