using System.Numerics;

/// <summary>
/// The joystick reading shared by one input source and any number of readers (the character, the on-screen visual).
/// Screen pixels, origin lower left, z always 0.
/// </summary>
public class VirtualJoyStickSharedData
{
    /// <summary>Name a new asset of this kind gets by default.</summary>
    public const string DefaultAssetName = "VirtualJoyStickSharedData";

    /// <summary>Drag length in pixels that counts as full deflection (default 200).</summary>
    public float DragSize = 200f;

    /// <summary>Whether <see cref="NormalizedDrag"/> is limited to length 1 (default true).</summary>
    public bool Clamp = true;

    /// <summary>Pull the drag start along behind a finger that goes farther than <see cref="DragSize"/> (default false).</summary>
    public bool MouseDownFollow = false;

    private Source? source;

    /// <summary>Where the readings come from.</summary>
    public interface Source
    {
        /// <summary>Where the pointer is now, in screen pixels.</summary>
        Vector3 GetCurrent();

        /// <summary>Where the drag began, in screen pixels.</summary>
        Vector3 GetMouseDown();

        /// <summary>True while a drag is held.</summary>
        bool GetDragging();
    }

    /// <summary>Where the drag began, in screen pixels (zero without a source).</summary>
    public Vector3 MouseDown => source?.GetMouseDown() ?? Vector3.Zero;

    /// <summary>Where the pointer is now (zero without a source).</summary>
    public Vector3 CurrentMouse => source?.GetCurrent() ?? Vector3.Zero;

    /// <summary>True while a drag is held.</summary>
    public bool Dragging => source?.GetDragging() ?? false;

    /// <summary>The drag in pixels from its start to the pointer; zero while not dragging.</summary>
    public Vector3 RawDragVector => Dragging ? CurrentMouse - MouseDown : Vector3.Zero;

    /// <summary>Direction of the drag times its length over <see cref="DragSize"/> (at most 1 with <see cref="Clamp"/>).</summary>
    public Vector3 NormalizedDrag
    {
        get
        {
            var raw = RawDragVector;
            float length = raw.Length();
            if (length <= 0f)
            {
                return Vector3.Zero;
            }
            // A designer-set size of zero would give infinite deflection; treat any drag as full deflection instead.
            float k = DragSize > 0f ? length / DragSize : 1f;
            if (Clamp)
            {
                k = Math.Clamp(k, 0f, 1f);
            }
            return raw / length * k;
        }
    }

    /// <summary>Where to draw the knob: the pointer, held within <see cref="DragSize"/> of the drag start when clamped.</summary>
    public Vector3 ClampedCurrentMouse
    {
        get
        {
            var current = CurrentMouse;
            if (!Clamp)
            {
                return current;
            }
            var down = MouseDown;
            var drag = current - down;
            float length = drag.Length();
            return length > DragSize ? down + (drag / length * DragSize) : current;
        }
    }

    /// <summary>Makes <paramref name="source"/> the one the readings come from (null: none).</summary>
    public void SetSource(Source? source) => this.source = source;

    /// <summary>Unregisters <paramref name="leaving"/> if it is still the source, so readings fall back to zero.</summary>
    internal void ClearSource(Source leaving)
    {
        if (source == leaving)
        {
            source = null;
        }
    }
}
