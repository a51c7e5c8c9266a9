/*
 * Checks how a Tabview moves between pages: slide direction and speed, sibling order, clamped page
 * numbers, and changes made mid-slide or while the view is inactive. TabviewFixture gives a test
 * its own scene with three pages 1080 units wide; the test calls ChangeTab, steps frames of 1/60 s
 * and reads positions and flags. The step counts rest on a slide lasting 14 frames, from the call
 * until AnimatonIsRunning clears.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Tabs;

public class TabviewTests
{
    [Fact]
    public void Moving_to_a_higher_page_slides_both_pages_left_at_the_width_per_snapping_time()
    {
        using var f = new TabviewFixture();
        var (page0, page2) = (f.Pages[0], f.Pages[2]);

        f.View.ChangeTab(7);

        // Clamped to the last page; it starts one width to the right, beneath the leaving page.
        Assert.True(f.View.AnimatonIsRunning);
        Assert.Equal(1080f, page2.AnchoredPosition.X);
        Assert.Equal(0f, page0.AnchoredPosition.X);
        Assert.Equal(0, page2.Transform.SiblingIndex);
        Assert.Equal(2, page0.Transform.SiblingIndex);

        // 1080 / 0.2 s = 5400 units a second, 90 a frame.
        for (int frame = 1; frame <= 6; frame++)
        {
            f.Ui.Step();
            Assert.Equal(-90f * frame, page0.AnchoredPosition.X, 2);
            Assert.Equal(1080f - (90f * frame), page2.AnchoredPosition.X, 2);
        }

        int frames = 6;
        while (f.View.AnimatonIsRunning && frames < 100)
        {
            f.Ui.Step();
            frames++;
        }
        // The distance alone needs 1080 / 90 = 12 frames; the slide counts as over two frames
        // later, with both pages exactly on their final places.
        Assert.Equal(14, frames);
        Assert.Equal(-1080f, page0.AnchoredPosition.X);
        Assert.Equal(0f, page2.AnchoredPosition.X);
        Assert.Equal(2, page2.Transform.SiblingIndex);
        Assert.Equal(2, f.View.CurrentTab);
    }

    [Fact]
    public void Moving_to_a_lower_page_slides_right_and_a_change_to_the_current_page_does_nothing()
    {
        using var f = new TabviewFixture();
        f.View.ChangeTab(2);
        f.Ui.Step(20);

        // -1 is clamped to page 0, which now starts on the left because its number is lower than
        // the current one.
        f.View.ChangeTab(-1);
        Assert.Equal(-1080f, f.Pages[0].AnchoredPosition.X);
        f.Ui.Step(20);
        Assert.Equal(0, f.View.CurrentTab);
        Assert.Equal(1080f, f.Pages[2].AnchoredPosition.X);
        Assert.Equal(0f, f.Pages[0].AnchoredPosition.X);

        // Setting the flag by hand to both values shows that a change to the current page leaves
        // it as found, instead of writing true or false.
        foreach (bool running in new[] { true, false })
        {
            f.View.AnimatonIsRunning = running;
            f.View.ChangeTab(0);
            Assert.Equal(running, f.View.AnimatonIsRunning);
        }
        Assert.Equal(3, f.View.GetTabCount());
        Assert.Equal(1080f, f.View.SelfRect.Width);
    }

    [Fact]
    public void A_view_switched_off_mid_slide_or_changed_while_off_shows_the_new_page_at_once()
    {
        using var f = new TabviewFixture();
        f.View.ChangeTab(1);
        f.Ui.Step(3);
        // Three frames in, page 0 is at -270; deactivation must not leave the view between two
        // pages.
        f.View.SceneObject.SetActive(false);

        Assert.False(f.View.AnimatonIsRunning);
        Assert.Equal(1, f.View.CurrentTab);
        Assert.Equal(-1080f, f.Pages[0].AnchoredPosition.X);
        Assert.Equal(0f, f.Pages[1].AnchoredPosition.X);

        // No frame is stepped here, so an inactive view has to place the pages inside the call.
        f.View.ChangeTab(0);
        Assert.False(f.View.AnimatonIsRunning);
        Assert.Equal(0, f.View.CurrentTab);
        Assert.Equal(0f, f.Pages[0].AnchoredPosition.X);
        Assert.Equal(1080f, f.Pages[1].AnchoredPosition.X);
        Assert.Empty(f.Ui.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_change_during_a_slide_starts_a_second_slide_from_the_page_still_shown_and_the_first_to_end_clears_the_flag()
    {
        using var f = new TabviewFixture();
        f.View.ChangeTab(1);
        f.Ui.Step(3);

        f.View.ChangeTab(2);
        // The second slide starts from page 0, which is still the current page: it is put back at the centre.
        Assert.Equal(0f, f.Pages[0].AnchoredPosition.X);
        Assert.Equal(1080f, f.Pages[2].AnchoredPosition.X);

        // The first slide ends 14 frames after it began and clears the flag while the second still runs.
        f.Ui.Step(11);
        Assert.False(f.View.AnimatonIsRunning);
        Assert.Equal(1, f.View.CurrentTab);
        Assert.True(f.Pages[2].AnchoredPosition.X > 0f);

        // The second slide began three frames after the first, so its own 14 frames are up here:
        // 11 + 3.
        f.Ui.Step(3);
        Assert.Equal(2, f.View.CurrentTab);
        Assert.Equal(0f, f.Pages[2].AnchoredPosition.X);
        Assert.Equal(-1080f, f.Pages[0].AnchoredPosition.X);
        Assert.Equal(2, f.Pages[2].Transform.SiblingIndex);
    }

    /// <summary>A full-width view with three full-size pages, page 0 shown.</summary>
    private sealed class TabviewFixture : IDisposable
    {
        public TabviewFixture()
        {
            var root = Ui.AddRect("tabview", null, new Vector2(0.5f), Vector2.Zero, new Vector2(1080f, 1600f));
            for (int i = 0; i < 3; i++)
            {
                // Creation order gives the sibling indices 0 to 2, and the pages must exist before
                // the view receives its copy of the list.
                Pages.Add(Ui.AddRect($"page {i}", root.Transform, new Vector2(0.5f), new Vector2(i == 0 ? 0f : 1080f, 0f), new Vector2(1080f, 1600f)));
            }
            View = root.SceneObject.AddComponent<Tabview>(v => v.rectTransforms = [.. Pages]);
            Ui.Step();
        }

        /// <summary>
        /// The initialiser runs before the constructor body, which already uses the scene.
        /// </summary>
        public UiTestScene Ui { get; } = new();

        public Tabview View { get; }

        public List<UiRect> Pages { get; } = [];

        public void Dispose() => Ui.Dispose();
    }
}
