using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The on-screen joystick: pressing shows the circle under the finger, dragging moves the dot (at most
/// <see cref="maxDistance"/> from the circle's centre) and gives a screen direction and a speed factor in [0, 1].
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float ZeroOffset = 0.00001f;

    /// <summary>Largest offset of the dot from its anchor, in canvas units; also the offset that gives full speed.</summary>
    [Designer]
    public float maxDistance;

    [Designer]
    public Image? circleImage;

    [Designer]
    public Image? dotImage;

    private UiRect? dot;
    private bool isDragging;
    private Vector3 normalizedVector;
    private float speedMultiplier;

    /// <summary>The one of the current scene (see <see cref="Scene.Current"/>).</summary>
    public static Joystick? Instance
    {
        get => Singleton<Joystick>.Current;
        set => Singleton<Joystick>.Assign(value);
    }

    public bool IsDragging => isDragging;

    public Vector3 GetNormalizedVector() => normalizedVector;

    public float GetSpeedMultiplier() => speedMultiplier;

    public void SetVisible(bool isVisible)
    {
        if (circleImage is not null)
        {
            circleImage.Enabled = isVisible;
        }
        if (dotImage is not null)
        {
            dotImage.Enabled = isVisible;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // The platform's pointer, not the event's, so the circle lands exactly under the finger.
        if (circleImage is not null)
        {
            circleImage.Transform.Position = PointerPosition();
        }
        SetVisible(true);
        isDragging = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        SetVisible(false);
        isDragging = false;
        normalizedVector = Vector3.Zero;
        speedMultiplier = 0f;
    }

    protected override void OnCreate()
    {
        Instance = this;
        dot = dotImage?.GetComponent<UiRect>();
        SetVisible(false);
    }

    protected override void OnFrameUpdate()
    {
        if (!isDragging || dot is null)
        {
            return;
        }
        dot.Transform.Position = PointerPosition();
        var offset = dot.AnchoredPosition;
        float length = offset.Length();
        if (length > maxDistance)
        {
            offset = length > 0f ? offset * (maxDistance / length) : Vector2.Zero;
            dot.AnchoredPosition = offset;
        }
        length = dot.AnchoredPosition.Length();
        var direction = length > ZeroOffset ? dot.AnchoredPosition / length : Vector2.Zero;
        normalizedVector = new Vector3(direction.X, direction.Y, 0f);
        speedMultiplier = maxDistance == 0f ? 0f : MathX.InverseLerp(0f, maxDistance, length);
    }

    private Vector3 PointerPosition()
    {
        var p = Scene.Input.PointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }
}
