using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    // "frames ..." runs the frame-cost runner, "gallery [DIR] [--seed N]" makes the README's pictures; anything else goes to
    // BenchmarkDotNet (every [Benchmark] class here, --filter to pick).
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "gallery")
        {
            return Gallery.GalleryRunner.Run(args);
        }
        if (args.Length > 0 && args[0] == "frames")
        {
            return Frames.FramesCommand.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
