/// <summary>The worker's running watch and crying animation (see <see cref="CharacterAnimator{TSelf}"/>), and its shovelling.</summary>
public sealed class PlayerAnimator : CharacterAnimator<PlayerAnimator>
{
    public void SetFillingGraveHole(bool isFilling) => animator?.SetBool("isFillingGraveHole", isFilling);
}
