/*
 * Drives a headless scene with a scripted pointer and checks which UI element receives which
 * pointer event, and in what order. Each test builds its own UiFixture, places images and attaches
 * probes that all append name:event to one journal, so the list shows the order across elements
 * too. Input is scripted first and Step then runs the frame that delivers it, which is why a press
 * and its release get separate steps. Pointer positions are in pixels, but element sizes are in
 * canvas units of 0.5 pixels.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 540 x 960 pixel screen, where an element with anchor 0.5 and zero position
    /// is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void Press_and_release_over_an_element_give_down_up_click_in_that_order()
    {
        using var f = new UiFixture();
        var pad = f.AddImage("pad", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        f.AddProbe(pad);

        f.Input.Press(Centre);
        f.Step();
        // Checked before the release as well, so a click sent already on the press would fail
        // here.
        Assert.Equal(["pad:down"], f.Journal);
        Assert.True(f.Scene.Ui.IsPointerOverUi);
        f.Input.Release();
        f.Step();
        Assert.Equal(["pad:down", "pad:up", "pad:click"], f.Journal);
    }

    [Fact]
    public void Release_away_from_the_pressed_element_sends_up_to_it_but_no_click()
    {
        using var f = new UiFixture();
        var pad = f.AddImage("pad", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        f.AddProbe(pad);

        f.Input.Press(Centre);
        f.Step();
        // The pad spans 220 to 320 by 430 to 530 pixels, so this point is outside it. The move and
        // the release share one frame, which has to yield both the drag and its end.
        f.Input.MoveTo(new(10f, 10f));
        f.Input.Release();
        f.Step();
        // The probe also takes drags, so leaving it drags it; what matters is that no click follows.
        Assert.Equal(["pad:down", "pad:begin-drag", "pad:drag", "pad:up", "pad:end-drag"], f.Journal);
        Assert.False(f.Scene.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Events_go_to_the_topmost_element_by_canvas_sort_order_then_sibling_order()
    {
        using var f = new UiFixture();
        // Sort order 5 beats the 0 of the fixture's canvas, so overlay wins over both siblings
        // there.
        var top = f.AddCanvas("Top", 5);
        var back = f.AddImage("back", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        var front = f.AddImage("front", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        var overlay = f.AddImage("overlay", top.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        f.AddProbe(back);
        f.AddProbe(front);
        f.AddProbe(overlay);

        f.Tap(Centre);
        Assert.Equal(["overlay:down", "overlay:up", "overlay:click"], f.Journal);

        // Below 0 the overlay falls behind the fixture's canvas, where front wins over back as the
        // later sibling.
        top.SortOrder = -1;
        f.Journal.Clear();
        f.Tap(Centre);
        Assert.Equal(["front:down", "front:up", "front:click"], f.Journal);
    }

    [Fact]
    public void A_resting_pointer_follows_what_moves_under_it_without_any_press()
    {
        using var f = new UiFixture();
        var pad = f.AddImage("pad", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        f.Input.MoveTo(Centre);
        f.Step();
        Assert.Same(pad.SceneObject, f.Scene.Ui.Pointer.HoveredObject);
        Assert.True(f.Scene.Ui.IsPointerOverUi);

        pad.Transform.LocalPosition += new Vector3(500f, 0f, 0f);
        // The pointer stays put. 500 units move the pad 250 pixels, well past its half width of
        // 50, so this frame must find nothing under the pointer.
        f.Step();
        Assert.Null(f.Scene.Ui.Pointer.HoveredObject);
        Assert.False(f.Scene.Ui.IsPointerOverUi);

        pad.Transform.LocalPosition -= new Vector3(500f, 0f, 0f);
        f.Step();
        Assert.True(f.Scene.Ui.IsPointerOverUi);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_goes_to_the_nearest_handler_above_it()
    {
        using var f = new UiFixture();
        var button = f.AddImage("button", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(300f, 300f));
        var icon = f.AddImage("icon", button.Transform, new(0.5f), Vector2.Zero, new(100f, 100f));
        f.AddProbe(button);
        f.Tap(Centre);
        // Hover names the image that was hit, while the events climb to its parent because the
        // icon has no handler.
        Assert.Same(icon.SceneObject, f.Scene.Ui.Pointer.HoveredObject);
        Assert.Equal(["button:down", "button:up", "button:click"], f.Journal);
    }

    [Fact]
    public void Canvas_groups_that_are_not_interactable_swallow_events_and_groups_that_do_not_block_let_them_through()
    {
        using var f = new UiFixture();
        var below = f.AddImage("below", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(400f, 400f));
        var panel = f.AddImage("panel", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(400f, 400f));
        var inner = f.AddImage("inner", panel.Transform, new(0.5f), Vector2.Zero, new(100f, 100f));
        f.AddProbe(below);
        f.AddProbe(inner);
        // The group sits on the panel but governs its child inner as well.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        group.Interactable = false;
        f.Tap(Centre);
        Assert.Empty(f.Journal);
        // The raycast still hits inner, which is why below got nothing from the tap either.
        Assert.Same(inner.SceneObject, f.Scene.Ui.Raycast(Centre));

        // Interactable is still false here, so not blocking is enough by itself to let the tap
        // reach below. The journal is still empty and needs no clearing.
        group.BlocksRaycasts = false;
        f.Tap(Centre);
        Assert.Equal(["below:down", "below:up", "below:click"], f.Journal);

        group.BlocksRaycasts = true;
        group.Interactable = true;
        f.Journal.Clear();
        f.Tap(Centre);
        Assert.Equal(["inner:down", "inner:up", "inner:click"], f.Journal);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_reports_pixel_deltas_and_stays_with_its_element_off_it()
    {
        using var f = new UiFixture();
        var pad = f.AddImage("pad", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(100f, 100f));
        var probe = f.AddProbe(pad);

        f.Input.Press(Centre);
        f.Step();
        // Three pixels stay within the drag threshold, so no drag may begin yet.
        f.Input.MoveTo(Centre + new Vector2(3f, 0f));
        f.Step();
        Assert.DoesNotContain("pad:begin-drag", f.Journal);
        for (int i = 1; i <= 4; i++)
        {
            // Far off the 50-pixel element after the second step.
            f.Input.MoveTo(Centre + new Vector2(3f + (40f * i), 0f));
            f.Step();
        }
        // A frame without movement: the journal holds four drags for the four moves, so a still
        // pointer adds none.
        f.Step();
        f.Input.Release();
        f.Step();

        // The pad reaches 25 pixels from the centre and the pointer ends 163 away, yet the drag
        // events still go to the pad.
        Assert.Equal(
            ["pad:down", "pad:begin-drag", "pad:drag", "pad:drag", "pad:drag", "pad:drag", "pad:up", "pad:end-drag"],
            f.Journal);
        // The first delta is 40, from offset 3 to 43, and not 43 from the press point: movement
        // made within the threshold is left out.
        Assert.All(probe.DragDeltas, d => Assert.Equal(new Vector2(40f, 0f), d));
    }

    [Fact]
    public void A_drag_taken_by_a_list_under_a_button_ends_the_button_press_without_a_click()
    {
        using var f = new UiFixture();
        var list = f.AddImage("list", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(400f, 400f));
        var row = f.AddImage("row", list.Transform, new(0.5f), Vector2.Zero, new(400f, 100f));
        // The button on the row takes the press, so the journal has no list:down.
        var listProbe = f.AddProbe(list);
        var button = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Input.Drag(Centre, Centre + new Vector2(0f, 60f), f.Input.Frame + 1, 3);
        f.Step(4);
        // Checked while the pointer is still down, so it is the list's drag that ended the press
        // and not the release.
        Assert.False(button.IsPressed);
        f.Input.Release();
        f.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(["list:begin-drag", "list:drag", "list:drag", "list:drag", "list:end-drag"], f.Journal);
        // The three deltas must add up to the whole 60 pixels; three decimals allow for float
        // rounding.
        Assert.Equal(60f, listProbe.DragDeltas.Sum(d => d.Y), 3);
    }

    [Fact]
    public void A_drag_handed_to_the_parent_or_another_handler_continues_there()
    {
        using var f = new UiFixture();
        var pager = f.AddImage("pager", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(400f, 400f));
        var list = f.AddImage("list", pager.Transform, new(0.5f), Vector2.Zero, new(400f, 400f));
        var other = f.AddImage("other", f.Canvas.Transform, new(0f), new(50f, 50f), new(50f, 50f));
        f.AddProbe(pager);
        var listProbe = f.AddProbe(list);
        var otherProbe = f.AddProbe(other);
        // With no target set, the probe hands the drag to its parent from inside begin-drag.
        listProbe.ForwardOnBeginDrag = true;

        f.Input.Drag(Centre, Centre + new Vector2(60f, 0f), f.Input.Frame + 1, 2);
        f.Step(3);
        f.Input.Release();
        f.Step();
        // The handover gives the list its up at once, after the pager's begin-drag; drag and
        // end-drag then go to the pager alone.
        Assert.Equal(["list:down", "list:begin-drag", "pager:begin-drag", "list:up", "pager:drag", "pager:drag", "pager:end-drag"], f.Journal);

        f.Journal.Clear();
        // This element lies near a corner, away from the pointer's path, so only the handover can
        // bring it events.
        listProbe.ForwardTarget = otherProbe;
        f.Input.Drag(Centre, Centre + new Vector2(60f, 0f), f.Input.Frame + 1, 2);
        f.Step(3);
        f.Input.Release();
        f.Step();
        Assert.Equal(["list:down", "list:begin-drag", "other:begin-drag", "list:up", "other:drag", "other:drag", "other:end-drag"], f.Journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        // The fixture defaults to Strict. Here the exception must end up in the log, as one
        // escaping from Tap would fail the test before its assertion.
        using var f = new UiFixture(faults: FaultMode.Absorbing);
        var pad = f.AddImage("pad", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        var button = pad.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.Tap(Centre);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
