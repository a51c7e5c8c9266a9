namespace Engine.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top, left.</summary>
    UpperLeft,
    /// <summary>Top, centred.</summary>
    UpperCenter,
    /// <summary>Top, right.</summary>
    UpperRight,
    /// <summary>Middle, left.</summary>
    MiddleLeft,
    /// <summary>Middle, centred.</summary>
    MiddleCenter,
    /// <summary>Middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom, left.</summary>
    LowerLeft,
    /// <summary>Bottom, centred.</summary>
    LowerCenter,
    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>A text label drawn inside its rectangle with the shipped font, or a loaded one (<see cref="Font"/>). Lines break at '\n'.</summary>
public sealed class Text : UiGraphic
{
    [Designer]
    private string content = "";

    [Designer]
    private float fontSize = 40f;

    [Designer]
    private TextAlignment alignment = TextAlignment.MiddleCenter;

    [Designer]
    private bool bold;

    [Designer]
    private Assets.FontFile? font;

    [Designer]
    private Color outlineColor = new(0f, 0f, 0f, 0.6f);

    [Designer]
    private float outlineWidth;

    [Designer]
    private bool shrinkToFit;

    [Designer]
    private float lineSpacing = 1.1f;

    // Labels rarely take clicks; a label on a button lets the press reach the button through its parent chain.
    /// <summary>A label that lets the pointer through (it is no raycast target).</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(1f, value);
    }

    /// <summary>Where the text sits in its rectangle (default centred).</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Whether the bold face is used.</summary>
    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>A font loaded from the content folder (<see cref="Assets.AssetStore.LoadFont"/>); null draws the shipped font.</summary>
    public Assets.FontFile? Font
    {
        get => font;
        set => font = value;
    }

    /// <summary>Colour of the letters' outline; shown when the outline width is above 0.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Thickness of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = MathF.Max(0f, value);
    }

    /// <summary>Draws smaller than <see cref="FontSize"/> when the text would be wider than its rectangle.</summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => shrinkToFit = value;
    }

    /// <summary>Distance between line starts, as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = MathF.Max(0.1f, value);
    }

    /// <summary>Number of lines in <see cref="Content"/>.</summary>
    public int LineCount
    {
        get
        {
            int lines = 1;
            foreach (char ch in content)
            {
                if (ch == '\n')
                {
                    lines++;
                }
            }
            return lines;
        }
    }

    /// <summary>Height the text needs, in canvas units (used by layouts).</summary>
    public float PreferredHeight => fontSize * (1f + ((LineCount - 1) * lineSpacing));
}
