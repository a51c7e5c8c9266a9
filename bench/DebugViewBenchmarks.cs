using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Debug;

namespace Bench;

/// <summary>
/// What the debug view adds to each window frame with every overlay off: the calls the desktop host makes around a
/// frame (read the view's keys and ask the time control, draw the overlays, record the frame time). The renderer needs
/// a window open (run it under xvfb-run); with nothing shown the view itself makes no window-library call.
/// </summary>
[MemoryDiagnoser]
public class DebugViewBenchmarks
{
    private Scene scene = null!;
    private RaylibInput input = null!;
    private RaylibRenderer renderer = null!;
    private DebugView view = null!;

    [GlobalSetup]
    public void Setup()
    {
        DesktopHost.OpenWindow(new DesktopHostOptions { Title = "debug view bench", Width = 320, Height = 240, TargetFps = 0 });
        scene = new Scene(new SceneOptions { LogSinks = [] });
        input = new RaylibInput();
        renderer = new RaylibRenderer();
        renderer.OpenDebugView(scene, DebugOverlays.None);
        view = renderer.DebugView!;
        view.Window = input;
    }

    [Benchmark]
    public float EverythingOff()
    {
        view.BeforeFrame(1f / 60f, 1f / 60f, out float delta);
        view.Draw();
        view.FrameEnded(1.0 / 60.0);
        return delta;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.CloseDebugView();
        renderer.Dispose();
        input.Dispose();
        scene.Dispose();
        DesktopHost.CloseWindow();
    }
}
