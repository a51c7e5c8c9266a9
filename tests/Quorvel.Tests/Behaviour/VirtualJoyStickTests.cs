/*
 * Tests the joystick from its arithmetic up to its display. VirtualJoyStickSharedData works out
 * drag values from whatever source is set on it, so the first tests hand it a FixedSource with no
 * scene. Later ones let a VirtualJoyStick feed it from ScriptedInput, where a pointer change is
 * read only after a scene step. The visual tests add a canvas and compare image positions with the
 * same drag values.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace Quorvel.Tests.Behaviour;

public class VirtualJoyStickTests
{
    /// <summary>
    /// Answers with the same points and drag flag for its whole life, so a reading depends only on
    /// the data object's own settings.
    /// </summary>
    private sealed class FixedSource(Vector3 down, Vector3 current, bool dragging) : VirtualJoyStickSharedData.Source
    {
        public Vector3 GetCurrent() => current;

        public Vector3 GetMouseDown() => down;

        public bool GetDragging() => dragging;
    }

    /// <summary>
    /// Starts the drag at (100, 100) rather than zero, so that a reading which forgot to subtract
    /// the start would show. DragSize keeps its default, which the expected values below put at
    /// 200.
    /// </summary>
    private static VirtualJoyStickSharedData Dragged(float dx, float dy, bool clamp = true, bool dragging = true)
    {
        var data = new VirtualJoyStickSharedData { Clamp = clamp };
        data.SetSource(new FixedSource(new Vector3(100, 100, 0), new Vector3(100 + dx, 100 + dy, 0), dragging));
        return data;
    }

    [Theory]
    [InlineData(200, 0, true, 1)]
    [InlineData(0, -200, true, 1)]
    [InlineData(400, 0, true, 1)]
    [InlineData(400, 0, false, 2)]
    [InlineData(100, 0, true, 0.5)]
    [InlineData(0, 0, true, 0)]
    public void Normalized_drag_scales_by_drag_size_and_clamps_when_asked(float dx, float dy, bool clamp, float expectedLength)
    {
        // With a drag size of 200, an offset of 100 gives 0.5 and one of 400 gives 2, which
        // clamping cuts to 1.
        var data = Dragged(dx, dy, clamp);

        var drag = data.NormalizedDrag;

        Assert.Equal(expectedLength, drag.Length(), 4);
        // A zero vector has no direction, and normalizing it would give NaN, so the direction is
        // compared only for a real drag.
        if (expectedLength > 0)
        {
            Assert.Equal(Vector3.Normalize(new Vector3(dx, dy, 0)), Vector3.Normalize(drag));
        }
    }

    [Fact]
    public void Without_a_source_or_a_drag_every_reading_is_zero()
    {
        var none = new VirtualJoyStickSharedData();
        Assert.Equal((Vector3.Zero, Vector3.Zero, false), (none.MouseDown, none.CurrentMouse, none.Dragging));
        Assert.Equal(Vector3.Zero, none.NormalizedDrag);
        Assert.Equal(Vector3.Zero, none.ClampedCurrentMouse);

        // The source still reports points 300 apart; the drag flag alone brings the vectors to
        // zero.
        var released = Dragged(300, 0, dragging: false);
        Assert.Equal(Vector3.Zero, released.RawDragVector);
        Assert.Equal(Vector3.Zero, released.NormalizedDrag);
    }

    [Theory]
    [InlineData(300, true, 300)]
    [InlineData(300, false, 400)]
    [InlineData(150, true, 250)]
    [InlineData(0, true, 100)]
    public void The_knob_stays_within_drag_size_of_the_start_when_clamped(float dx, bool clamp, float expectedX)
    {
        var data = Dragged(dx, 0, clamp);
        // Clamped, an offset of 300 is cut to 200 and lands at 100 + 200 = 300; an offset of 150
        // is within reach and lands at 250.
        Assert.Equal(new Vector3(expectedX, 100, 0), data.ClampedCurrentMouse);
    }

    [Fact]
    public void A_zero_drag_size_gives_full_deflection_instead_of_infinity()
    {
        var data = Dragged(30, 40, clamp: false);
        // The offset (30, 40) is 50 long and clamping is off, so the length of 1 comes from the
        // handling of a zero size and not from the clamp.
        data.DragSize = 0;
        Assert.Equal(1f, data.NormalizedDrag.Length(), 5);
    }

    /// <summary>
    /// Builds a scene whose stick receives its data while being added, and returns the input so
    /// that a test can script the pointer.
    /// </summary>
    private static (Scene Scene, ScriptedInput Input, VirtualJoyStickSharedData Data, VirtualJoyStick Stick) Stick(bool follow = false)
    {
        var input = new ScriptedInput();
        var scene = new Scene(new SceneOptions { Input = input });
        var data = new VirtualJoyStickSharedData { MouseDownFollow = follow };
        var stick = scene.CreateObject("joystick").AddComponent<VirtualJoyStick>(j => j.data = data);
        return (scene, input, data, stick);
    }

    [Fact]
    public void The_stick_registers_itself_and_follows_press_drag_and_release()
    {
        var (scene, input, data, _) = Stick();
        input.Press(new Vector2(50, 60));
        scene.Step(1f / 60);
        Assert.True(data.Dragging);
        Assert.Equal(new Vector3(50, 60, 0), data.MouseDown);

        input.MoveTo(new Vector2(150, 60));
        scene.Step(1f / 60);
        // The pointer moved 100 along X from the press point, and 100 / 200 = 0.5.
        Assert.Equal(new Vector3(0.5f, 0, 0), data.NormalizedDrag);

        input.Release();
        scene.Step(1f / 60);
        Assert.False(data.Dragging);
        Assert.Equal(Vector3.Zero, data.NormalizedDrag);
    }

    [Fact]
    public void With_mouse_down_follow_the_start_trails_a_fast_swipe_at_drag_size()
    {
        var (scene, input, data, _) = Stick(follow: true);
        input.Press(new Vector2(0, 0));
        scene.Step(1f / 60);
        input.MoveTo(new Vector2(0, 500));
        scene.Step(1f / 60);

        // The pointer is 500 away, so the start is pulled along behind it to 500 - 200 = 300.
        Assert.Equal(new Vector3(0, 300, 0), data.MouseDown);
        // From the start at (0, 300) this is 400 sideways, again beyond the drag size, so the
        // start must follow in a new direction.
        input.MoveTo(new Vector2(400, 300));
        scene.Step(1f / 60);
        Assert.Equal(200f, Vector3.Distance(data.MouseDown, data.CurrentMouse), 3);
        Assert.Equal(1f, data.NormalizedDrag.Length(), 4);
    }

    [Fact]
    public void A_destroyed_stick_no_longer_feeds_the_asset()
    {
        var (scene, input, data, stick) = Stick();
        input.Press(new Vector2(10, 10));
        scene.Step(1f / 60);
        Assert.True(data.Dragging);

        // No step follows, so the data has to stop reporting the drag during the destruction
        // itself.
        scene.DestroyImmediate(stick.SceneObject);

        Assert.False(data.Dragging);
    }
}

/// <summary>
/// Follows one press, drag and release through to the enabled state and position of the two images.
/// </summary>
public class VirtualJoyStickVisualTests
{
    [Fact]
    public void The_images_show_only_while_dragging_at_the_drag_points_in_canvas_units()
    {
        var input = new ScriptedInput();
        var scene = new Scene(new SceneOptions { Input = input });
        var data = new VirtualJoyStickSharedData();
        scene.CreateObject("joystick").AddComponent<VirtualJoyStick>(j => j.data = data);
        var canvasObject = scene.CreateObject("canvas");
        var canvas = canvasObject.AddComponent<Engine.UI.Canvas>();
        var baseImage = scene.CreateObject("base", canvasObject.Transform).AddComponent<Engine.UI.Image>();
        var knob = scene.CreateObject("knob", canvasObject.Transform).AddComponent<Engine.UI.Image>();
        canvasObject.AddComponent<VirtualJoyStickVisual>(v =>
            (v.data, v.mouseDownImage, v.mouseCurrImage) = (data, baseImage, knob));
        // Pointer positions are in screen pixels and anchored positions in canvas units, so
        // expected values are divided by this factor.
        float scale = canvas.ScaleFactor;

        scene.Step(1f / 60);
        Assert.False(baseImage.Enabled || knob.Enabled);
        // With zero anchors, AnchoredPosition counts from the canvas corner where the pointer's
        // own origin lies.
        Assert.Equal(Vector2.Zero, baseImage.Rect.AnchorMin);
        Assert.Equal(Vector2.Zero, knob.Rect.AnchorMax);

        input.Press(new Vector2(100, 200));
        scene.Step(1f / 60);
        input.MoveTo(new Vector2(100, 700));
        scene.Step(1f / 60);

        Assert.True(baseImage.Enabled && knob.Enabled);
        Assert.Equal(new Vector2(100, 200) / scale, baseImage.Rect.AnchoredPosition);
        // The pointer is 500 above the start but the knob is held at 200, so its height is 200 +
        // 200 = 400 before scaling.
        Assert.Equal(new Vector2(100, 400) / scale, knob.Rect.AnchoredPosition);

        input.Release();
        scene.Step(1f / 60);
        Assert.False(baseImage.Enabled || knob.Enabled);
    }
}
