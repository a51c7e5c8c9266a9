using System.Diagnostics;
using Engine.Raylib.World;

namespace Engine.Raylib.Tests;

public sealed class UploadBudgetTests
{
    private const long MB = 1024 * 1024;

    private long clock;

    private void Upload(UploadBudget budget, long bytes, double milliseconds)
    {
        long started = budget.Now();
        clock += (long)(milliseconds * Stopwatch.Frequency / 1000.0);
        budget.Spent(started, bytes);
    }

    [Fact]
    public void An_upload_the_measured_rate_says_would_pass_the_share_waits_for_the_next_frame_but_a_frame_always_takes_one()
    {
        var budget = new UploadBudget(() => clock);
        budget.BeginFrame();
        // However big, the first upload of a frame goes: it would never arrive otherwise.
        Assert.True(budget.MayUpload(64 * MB));
        Upload(budget, 2 * MB, 3.0);
        // Having learnt from it (about 1.2 ms a megabyte now): half a megabyte more fits in the 4 ms, two do not.
        Assert.True(budget.MayUpload(MB / 2));
        Assert.False(budget.MayUpload(2 * MB));
        Assert.Equal(1, budget.Deferred);

        budget.BeginFrame();
        Assert.True(budget.MayUpload(2 * MB));
        Upload(budget, 2 * MB, 3.0);
        Upload(budget, MB / 2, 0.6);
        Assert.False(budget.MayUpload(MB / 2));
        Assert.Equal(3.6, budget.WorstFrameMilliseconds, 3);
    }
}
