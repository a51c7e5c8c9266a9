namespace Engine;

/// <summary>
/// The engine's one answer to a callback that throws (lifecycle hooks, routines, delayed calls, physics, pointer and
/// click handlers, clip events, tween setters and completions, drawing): log it at error level with its owner's
/// name and what was running, and carry on with the frame. Used as an exception filter, so building the message
/// costs nothing until something throws, and out-of-memory still ends the process.
/// </summary>
public sealed class FaultPolicy
{
    private readonly EngineLog log;

    internal FaultPolicy(EngineLog log) => this.log = log;

    /// <summary>How many callbacks of this scene have thrown.</summary>
    public int Count { get; private set; }

    /// <summary>Logs <paramref name="e"/> as thrown by <paramref name="owner"/> during <paramref name="during"/>; false for out-of-memory, which is not absorbed.</summary>
    public bool Absorb(Exception e, object? owner, string during)
    {
        if (e is OutOfMemoryException)
        {
            return false;
        }
        Count++;
        log.Error($"{Describe(owner)} threw during {during}: {e}");
        return true;
    }

    /// <summary>Names the owner of a failing callback for a log line: a component's type and object, an object's name, or the type of anything else.</summary>
    public static string Describe(object? owner) => owner switch
    {
        Component c => $"{c.GetType().Name} on '{c.SceneObject?.Name}'",
        SceneObject o => $"'{o.Name}'",
        null => "A callback with no owner",
        // A lambda's closure is named after the type that wrote the lambda.
        _ when owner.GetType().Name.StartsWith('<') && owner.GetType().DeclaringType is { } writer => writer.Name,
        _ => owner.GetType().Name,
    };
}
