using Engine.Animation;

/// <summary>
/// The state graphs of the worker and the mourners, driven by the bool parameters the gameplay writes. Clip events call
/// <c>eventMethod(string)</c> on the controller's object.
/// </summary>
public static class CharacterGraphs
{
    public const string IsRunning = "isRunning";
    public const string IsCrying = "isCrying";
    public const string IsFillingGraveHole = "isFillingGraveHole";
    public const string DirtShoveledUp = "DirtShoveledUp";
    public const string DirtShoveledIn = "DirtShoveledIn";
    public const string DefaultEventMethod = "TriggerAnimationEvent";

    /// <summary>Idle, run, cry and shovel; shovelling wins over crying, crying over running. One swing per shovel cycle sends "DirtShoveledUp" then "DirtShoveledIn".</summary>
    public static void Worker(AnimationController c, string eventMethod = DefaultEventMethod, float shovelSeconds = 1.1f)
    {
        ArgumentNullException.ThrowIfNull(c);
        var idle = c.AddState("Idle", 2.4f, loop: true, Poses.Idle);
        var run = c.AddState("Run", 0.62f, loop: true, Poses.Run);
        var cry = c.AddState("Cry", 1.6f, loop: true, CharacterPoses.Cry);
        var shovel = c.AddState("Shovel", shovelSeconds, loop: true, CharacterPoses.Shovel)
            .AddEvent(0.5f, eventMethod, DirtShoveledUp)
            .AddEvent(0.85f, eventMethod, DirtShoveledIn);
        c.AddTransition(null, shovel).When(IsFillingGraveHole, true).Blend(0.2f);
        c.AddTransition(null, cry).When(IsFillingGraveHole, false).When(IsCrying, true).Blend(0.25f);
        c.AddTransition(null, run).When(IsFillingGraveHole, false).When(IsCrying, false).When(IsRunning, true).Blend(0.12f);
        c.AddTransition(null, idle).When(IsFillingGraveHole, false).When(IsCrying, false).When(IsRunning, false).Blend(0.2f);
    }

    /// <summary>Idle, walk and cry for mourners.</summary>
    public static void Guest(AnimationController c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var idle = c.AddState("Idle", 2.8f, loop: true, Poses.Idle);
        var walk = c.AddState("Walk", 0.9f, loop: true, Poses.Walk);
        var cry = c.AddState("Cry", 1.6f, loop: true, CharacterPoses.Cry);
        c.AddTransition(null, cry).When(IsCrying, true).Blend(0.25f);
        c.AddTransition(null, walk).When(IsCrying, false).When(IsRunning, true).Blend(0.15f);
        c.AddTransition(null, idle).When(IsCrying, false).When(IsRunning, false).Blend(0.2f);
    }
}
