/*
 * Renders scenes whose right answer can be worked out beforehand and checks chosen pixels, or
 * counts of pixels, against it. A test builds its scene, usually from NewScene and Box, and hands
 * it to Shoot, which opens the window, makes a renderer for that one shot and gets a Picture back
 * from Picture.Take. Tests that compare two pictures shoot the same scene twice, so the order of
 * the shots matters where the scene changes as frames pass. The expected positions assume the
 * fixture's 270 × 480 window.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>
/// Small known scenes drawn by the real renderer in a window and read back: what each part of the renderer puts on
/// the screen, within a tolerance for the GL's rounding.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureTests(WindowFixture window)
{
    /// <summary>
    /// Nearly black, so that the test colours and white text stand out from it; tests also look for
    /// it to show that nothing was drawn at a place.
    /// </summary>
    private static readonly Color Backdrop = Color.FromBytes(10, 10, 10);
    private static readonly Color Red = Color.FromBytes(220, 40, 30);

    [WindowFact]
    public void An_unlit_cube_shows_its_colour_in_the_middle_and_the_backdrop_around_it()
    {
        using var scene = NewScene();
        // Unlit, so the face should come out in the material's own colour and can be held to a
        // tolerance of 6.
        Box(scene, Vector3.Zero, Vector3.One, new Material("Red", Red) { Unlit = true });

        var picture = Shoot(scene, multisampling: 0);

        picture.AssertNear(picture.Width / 2, picture.Height / 2, Red, 6, "the cube's face");
        picture.AssertNear(5, 5, Backdrop, 6, "the backdrop");
        picture.AssertNear(picture.Width - 5, picture.Height - 5, Backdrop, 6, "the backdrop");
    }

    [WindowFact]
    public void A_lit_face_turned_from_the_sun_is_darker_than_one_facing_it_and_both_keep_their_hue()
    {
        using var scene = NewScene();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        sun.AddComponent<DirectionalLight>();
        // Without the 45° turn only one face would look at the camera, and there would be nothing
        // to compare.
        Box(scene, Vector3.Zero, new Vector3(0.8f), new Material("Red", Red)).Transform.Rotation = MathX.Euler(0f, 45f, 0f);

        var picture = Shoot(scene, multisampling: 0);

        // Turned 45°, the box shows two faces: the left one looks against the light's travel (+x), the right one away.
        int cx = picture.Width / 2, cy = picture.Height / 2;
        var towards = picture[cx - 30, cy];
        var away = picture[cx + 30, cy];
        // The margin of 30 keeps rounding from passing as shading; the exact brightness is left
        // open, so only the order of the two faces is tested.
        Assert.True(towards.R > away.R + 30, $"lit face {towards.R},{towards.G},{towards.B}; shaded face {away.R},{away.G},{away.B}");
        foreach (var face in new[] { towards, away })
        {
            // Red must lead green and blue by more than 40 on the shaded face too, so a face gone
            // black or grey fails.
            Assert.True(face.R > face.G + 40 && face.R > face.B + 40, $"a face lost its red: {face.R},{face.G},{face.B}");
        }
    }

    [WindowFact]
    public void A_texture_shows_its_four_quarters_where_they_were_painted()
    {
        using var scene = NewScene();
        var colours = new[] { Color.FromBytes(230, 30, 30), Color.FromBytes(30, 200, 40), Color.FromBytes(40, 60, 230), Color.FromBytes(240, 220, 40) };
        var texture = new Texture("Quarters", 64, 64, t =>
        {
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    // The row half picks 0 or 2 and the column half adds 0 or 1: texel (40, 10)
                    // gets colour 1, green, and (10, 40) gets colour 2, blue.
                    t.SetPixel(x, y, colours[(y < 32 ? 0 : 2) + (x < 32 ? 0 : 1)]);
                }
            }
        });
        var quad = Box(scene, Vector3.Zero, new Vector3(3f, 3f, 0.01f), new Material("Quarters", Color.White, texture) { Unlit = true });
        _ = quad;

        var picture = Shoot(scene, multisampling: 0);

        // An eighth of the width is 33 pixels, which puts each sample well inside its quarter,
        // away from the seams where filtering may mix colours.
        int cx = picture.Width / 2, cy = picture.Height / 2, d = picture.Width / 8;
        var seen = new[] { picture[cx - d, cy - d], picture[cx + d, cy - d], picture[cx - d, cy + d], picture[cx + d, cy + d] };
        // Each quarter is one of the painted colours, and all four differ: the texture is neither missing nor smeared.
        foreach (var pixel in seen)
        {
            Assert.Contains(colours, c => Picture.Near(pixel, c, 12));
        }
        // Compares exact RGB values, so two quarters showing the same value would bring the count
        // down to 3.
        Assert.Equal(4, seen.Select(p => (p.R, p.G, p.B)).Distinct().Count());
    }

    [WindowFact]
    public void A_ui_rectangle_covers_exactly_its_place_on_the_canvas()
    {
        using var scene = NewScene();
        var teal = Color.FromBytes(46, 196, 182);
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        // Made a child of the canvas, whose units its rectangle is measured in.
        var panel = scene.CreateObject("Panel", canvas.Transform);
        // 270 × 480 is a quarter of the canvas's 1080 × 1920: a 400 × 200 rectangle is 100 × 50 pixels, centred.
        UiRect.Of(panel).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 200f));
        panel.AddComponent<Image>(i => i.Color = teal);

        var picture = Shoot(scene, multisampling: 0);

        int cx = picture.Width / 2, cy = picture.Height / 2;
        picture.AssertNear(cx, cy, teal, 4, "inside the rectangle");
        // The rectangle reaches 50 pixels left and 25 up from the centre, so this sample is 2
        // pixels inside both edges; the next two lie 3 pixels outside the left and bottom edges.
        picture.AssertNear(cx - 48, cy - 23, teal, 4, "inside the rectangle's corner");
        picture.AssertNear(cx - 53, cy, Backdrop, 6, "left of the rectangle");
        picture.AssertNear(cx, cy + 28, Backdrop, 6, "below the rectangle");
        int covered = picture.Count(0, 0, picture.Width, picture.Height, p => Picture.Near(p, teal, 8));
        // The area should be 5000 pixels, and 4750 to 5250 is accepted. An extra row adds 100 and
        // an extra column 50, so rounding at the edges passes but a wrong scale does not.
        Assert.InRange(covered, 100 * 50 * 0.95, 100 * 50 * 1.05);
    }

    [WindowFact]
    public void Text_draws_its_letters_inside_its_rectangle_and_nowhere_else()
    {
        using var scene = NewScene();
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var label = scene.CreateObject("Label", canvas.Transform);
        UiRect.Of(label).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800f, 200f));
        label.AddComponent<Text>(t =>
        {
            t.Content = "HELLO";
            // A quarter of 120 canvas units gives letters about 30 pixels high, which fit the
            // rectangle's 50.
            t.FontSize = 120f;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
        });

        var picture = Shoot(scene, multisampling: 0);

        int cx = picture.Width / 2, cy = picture.Height / 2;
        // Counts a pixel as ink when it is more than about half lit, so faint smoothed edges do
        // not enter either count.
        static bool Ink(RlColor p) => p.R > 128 && p.G > 128 && p.B > 128;
        int inside = picture.Count(cx - 100, cy - 25, cx + 100, cy + 25, Ink);
        int total = picture.Count(0, 0, picture.Width, picture.Height, Ink);
        // Five capitals 30 pixels high in a 200 × 50 pixel rectangle: a few hundred lit pixels, every one inside it.
        Assert.True(inside is > 150 and < 4000, $"{inside} lit pixels inside the text's rectangle");
        // The rectangle is part of the whole picture, so equal counts mean that no ink lies
        // outside it.
        Assert.Equal(inside, total);
    }

    [WindowFact]
    public void The_multisampled_target_softens_edges_and_leaves_faces_as_they_are()
    {
        using var scene = NewScene();
        // Turned about the view axis: the face still looks straight at the camera, but its edges
        // now cross the pixel grid at a slant, where multisampling has something to blend.
        Box(scene, Vector3.Zero, Vector3.One, new Material("Red", Red) { Unlit = true }).Transform.Rotation = MathX.Euler(0f, 0f, 30f);

        var plain = Shoot(scene, multisampling: 0);
        var smooth = Shoot(scene, multisampling: 4);

        plain.AssertNear(plain.Width / 2, plain.Height / 2, Red, 6, "the face without multisampling");
        smooth.AssertNear(smooth.Width / 2, smooth.Height / 2, Red, 6, "the face with multisampling");
        // A hard edge has only the two colours; a resolved one has blends between them.
        static bool Between(RlColor p) => !Picture.Near(p, Red, 12) && !Picture.Near(p, Backdrop, 12);
        int blendsPlain = plain.Count(0, 0, plain.Width, plain.Height, Between);
        int blendsSmooth = smooth.Count(0, 0, smooth.Width, smooth.Height, Between);
        Assert.True(blendsSmooth > blendsPlain + 50, $"edge blends: {blendsPlain} without multisampling, {blendsSmooth} with 4×");
        // At least 50 pixels must change, and at most a twentieth of the picture (129600 / 20 =
        // 6480), so the edges may differ but not the whole face.
        Assert.InRange(smooth.CountDifferent(plain, 12), 50, plain.Width * plain.Height / 20);
    }

    [WindowFact]
    public void Merged_still_renderers_draw_the_same_picture_as_before_they_were_merged()
    {
        using var scene = NewScene();
        var materials = new[] { new Material("A", Color.FromBytes(200, 80, 60)), new Material("B", Color.FromBytes(60, 160, 90)) };
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        for (int i = 0; i < 12; i++)
        {
            // Four columns by three rows: i = 0 lands at (-1.35, -0.9), i = 5 at (-0.45, 0) and i
            // = 11 at (1.35, 0.9). A spacing of 0.9 leaves gaps of 0.3 between the boxes, and each
            // column has a single material.
            Box(scene, new Vector3(((i % 4) - 1.5f) * 0.9f, ((i / 4) - 1f) * 0.9f, 0f), new Vector3(0.6f), materials[i % 2]);
        }

        var before = Shoot(scene, multisampling: 0, frames: 2);
        // Proves that the first picture really is the unmerged one; without this the comparison
        // could be between two merged pictures.
        Assert.Equal(0, scene.DrawList.Statics.MergedCount);
        // Nothing in the scene is moved between the shots, and this one runs past the settling
        // time, so merging has taken place by its captured frame.
        var after = Shoot(scene, multisampling: 0, frames: StaticBatches.SettleFrames + 5);
        Assert.Equal(13, scene.DrawList.Statics.MergedCount); // the twelve and the backdrop

        // 129600 / 500 allows fewer than 259 pixels to differ by more than 8, room for rounding
        // along edges but not for a missing box.
        Assert.True(after.CountDifferent(before, 8) < before.Width * before.Height / 500, "the merged picture differs from the one drawn renderer by renderer");
    }

    [WindowFact]
    public void The_sky_shows_where_nothing_covers_it_behind_see_through_surfaces_and_never_over_an_opaque_one()
    {
        // Built by hand because NewScene adds a wall that would cover the sky.
        var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        using (scene)
        {
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0f, 0f, -5f);
            camera.AddComponent<Camera>(c => c.fieldOfView = 40f);
            // An evening sky, far from the colour the window is cleared to, so a sky missing under the glass shows.
            var look = scene.CreateObject("Look").AddComponent<RenderSettings>(r =>
            {
                r.fogStart = 0f;
                r.fogEnd = 0f;
                r.skyColor = Color.FromBytes(230, 120, 50);
            });
            Box(scene, new Vector3(-0.6f, 0f, 0f), Vector3.One, new Material("Red", Red) { Unlit = true });
            // Half see-through, right of the red box, with only sky behind it.
            Box(scene, new Vector3(0.9f, 0f, -1f), new Vector3(1f, 1f, 0.01f), new Material("Glass", Color.FromBytes(255, 255, 255, 128)) { Unlit = true });

            var picture = Shoot(scene, multisampling: 0);

            var sky = look.skyColor;
            // Mirrors the sky's gradient as the renderer should draw it, so a change to that
            // gradient must be matched here. For this sky the top is about (179, 106, 51) and the
            // horizon about (239, 167, 122). Blue is capped at 1 because Picture.Near does not
            // clamp.
            var top = new Color(sky.R * 0.78f, sky.G * 0.88f, MathF.Min(1f, sky.B * 1.02f));
            var horizon = Color.Lerp(sky, Color.White, 0.35f);
            int cy = picture.Height / 2;
            picture.AssertNear(picture.Width / 2, 1, top, 6, "the sky at the top of the window");
            picture.AssertNear(picture.Width / 2, picture.Height - 2, horizon, 6, "the sky at the bottom of the window");
            picture.AssertNear(picture.Width / 2 - 40, cy, Red, 6, "the opaque box, with no sky over it");
            // The glass over the sky: the sky halfway to white (it was drawn before the glass was blended over it).
            int glassX = picture.Width / 2 + 90;
            // Row 240 of 0 to 479 is a fraction of about 0.501, halfway down the gradient: roughly
            // (209, 136, 86).
            var middleSky = Color.Lerp(top, horizon, cy / (float)(picture.Height - 1));
            // An alpha of 128 / 255 moves that sky about halfway to white, near (232, 196, 171).
            // Glass blended over the clear colour instead would miss this.
            picture.AssertNear(glassX, cy, Color.Lerp(middleSky, Color.White, 128 / 255f), 8, "the glass over the sky");
        }
    }

    private Picture Shoot(Scene scene, int multisampling, int frames = 2)
    {
        // Comes before the renderer is made, because drawing needs the open window; the tests can
        // therefore build their scenes first.
        window.EnsureOpen();
        // Lives for one shot only. A scene that is shot again gets the new renderer from
        // Picture.Take before its next step.
        using var renderer = new RaylibRenderer { Multisampling = multisampling };
        renderer.PrepareTarget(multisampling);
        return Picture.Take(scene, renderer, frames);
    }

    private static Scene NewScene()
    {
        var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>(c => c.fieldOfView = 40f);
        // A dark unlit wall behind everything, so the background is one known colour instead of the sky's gradient;
        // no fog, which the renderer works out per vertex and would tint the wall's far corners into the middle.
        scene.CreateObject("Look").AddComponent<RenderSettings>(r => { r.fogStart = 0f; r.fogEnd = 0f; });
        // Stands behind the test objects and is wide enough to fill the view. As an ordinary mesh
        // renderer it also counts in the merging test.
        Box(scene, new Vector3(0f, 0f, 20f), new Vector3(100f, 100f, 0.1f), new Material("Backdrop", Backdrop) { Unlit = true });
        return scene;
    }

    /// <summary>
    /// Returns the renderer so that a caller can go on to turn the box through its Transform.
    /// </summary>
    private static MeshRenderer Box(Scene scene, Vector3 at, Vector3 size, Material material)
    {
        var o = scene.CreateObject("Box");
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Box;
            r.materials = [material];
        });
    }
}
