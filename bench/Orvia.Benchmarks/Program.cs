using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench/Orvia.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
