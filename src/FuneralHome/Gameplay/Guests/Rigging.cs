using Engine;
using Engine.Animation;

/// <summary>Eases a rig constraint's weight towards a target at 2 units a second: a full change takes 0.5 s.</summary>
public sealed class Rigging : Component
{
    public const float WeightPerSecond = 2f;

    private RigConstraint? rig;
    private bool isChangingRigWeight;
    private float targetRigWeight;

    public float TargetRigWeight => targetRigWeight;

    public void SetRigWeight(float weight)
    {
        targetRigWeight = MathX.Clamp01(weight);
        isChangingRigWeight = true;
    }

    protected override void OnCreate() => rig = GetComponent<RigConstraint>();

    protected override void OnFrameUpdate()
    {
        if (isChangingRigWeight && rig is not null)
        {
            rig.Weight = MathX.MoveTowards(rig.Weight, targetRigWeight, WeightPerSecond * Scene.Clock.DeltaTime);
        }
    }
}
