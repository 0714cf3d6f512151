using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0].StartsWith("window", StringComparison.Ordinal))
{
    return Plumfield.Bench.WindowBenchmarks.Run(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
