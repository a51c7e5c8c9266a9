using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>The guest's running watch ("isRunning", standing-still notices every 0.1 s) and its crying animation.</summary>
public sealed class GuestAnimator : Component
{
    [Designer]
    public AnimationController? animator;

    private Vector3 prevPos;
    private Vector3 curPos;

    /// <summary>Raised at every sample at which the guest has not moved.</summary>
    public event Action<GuestAnimator> OnRunningStopped = delegate { };

    public void SetCrying(bool isCrying) => animator?.SetBool("isCrying", isCrying);

    protected override void OnCreate()
    {
        StartRoutine(CRRunning());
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
                OnRunningStopped(this);
            }
            yield return wait;
        }
    }
}
