/*
 * Keeps a list of pending reflective calls, each with its resolved method, its due time on the
 * scene's clock and the frame it was scheduled in. Schedule adds an entry, Step drops and runs
 * those that are due, and the cancel methods drop them earlier. Entries stay in scheduling order,
 * so two that fall due in one Step run in that order, whatever their due times.
 */
using System.Reflection;

namespace Engine;

/// <summary>Calls a component's parameterless method by name once a delay of scaled time has passed.</summary>
public sealed class DelayedCalls
{
    private const double TimeTolerance = 1e-6;
    private static readonly BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Scene scene;
    private readonly List<Call> calls = [];

    internal DelayedCalls(Scene scene) => this.scene = scene;

    internal void Clear() => calls.Clear();

    internal void Schedule(Component target, string methodName, float delaySeconds)
    {
        // Resolved now, so a misspelt name throws at the caller and not when the delay ends.
        var method = FindMethod(target.GetType(), methodName)
            ?? throw new ArgumentException(
                $"{target.GetType().Name} has no parameterless method '{methodName}' to call later.", nameof(methodName));
        calls.Add(new Call(target, methodName, method, scene.Clock.TimeAsDouble + Math.Max(0f, delaySeconds), scene.Clock.FrameCount));
    }

    // Plain loops: these run on every component's destruction and must not allocate closures.
    internal void Cancel(Component target, string methodName)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Target == target && calls[i].MethodName == methodName)
            {
                calls.RemoveAt(i);
            }
        }
    }

    internal void CancelAll(Component target)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Target == target)
            {
                calls.RemoveAt(i);
            }
        }
    }

    internal bool IsScheduled(Component target, string methodName)
    {
        foreach (var call in calls)
        {
            if (call.Target == target && call.MethodName == methodName)
            {
                return true;
            }
        }
        return false;
    }

    internal void Step()
    {
        if (calls.Count == 0)
        {
            return;
        }
        double now = scene.Clock.TimeAsDouble;
        int frame = scene.Clock.FrameCount;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            // A call scheduled in this frame is passed over even with a zero delay, so a method
            // that schedules itself again runs once a frame instead of looping here.
            if (call.ScheduledFrame >= frame || now + TimeTolerance < call.Due)
            {
                continue;
            }
            // Removed before the call, so a method that throws is not retried and one that
            // schedules its own name again adds a fresh entry; i steps back because the next entry
            // moves into this slot.
            calls.RemoveAt(i--);
            if (!call.Target.IsAlive())
            {
                continue;
            }
            try
            {
                // Without this flag a failure would arrive wrapped in a TargetInvocationException,
                // and Absorb would be given the wrapper.
                call.Method.Invoke(call.Target, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
            }
            catch (Exception e) when (scene.Faults.Absorb(e, call.Target, $"the delayed call {call.MethodName}"))
            {
            }
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // GetMethod on a derived type does not return a base class's private methods, so each
            // level is asked for its own; the most derived match wins.
            var m = t.GetMethod(name, MethodFlags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    private sealed record Call(Component Target, string MethodName, MethodInfo Method, double Due, int ScheduledFrame);
}
