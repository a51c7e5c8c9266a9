using System.Numerics;
using Engine;

/// <summary>Turns the primary pointer's drags into joystick readings and offers them through its shared asset.</summary>
public class VirtualJoyStick : Component, VirtualJoyStickSharedData.Source
{
    /// <summary>The shared reading this stick feeds.</summary>
    [Designer]
    public VirtualJoyStickSharedData? data;

    private Vector3 current;
    private Vector3 mouseDown;
    private bool dragging;

    /// <summary>Where the pointer is now, in screen pixels.</summary>
    public Vector3 GetCurrent() => current;

    /// <summary>Where the drag began, in screen pixels.</summary>
    public Vector3 GetMouseDown() => mouseDown;

    /// <summary>True while a drag is held.</summary>
    public bool GetDragging() => dragging;

    /// <summary>Becomes the shared reading's source.</summary>
    protected override void OnCreate() => data?.SetSource(this);

    /// <summary>Reads the pointer: a press starts a drag where it went down, a release ends it.</summary>
    protected override void OnFrameUpdate()
    {
        var input = Scene.Input;
        var pointer = input.PointerPosition;
        current = new Vector3(pointer.X, pointer.Y, 0f);
        if (input.PointerPressed)
        {
            dragging = true;
            mouseDown = current;
        }
        if (input.PointerReleased)
        {
            dragging = false;
        }
        if (data is { MouseDownFollow: true })
        {
            var offset = current - mouseDown;
            float distance = offset.Length();
            if (distance > data.DragSize)
            {
                mouseDown = current - (offset / distance * data.DragSize);
            }
        }
    }

    /// <summary>A destroyed joystick must not leave its last drag in the asset, or the character would keep running.</summary>
    protected override void OnDestroyed() => data?.ClearSource(this);
}
