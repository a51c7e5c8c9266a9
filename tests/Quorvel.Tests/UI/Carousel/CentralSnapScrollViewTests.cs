/*
 * Drives CentralSnapScrollView through a simulated scene and checks its layout, wrap-around,
 * coasting, snapping and index reports. Each test builds a CarouselFixture, whose constructor has
 * already run the first frame, then moves the view by pointer input, by ScrollToItem or
 * SetPosition, or by writing position. A written position is followed by UpdateViewPosition before
 * the layout is read. Slots are 300 apart, so five elements make a turn of 1500; slot n is centred
 * at position 300n and shows element n modulo 5.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Carousel;

public class CentralSnapScrollViewTests
{
    /// <summary>
    /// With f = 300 × slot - position, the expected values follow x = 2f and width = 900 - 2|f| up
    /// to |f| = 300; further out, x is f shifted 300 outwards and the width stays 300. At position
    /// 150, slot 1 has f = 150, giving x = 300 and width 600, while slot 2 has f = 450, giving x =
    /// 750.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { -900f, -600f, 0f, 600f, 900f }, new[] { 300f, 300f, 900f, 300f, 300f })]
    [InlineData(150f, new[] { -1050f, -750f, -300f, 300f, 750f }, new[] { 300f, 300f, 600f, 600f, 300f })]
    public void Five_elements_are_laid_out_around_the_centre_with_the_centred_one_widened(float position, float[] xs, float[] widths)
    {
        using var f = new CarouselFixture(5);
        f.View.position = position;
        f.View.UpdateViewPosition();

        // Slots -2..2 show elements 3, 4, 0, 1, 2; at 150 the tie between f = -150 and +150 goes to the left slot.
        Assert.Equal([f.Elements[3], f.Elements[4], f.Elements[0], f.Elements[1], f.Elements[2]], f.View.ViewList);
        Assert.Equal(0, f.View.CurrentCentralIndex);
        Assert.Equal(0, f.View.zeroPaddingIndex);
        for (int i = 0; i < 5; i++)
        {
            var rect = f.View.ViewList[i];
            Assert.Equal(xs[i], rect.AnchoredPosition.X, 3);
            Assert.Equal(widths[i], rect.Width, 3);
            Assert.Equal(0.5f, rect.AnchorMin.X);
            Assert.Equal(0.5f, rect.AnchorMax.X);
        }
    }

    [Fact]
    public void A_drag_step_past_the_first_element_wraps_by_the_unrounded_turn()
    {
        using var f = new CarouselFixture(5);
        // -1195 / 300 rounds to slot -4, which shows element 1. Recording starts after this
        // update, so the list holds only what the drag causes.
        f.View.position = -1195f;
        f.View.UpdateViewPosition();
        Assert.Equal(1, f.View.CurrentCentralIndex);
        var changes = f.RecordIndexChanges();

        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(15f, 0f));

        // -1210 + 1500 × 1210 / 1200 = 302.5: element 1 stays centred, 2.5 left of the centre, not 10 right of it.
        Assert.Equal(302.5f, f.View.position, 3);
        Assert.Equal(1, f.View.CurrentCentralIndex);
        // The centred slot's own place is 300 × 1, so its offset is 300 - 302.5; adding a plain
        // turn of 1500 would have given position 290. The drawn offset near the centre is doubled,
        // hence -5 on the element itself.
        Assert.Equal(-2.5f, (f.View.spacing * f.View.zeroPaddingIndex) - f.View.position, 3);
        Assert.Equal(-5f, f.Elements[1].AnchoredPosition.X, 3);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_release_coasts_losing_the_inertia_then_snaps_the_centred_slot_in_the_snap_time()
    {
        using var f = new CarouselFixture(5);
        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(10f, 0f));
        Assert.Equal(-10f, f.View.position, 3);

        f.Ui.Release();
        var steps = new List<float>();
        float last = f.View.position;
        // Thirty frames hold the whole motion: five of coasting, one at rest, twelve of snapping
        // and twelve more that must stay still.
        for (int i = 0; i < 30; i++)
        {
            f.Ui.Step();
            steps.Add(f.View.position - last);
            last = f.View.position;
        }

        // Each frame loses a sixth of the 10-unit drag step. The five steps add up to -25, which
        // leaves the view at -35, still nearest to slot 0.
        float[] coasting = [-8.333f, -6.667f, -5f, -3.333f, -1.667f];
        for (int i = 0; i < coasting.Length; i++)
        {
            Assert.Equal(coasting[i], steps[i], 2);
        }
        Assert.Equal(0f, steps[5], 3);
        // The snap back to slot 0 covers the 35 units at constant speed in 0.2 s: twelve frames.
        for (int i = 6; i < 18; i++)
        {
            Assert.Equal(35f / 12f, steps[i], 2);
        }
        Assert.All(steps.Skip(18), s => Assert.Equal(0f, s));
        Assert.Equal(0f, f.View.position, 3);
        Assert.False(f.View.IsMoving);
    }

    [Fact]
    public void A_drag_that_begins_during_a_snap_stops_it_even_one_handed_over_at_release()
    {
        using var f = new CarouselFixture(5);
        f.View.position = 100f;
        f.View.UpdateViewPosition();
        // The block keeps drags from moving the view, so any change of position from here on is
        // the snap's doing.
        f.View.IsBlock = true;

        // Blocked drag steps leave the velocity at 0, so the release hands over to the snap at once.
        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(20f, 0f));
        f.Ui.Release();
        Assert.True(f.View.IsMoving);
        f.Ui.Step(3);
        f.Ui.Press(f.Ui.Centre);
        float during = f.View.position;
        Assert.InRange(during, 1f, 99f);

        // The drag begins in the input phase, before the snap's next step.
        f.Ui.MoveBy(new Vector2(20f, 0f));
        Assert.False(f.View.IsMoving);
        // Twenty frames are more than the twelve a snap takes, so a surviving snap would have
        // reached slot 0. The pointer stays down, so no release starts another.
        f.Ui.Step(20);
        Assert.Equal(during, f.View.position);
    }

    [Fact]
    public void Scroll_to_an_element_two_places_right_snaps_two_spacings_and_reports_each_new_centre()
    {
        using var f = new CarouselFixture(5);
        var changes = f.RecordIndexChanges();
        var callbacks = new List<int>();
        f.View.IndexPositionChanged = callbacks.Add;

        // The centre changes as the position passes 150 and 450, so element 1 is reported on the
        // way to element 2.
        f.View.ScrollToItem(f.Elements[2]);
        f.Ui.Step(12);

        Assert.Equal(600f, f.View.position, 2);
        Assert.Equal(2, f.View.CurrentCentralIndex);
        Assert.Equal([1, 2], changes);
        Assert.Equal([1, 2], callbacks);
        Assert.False(f.View.IsMoving);
    }

    [Fact]
    public void A_scroll_started_mid_drag_gives_way_to_the_release_so_the_view_settles_on_the_centred_slot()
    {
        using var f = new CarouselFixture(5);
        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(10f, 0f));
        f.View.ScrollToItem(f.Elements[2]);
        f.Ui.Step(2);
        // The drag left the view at -10, so only the scroll towards 600 can have made the position
        // positive.
        Assert.True(f.View.position > 0f, "the scroll runs during the drag");
        f.Ui.Release();

        f.Ui.Step(60);

        // Only the release's coast and snap move the view: about 65 units on at release, it snaps back to slot 0
        // instead of running on to element 2.
        Assert.False(f.View.IsMoving);
        Assert.Equal(0f, f.View.position, 2);
        Assert.Equal(0, f.View.CurrentCentralIndex);
    }

    [Fact]
    public void Scroll_to_is_refused_while_blocked_and_set_position_centres_at_once()
    {
        using var f = new CarouselFixture(5);
        f.View.IsBlock = true;
        f.View.ScrollToItem(f.Elements[2]);
        Assert.False(f.View.IsMoving);

        // Element 4 sits one slot left of the centre.
        f.View.SetPosition(f.Elements[4]);
        Assert.Equal(-300f, f.View.position);
        Assert.Equal(4, f.View.CurrentCentralIndex);
        Assert.Equal(0f, f.Elements[4].AnchoredPosition.X, 3);

        var stranger = f.Ui.AddRect("stranger", null, new Vector2(0.5f), Vector2.Zero, new Vector2(10f));
        // Lifting the block first means the refusals below can only come from the rectangle not
        // being an element.
        f.View.IsBlock = false;
        f.View.ScrollToItem(stranger);
        f.View.SetPosition(stranger);
        Assert.False(f.View.IsMoving);
        Assert.Equal(-300f, f.View.position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_elements_leave_the_carousel_idle_with_a_warning(int count)
    {
        using var f = new CarouselFixture(count);
        Assert.Contains(f.Ui.Log.Messages(LogLevel.Warning), m => m.Contains("needs at least two"));

        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(40f, 0f));
        f.Ui.Release();
        f.Ui.Step(20);
        // A lone element must keep its own width of 300 instead of being widened to 900 like a
        // centred slot.
        if (count == 1)
        {
            f.View.ScrollToItem(f.Elements[0]);
            Assert.Equal(Vector2.Zero, f.Elements[0].AnchoredPosition);
            Assert.Equal(300f, f.Elements[0].Width);
        }
        Assert.Equal(0f, f.View.position);
        Assert.False(f.View.IsMoving);
        Assert.Empty(f.Ui.Log.Messages(LogLevel.Error));
    }

    /// <summary>A full-width carousel taking its children (300 x 300 rectangles) as elements at its first frame.</summary>
    private sealed class CarouselFixture : IDisposable
    {
        /// <summary>
        /// The children must exist before the step at the end, because that first frame is when the
        /// view collects its elements.
        /// </summary>
        public CarouselFixture(int elements)
        {
            var root = Ui.AddRect("carousel", null, new Vector2(0.5f), Vector2.Zero, new Vector2(1080f, 400f), image: true);
            for (int i = 0; i < elements; i++)
            {
                Elements.Add(Ui.AddRect($"element {i}", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f)));
            }
            View = root.SceneObject.AddComponent<CentralSnapScrollView>(v => v.logger = new InternalLogger(true));
            Ui.Step();
        }

        public UiTestScene Ui { get; } = new();

        public CentralSnapScrollView View { get; }

        public List<UiRect> Elements { get; } = [];

        /// <summary>
        /// The returned list is live and keeps growing with later events; changes made before the
        /// call are missing from it.
        /// </summary>
        public List<int> RecordIndexChanges()
        {
            var changes = new List<int>();
            View.OnIndexChanged.AddListener(changes.Add);
            return changes;
        }

        public void Dispose() => Ui.Dispose();
    }
}
