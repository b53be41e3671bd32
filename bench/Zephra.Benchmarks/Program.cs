using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Zephra.Benchmarks -- --filter '*Dictionary*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
