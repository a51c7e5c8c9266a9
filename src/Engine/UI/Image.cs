using Engine.Rendering;

namespace Engine.UI;

public enum FillMethod
{
    /// <summary>Fills from the left edge (from the right when reversed).</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge (from the top when reversed).</summary>
    Vertical,

    /// <summary>Sweeps clockwise from twelve o'clock (anticlockwise when reversed).</summary>
    Radial360,
}

public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with rounded corners of <see cref="Image.CornerRadius"/> canvas units.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle (a circle when square).</summary>
    Ellipse,
}

/// <summary>A coloured, optionally textured shape filling its rectangle, partly shown by <see cref="FillAmount"/>.</summary>
public sealed class Image : UiGraphic
{
    [Designer]
    private Texture? texture;

    [Designer]
    private ImageShape shape = ImageShape.Rectangle;

    [Designer]
    private float cornerRadius = 16f;

    [Designer]
    private FillMethod fillMethod = FillMethod.Horizontal;

    [Designer]
    private float fillAmount = 1f;

    [Designer]
    private bool fillReversed;

    [Designer]
    private bool preserveAspect;

    /// <summary>The picture drawn (tinted by the colour); none draws the plain colour.</summary>
    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    public ImageShape Shape
    {
        get => shape;
        set => shape = value;
    }

    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Shown part, 0 (nothing) to 1 (all); values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float amount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            if (amount == fillAmount)
            {
                return;
            }
            fillAmount = amount;
            FillChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="FillAmount"/> changes, so what shows with the fill follows it without a per-frame check.</summary>
    public event Action<Image>? FillChanged;

    public bool FillReversed
    {
        get => fillReversed;
        set => fillReversed = value;
    }

    /// <summary>Fits the texture inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }
}
