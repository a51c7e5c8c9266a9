using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns pointer-button edges, sampled as often as the platform can (faster than frames), into the per-frame view of
/// <see cref="IInput"/>: each frame sees at most one press and one release, a press and its release never share a
/// frame (the release waits for the next one), and a press keeps the position where it went down. So a 10 ms click
/// inside one frame still presses and releases a button, and a fast flick starts where the finger went down.
/// </summary>
public sealed class PointerEdgeQueue
{
    private const int Capacity = 64;

    private readonly (bool Down, Vector2 Position)[] edges = new (bool, Vector2)[Capacity];
    private int head;
    private int count;

    /// <summary>The button is down in the current frame.</summary>
    public bool Held { get; private set; }

    /// <summary>The button went down in the current frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The button went up in the current frame.</summary>
    public bool Released { get; private set; }

    /// <summary>Where the latest press went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Edges waiting for a later frame.</summary>
    public int Pending => count;

    /// <summary>Records a button edge in the order it happened. A full queue drops the newest: frames have stalled for long.</summary>
    public void Add(bool down, Vector2 position)
    {
        if (count == Capacity)
        {
            return;
        }
        edges[(head + count) % Capacity] = (down, position);
        count++;
    }

    /// <summary>Hands out this frame's edges; what does not fit in the frame stays for the next.</summary>
    public void NextFrame()
    {
        Pressed = false;
        Released = false;
        while (count > 0)
        {
            var (down, position) = edges[head];
            if (down == Held)
            {
                // A repeat of the state we are in (a press while held, a release while up) carries nothing.
                Consume();
                continue;
            }
            if (Pressed || Released)
            {
                // One change of state per frame, so every press and every release is seen by someone.
                break;
            }
            Consume();
            Held = down;
            if (down)
            {
                Pressed = true;
                PressPosition = position;
            }
            else
            {
                Released = true;
            }
        }
    }

    /// <summary>Forgets pending edges and lets go of the button (focus lost, window hidden).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        Pressed = false;
        Released = Held;
        Held = false;
    }

    private void Consume()
    {
        head = (head + 1) % Capacity;
        count--;
    }
}
