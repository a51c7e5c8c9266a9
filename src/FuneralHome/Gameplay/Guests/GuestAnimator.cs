/// <summary>The guest's running watch and crying animation, the twin of the worker's (see <see cref="CharacterAnimator{TSelf}"/>).</summary>
public sealed class GuestAnimator : CharacterAnimator<GuestAnimator>;
