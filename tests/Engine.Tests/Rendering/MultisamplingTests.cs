/*
 * Checks how a multisampling level is chosen from measured frame times and how it is stored. Probe
 * feeds made-up frame times to a MultisamplingProbe, one frame rate per level tried, and returns
 * the level it settles on; the other test writes and reads the setting through a scene's
 * preferences.
 */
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
