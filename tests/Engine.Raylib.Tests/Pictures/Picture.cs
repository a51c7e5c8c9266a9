/*
 * Turns a rendered frame into pixels that tests can sample, compare and count. Take steps a scene
 * through a renderer, has the last frame written to a temporary PNG and passes it to Load, which
 * copies the pixels into a managed array; Load also serves tests that request captures themselves.
 * The comparisons look at red, green and blue and leave alpha out.
 */
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>One captured frame of the window, read back as pixels (y grows downwards, as in the PNG).</summary>
internal sealed class Picture
{
    /// <summary>
    /// Row by row from the top, Width × Height entries; the indexer and CountDifferent both rely on
    /// this layout.
    /// </summary>
    private readonly RlColor[] pixels;

    private Picture(int width, int height, RlColor[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Callers keep x within 0 to Width - 1: at a width of 270, x = 270 would land on the first
    /// pixel of the next row.
    /// </summary>
    public RlColor this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>Steps <paramref name="scene"/> <paramref name="frames"/> times through <paramref name="renderer"/> and captures the last frame.</summary>
    public static Picture Take(Scene scene, RaylibRenderer renderer, int frames = 2)
    {
        scene.Renderer = renderer;
        scene.Screen.EnableCapture(true);
        string path = Path.Combine(Path.GetTempPath(), $"picture-{Guid.NewGuid():N}.png");
        try
        {
            for (int i = 0; i < frames; i++)
            {
                scene.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                // Only the last frame is captured; the earlier ones let the scene settle. With the
                // default of 2, the request is made at i = 1.
                if (i == frames - 1)
                {
                    scene.Screen.RequestCapture(path);
                }
                scene.Step(1f / 60f);
            }
            // The pixels are in memory before the finally block moves or deletes the file.
            return Load(path);
        }
        finally
        {
            // Setting this variable to a folder keeps the pictures for inspection; the tick count
            // in front of the name sorts them by time. The delete below then finds nothing to
            // remove.
            if (Environment.GetEnvironmentVariable("PICTURE_TESTS_KEEP") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Move(path, Path.Combine(keep, $"{Environment.TickCount64}-{Path.GetFileName(path)}"), overwrite: true);
            }
            File.Delete(path);
        }
    }

    /// <summary>Reads a PNG the renderer wrote.</summary>
    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), "the frame was not captured");
        var image = RL.LoadImage(path);
        try
        {
            var read = new RlColor[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    read[(y * image.Width) + x] = RL.GetImageColor(image, x, y);
                }
            }
            // Holds its own copy of the pixels, so the native image can be freed straight after.
            return new Picture(image.Width, image.Height, read);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>True when every channel is within <paramref name="tolerance"/> of the colour.</summary>
    public static bool Near(RlColor actual, Color expected, int tolerance)
    {
        // Rounds rather than truncates, so a colour made from byte 220 returns as 220 even if the
        // float falls just short. Values above 1 are not clamped here.
        int r = (int)MathF.Round(expected.R * 255f), g = (int)MathF.Round(expected.G * 255f), b = (int)MathF.Round(expected.B * 255f);
        return Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
    }

    public void AssertNear(int x, int y, Color expected, int tolerance, string what)
    {
        var actual = this[x, y];
        Assert.True(Near(actual, expected, tolerance), $"{what} at ({x}, {y}): {actual.R},{actual.G},{actual.B} is not within {tolerance} of {expected}");
    }

    /// <summary>Pixels whose largest channel difference from the other picture is above <paramref name="tolerance"/>.</summary>
    public int CountDifferent(Picture other, int tolerance)
    {
        // One index walks both arrays below, so the sizes must agree.
        Assert.Equal(Width, other.Width);
        Assert.Equal(Height, other.Height);
        int count = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d > tolerance)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Pixels in the rectangle for which <paramref name="match"/> holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<RlColor, bool> match)
    {
        int count = 0;
        // x1 and y1 are exclusive: (0, 0, Width, Height) covers the whole picture, and an empty
        // rectangle gives 0.
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(this[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
