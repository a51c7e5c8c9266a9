/*
 * Builds UI elements in layers, each a new scene object under the given parent. Rect and Stretch
 * create the object and lay out its UiRect; Image and Label add a visual component on top of that,
 * and Button combines an image with a caption label parented to it. ScreenCentre goes the other
 * way and reads a position back from a rectangle that is already laid out.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.Showcase;

/// <summary>Small builders for the showcase's UI: placed rectangles, images, labels and buttons.</summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f);

    public static UiRect Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = scene.CreateObject(name, parent);
        return UiRect.Of(o).Place(anchor, position, size, pivot);
    }

    public static UiRect Stretch(Scene scene, string name, Transform parent, float inset = 0f)
    {
        var o = scene.CreateObject(name, parent);
        return UiRect.Of(o).Stretch(inset);
    }

    public static Image Image(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, float corner = 36f, bool catchesPointer = false)
    {
        // The rectangle keeps the default pivot, since this method takes none; use Rect directly
        // where another pivot is needed.
        var rect = Rect(scene, name, parent, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = corner;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A label filling <paramref name="parent"/> unless placed afterwards.</summary>
    public static Text Label(Scene scene, string name, Transform parent, string content, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true)
    {
        var rect = Stretch(scene, name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float captionSize = 52f, Color? captionColor = null, ImageShape shape = ImageShape.RoundedRectangle)
    {
        // Half the shorter side as the corner radius makes the ends fully round: 300 by 100 gives
        // 50. The face must catch the pointer, which Image leaves off by default.
        var face = Image(scene, name, parent, anchor, position, size, color, shape, corner: MathF.Min(size.X, size.Y) / 2f, catchesPointer: true);
        var label = Label(scene, "Caption", face.Transform, caption, captionSize, captionColor ?? Color.White);
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
        return face.SceneObject.AddComponent<Button>();
    }

    /// <summary>The centre of a UI rectangle in screen pixels, where a tap would land on it.</summary>
    public static Vector2 ScreenCentre(UiRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre whatever the
        // rectangle's pivot.
        var c = (corners[0] + corners[2]) / 2f;
        return new Vector2(c.X, c.Y);
    }
}
