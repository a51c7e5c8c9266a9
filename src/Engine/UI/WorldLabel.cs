using System.Numerics;

namespace Engine.UI;

/// <summary>What a world label's size is measured in.</summary>
public enum WorldLabelSize
{
    /// <summary>Letters are <see cref="WorldLabel.Size"/> metres tall: they shrink with distance like the world.</summary>
    WorldUnits,

    /// <summary>Letters are <see cref="WorldLabel.Size"/> pixels tall whatever the distance.</summary>
    Pixels,
}

/// <summary>
/// Text shown at a 3D object's position (plus an offset), always facing the camera. Drawn after the world and
/// before the screen canvases; hidden while behind the camera.
/// </summary>
public sealed class WorldLabel : Component
{
    [Designer]
    private string content = "";

    [Designer]
    private Vector3 offset;

    [Designer]
    private float size = 0.6f;

    [Designer]
    private WorldLabelSize sizeMode = WorldLabelSize.WorldUnits;

    [Designer]
    private Color color = Color.White;

    [Designer]
    private bool bold = true;

    [Designer]
    private Color outlineColor = new(0f, 0f, 0f, 0.75f);

    [Designer]
    private float outlineFraction = 0.08f;

    /// <summary>The text shown.</summary>
    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>Letter height in metres or pixels (see <see cref="SizeMode"/>).</summary>
    public float Size
    {
        get => size;
        set => size = MathF.Max(0f, value);
    }

    /// <summary>Whether the size is in metres or pixels.</summary>
    public WorldLabelSize SizeMode
    {
        get => sizeMode;
        set => sizeMode = value;
    }

    /// <summary>The letters' colour.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the bold face is used.</summary>
    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>Colour of the letters' outline.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Outline thickness as a fraction of the letter height; 0 draws none.</summary>
    public float OutlineFraction
    {
        get => outlineFraction;
        set => outlineFraction = MathF.Max(0f, value);
    }

    /// <summary>Where the label is shown: the object's position plus its offset.</summary>
    public Vector3 WorldPosition => Transform.Position + offset;

    /// <summary>
    /// Where the label appears on screen (pixels, lower-left origin), its letter height in pixels and its depth.
    /// False when there is no main camera, the point is behind it, or the label is scaled away with its object.
    /// </summary>
    public bool TryGetScreenPlacement(out Vector2 screenPosition, out float pixelHeight, out float depth)
    {
        var camera = Scene.Cameras.Main;
        screenPosition = default;
        pixelHeight = 0f;
        depth = 0f;
        float scale = Transform.LossyScale.Y;
        if (camera is null || scale < 0.05f)
        {
            return false;
        }
        var p = camera.WorldToScreenPoint(WorldPosition);
        depth = p.Z;
        if (depth <= camera.nearClip)
        {
            return false;
        }
        screenPosition = new Vector2(p.X, p.Y);
        // Labels shrink and grow with their object, so a zone tweened to nothing takes its price with it.
        pixelHeight = MathF.Min(scale, 1f) * (sizeMode == WorldLabelSize.Pixels
            ? size
            : size * Scene.Screen.Height / (2f * depth * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2f)));
        return true;
    }

    /// <summary>Joins the scene's world labels while live.</summary>
    protected override void OnEnabled() => Scene.Ui.Register(this);

    /// <summary>Leaves the scene's world labels.</summary>
    protected override void OnDisabled() => Scene.Ui.Unregister(this);
}
