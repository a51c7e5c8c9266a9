using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // "frames ..." runs the frame-cost runner; anything else goes to BenchmarkDotNet (every [Benchmark] class here, --filter to pick).
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            return Frames.FramesCommand.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
