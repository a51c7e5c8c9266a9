using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Canvas units are scaled so the reference resolution fits the screen (blend of width and height).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI: it covers the whole screen and maps canvas units to pixels by its scale factor.
/// Canvases draw after the 3D world, in increasing <see cref="SortOrder"/> (later ones on top).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Makes a canvas; add it with <see cref="SceneObject.AddComponent{T}()"/>.</summary>
    public Canvas()
        : base(ComponentKind.Canvas)
    {
    }

    [Designer]
    private int sortOrder;

    [Designer]
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [Designer]
    private Vector2 referenceResolution = new(1080f, 1920f);

    [Designer]
    private float matchWidthOrHeight = 0.5f;

    [Designer]
    private float constantScaleFactor = 1f;

    private UiRect? rect;
    private int scaledWidth = -1;
    private int scaledHeight = -1;
    private Vector2 scaledReference;
    private float scaledMatch = float.NaN;
    private float scaled;

    /// <summary>Draw order among canvases: higher sort orders draw later, on top (default 0).</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (IsActiveAndEnabled)
            {
                Scene.Ui.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>How canvas units map to pixels (default scaling with the screen size).</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The screen size in canvas units that scaling with the screen aims at (default 1080 × 1920).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = Vector2.Max(value, Vector2.One);
    }

    /// <summary>0 matches the reference width, 1 the reference height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = MathX.Clamp01(value);
    }

    /// <summary>Pixels per canvas unit while <see cref="ScaleMode"/> is a constant pixel size (default 1).</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = MathF.Max(value, 0.0001f);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScaleFactor(Scene.Screen.Width, Scene.Screen.Height);

    /// <summary>The canvas's rectangle, covering the whole screen in canvas units.</summary>
    public UiRect Rect => rect ??= UiRect.Of(SceneObject);

    /// <summary>The canvas's size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Registration order among canvases of equal sort order.</summary>
    internal long Sequence { get; set; }

    /// <summary>Pixels per canvas unit on a screen of that size: with screen-size scaling, a blend (in log space) of the width and height ratios to the reference resolution.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantScaleFactor;
        }
        // Asked several times a frame for the same screen: the last answer is kept for the same inputs.
        if (screenWidth != scaledWidth || screenHeight != scaledHeight || referenceResolution != scaledReference || matchWidthOrHeight != scaledMatch)
        {
            float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
            float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
            scaled = MathF.Pow(2f, logWidth + ((logHeight - logWidth) * matchWidthOrHeight));
            scaledWidth = screenWidth;
            scaledHeight = screenHeight;
            scaledReference = referenceResolution;
            scaledMatch = matchWidthOrHeight;
        }
        return scaled;
    }

    /// <summary>A screen point in pixels as a canvas point.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A canvas point as a screen point in pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Sizes the canvas to the screen.</summary>
    protected override void OnCreate() => ApplyScreen();

    /// <summary>Joins the scene's UI while live.</summary>
    protected override void OnEnabled()
    {
        ApplyScreen();
        Scene.Ui.Register(this);
    }

    /// <summary>Leaves the scene's UI.</summary>
    protected override void OnDisabled() => Scene.Ui.Unregister(this);

    /// <summary>Covers the screen: lower-left corner at pixel (0, 0), one canvas unit = <see cref="ScaleFactor"/> pixels.</summary>
    internal void ApplyScreen()
    {
        float scale = ScaleFactor;
        var size = new Vector2(Scene.Screen.Width, Scene.Screen.Height) / scale;
        var r = Rect;
        if (r.Size != size || r.Pivot != Vector2.Zero || r.AnchorMin != Vector2.Zero || r.AnchorMax != Vector2.Zero)
        {
            r.SetAsCanvasRoot(size);
        }
        var t = Transform;
        if (t.Parent is null)
        {
            var localScale = new Vector3(scale, scale, 1f);
            if (t.LocalPosition != Vector3.Zero)
            {
                t.LocalPosition = Vector3.Zero;
            }
            if (t.LocalRotation != Quaternion.Identity)
            {
                t.LocalRotation = Quaternion.Identity;
            }
            if (t.LocalScale != localScale)
            {
                t.LocalScale = localScale;
            }
        }
        else
        {
            // Written only when they differ, so an unchanged nested canvas does not mark the layout stale every frame.
            var parentScale = t.Parent.LossyScale;
            var localPosition = t.Parent.InverseTransformPoint(Vector3.Zero);
            if (t.LocalPosition != localPosition)
            {
                t.LocalPosition = localPosition;
            }
            var localRotation = Quaternion.Inverse(t.Parent.Rotation);
            if (t.LocalRotation != Quaternion.Normalize(localRotation))
            {
                t.LocalRotation = localRotation;
            }
            var localScale = new Vector3(SafeDivide(scale, parentScale.X), SafeDivide(scale, parentScale.Y), 1f);
            if (t.LocalScale != localScale)
            {
                t.LocalScale = localScale;
            }
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
