using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image is partly shown by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Fills from the left edge (from the right when reversed).</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge (from the top when reversed).</summary>
    Vertical,

    /// <summary>Sweeps clockwise from twelve o'clock (anticlockwise when reversed).</summary>
    Radial360,
}

/// <summary>The outline an image fills.</summary>
public enum ImageShape
{
    /// <summary>A plain rectangle.</summary>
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

    /// <summary>The outline the image fills (default rectangle).</summary>
    public ImageShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>Corner radius in canvas units for <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>How <see cref="FillAmount"/> shows part of the image.</summary>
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

    /// <summary>Fills from the opposite edge or sweeps the other way.</summary>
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
