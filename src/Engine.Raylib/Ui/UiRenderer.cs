/*
 * Turns a scene's UI into raylib draw calls for one frame. Draw updates the layout, stores the
 * screen height and full-screen clip that the helpers read, paints the world labels, then walks
 * the canvases with DrawBranch, which hands opacity and clip down the tree as arguments. Images
 * become triangle fans built from UiShapes, while text and labels go line by line through DrawLine
 * with the bytes and widths kept by UiTextCache. Geometry stays y-up until the moment it is
 * emitted, when it is subtracted from the screen height.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using UiImage = Engine.UI.Image;
using UiText = Engine.UI.Text;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws the scene's UI on top of the 3D frame: world labels first (far to near), then each canvas in sort order,
/// depth first so later siblings cover earlier ones. Engine screen space has y up; raylib's has y down.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly RawCalls raw;
    private readonly UiShapes shapes = new();
    private readonly UiTextCache texts = new();
    private readonly List<LabelPlacement> labels = [];
    private UiFonts? fonts;
    private UiTextures? textures;
    private int screenHeight;
    /// <summary>
    /// Stands for "no mask" as well as the screen's bounds: SetScissor turns clipping off when it
    /// is handed this rect.
    /// </summary>
    private Rect screenClip;

    /// <summary>Draws with fonts made beforehand; without them the fonts are made at the first text drawn.</summary>
    public UiRenderer(RawCalls raw, UiFonts? fonts = null)
    {
        this.raw = raw;
        this.fonts = fonts;
    }

    private UiFonts Fonts => fonts ??= UiFonts.Load();

    private UiTextures Textures => textures ??= new UiTextures();

    public void Draw(Scene scene)
    {
        // Runs before any rect is read, so drawing sees this frame's layout.
        scene.Ui.UpdateLayout();
        screenHeight = scene.Screen.Height;
        screenClip = new Rect(0f, 0f, scene.Screen.Width, scene.Screen.Height);
        // Culling applies when a batch is submitted, not when vertices are queued, so pending
        // geometry is flushed before the state changes here and again before it is restored.
        raw.FlushBatch();
        raw.CullBackFaces(false);
        DrawWorldLabels(scene);
        var canvases = scene.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            // Each canvas starts at full opacity with the whole screen as its clip; nothing
            // carries over from the one before.
            DrawBranch(canvases[i].Transform, 1f, screenClip);
        }
        raw.FlushBatch();
        raw.CullBackFaces(true);
    }

    /// <summary>
    /// Also disposes fonts passed to the constructor, so the renderer owns them from then on. Fonts
    /// or textures never created are skipped.
    /// </summary>
    public void Dispose()
    {
        fonts?.Dispose();
        textures?.Dispose();
    }

    private void DrawBranch(Transform t, float alpha, Rect clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf)
        {
            return;
        }
        var parentClip = clip;
        // Groups and masks are gathered in a pass of their own, so they affect this object's image
        // and text whatever the component order. Opacity multiplies down the tree: a 0.5 group
        // under another 0.5 group draws at 0.25.
        for (int ci = 0; ci < o.Components.Count; ci++)
        {
            var c = o.Components[ci];
            if (c is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
            }
            else if (c is RectMask { IsActiveAndEnabled: true } mask)
            {
                clip = clip.Intersect(mask.Rect.ScreenRect);
            }
        }
        if (alpha <= 0.002f || clip.Width <= 0f || clip.Height <= 0f)
        {
            return;
        }
        // The scissor in force matches clip whenever something is drawn: it is set only if a mask
        // changed the clip, and the parent's is put back after the children.
        bool clipped = clip != parentClip;
        if (clipped)
        {
            SetScissor(clip);
        }
        for (int ci = 0; ci < o.Components.Count; ci++)
        {
            var c = o.Components[ci];
            switch (c)
            {
                case UiImage { IsActiveAndEnabled: true } image:
                    DrawImage(image, alpha);
                    break;
                case UiText { IsActiveAndEnabled: true } text:
                    DrawText(text, alpha);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // Draw starts from the scene's canvases itself, so descending into an enabled nested
            // one would paint it twice. It therefore takes no opacity or clip from this branch. A
            // disabled canvas is walked like an ordinary object.
            if (child.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                continue;
            }
            DrawBranch(child, alpha, clip);
        }
        if (clipped)
        {
            SetScissor(parentClip);
        }
    }

    private void SetScissor(Rect clip)
    {
        if (clip == screenClip)
        {
            raw.EndScissor();
            return;
        }
        int x = (int)MathF.Floor(clip.X);
        // The clip's upper edge, measured down from the top of the screen: with height 1080, Y 100
        // and clip height 200, top is 780.
        int top = (int)MathF.Floor(screenHeight - clip.Y - clip.Height);
        raw.Scissor(x, top, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    private void DrawImage(UiImage image, float alpha)
    {
        var color = image.DrawColor;
        float a = color.A * alpha;
        // 0.002 × 255 is 0.51, so what is skipped here would reach an 8-bit alpha of 1 at most.
        if (a <= 0.002f || image.FillAmount <= 0f)
        {
            return;
        }
        var rect = image.Rect.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var m = image.Transform.LocalToWorld;
        // Length of the local x axis on screen, which rotation leaves alone: a quarter turn at
        // scale 2 has M11 = 0 and M12 = 2, giving 2.
        float pixelsPerUnit = new Vector2(m.M11, m.M12).Length();
        if (pixelsPerUnit <= 1e-5f)
        {
            return;
        }
        // raylib's default texture is a white pixel, so an image without a texture shows its plain
        // colour.
        uint textureId = Rlgl.GetTextureIdDefault();
        if (image.Texture is { } texture)
        {
            textureId = Textures.Get(texture).Id;
            if (image.PreserveAspect)
            {
                // Fitted before the shape is built, so the outline and texture coordinates both
                // follow the smaller rect.
                rect = FitAspect(rect, texture.Width / (float)texture.Height);
            }
        }
        shapes.Build(image, rect, pixelsPerUnit);
        int n = shapes.Count;
        if (n < 3 && shapes.Centre is null)
        {
            return;
        }
        var pts = shapes.Points;
        // Without a centre the fan pivots on the first point: 4 points give 2 triangles, (0,1,2)
        // and (0,2,3). With a centre, each neighbouring pair of points makes a triangle, so 5
        // points give 4, and the outline closes only if its last point repeats the first.
        var hub = shapes.Centre ?? pts[0];
        int first = shapes.Centre is null ? 1 : 0;
        int triangles = shapes.Centre is null ? n - 2 : n - 1;
        if (triangles <= 0)
        {
            return;
        }
        byte r8 = color.R8, g8 = color.G8, b8 = color.B8, a8 = ToByte(a);
        // The batch keeps one primitive mode and texture per draw entry, and a texture change inside a run of
        // triangles opens an entry whose mode is stale (quads), which garbles this shape and the text after it.
        // Starting from an empty batch gives the shape an entry of its own.
        raw.FlushBatch();
        raw.CheckBatchLimit(triangles * 3);
        raw.Begin((int)DrawMode.Triangles);
        raw.SetTexture(textureId);
        raw.Color(r8, g8, b8, a8);
        for (int i = first; i < first + triangles; i++)
        {
            Vertex(hub, rect, m);
            Vertex(pts[i], rect, m);
            Vertex(pts[i + 1], rect, m);
        }
        raw.End();
        raw.SetTexture(0);
        raw.FlushBatch();
    }

    /// <summary>
    /// The texture coordinate goes first because rlgl attaches the current one to the next vertex.
    /// V is flipped, so the rect's bottom-left corner maps to (0, 1). The divisions rely on
    /// DrawImage having rejected empty rects.
    /// </summary>
    private void Vertex(Vector2 local, Rect rect, Matrix4x4 m)
    {
        raw.TexCoord((local.X - rect.X) / rect.Width, 1f - ((local.Y - rect.Y) / rect.Height));
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        raw.Vertex(p.X, screenHeight - p.Y);
    }

    private unsafe void DrawText(UiText text, float alpha)
    {
        if (text.Content.Length == 0)
        {
            return;
        }
        var color = text.DrawColor;
        float a = color.A * alpha;
        if (a <= 0.002f)
        {
            return;
        }
        var m = text.Transform.LocalToWorld;
        float pixelsPerUnit = new Vector2(m.M11, m.M12).Length();
        if (pixelsPerUnit <= 1e-5f)
        {
            return;
        }
        var font = Fonts.Get(text.Bold, text.Font, text.Scene.Log);
        var entry = texts.Get(text, text.Content, text.Bold, font);
        var rect = text.Rect.Rect;
        float size = text.FontSize;
        int lines = entry.Lines.Length;
        float lineStep = size * text.LineSpacing;
        // The last line adds its size, not a full step: size 20, spacing 1.2 and 3 lines give 20 +
        // 2 × 24 = 68.
        float blockHeight = size + ((lines - 1) * lineStep);
        float unitsPerBasePixel = size / UiFonts.BaseSize;
        if (text.ShrinkToFit)
        {
            float widest = entry.MaxWidth * unitsPerBasePixel;
            // Only ever shrinks, by the tighter of width and height; a block 68 high in a rect 34
            // high gets at most 0.5. The floor on the width avoids dividing by zero when the lines
            // measure nothing.
            float shrink = MathF.Min(1f, MathF.Min(rect.Width / MathF.Max(widest, 1e-3f), rect.Height / blockHeight));
            size *= shrink;
            lineStep *= shrink;
            blockHeight *= shrink;
            unitsPerBasePixel *= shrink;
        }
        var (alignX, alignY) = LayoutGroup.Fractions(text.Alignment);
        // Top edge of the block, y-up: a 40-high block in a 100-high rect at alignY 0.5 starts 70
        // above the rect's bottom.
        float top = rect.Y + blockHeight + ((rect.Height - blockHeight) * alignY);
        // Negated because flipping y reverses the direction of turning.
        float rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float pixelSize = size * pixelsPerUnit;
        // The last factor is the shrink applied above, so the outline thins along with the glyphs.
        float outline = text.OutlineWidth * pixelsPerUnit * (size / text.FontSize);
        var main = ToRaylib(color, a);
        var outlineColor = ToRaylib(text.OutlineColor, text.OutlineColor.A * alpha);
        for (int i = 0; i < lines; i++)
        {
            float width = entry.Widths[i] * unitsPerBasePixel;
            float x = rect.X + ((rect.Width - width) * alignX);
            float y = top - (i * lineStep);
            var p = Vector3.Transform(new Vector3(x, y, 0f), m);
            var position = new Vector2(p.X, screenHeight - p.Y);
            fixed (byte* line = entry.Lines[i])
            {
                DrawLine(font, (sbyte*)line, position, rotation, pixelSize, main, outline, outlineColor);
            }
        }
    }

    private unsafe void DrawLine(Font font, sbyte* line, Vector2 position, float rotation, float pixelSize,
        Raylib_cs.Color color, float outline, Raylib_cs.Color outlineColor)
    {
        // The outline is the same line stamped around a circle, with the main colour on top. Wider
        // outlines take 16 copies instead of 8, as gaps between copies grow with the radius.
        if (outline > 0.25f && outlineColor.A > 0)
        {
            int directions = outline > 3f ? 16 : 8;
            for (int d = 0; d < directions; d++)
            {
                float angle = d * MathF.Tau / directions;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline;
                raw.Text(font, line, position + offset, rotation, pixelSize, outlineColor);
            }
        }
        raw.Text(font, line, position, rotation, pixelSize, color);
    }

    private unsafe void DrawWorldLabels(Scene scene)
    {
        labels.Clear();
        var all = scene.Ui.WorldLabels;
        for (int i = 0; i < all.Count; i++)
        {
            var label = all[i];
            if (label.Content.Length > 0 && label.TryGetScreenPlacement(out var at, out float px, out float depth)
                && px >= 2f && px <= 4000f)
            {
                labels.Add(new LabelPlacement(label, at, px, depth));
            }
        }
        // Far to near, so nearer labels cover farther ones (insertion sort: few labels, no allocation).
        for (int i = 1; i < labels.Count; i++)
        {
            var x = labels[i];
            int j = i - 1;
            // The strict comparison keeps labels of equal depth in their listed order; depths 5,
            // 9, 2 become 9, 5, 2.
            while (j >= 0 && labels[j].Depth < x.Depth)
            {
                labels[j + 1] = labels[j];
                j--;
            }
            labels[j + 1] = x;
        }
        foreach (var placed in labels)
        {
            var label = placed.Label;
            var entry = texts.Get(label, label.Content, label.Bold, Fonts);
            var font = Fonts.Get(label.Bold);
            // Cached widths are measured at the base size of 96, so a label 48 pixels high halves
            // them.
            float scale = placed.PixelHeight / UiFonts.BaseSize;
            int lines = entry.Lines.Length;
            float lineStep = placed.PixelHeight * 1.1f;
            float blockHeight = placed.PixelHeight + ((lines - 1) * lineStep);
            var main = ToRaylib(label.Color, label.Color.A);
            var outlineColor = ToRaylib(label.OutlineColor, label.OutlineColor.A);
            float outline = label.OutlineFraction * placed.PixelHeight;
            for (int i = 0; i < lines; i++)
            {
                float width = entry.Widths[i] * scale;
                // Centres each line across the point and the block up and down on it. Already
                // y-down here, so later lines add to y, where DrawText subtracts.
                var position = new Vector2(placed.Screen.X - (width / 2f),
                    screenHeight - placed.Screen.Y - (blockHeight / 2f) + (i * lineStep));
                fixed (byte* line = entry.Lines[i])
                {
                    DrawLine(font, (sbyte*)line, position, 0f, placed.PixelHeight, main, outline, outlineColor);
                }
            }
        }
    }

    /// <summary>
    /// Largest centred rect of the given width-to-height ratio inside r: 200 × 100 at ratio 1
    /// becomes 100 × 100, moved 50 to the right.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) / 2f), r.Width, h);
    }

    private static Raylib_cs.Color ToRaylib(Color c, float alpha) => new(c.R8, c.G8, c.B8, ToByte(alpha));

    /// <summary>
    /// Clamped before the cast, so 1.2 (306) becomes 255 instead of wrapping round to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Screen is still y-up here; DrawWorldLabels flips it when placing the lines.
    /// </summary>
    private readonly record struct LabelPlacement(WorldLabel Label, Vector2 Screen, float PixelHeight, float Depth);
}
