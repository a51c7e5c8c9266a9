using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>A test that draws in a real window: skipped, saying why, where no display can be opened.</summary>
/// With <c>WINDOW_TESTS_REQUIRED=1</c> (as CI sets it) a missing display fails them instead.
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Problem = new(() => DisplayProbe.TryOpenDisplay(out string problem) ? null : problem);

    public WindowFactAttribute()
    {
        if (Problem.Value is { } problem && Environment.GetEnvironmentVariable("WINDOW_TESTS_REQUIRED") != "1")
        {
            Skip = $"draws in a window, and {problem} (run under xvfb-run)";
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>
/// One small window for every picture test (the window library keeps one window per process), opened on first use
/// and closed when the collection ends.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 270;
    public const int Height = 480;

    private bool opened;

    public void EnsureOpen()
    {
        if (opened)
        {
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "picture tests");
        RL.SetTargetFPS(0);
        opened = RL.IsWindowReady();
        Assert.True(opened, "the window did not open");
    }

    public void Dispose()
    {
        if (opened)
        {
            RL.CloseWindow();
        }
    }
}
