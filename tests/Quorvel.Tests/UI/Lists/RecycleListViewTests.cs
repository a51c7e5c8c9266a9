/*
 * Checks RecycleListView, a vertical list that shows only the rows in or near its viewport and
 * reuses their holder objects. Each test builds a ListFixture, which appends Row records but runs
 * no frame, so rows are measured and placed only once the test steps the scene. RowHandler records
 * which holder last showed each row, and tests compare that with GetAllView, which lists the shown
 * holders from top to bottom. Many expected numbers rest on one rule: a 40-unit row takes 41 once
 * measured and 1 before that. Position is the distance scrolled from the top and grows as the
 * content is dragged up.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Lists;

public class RecycleListViewTests
{
    /// <summary>
    /// The fixture's size and the expected scroll speed share this value, but literals elsewhere
    /// depend on it too, such as the five visible rows and the end position 210 = 410 - 200. Change
    /// them together.
    /// </summary>
    private const float ViewportLength = 200f;

    [Fact]
    public void Rows_count_their_measured_height_plus_one_and_only_the_band_holds_holders()
    {
        using var f = new ListFixture(rows: 10);
        f.Ui.Step();

        // Rows of 40 occupy 41: tops at 0, -41, ... -164; row 5 (top -205) is below the viewport.
        Assert.Equal(5, f.List.GetAllView().Count);
        for (int i = 0; i < 5; i++)
        {
            var holder = f.Handler.ShownBy[f.Rows[i]];
            Assert.Equal(-41f * i, UiRect.Of(holder).AnchoredPosition.Y, 3);
            Assert.Same(holder, f.List.GetAllView()[i]);
        }
        Assert.False(f.Handler.ShownBy.ContainsKey(f.Rows[5]));
        // Holders are children of the list, so the child count shows that none was created for a
        // row outside the band.
        Assert.Equal(5, f.List.Transform.ChildCount);
    }

    [Fact]
    public void Rows_leaving_the_band_give_their_holders_to_rows_entering_it()
    {
        using var f = new ListFixture(rows: 10);
        f.Ui.Step();
        var firstTwo = new[] { f.Handler.ShownBy[f.Rows[0]], f.Handler.ShownBy[f.Rows[1]] };

        // The viewport now covers 100 to 300. Row 1 ends at 82 and row 7 starts at 287, so three
        // rows enter while two leave.
        f.List.Position = 100f;
        f.Ui.Step();

        // Rows 0 and 1 end above the top edge; rows 2..7 overlap the viewport.
        var views = f.List.GetAllView();
        Assert.Equal(6, views.Count);
        // Pools hand out the most recently returned holder first.
        Assert.Same(firstTwo[1], f.Handler.ShownBy[f.Rows[5]]);
        Assert.Same(firstTwo[0], f.Handler.ShownBy[f.Rows[6]]);
        // Two of the three entering rows reuse holders and row 7 needs a new one: 5 + 1 = 6,
        // pooled or shown.
        Assert.Equal(6, f.List.Transform.ChildCount);
        Assert.Equal(2, f.List.FirstItemInViewport);
        // Row 2 starts at 82, so its top stands 18 above the viewport's top edge; a positive Y is
        // above that edge.
        Assert.Equal(100f - (41f * 2), UiRect.Of(views[0]).AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_top_margin_keeps_rows_just_above_the_viewport_shown()
    {
        using var f = new ListFixture(rows: 10);
        f.List.TopRecycleDelayOffset = 50f;
        f.Ui.Step();
        f.List.Position = 100f;
        f.Ui.Step();

        // Row 1's bottom sits 18 above the top edge, inside the 50-unit margin; row 0's at 59 is outside it.
        var views = f.List.GetAllView();
        Assert.Equal(7, views.Count);
        Assert.Same(f.Handler.ShownBy[f.Rows[1]], views[0]);
        // The first item is counted from the widened band, so it is row 1 although that row lies
        // wholly above the viewport.
        Assert.Equal(1, f.List.FirstItemInViewport);
    }

    [Fact]
    public void A_jump_past_rows_never_shown_lands_higher_than_their_final_place()
    {
        using var f = new ListFixture(rows: 20);
        f.Ui.Step();

        // Rows 0..4 measured (41 each), rows 5..7 never shown (1 each).
        f.List.SetPositionTO(f.Rows[8]);
        // 205 + 3 = 208 is row 8's place by the sizes known now. With all eight rows above it
        // measured it would be 328.
        Assert.Equal((5 * 41f) + 3f, f.List.Position, 3);
        f.Ui.Step();

        // Row 7 enters at the top edge and grows by 40 above the first visible row, so the content is held in place.
        Assert.Equal(248f, f.List.Position, 3);
        Assert.Equal(0f, UiRect.Of(f.Handler.ShownBy[f.Rows[8]]).AnchoredPosition.Y, 3);
        Assert.True(f.List.Position < 8 * 41f);
        // Row 7 now runs from 207 to 248 and ends exactly on the top edge, which still counts as
        // inside the band.
        Assert.Equal(7, f.List.FirstItemInViewport);
    }

    /// <summary>
    /// Ten measured rows take 410, which leaves 410 - 200 = 210 to scroll. Three take 123, less
    /// than the viewport, so the position has to stay at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 210f)]
    [InlineData(3, 0f)]
    public void Dragging_up_past_the_end_holds_the_content_end_at_the_viewport_bottom(int rows, float expected)
    {
        using var f = new ListFixture(rows);
        f.Ui.Step();
        f.Ui.Press(f.Ui.Centre);
        // The 750 units dragged far exceed either limit, and keep pushing while rows entering at
        // the bottom are measured and lengthen the content.
        for (int i = 0; i < 25; i++)
        {
            f.Ui.MoveBy(new Vector2(0f, 30f));
        }
        Assert.Equal(expected, f.List.Position, 3);
        f.Ui.Release();
        f.Ui.Step(5);
        Assert.Equal(expected, f.List.Position, 3);
    }

    [Fact]
    public void A_released_drag_coasts_with_its_last_step_losing_one_unit_a_frame_at_60_fps()
    {
        // The coast ends at 465, well past the 210 where ten rows would stop it, so the end of the
        // content must lie further down.
        using var f = new ListFixture(rows: 200);
        f.Ui.Step();
        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(0f, 30f));
        Assert.Equal(30f, f.List.Position, 3);

        var steps = new List<float>();
        float last = f.List.Position;
        f.Ui.Release();
        for (int i = 0; i < 40; i++)
        {
            // The difference is taken before stepping because Release has already run the first
            // coasting frame, so the first entry is 29.
            steps.Add(f.List.Position - last);
            last = f.List.Position;
            f.Ui.Step();
        }

        for (int k = 1; k < 30; k++)
        {
            Assert.Equal(30f - k, steps[k - 1], 3);
        }
        Assert.All(steps.Skip(29), s => Assert.Equal(0f, s));
        // The 30 dragged units plus 29 + 28 + ... + 1 = 435 give 465.
        Assert.Equal(30f + (29 * 30 / 2), f.List.Position, 1);
    }

    [Fact]
    public void Scroll_to_moves_five_viewports_a_second_until_the_row_shows_and_ignores_drags_meanwhile()
    {
        using var f = new ListFixture(rows: 100);
        f.Ui.Step();
        var target = f.Rows[80];
        f.List.ScrollTo(target);
        Assert.True(f.List.IsAutoScrolling);

        float before = f.List.Position;
        f.Ui.Step();
        // Five viewports a second is 1000 units, or about 16.67 in a frame of 1/60 s. The drag
        // below would move the list by 30 if it were taken.
        Assert.Equal(ViewportLength * 5f / 60f, f.List.Position - before, 3);

        // A drag begun during the scroll is not taken: the list keeps its own pace.
        f.Ui.Press(f.Ui.Centre);
        before = f.List.Position;
        f.Ui.MoveBy(new Vector2(0f, 30f));
        Assert.Equal(ViewportLength * 5f / 60f, f.List.Position - before, 3);
        f.Ui.Release();

        // Row 80 comes into view near position 80 × 41 - 200 = 3080, about 185 frames in. The cap
        // makes a scroll that never ends fail the test instead of hanging it.
        for (int i = 0; i < 600 && f.List.IsAutoScrolling; i++)
        {
            f.Ui.Step();
        }
        Assert.False(f.List.IsAutoScrolling);
        f.Ui.Step();
        Assert.Contains(f.Handler.ShownBy[target], f.List.GetAllView());
    }

    [Fact]
    public void Lookups_go_by_identity_so_an_equal_but_different_object_finds_nothing()
    {
        using var f = new ListFixture(rows: 20);
        f.Ui.Step();
        // Row is a record, so the twin equals row 15 by value while being another object. A lookup
        // using Equals would find it and move the list.
        var twin = new Row(15);
        Assert.Equal(f.Rows[15], twin);

        f.List.ScrollTo(twin);
        f.List.SetPositionTO(twin);
        Assert.False(f.List.IsAutoScrolling);
        Assert.Equal(0f, f.List.Position);

        f.List.SetPositionTO(f.Rows[15]);
        Assert.NotEqual(0f, f.List.Position);
    }

    [Fact]
    public void A_sideways_drag_is_passed_on_in_full_when_emitting_and_does_not_move_the_list()
    {
        using var f = new ListFixture(rows: 20);
        var probe = f.Ui.Scene.CreateObject("pager").AddComponent<DragProbe>();
        f.List.emitDragEvents = true;
        f.List.beginDragHandler = probe;
        f.List.dragHandler = probe;
        f.List.endDragHandler = probe;
        f.Ui.Step();

        f.Ui.Press(f.Ui.Centre);
        // The first move is more sideways than vertical, which hands the drag to the handlers. Its
        // full 30 units must reach them, with nothing held back for recognising the drag.
        f.Ui.MoveBy(new Vector2(30f, 5f));
        f.Ui.MoveBy(new Vector2(20f, 0f));
        f.Ui.Release();
        Assert.Equal(["pager:begin", "pager:drag 30", "pager:drag 20", "pager:end"], probe.Journal);
        Assert.Equal(0f, f.List.Position);

        // A vertical drag is the list's own.
        probe.Journal.Clear();
        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(5f, 30f));
        f.Ui.Release();
        Assert.Empty(probe.Journal);
        Assert.True(f.List.Position > 0f);
    }

    [Fact]
    public void A_sideways_drag_without_emitting_goes_nowhere()
    {
        // Handlers are set but emitDragEvents is left alone, so the sideways drag is neither
        // forwarded nor used by the list itself.
        using var f = new ListFixture(rows: 20);
        var probe = f.Ui.Scene.CreateObject("pager").AddComponent<DragProbe>();
        f.List.beginDragHandler = probe;
        f.List.dragHandler = probe;
        f.List.endDragHandler = probe;
        f.Ui.Step();
        f.Ui.Press(f.Ui.Centre);
        f.Ui.MoveBy(new Vector2(30f, 0f));
        f.Ui.Release();
        Assert.Empty(probe.Journal);
        Assert.Equal(0f, f.List.Position);
    }

    [Fact]
    public void Clearing_pools_every_holder_and_new_rows_of_the_same_template_reuse_them()
    {
        using var f = new ListFixture(rows: 30);
        f.Ui.Step();
        f.List.Position = 300f;
        f.Ui.Step(2);
        // Clearing hides holders but leaves them as children. An unchanged count after the refill
        // therefore means that none was created or destroyed.
        int holders = f.List.Transform.ChildCount;

        f.List.ClearData();
        Assert.Equal(0, f.List.ItemCount);
        Assert.Equal(0f, f.List.Position);
        Assert.All(f.List.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        var fresh = Enumerable.Range(100, 10).Select(i => new Row(i)).ToList();
        f.List.AppendData(fresh);
        f.Ui.Step();

        // The new rows start at the top, measured the same way, on the pooled holders.
        Assert.Equal(holders, f.List.Transform.ChildCount);
        Assert.Equal(0f, f.List.Position);
        Assert.Equal(5, f.List.GetAllView().Count);
        Assert.Equal(0f, UiRect.Of(f.Handler.ShownBy[fresh[0]]).AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Inserted_rows_take_their_place_and_drag_deltas_are_in_canvas_units()
    {
        using var f = new ListFixture(rows: 3, screen: (540, 960));
        var first = new Row(-1);
        // The row is inserted before the first frame, so it is placed together with the three
        // appended ones.
        f.List.InsertAt(0, first);
        f.Ui.Step();
        Assert.Equal(4, f.List.ItemCount);
        Assert.Same(f.Handler.ShownBy[first], f.List.GetAllView()[0]);

        // A 540 x 960 screen on the 1080 x 1920 reference is half a pixel per canvas unit.
        Assert.Equal(30f, f.List.GetDragDelta(new Vector2(7f, 15f)), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_mid_scroll_or_mid_coast_leaves_the_new_rows_at_rest_at_the_top(bool autoScrolling)
    {
        using var f = new ListFixture(rows: 100);
        f.Ui.Step();
        if (autoScrolling)
        {
            f.List.ScrollTo(f.Rows[90]);
            f.Ui.Step(3);
            Assert.True(f.List.IsAutoScrolling);
        }
        else
        {
            f.Ui.Press(f.Ui.Centre);
            f.Ui.MoveBy(new Vector2(0f, 30f));
            f.Ui.Release();
            // A coast from a 30-unit step lasts 29 frames, so two frames after the release the
            // list is still moving when it is cleared.
            f.Ui.Step(2);
        }
        Assert.True(f.List.Position > 0f);

        f.List.ClearData();
        var fresh = Enumerable.Range(100, 100).Select(i => new Row(i)).ToList();
        f.List.AppendData(fresh);
        // Motion left over from before the clear would show up within these ten frames as a
        // position above 0.
        f.Ui.Step(10);

        Assert.False(f.List.IsAutoScrolling);
        Assert.Equal(0f, f.List.Position);
        Assert.Equal(0, f.List.FirstItemInViewport);
        Assert.Same(f.Handler.ShownBy[fresh[0]], f.List.GetAllView()[0]);
    }

    [Fact]
    public void Rows_without_a_handler_stay_blank_and_say_so_once()
    {
        using var f = new ListFixture(rows: 10, init: false);
        // Sixty frames give the error time to repeat; Assert.Single then requires that it was
        // logged once and not per frame.
        f.Ui.Step(60);

        Assert.Empty(f.List.GetAllView());
        Assert.Contains("no handler", Assert.Single(f.Ui.Log.Messages(LogLevel.Error)), StringComparison.Ordinal);

        // Handed its handler late, the list shows its rows.
        f.List.Init(f.Handler);
        f.Ui.Step();
        Assert.Equal(5, f.List.GetAllView().Count);
    }

    private sealed record Row(int Index);

    /// <summary>
    /// Gives one template for all rows, so they share holders. Entries in ShownBy are overwritten
    /// but not removed: a row that has left the band may still point to a holder that now shows
    /// another row.
    /// </summary>
    private sealed class RowHandler(SceneObject template) : RecycleListView.IHandler
    {
        /// <summary>The holder that last showed each row (by identity).</summary>
        public Dictionary<object, SceneObject> ShownBy { get; } = new(ReferenceEqualityComparer.Instance);

        public SceneObject GetPrefab(object data) => template;

        public void UpdateView(object data, SceneObject holder) => ShownBy[data] = holder;
    }

    /// <summary>A 600 x 200 list in the middle of the screen showing rows 40 units tall.</summary>
    private sealed class ListFixture : IDisposable
    {
        /// <summary>
        /// Rows are appended without stepping, so a test can change settings before the first
        /// frame. Passing init as false leaves the list without a handler until the test supplies
        /// one.
        /// </summary>
        public ListFixture(int rows, (int Width, int Height)? screen = null, bool init = true)
        {
            Ui = screen is { } s ? new UiTestScene(s.Width, s.Height, constantScale: null) : new UiTestScene();
            var viewport = Ui.AddRect("list", null, new Vector2(0.5f), Vector2.Zero, new Vector2(600f, ViewportLength), image: true);
            List = viewport.SceneObject.AddComponent<RecycleListView>();

            var template = Ui.Scene.CreateTemplate("row");
            // Rows hang from the top centre, which is why a Y of 0 in the tests means a row
            // touching the viewport's top edge.
            UiRect.Of(template).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 40f), new Vector2(0.5f, 1f));
            template.AddComponent<Image>();
            Handler = new RowHandler(template);
            if (init)
            {
                List.Init(Handler);
            }

            Rows = Enumerable.Range(0, rows).Select(i => new Row(i)).ToList();
            List.AppendData(Rows);
        }

        public UiTestScene Ui { get; }

        public RecycleListView List { get; }

        public RowHandler Handler { get; }

        public List<Row> Rows { get; }

        public void Dispose() => Ui.Dispose();
    }
}
