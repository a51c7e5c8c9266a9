using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>What a character does while its state is current; stepped every frame between entry and exit.</summary>
[Obsolete(Obsolescence.Note)]
public abstract class StateBehaviour : Component
{
    public abstract void UpdateBehaviour();

    public virtual void OnBehaviourEnable()
    {
    }

    public virtual void OnBehaviourDisable()
    {
    }
}
