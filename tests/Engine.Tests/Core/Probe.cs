/*
 * Supplies the recording component and the scenes that the engine tests build on. Probe turns its
 * hooks into "label:hook" lines, and tests hand several probes the same list to read their
 * relative order. TestScenes builds scenes that log to memory.
 */
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Set it in the AddComponent callback, which runs before OnCreate; otherwise the first entries
    /// go to this private default list.
    /// </summary>
    [Designer]
    public List<string> journal = [];

    [Designer]
    public string label = "";

    /// <summary>
    /// Runs after the update entry is written, so that entry stands even when the callback throws.
    /// </summary>
    public Action<Probe>? OnUpdate { get; set; }

    private void Note(string hook) => journal.Add($"{label}:{hook}");

    protected override void OnCreate() => Note("create");

    protected override void OnEnabled() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnFrameUpdate()
    {
        Note("update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnLateFrameUpdate() => Note("late");

    protected override void OnPhysicsStep() => Note("physics");

    protected override void OnDisabled() => Note("disable");

    protected override void OnDestroyed() => Note("destroy");

    protected override void OnAppPause(bool paused) => Note(paused ? "pause" : "resume");

    protected override void OnAppQuit() => Note("quit");

    protected override void OnTriggerEntered(Collider other) => Note("trigger");
}

internal static class TestScenes
{
    /// <summary>
    /// Without a sink of its own, a caller gets a new one per scene, so log messages do not mix
    /// between tests.
    /// </summary>
    public static Scene New(MemoryLogSink? log = null, int seed = 0) =>
        new(new SceneOptions { LogSinks = [log ?? new MemoryLogSink()], Seed = seed });

    /// <summary>A scene that absorbs callback faults as a player's game does, for the tests about absorbing.</summary>
    public static Scene Absorbing(MemoryLogSink? log = null, int switchOffAfter = 100) =>
        new(new SceneOptions { LogSinks = [log ?? new MemoryLogSink()], FaultMode = FaultMode.Absorbing, FaultsBeforeSwitchOff = switchOffAfter });
}
