namespace Bench.Frames;

internal static class StartupRunner
{
    public static int Run(int runs) => 1;
}
