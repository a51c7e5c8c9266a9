/*
 * Checks transform poses through a parent chain, the conversion between Euler angles and
 * quaternions, and the edge rules of scripted input. The input tests need no scene: they queue
 * actions on a ScriptedInput and call BeginFrame, which applies them and works out what is
 * pressed, held or released for that frame. The state must therefore be read between one
 * BeginFrame and the next.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Core;

public class TransformAndInputTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain_and_reparenting_keeps_it()
    {
        using var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent.Transform);
        // The parent scales this offset to (0, 0, 2), turns it to (2, 0, 0) and adds its own
        // position, giving (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // With no parent left, the local scale has to take over the 2 that the parent supplied.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Moving the former parent shows that the link is really cut.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 270f, 180f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares rotations and not angles, because different triples can mean the same turn: 350
        // and -10 degrees, for example.
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Scripted_input_gives_button_edges_once_and_holds_in_between()
    {
        var input = new ScriptedInput();
        // Frames count from 1, so this press shows up in the second entry of the list.
        input.At(2, () => input.Press(new Vector2(10, 20)));
        input.At(4, () => input.MoveTo(new Vector2(30, 20)));
        input.At(5, input.Release);
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            input.BeginFrame();
            seen.Add($"{(input.PointerPressed ? "D" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerReleased ? "U" : "")}{input.PointerPosition.X}");
        }
        // D marks the press, H the hold and U the release, followed by the pointer's X. The
        // release frame reads U30 without H: the button no longer counts as held there.
        Assert.Equal(["0", "DH10", "H10", "H30", "U30", "30"], seen);

        input.TapKey(Key.F12);
        input.BeginFrame();
        Assert.True(input.KeyPressed(Key.F12));
        // A tap lasts one frame; the next BeginFrame clears both the press and the hold.
        input.BeginFrame();
        Assert.False(input.KeyPressed(Key.F12));
        Assert.False(input.KeyHeld(Key.F12));
    }

    [Fact]
    public void A_key_or_button_reported_down_again_while_held_is_not_pressed_again()
    {
        var input = new ScriptedInput();
        input.HoldKey(Key.Space);
        input.HoldGamepadButton(GamepadButton.A);
        input.BeginFrame();
        Assert.True(input.KeyPressed(Key.Space));
        Assert.True(input.GamepadButtonPressed(GamepadButton.A));

        // What a held key's auto-repeat, or a pad that reports its state every poll, looks like.
        input.HoldKey(Key.Space);
        input.HoldGamepadButton(GamepadButton.A);
        input.BeginFrame();

        // A press needs a change from up to down, so the repeated report keeps the hold without a
        // new edge.
        Assert.False(input.KeyPressed(Key.Space));
        Assert.True(input.KeyHeld(Key.Space));
        Assert.False(input.GamepadButtonPressed(GamepadButton.A));
        Assert.True(input.GamepadButtonHeld(GamepadButton.A));
    }
}
