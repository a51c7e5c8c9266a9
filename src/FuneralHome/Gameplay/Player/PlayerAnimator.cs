using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>The worker's running watch ("isRunning", standing-still notices every 0.1 s), crying and shovelling animation.</summary>
public sealed class PlayerAnimator : Component
{
    [Designer]
    public AnimationController? animator;

    private Vector3 prevPos;
    private Vector3 curPos;
    private Routine? crRunning;

    /// <summary>Raised at every sample at which the worker has not moved.</summary>
    public event Action<PlayerAnimator> OnRunningStopped = delegate { };

    public void SetCrying(bool isCrying) => animator?.SetBool("isCrying", isCrying);

    public void SetFillingGraveHole(bool isFilling) => animator?.SetBool("isFillingGraveHole", isFilling);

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
                OnRunningStopped(this);
            }
            yield return wait;
        }
    }
}
