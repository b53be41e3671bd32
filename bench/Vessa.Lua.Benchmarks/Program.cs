using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Vessa.Lua.Benchmarks -- --filter '*ScriptToHost*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
