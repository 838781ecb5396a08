using BenchmarkDotNet.Running;

namespace CrumpleZone.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks chosen on the command line, e.g. <c>--filter *Engine*</c>; <c>levels</c> and
    /// <c>layer-vs-bare</c> run the two measurements that are not BenchmarkDotNet jobs.
    /// </summary>
    public static void Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "levels":
                HeadlessLevels.Run(args);
                return;
            case "layer-vs-bare":
                LayerVersusBare.Run(args);
                return;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return;
        }
    }
}
