/*
 * Creates UI objects in a scene and returns the component that the caller goes on to configure.
 * Image builds on Rect, and Button stacks two images and a label, nested as rim, "Face" and
 * "Caption"; the pause menu looks captions up by those two names, so they must not change alone.
 * No state is kept between calls, and the palette is read-only.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The game's own UI pieces: rounded panels, outlined labels and pill buttons in the HUD's palette.</summary>
internal static class GameUiKit
{
    public static readonly Color Ink = HudBuilder.Ink;
    public static readonly Color Panel = Color.FromHex("#26364C");
    public static readonly Color PanelLight = Color.FromHex("#34495F");
    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public static readonly Color Muted = Color.FromHex("#8FA3BF");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");

    public static UiRect Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var rect = UiRect.Of(o);
        rect.Place(anchor, position, size);
        return rect;
    }

    /// <summary>
    /// The radius also picks the shape: 0 gives a plain rectangle, anything above it a rounded one.
    /// Pointer catching is off unless asked for, so decoration does not take touches.
    /// </summary>
    public static Image Image(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float corner = 36f, bool catchesPointer = false)
    {
        var image = Rect(scene, name, parent, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = corner > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.CornerRadius = corner;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A bold outlined label filling <paramref name="parent"/> unless placed afterwards.</summary>
    public static Text Label(Scene scene, string name, Transform parent, string content, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var o = scene.CreateObject(name, parent);
        UiRect.Of(o).Stretch();
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        text.Alignment = alignment;
        text.ShrinkToFit = true;
        text.OutlineWidth = 2.5f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        return text;
    }

    /// <summary>A pill button: a darker rim under a coloured face, with a centred caption.</summary>
    public static Button Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float captionSize = 56f)
    {
        // Half the shorter side makes the ends full half-circles: a 640 by 150 button gets a
        // radius of 75.
        float corner = MathF.Min(size.X, size.Y) / 2f;
        var rim = Image(scene, name, parent, anchor, position, size, Mix(color, Ink, 0.45f), corner, catchesPointer: true);
        // The face is 10 shorter than the rim and raised by 5, so the top edges meet and the whole
        // 10 shows as a lip below. At height 150 the face covers -65 to 75 of the rim's -75 to 75,
        // and its radius drops by 5 to stay half of its own height.
        var face = Image(scene, "Face", rim.Transform, new Vector2(0.5f), new Vector2(0f, 5f), size - new Vector2(0f, 10f), color, corner - 5f);
        var label = Label(scene, "Caption", face.Transform, caption, captionSize, Color.White);
        _ = label;
        var button = rim.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>
    /// Blends channel by channel, alpha included, without clamping t: 0 gives a, 1 gives b. A
    /// channel at 1.0 mixed towards 0.2 with t = 0.45 comes out at 0.64.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
