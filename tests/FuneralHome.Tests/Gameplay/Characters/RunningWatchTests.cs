/*
 * Checks that RunningWatch.Sample reports movement by distance from the last running sample, not
 * from the last call.
 */
using System.Numerics;

namespace FuneralHome.Tests.Gameplay.Characters;

public class RunningWatchTests
{
    /// <summary>
    /// The squared step is compared with 0.001: 0.0316 gives 0.000999 and 0.0317 gives 0.001005.
    /// </summary>
    [Theory]
    [InlineData(0.0316f, false)]
    [InlineData(0.0317f, true)]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void MovedOnlyFromTheThresholdOn(float step, bool running)
    {
        var prev = Vector3.Zero;

        Assert.Equal(running, RunningWatch.Sample(ref prev, new Vector3(step, 0f, 0f)));
        // The stored position moves only on a running result, which lets slow drift add up.
        Assert.Equal(running ? step : 0f, prev.X);
    }

    [Fact]
    public void SlowDriftRegistersOnceItAddsUpFromTheLastRunningSample()
    {
        var prev = Vector3.Zero;
        var results = new List<bool>();
        for (int i = 1; i <= 8; i++)
        {
            results.Add(RunningWatch.Sample(ref prev, new Vector3(0.01f * i, 0f, 0f)));
        }

        // 0.01 m per sample: the squared distance reaches 0.001 at 0.04 m from the last running sample.
        Assert.Equal([false, false, false, true, false, false, false, true], results);
    }
}
