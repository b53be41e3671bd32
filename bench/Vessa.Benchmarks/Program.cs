using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Vessa.Benchmarks -- --filter '*Canvas*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
