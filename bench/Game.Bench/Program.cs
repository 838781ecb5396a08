using BenchmarkDotNet.Running;

namespace CrumpleZone.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks chosen on the command line, e.g. <c>--filter *Engine*</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
