using System.Collections;

namespace Engine;

/// <summary>Handle of a started routine. Nested routines run on the same handle and stop with it.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    /// <summary>The component that started the routine; destroying it or deactivating its object stops the routine.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Waiting { get; set; }

    internal int WaitBeganFrame { get; set; }

    internal double Deadline { get; set; }

    internal Func<bool>? Predicate { get; set; }

    internal Routine? AwaitedRoutine { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Until,
    While,
    OtherRoutine,
}
