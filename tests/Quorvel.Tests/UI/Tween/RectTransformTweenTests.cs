/*
 * Checks how a RectTransformTween slides its container between a hidden and a shown place, and
 * which events it raises on the way. The Tween helper builds a slider in a UiScene and records its
 * events in the journal under the prefix T; the tests then call the show and hide methods, step
 * frames and compare places and journal. NormalizedTime runs from 0 at the shown place to 1 at the
 * hidden one. With frames of 0.125 s and the helper's 0.5 s duration, a full slide takes four
 * steps.
 */
using System.Numerics;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Tween;

public class RectTransformTweenTests
{
    /// <summary>
    /// The shown place is zero, so a four-frame slide moves 100 units a frame, which floats hold
    /// exactly.
    /// </summary>
    private static readonly Vector2 Hidden = new(0f, -400f);

    private static RectTransformTween Tween(UiScene ui, bool showByDefault = false, float duration = 0.5f)
    {
        var o = ui.Scene.CreateObject("Slider");
        var rect = UiRect.Of(o);
        var tween = o.AddComponent<RectTransformTween>(t =>
        {
            t.container = rect;
            t.hidePosition = Hidden;
            t.showByDefault = showByDefault;
            t.transitionDuration = duration;
        });
        ui.Record(tween, "T");
        return tween;
    }

    private static Vector2 Place(RectTransformTween t) => t.container!.AnchoredPosition;

    [Fact]
    public void Defaults_and_creation_place_the_container_without_events()
    {
        using var ui = new UiScene();
        // The helper passes its own duration, so the default has to be read from a bare instance.
        Assert.Equal(0.3f, new RectTransformTween().transitionDuration);
        Assert.Equal(Hidden, Place(Tween(ui)));
        Assert.Equal(Vector2.Zero, Place(Tween(ui, showByDefault: true)));
        Assert.Empty(ui.Journal);
    }

    [Fact]
    public void Show_on_a_hidden_tween_slides_linearly_to_the_shown_place_from_the_next_frame()
    {
        using var ui = new UiScene();
        var tween = Tween(ui);
        tween.Show();
        Assert.Equal(["T:startShow"], ui.Journal);
        Assert.Equal(Hidden, Place(tween));

        var places = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            ui.Step();
            places.Add(Place(tween).Y);
        }
        Assert.Equal([-300f, -200f, -100f, 0f], places);
        Assert.Equal(["T:startShow", "T:endShow"], ui.Journal);
        Assert.Equal(0f, tween.NormalizedTime);
    }

    [Fact]
    public void Show_on_a_shown_tween_starts_as_a_hide_and_settles_back_in_one_frame()
    {
        using var ui = new UiScene();
        var tween = Tween(ui, showByDefault: true);
        tween.Show();
        // The start event follows the place the slide leaves, not the method called: leaving the
        // shown place raises startHide, although the end event is endShow.
        Assert.Equal(["T:startHide"], ui.Journal);
        ui.Step();
        Assert.Equal(Vector2.Zero, Place(tween));
        Assert.Equal(["T:startHide", "T:endShow"], ui.Journal);
        Assert.False(tween.IsSliding);
    }

    [Fact]
    public void Hide_on_a_hidden_tween_stays_put_and_ends_one_frame_later()
    {
        using var ui = new UiScene();
        var tween = Tween(ui);
        tween.Hide();
        // The mirror case: leaving the hidden place raises startShow, even for a hide.
        Assert.Equal(["T:startShow"], ui.Journal);
        ui.Step();
        Assert.Equal(Hidden, Place(tween));
        Assert.Equal(["T:startShow", "T:endHide"], ui.Journal);
    }

    [Fact]
    public void Hide_half_way_through_a_show_slides_back_from_where_it_was()
    {
        using var ui = new UiScene();
        var tween = Tween(ui);
        tween.Show();
        ui.Step(2);
        Assert.Equal(-200f, Place(tween).Y);
        // Turning a running slide round raises no second start event; the journal below still
        // holds just startShow.
        tween.Hide();
        ui.Step();
        Assert.Equal(-300f, Place(tween).Y);
        ui.Step();
        Assert.Equal(Hidden, Place(tween));
        // Landing exactly on 1 still points the same way, so a hide ends in the step after it arrives.
        Assert.Equal(["T:startShow"], ui.Journal);
        ui.Step();
        Assert.Equal(Hidden, Place(tween));
        Assert.Equal(["T:startShow", "T:endHide"], ui.Journal);
    }

    [Fact]
    public void ShowImmediately_during_a_slide_stops_it_and_jumps_without_events()
    {
        using var ui = new UiScene();
        var tween = Tween(ui);
        tween.Show();
        ui.Step();
        tween.HideImmediately();
        Assert.Equal(Hidden, Place(tween));
        tween.ShowImmediately();
        // Five frames outlast a whole slide, so one that was still running would move the
        // container or add an end event.
        ui.Step(5);
        Assert.Equal(Vector2.Zero, Place(tween));
        Assert.Equal(["T:startShow"], ui.Journal);
        Assert.False(tween.IsSliding);
    }

    [Fact]
    public void The_slide_follows_the_time_scale_and_a_zero_duration_takes_one_frame()
    {
        using var ui = new UiScene();
        var slow = Tween(ui);
        ui.Scene.Clock.TimeScale = 0.5f;
        slow.Show();
        // Two frames at half speed make 0.125 s, a quarter of the duration: 100 of 400 units.
        ui.Step(2);
        Assert.Equal(-300f, Place(slow).Y);

        // Frame time and duration are now both zero, and a plain 0 / 0 would give NaN; the slide
        // must still land on 0.
        ui.Scene.Clock.TimeScale = 0f;
        var instant = Tween(ui, duration: 0f);
        instant.Show();
        ui.Step();
        Assert.Equal(Vector2.Zero, Place(instant));
        Assert.Equal(0f, instant.NormalizedTime);
    }

    [Fact]
    public void Show_on_an_inactive_tween_lands_at_once_with_the_slide_events()
    {
        using var ui = new UiScene();
        var tween = Tween(ui);
        // With no frame stepped afterwards, the place and both events must come from inside Show.
        tween.SceneObject.SetActive(false);
        tween.Show();
        Assert.Equal(Vector2.Zero, Place(tween));
        Assert.Equal(["T:startShow", "T:endShow"], ui.Journal);
        Assert.Empty(ui.Log.Lines);
    }
}
