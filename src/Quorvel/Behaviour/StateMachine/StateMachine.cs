namespace Quorvel.StateMachine;

/// <summary>
/// A state machine assembled in code and stepped by its owner once per frame. This class is only the
/// enclosing scope of its parts: <see cref="Behaviour"/>, <see cref="Event"/>, <see cref="State"/> and <see cref="Controller"/>.
/// </summary>
public partial class StateMachine
{
}
