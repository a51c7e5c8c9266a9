using Engine.Animation;

/// <summary>
/// How long a run of shovel swings takes, read from the clip that sends the swing events: every swing but the last
/// is a whole cycle, and the last ends at its "DirtShoveledIn" event. So the progress circle runs out on the last
/// swing, whatever state the worker was playing when the shovelling began.
/// </summary>
public static class ShovelingTimeline
{
    /// <summary>Seconds from the start of the swing clip to the last of <paramref name="swings"/> swings; null if no clip sends them.</summary>
    public static float? Seconds(AnimationController? controller, int swings)
    {
        if (controller is null || swings <= 0)
        {
            return null;
        }
        foreach (var state in controller.States)
        {
            foreach (var e in state.Events)
            {
                if (e.Argument == GraveHoleFiller.DirtShoveledIn && state.Length > 0f && state.Speed > 0f)
                {
                    return (swings - 1 + e.NormalizedTime) * state.Length / state.Speed;
                }
            }
        }
        return null;
    }
}
