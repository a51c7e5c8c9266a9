using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Shows the joystick base at the drag start and the knob at the (clamped) pointer while a drag lasts.</summary>
public class VirtualJoyStickVisual : Component
{
    /// <summary>The shared reading drawn.</summary>
    [Designer]
    public VirtualJoyStickSharedData? data;

    /// <summary>The joystick base.</summary>
    [Designer]
    public Image? mouseDownImage;

    /// <summary>The knob.</summary>
    [Designer]
    public Image? mouseCurrImage;

    private Canvas? parentCanvas;
    private UiRect? mouseDownRectTransform;
    private UiRect? mouseCurrRectTransform;

    /// <summary>Anchors the base and the knob at the canvas's lower-left corner, so their positions are canvas coordinates.</summary>
    protected override void OnCreate()
    {
        parentCanvas = GetComponentInParent<Canvas>();
        mouseDownRectTransform = mouseDownImage?.Rect;
        mouseCurrRectTransform = mouseCurrImage?.Rect;
        // Anchored at the canvas's lower-left corner, anchored positions are plain canvas coordinates.
        AnchorAtOrigin(mouseDownRectTransform);
        AnchorAtOrigin(mouseCurrRectTransform);
    }

    // After the frame updates, so the images show this frame's reading whatever order the components run in.
    /// <summary>Places the base at the drag's start and the knob at the pointer, shown only while dragging.</summary>
    protected override void OnLateFrameUpdate()
    {
        bool dragging = data is { Dragging: true };
        Show(mouseDownImage, dragging);
        Show(mouseCurrImage, dragging);
        if (!dragging || data is null)
        {
            return;
        }
        float scale = parentCanvas.IsAlive() ? parentCanvas!.ScaleFactor : 1f;
        if (mouseDownRectTransform is not null)
        {
            mouseDownRectTransform.AnchoredPosition = ToCanvas(data.MouseDown, scale);
        }
        if (mouseCurrRectTransform is not null)
        {
            mouseCurrRectTransform.AnchoredPosition = ToCanvas(data.ClampedCurrentMouse, scale);
        }
    }

    private static Vector2 ToCanvas(Vector3 screen, float scale) => new Vector2(screen.X, screen.Y) / scale;

    private static void AnchorAtOrigin(UiRect? rect)
    {
        if (rect is not null)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
        }
    }

    private static void Show(Image? image, bool visible)
    {
        if (image is not null && image.Enabled != visible)
        {
            image.Enabled = visible;
        }
    }
}
