/*
 * Checks the behaviour of the UI widgets: buttons, their events, canvas groups, vertical layout
 * and world labels. Tests that need a scene get one from `UiFixture`, whose scripted pointer takes
 * effect when a frame is stepped; direct calls such as `Click`, `ForceRebuild` and
 * `TryGetScreenPlacement` are checked without stepping. Expected sizes and positions follow from
 * its 540 x 960 screen and scale of 0.5.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The middle of the fixture's screen in pixels, where an image with anchor 0.5 and no offset
    /// sits.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void A_button_clicks_squeezes_while_held_and_ignores_presses_while_not_interactable()
    {
        using var f = new UiFixture();
        var image = f.AddImage("button", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Press and release are split, unlike in `Tap`, so that the held state can be examined
        // between the two frames.
        f.Input.Press(Centre);
        f.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedScale, button.Transform.LocalScale.X, 4);
        Assert.Equal(button.PressedTint, image.Tint);
        f.Input.Release();
        f.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(Color.White, image.Tint);

        button.Interactable = false;
        f.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledTint, image.Tint);

        button.Interactable = true;
        // The button's own flag is on again, so the group alone has to block it. Calling `Click`
        // directly must be blocked as well, not just the pointer.
        image.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Tap(Centre);
        button.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_button_calls_listeners_bound_inside_the_copy_on_the_copies()
    {
        using var f = new UiFixture();
        var template = f.Scene.CreateTemplate("Row");
        UiRect.Of(template);
        template.AddComponent<Image>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // This listener's target is a component of the template, so copying must point it at the
        // copy's own counter. The lambda below targets nothing inside the template and must be
        // kept as it is.
        button.OnClick.AddListener(counter.Count);
        int outside = 0;
        button.OnClick.AddListener(() => outside++);

        var copy = f.Scene.Copy(template, f.Canvas.Transform);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, outside);
    }

    /// <summary>
    /// `B` removes an `A` while the event is being raised. The first call still runs A, B, A,
    /// because it goes over the list as it stood at the start. Removing the later `A` leaves A, B,
    /// which the second call shows as a2, b2; removing the earlier one would have given b2 first.
    /// </summary>
    [Fact]
    public void Ui_events_keep_order_remove_the_latest_duplicate_and_raise_over_the_list_as_it_began()
    {
        var e = new UiEvent<int>();
        var log = new List<string>();
        void A(int v) => log.Add($"a{v}");
        void B(int v)
        {
            log.Add($"b{v}");
            // Naming `A` again makes a new delegate, which matches the added one by target and
            // method, not by reference.
            e.RemoveListener(A);
        }
        e.AddListener(A);
        e.AddListener(B);
        e.AddListener(A);
        e.Invoke(1);
        Assert.Equal(["a1", "b1", "a1"], log);
        Assert.Equal(2, e.ListenerCount);
        log.Clear();
        e.Invoke(2);
        Assert.Equal(["a2", "b2"], log);
    }

    [Fact]
    public void Nested_canvas_group_alphas_multiply_and_disabled_groups_count_for_nothing()
    {
        using var f = new UiFixture();
        var panel = f.AddImage("panel", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(100f, 100f));
        var inner = f.AddImage("inner", panel.Transform, new(0.5f), Vector2.Zero, new(50f, 50f));
        var outerGroup = panel.SceneObject.AddComponent<CanvasGroup>();
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        innerGroup.Alpha = 0.4f;
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(inner.SceneObject), 5);
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(panel.SceneObject), 5);
        // With the inner group off, its 0.4 drops out and the outer 0.5 remains; it does not count
        // as 0.
        innerGroup.Enabled = false;
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(inner.SceneObject), 5);
        outerGroup.Alpha = 3f;
        Assert.Equal(1f, outerGroup.Alpha);
    }

    [Fact]
    public void A_vertical_layout_stacks_children_and_fits_its_height_on_an_immediate_rebuild()
    {
        using var f = new UiFixture();
        // The height of 10 is deliberately wrong for the content, so a correct result can only
        // come from the rebuild.
        var column = f.AddImage("column", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(300f, 10f));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.PaddingTop = 10f;
        layout.PaddingBottom = 20f;
        layout.Spacing = 5f;
        layout.FitToChildren = true;
        layout.StretchChildrenAcross = true;
        var a = f.AddImage("a", column.Transform, new(0.5f), Vector2.Zero, new(50f, 40f));
        var b = f.AddImage("b", column.Transform, new(0.5f), Vector2.Zero, new(50f, 60f));

        LayoutRebuild.ForceRebuild(column.Rect);

        Assert.Equal(10f + 40f + 5f + 60f + 20f, column.Rect.Height);
        Assert.Equal(300f, a.Rect.Width);
        // Tops measured down from the column's top edge: 10 and 55.
        float top = column.Rect.Rect.Max.Y;
        // Local position is the child's pivot and `Rect.Max.Y` the top edge relative to that
        // pivot, so their sum is the top edge in the column's space, whatever the pivot. For `b`
        // it is 10 + 40 + 5 = 55 down.
        Assert.Equal(top - 10f, a.Transform.LocalPosition.Y + a.Rect.Rect.Max.Y, 3);
        Assert.Equal(top - 55f, b.Transform.LocalPosition.Y + b.Rect.Rect.Max.Y, 3);

        // An inactive child gives up its height and its spacing too: 10 + 40 + 20 = 70, not 75.
        b.SceneObject.SetActive(false);
        LayoutRebuild.ForceRebuild(column.Rect);
        Assert.Equal(10f + 40f + 20f, column.Rect.Height);
    }

    [Fact]
    public void A_world_label_sits_at_its_object_projected_by_the_main_camera_and_hides_behind_it()
    {
        using var f = new UiFixture();
        var cameraObject = f.Scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        var target = f.Scene.CreateObject("Grave");
        // The camera stays at the origin and looks along +Z, so this point is straight ahead at
        // depth 10 and projects to the screen's centre.
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        var label = target.AddComponent<WorldLabel>();
        label.Content = "$50";
        label.Size = 1f;
        label.Offset = new Vector3(0f, 0f, 0f);

        Assert.Contains(label, f.Scene.Ui.WorldLabels);
        Assert.True(label.TryGetScreenPlacement(out var screen, out float pixels, out float depth));
        Assert.Equal(Centre, screen);
        Assert.Equal(10f, depth, 4);
        // 90 degrees: at 10 m the screen's 960 pixels span 20 m.
        Assert.Equal(48f, pixels, 3);

        // In this mode the size is taken as pixels directly, so the distance of 10 no longer
        // matters.
        label.SizeMode = WorldLabelSize.Pixels;
        label.Size = 30f;
        Assert.True(label.TryGetScreenPlacement(out _, out pixels, out _));
        Assert.Equal(30f, pixels);

        target.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.False(label.TryGetScreenPlacement(out _, out _, out _));
    }

    /// <summary>
    /// Counts in an instance, so the template and its copy can be told apart. `Count` is a method
    /// of the component, which makes the component the delegate's target.
    /// </summary>
    private sealed class ClickCounter : Component
    {
        public int Clicks { get; private set; }

        public void Count() => Clicks++;
    }
}
