namespace Engine.UI;

/// <summary>Something a canvas draws: a colour, and whether it catches the pointer.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>A graphic; <see cref="Image"/> and <see cref="Text"/> are the kinds to add.</summary>
    protected UiGraphic()
        : base(ComponentKind.UiGraphic)
    {
    }

    [Designer]
    private Color color = Color.White;

    [Designer]
    private bool raycastTarget = true;

    private UiRect? rect;

    /// <summary>The graphic's colour, multiplied by its canvas groups' alpha when drawn.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Catches pointer events (and blocks them from what lies beneath).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Multiplied into the colour when drawn; buttons use it for their press and disabled looks.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Colour as drawn, before canvas-group alpha.</summary>
    public Color DrawColor => color * Tint;

    /// <summary>The graphic's rectangle (added to its object if it has none).</summary>
    public UiRect Rect => rect is { IsDestroyed: false } r ? r : (rect = UiRect.Of(SceneObject));

    /// <summary>Makes sure the graphic has a rectangle.</summary>
    protected override void OnCreate() => _ = Rect;
}
