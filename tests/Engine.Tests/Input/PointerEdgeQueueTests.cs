using System.Numerics;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public class PointerEdgeQueueTests
{
    private static readonly Vector2 A = new(100f, 200f);
    private static readonly Vector2 B = new(300f, 200f);

    /// <summary>Frame by frame: P pressed, R released, H held, '.' nothing.</summary>
    private static string Frames(PointerEdgeQueue queue, int frames)
    {
        var seen = new List<char>();
        for (int i = 0; i < frames; i++)
        {
            queue.NextFrame();
            seen.Add(queue.Pressed ? 'P' : queue.Released ? 'R' : queue.Held ? 'H' : '.');
        }
        return new string([.. seen]);
    }

    [Theory]
    [InlineData("DU", "PR..")]      // a click shorter than a frame: its own press frame, released the next
    [InlineData("DUDU", "PRPR")]    // two clicks in one frame are two clicks
    [InlineData("UD", "PHHH")]      // a release with nothing held carries nothing
    [InlineData("DD", "PHHH")]      // a repeated press while held is the same press
    [InlineData("D", "PHHH")]
    public void Edges_inside_one_frame_are_spread_so_every_press_and_release_is_seen(string edges, string expected)
    {
        var queue = new PointerEdgeQueue();
        foreach (char e in edges)
        {
            queue.Add(e == 'D', A);
        }
        Assert.Equal(expected, Frames(queue, expected.Length));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void A_stalled_frame_keeps_the_first_sixty_four_edges_in_order_and_the_ring_wraps_cleanly_after()
    {
        var queue = new PointerEdgeQueue();
        for (int i = 0; i < 70; i++)
        {
            queue.Add(i % 2 == 0, new Vector2(i, 0f));
        }
        Assert.Equal(64, queue.Pending);
        Assert.Equal(string.Concat(Enumerable.Repeat("PR", 32)) + "..", Frames(queue, 66));

        // Pushed past the end of the ring and read back: presses still come in order with their own positions.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 40; i++)
            {
                queue.Add(i % 2 == 0, new Vector2(round * 100 + i, 1f));
            }
            for (int i = 0; i < 40; i += 2)
            {
                queue.NextFrame();
                Assert.True(queue.Pressed);
                Assert.Equal(new Vector2(round * 100 + i, 1f), queue.PressPosition);
                queue.NextFrame();
                Assert.True(queue.Released);
            }
        }
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void A_press_keeps_the_point_where_it_went_down()
    {
        var queue = new PointerEdgeQueue();
        queue.Add(true, A);
        queue.NextFrame();
        Assert.Equal(A, queue.PressPosition);
        queue.Add(false, B);
        queue.Add(true, B);
        queue.NextFrame();
        Assert.Equal(A, queue.PressPosition);
        queue.NextFrame();
        Assert.True(queue.Pressed);
        Assert.Equal(B, queue.PressPosition);
    }

    [Fact]
    public void Clearing_lets_go_of_a_held_button_and_drops_pending_edges()
    {
        var queue = new PointerEdgeQueue();
        queue.Add(true, A);
        queue.NextFrame();
        queue.Add(false, A);
        queue.Add(true, A);
        queue.Clear();
        Assert.True(queue.Released);
        Assert.False(queue.Held);
        queue.NextFrame();
        Assert.False(queue.Pressed || queue.Released || queue.Held);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_a_button_and_a_flick_presses_where_it_began()
    {
        using var ui = new UiFixture();
        var button = ui.AddImage("Button", ui.Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200f)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(270f, 480f);

        // Press and release both before one frame reads the input.
        ui.Input.Press(centre);
        ui.Input.Release();
        ui.Step(2);
        Assert.Equal(1, clicks);

        // A flick that went down on the button and left it before the frame: the press still lands on the button.
        ui.Input.Press(centre);
        ui.Input.MoveTo(centre + new Vector2(200f, 0f));
        ui.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(centre, ui.Input.PointerPressPosition);
        ui.Input.Release();
        ui.Step();
        Assert.False(button.IsPressed);
    }
}
