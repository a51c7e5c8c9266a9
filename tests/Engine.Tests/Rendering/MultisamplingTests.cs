using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MultisamplingTests
{
    private static int Probe(params double[] fpsPerStretch)
    {
        var probe = new MultisamplingProbe(targetFps: 60, settleFrames: 2, measureFrames: 10);
        foreach (double fps in fpsPerStretch)
        {
            // Twelve frames are 2 to settle plus 10 to measure, so each frame rate fills exactly
            // one level's trial.
            for (int i = 0; i < 12 && !probe.Done; i++)
            {
                // The probe takes a frame's duration in seconds, hence the reciprocal.
                probe.Record(1 / fps);
            }
        }
        Assert.True(probe.Done);
        return probe.Samples;
    }

    [Theory]
    [InlineData(4, new[] { 60.0 })] // holds vertical sync at 4×
    [InlineData(4, new[] { 58.0 })] // within the slack
    [InlineData(2, new[] { 40.0, 61.0 })]
    [InlineData(0, new[] { 40.0, 45.0, 50.0 })] // 0 is the floor, whatever it measures
    public void The_probe_keeps_the_highest_setting_that_holds_the_frame_rate(int expected, double[] fps) =>
        Assert.Equal(expected, Probe(fps));

    /// <summary>Each stretch is (frames per second, CPU-seconds a second the process spent at that rate).</summary>
    private static MultisamplingProbe ProbeWithCost(params (double Fps, double Cpu)[] stretches)
    {
        var probe = new MultisamplingProbe(targetFps: 60, settleFrames: 2, measureFrames: 10);
        foreach (var (fps, cpu) in stretches)
        {
            for (int i = 0; i < 12 && !probe.Done; i++)
            {
                probe.Record(1 / fps, cpu / fps);
            }
        }
        Assert.True(probe.Done);
        return probe;
    }

    [Fact]
    public void A_setting_that_holds_the_frame_rate_only_by_costing_more_than_the_budget_is_stepped_down()
    {
        // A software rasteriser: 4× holds 60 at 2.4 CPU-s/s, 2× (rounded up to 4× there) the same, without at 1.2.
        var soft = ProbeWithCost((60, 2.4), (60, 2.4), (60, 1.2));
        Assert.Equal(0, soft.Samples);
        Assert.Equal(1.2, soft.LastCpuPerSecond, 3);
        // A graphics card: 4× holds 60 for a fraction of a core, and is kept.
        var card = ProbeWithCost((60, 0.3));
        Assert.Equal(4, card.Samples);
        Assert.Equal(0.3, card.LastCpuPerSecond, 3);
        // Within a budget of its own: 2× costs 1.4, allowed at 1.5.
        var probe = new MultisamplingProbe(targetFps: 60, settleFrames: 2, measureFrames: 10) { CpuBudget = 1.5 };
        foreach (double cpu in new[] { 2.4, 1.4 })
        {
            for (int i = 0; i < 12 && !probe.Done; i++)
            {
                probe.Record(1 / 60.0, cpu / 60);
            }
        }
        Assert.Equal(2, probe.Samples);
    }

    [Fact]
    public void The_setting_is_kept_in_the_preferences_and_rounded_to_an_offered_value()
    {
        var scene = new Scene();
        Assert.Null(Multisampling.Stored(scene));
        Multisampling.Store(scene, 3);
        Assert.Equal(2, Multisampling.Stored(scene));
        // Writing the raw value goes round Store, so the reading side has to bring 16 down to 4 on
        // its own.
        scene.Preferences.SetInt(Multisampling.PreferenceKey, 16);
        Assert.Equal(4, Multisampling.Stored(scene));
    }
}
