using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The on-screen joystick: pressing shows the circle under the finger, dragging moves the dot (at most
/// <see cref="maxDistance"/> from the circle's centre) and gives a screen direction and a speed factor in [0, 1].
/// While no finger is down, the keys and the gamepad's stick steer through it (<see cref="SteeringKeys"/>): the
/// circle shows at its home place near the bottom of the screen with the dot pushed the way the worker goes.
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
    /// <summary>Where the circle sits while keys steer, as a fraction of the screen from its lower-left corner.</summary>
    public static readonly Vector2 KeyHome = new(0.5f, 0.2f);

    private bool isDragging;
    private bool isKeySteering;
    private Vector3 normalizedVector;
    private float speedMultiplier;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;Joystick&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static Joystick? Instance
    {
        get => Singleton<Joystick>.Current;
        set => Singleton<Joystick>.Assign(value);
    }
#pragma warning restore RS0030

    public bool IsDragging => isDragging;

    /// <summary>The keys or the gamepad are steering (no finger down).</summary>
    public bool IsKeySteering => isKeySteering;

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
        // The platform's pointer, not the event's, so the circle lands exactly under the finger: where the press went
        // down, which a fast flick has already left by the time the frame reads the pointer.
        if (circleImage is not null)
        {
            var p = Scene.Input.PointerPressPosition;
            circleImage.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
        SetVisible(true);
        isDragging = true;
        isKeySteering = false;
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
        if (dot is null)
        {
            return;
        }
        if (!isDragging)
        {
            SteerByKeys(dot);
            return;
        }
        dot.Transform.Position = PointerPosition();
        UpdateFromDot(dot);
    }

    private void SteerByKeys(UiRect dot)
    {
        // Stopped time (the pause menu) leaves the stick alone.
        var deflection = Scene.Clock.TimeScale > 0f ? SteeringKeys.Deflection(Scene.Input) : Vector2.Zero;
        if (deflection == Vector2.Zero)
        {
            if (isKeySteering)
            {
                isKeySteering = false;
                SetVisible(false);
                normalizedVector = Vector3.Zero;
                speedMultiplier = 0f;
            }
            return;
        }
        if (!isKeySteering)
        {
            isKeySteering = true;
            SetVisible(true);
        }
        if (circleImage is not null)
        {
            var screen = Scene.Screen;
            circleImage.Transform.Position = new Vector3(screen.Width * KeyHome.X, screen.Height * KeyHome.Y, 0f);
        }
        dot.AnchoredPosition = deflection * maxDistance;
        UpdateFromDot(dot);
    }

    private void UpdateFromDot(UiRect dot)
    {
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
