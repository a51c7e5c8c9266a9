namespace Quorvel.StateMachineBehaviour;

/// <summary>The note carried by every type of the scene-wired state machine, which the code state machine replaces.</summary>
internal static class Obsolescence
{
    public const string Note = "this is obsolete. Please use Quorvel.StateMachine instead";
}
