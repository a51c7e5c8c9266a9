/*
 * Gives tests a scene that logs to memory, steps by one fixed frame length and is torn down with
 * the wrapper, so a test should hold it in a using.
 */
using Engine;

namespace Quorvel.Tests.Utils;

/// <summary>A quiet headless scene with a host component to start routines on.</summary>
internal sealed class UtilsScene : IDisposable
{
    public UtilsScene(float frame = 1f / 60f, FaultMode faults = FaultMode.Strict)
    {
        Frame = frame;
        Log = new MemoryLogSink();
        Scene = new Scene(new SceneOptions { LogSinks = [Log], FaultMode = faults });
        Host = Scene.CreateObject("host").AddComponent<HostComponent>();
        // The host has already been through one frame when a test receives it.
        Scene.Step(frame);
    }

    public Scene Scene { get; }

    public HostComponent Host { get; }

    public MemoryLogSink Log { get; }

    public float Frame { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    public void Dispose() => Scene.Dispose();

    internal sealed class HostComponent : Component
    {
    }
}
