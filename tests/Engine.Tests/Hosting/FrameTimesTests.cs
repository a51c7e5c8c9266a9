/*
 * Feeds hand-made frame durations, in seconds, to the frame statistics and checks the rate and
 * percentiles they report, including for empty and very short runs.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class FrameTimesTests
{
    [Fact]
    public void Frame_rate_leaves_out_the_first_second_and_the_slow_percentile_sees_the_stall()
    {
        var times = new FrameTimes();
        // A slow start (loading), then 100 frames at 100 per second with one 50 ms stall.
        for (int i = 0; i < 4; i++)
        {
            times.Record(0.25);
        }
        for (int i = 0; i < 100; i++)
        {
            times.Record(i == 50 ? 0.05 : 0.01);
        }

        // The four loading frames fill the first second and are left out: 99 × 0.01 + 0.05 = 1.04
        // s for 100 frames, about 96 per second.
        Assert.Equal(100 / (0.99 + 0.05), times.FramesPerSecond(), 6);
        // Percentiles keep the loading frames: 4 of 104 took 250 ms, so the slowest hundredth
        // falls among them.
        Assert.Equal(250, times.PercentileMilliseconds(0.99), 6);
        Assert.Equal(10, times.PercentileMilliseconds(0.5), 6);
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_all_its_frames()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.FramesPerSecond());
        Assert.Equal(0, times.PercentileMilliseconds(0.99));
        times.Record(0.02);
        times.Record(0.02);
        Assert.Equal(50, times.FramesPerSecond(), 6);
    }
}
