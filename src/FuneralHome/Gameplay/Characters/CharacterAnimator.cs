using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// What the worker's and the guests' animators share: the running watch (samples the position every 0.1 s, drives
/// "isRunning" and raises <see cref="OnRunningStopped"/> at every sample that has not moved) and the crying animation
/// mirrored from the <see cref="Crier"/> on the same object.
/// </summary>
public abstract class CharacterAnimator<TSelf> : Component where TSelf : CharacterAnimator<TSelf>
{
    [Designer]
    public AnimationController? animator;

    private Vector3 prevPos;
    private Vector3 curPos;
    private Routine? crRunning;

    /// <summary>Raised at every sample at which the character has not moved.</summary>
    public event Action<TSelf> OnRunningStopped = delegate { };

    public void SetCrying(bool isCrying) => animator?.SetBool("isCrying", isCrying);

    protected override void OnCreate()
    {
        crRunning = StartRoutine(CRRunning());
        if (GetComponent<Crier>() is { } crier)
        {
            crier.OnCryingStateChanged += SetCrying;
        }
    }

    private IEnumerator CRRunning()
    {
        var wait = new WaitSeconds(RunningWatch.SampleSeconds);
        while (true)
        {
            curPos = Transform.Position;
            if (RunningWatch.Sample(ref prevPos, curPos))
            {
                animator?.SetBool("isRunning", true);
            }
            else
            {
                animator?.SetBool("isRunning", false);
                OnRunningStopped((TSelf)this);
            }
            yield return wait;
        }
    }
}
