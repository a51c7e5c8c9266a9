/*
 * Exercises a fading panel in a fresh UiScene per test, where one step moves the alpha by a
 * quarter at the default animation time. A request may raise its start event inside the call, the
 * steps then move the alpha, and the end event is raised once the target is reached. Tests read
 * the panel's alpha and container flag beside ui.Journal, which records the events in order, so
 * timing and event order are checked together. Later tests cover interrupted fades, a composite
 * that forwards to several panels, and a panel lacking its parts.
 */
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Visibility;

public class CanvasGroupVisibilityTests
{
    /// <summary>
    /// Needs a panel whose _CanvasGroup is assigned; the bare panel in the last test has none and
    /// is therefore not read through this helper.
    /// </summary>
    private static float Alpha(CanvasGroupVisibility v) => v._CanvasGroup!.Alpha;

    private static bool ContainerActive(CanvasGroupVisibility v) => v._Container!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 1f, true)]
    public void Creation_sets_alpha_and_container_from_the_default_without_events(bool showByDefault, float alpha, bool active)
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel(showByDefault: showByDefault);
        Assert.Equal(alpha, Alpha(panel));
        Assert.Equal(active, ContainerActive(panel));
        Assert.Equal(alpha, panel.TargetAlpha);
        Assert.Empty(ui.Journal);
    }

    [Fact]
    public void Show_on_a_hidden_panel_starts_at_once_and_fades_in_over_the_animation_time()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel();
        panel.Show();
        // The start event belongs to the call itself. Alpha and container still have their hidden
        // values until the first step, which switches the container on.
        Assert.Equal(["Panel:startShow"], ui.Journal);
        Assert.Equal(0f, Alpha(panel));
        Assert.False(ContainerActive(panel));

        var alphas = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            ui.Step();
            alphas.Add(Alpha(panel));
            Assert.True(ContainerActive(panel));
        }
        // Quarters are exact in binary floating point, so the sums can be compared without a
        // tolerance.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], alphas);
        Assert.Equal(["Panel:startShow", "Panel:endShow"], ui.Journal);
        Assert.False(panel.IsFading);
    }

    [Fact]
    public void The_fade_follows_the_time_scale()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel();
        ui.Scene.Clock.TimeScale = 0.5f;
        panel.Show();
        // Two steps at half speed add 2 × 0.25 × 0.5 = 0.25. With the scale at zero afterwards,
        // three more steps add nothing and the fade merely waits.
        ui.Step(2);
        Assert.Equal(0.25f, Alpha(panel));
        ui.Scene.Clock.TimeScale = 0f;
        ui.Step(3);
        Assert.Equal(0.25f, Alpha(panel));
    }

    [Fact]
    public void Show_on_a_shown_panel_ends_inside_the_call()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel(showByDefault: true);
        panel.Show();
        // The alpha is already at its target, so there is no start event and no step is needed for
        // the end event.
        Assert.Equal(["Panel:endShow"], ui.Journal);
        Assert.False(panel.IsFading);
    }

    [Fact]
    public void Hide_half_way_through_a_fade_in_reverses_without_a_new_start()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel();
        panel.Show();
        ui.Step(2);
        // The alpha is 0.5 here. Hide turns the fade round from that value, so two steps bring it
        // through 0.25 to 0, and no startHide is raised because a fade is already running. The
        // container has to stay on until zero is reached, or the panel would vanish half faded.
        panel.Hide();
        Assert.Equal(["Panel:startShow"], ui.Journal);
        ui.Step();
        Assert.Equal(0.25f, Alpha(panel));
        Assert.True(ContainerActive(panel));
        ui.Step();
        Assert.Equal(0f, Alpha(panel));
        Assert.False(ContainerActive(panel));
        Assert.Equal(["Panel:startShow", "Panel:endHide"], ui.Journal);
    }

    [Fact]
    public void Hide_on_an_inactive_panel_applies_at_once_with_both_events()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel(showByDefault: true);
        panel.SceneObject.SetActive(false);
        // No step follows, so the alpha, the container and both events must all be settled by the
        // time Hide returns on the inactive object.
        panel.Hide();
        Assert.Equal(0f, Alpha(panel));
        Assert.False(ContainerActive(panel));
        Assert.Equal(["Panel:startHide", "Panel:endHide"], ui.Journal);
    }

    [Fact]
    public void A_zero_animation_time_completes_one_frame_after_the_start()
    {
        using var ui = new UiScene();
        // A duration of zero still goes through the fade: the start comes inside Show, while full
        // alpha and the end event arrive with the next step.
        var panel = ui.FadingPanel(animationTime: 0f);
        panel.Show();
        ui.Step();
        Assert.Equal(1f, Alpha(panel));
        Assert.Equal(["Panel:startShow", "Panel:endShow"], ui.Journal);
    }

    [Fact]
    public void HideImmediately_during_a_fade_in_is_overtaken_by_the_fade_and_leaves_the_panel_not_interactable()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel();
        panel.Show();
        ui.Step();
        // The immediate hide sets its values but leaves the running fade alive. Four steps of 0.25
        // therefore lift the alpha from 0 back to 1 and switch the container on again, while
        // Interactable keeps the false it was given here. Neither immediate call adds to the
        // journal.
        panel.HideImmediately();
        Assert.Equal(0f, Alpha(panel));
        Assert.False(ContainerActive(panel));
        Assert.False(panel._CanvasGroup!.Interactable);

        ui.Step(4);
        Assert.Equal(1f, Alpha(panel));
        Assert.True(ContainerActive(panel));
        Assert.False(panel._CanvasGroup.Interactable);
        Assert.Equal(["Panel:startShow", "Panel:endShow"], ui.Journal);

        panel.ShowImmediately();
        Assert.True(panel._CanvasGroup.Interactable);
        Assert.Equal(["Panel:startShow", "Panel:endShow"], ui.Journal);
    }

    [Fact]
    public void A_fade_cut_short_by_deactivation_does_not_block_later_requests()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel();
        panel.Show();
        ui.Step();
        // Deactivation ends the fade at 0.25 and reactivation does not resume it. Hide then needs
        // a single step to reach 0, and from this partial alpha it raises only endHide.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        panel.Hide();
        ui.Step();
        Assert.Equal(0f, Alpha(panel));
        Assert.Equal(["Panel:startShow", "Panel:endHide"], ui.Journal);
    }

    [Fact]
    public void A_start_listener_that_retargets_steers_the_running_fade()
    {
        using var ui = new UiScene();
        var panel = ui.FadingPanel();
        // The listener runs inside Show, while the alpha is still 0. Hide's target is thus already
        // met, so endHide is raised before Show returns and no routine is left running.
        panel.GetOnStartShowEvent().Subscribe(panel.Hide);
        panel.Show();
        Assert.Equal(["Panel:startShow", "Panel:endHide"], ui.Journal);
        Assert.Equal(0, ui.Scene.Routines.RunningCount);
    }

    [Fact]
    public void The_composite_forwards_in_list_order_and_takes_its_events_from_the_first_panel()
    {
        using var ui = new UiScene();
        var panels = new[] { ui.FadingPanel("A"), ui.FadingPanel("B"), ui.FadingPanel("C") };
        var plain = ui.Scene.CreateObject("Plain");
        // The plain object sits between two panels to prove that an entry with no controller is
        // skipped without cutting off the entries behind it.
        var composite = ui.Scene.CreateObject("Composite").AddComponent<ComposeCanvasElementVisibilityController>(c =>
            c.visibilityControllers = [panels[0].SceneObject, plain, panels[1].SceneObject, panels[2].SceneObject]);

        composite.Show();
        Assert.Equal(["A:startShow", "B:startShow", "C:startShow"], ui.Journal);
        // The composite hands out the first panel's own event objects, so a subscriber hears panel
        // A and not B or C.
        Assert.Same(panels[0].GetOnEndShowEvent(), composite.GetOnEndShowEvent());
        Assert.Same(panels[0].GetOnStartHideEvent(), composite.GetOnStartHideEvent());

        composite.HideImmediately();
        Assert.All(panels, p => Assert.Equal(0f, p._CanvasGroup!.Alpha));

        composite.RemoveElementsWithoutController();
        Assert.Equal([panels[0].SceneObject, panels[1].SceneObject, panels[2].SceneObject], composite.visibilityControllers);

        // With an empty list Show does nothing, but asking for an event throws, since there is no
        // first panel to take it from.
        composite.visibilityControllers.Clear();
        composite.Show();
        Assert.Throws<InvalidOperationException>(composite.GetOnEndHideEvent);
    }

    [Fact]
    public void A_panel_without_its_parts_says_which_one_is_missing()
    {
        // Absorbing mode turns the fault raised while the component is added into an error line,
        // so the test can go on. The direct HideImmediately call below still throws to its caller.
        using var ui = new UiScene(faults: FaultMode.Absorbing);
        var panel = ui.Scene.CreateObject("Bare").AddComponent<CanvasGroupVisibility>();
        Assert.Contains(ui.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("has no _CanvasGroup", StringComparison.Ordinal));
        Assert.Contains("has no _CanvasGroup", Assert.Throws<InvalidOperationException>(panel.HideImmediately).Message);
    }
}
