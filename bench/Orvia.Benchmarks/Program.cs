using BenchmarkDotNet.Running;
using Orvia.Benchmarks.WindowFrame;

// Run by hand: dotnet run -c Release --project bench/Orvia.Benchmarks -- --filter '*'
// Frame times in the window: xvfb-run -a dotnet run -c Release --project bench/Orvia.Benchmarks -- window-frame
if (args.Length > 0 && args[0] == WindowFrameMeasurement.Mode) return WindowFrameMeasurement.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
