/*
 * Checks that Rigging clamps the requested weight to 0 to 1 and then moves its RigConstraint
 * towards it at a steady rate over frames.
 */
using Engine.Animation;

namespace FuneralHome.Tests.Gameplay.Guests;

public sealed class RiggingTests : IDisposable
{
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void TargetIsClamped(float requested, float target)
    {
        var o = f.Object("Rig");
        o.AddComponent<RigConstraint>();
        var rigging = o.AddComponent<Rigging>();

        rigging.SetRigWeight(requested);

        Assert.Equal(target, rigging.TargetRigWeight);
    }

    [Fact]
    public void EasesAtTwoUnitsPerSecond()
    {
        var o = f.Object("Rig");
        var rig = o.AddComponent<RigConstraint>(r => r.weight = 1f);
        var rigging = o.AddComponent<Rigging>();
        // With no request made, the weight set at creation must hold and not drift to zero.
        f.Step(10);
        Assert.Equal(1f, rig.Weight);

        rigging.SetRigWeight(0f);
        // 15 frames are 0.25 seconds, and at 2 units per second that takes 0.5 off. After 29
        // frames about 0.033 is left, and the 30th reaches zero.
        f.Step(15);
        Assert.Equal(0.5f, rig.Weight, 3);
        f.Step(14);
        Assert.True(rig.Weight > 0f);
        f.Step(1);
        Assert.Equal(0f, rig.Weight, 4);
    }
}
