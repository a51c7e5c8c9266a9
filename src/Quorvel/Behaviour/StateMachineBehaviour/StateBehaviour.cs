using Engine;

namespace Quorvel.StateMachineBehaviour;

/// <summary>What a character does while its state is current; stepped every frame between entry and exit.</summary>
[Obsolete(Obsolescence.Note)]
public abstract class StateBehaviour : Component
{
    /// <summary>Called every frame while its state runs.</summary>
    public abstract void UpdateBehaviour();

    /// <summary>Called when its state starts.</summary>
    public virtual void OnBehaviourEnable()
    {
    }

    /// <summary>Called when its state ends.</summary>
    public virtual void OnBehaviourDisable()
    {
    }
}
