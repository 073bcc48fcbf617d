using BenchmarkDotNet.Running;
using Orvia.Benchmarks;

// The BenchmarkDotNet suites: dotnet run -c Release --project bench/Orvia.Benchmarks -- --filter '*'
// The measuring modes (window modes under xvfb-run): dotnet run -c Release --project bench/Orvia.Benchmarks -- MODE [arguments]
// "modes" lists every mode with its arguments.
if (args.Length == 1 && args[0] == "modes")
{
    foreach (var mode in BenchModes.All) Console.WriteLine($"{mode.Name}{(mode.NeedsWindow ? " (window)" : "")}: {mode.Usage}");
    return 0;
}
if (BenchModes.Find(args) is { } run) return run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
