using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // Every [Benchmark] class in this assembly is offered; pass --filter to pick.
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
