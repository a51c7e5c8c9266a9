/*
 * Checks where UI rectangles land on the screen and which element a screen point hits, with no
 * window open. The tests build a `UiFixture`, place images on its canvas and compare positions,
 * corners or raycast results with numbers worked out by hand. Two units are in play: anchored
 * positions and sizes are in canvas units, while transform positions, world corners and raycast
 * points are in screen pixels counted from the lower-left corner. At the fixture's default scale
 * of 0.5, a length halves on its way to the screen.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiRectTests
{
    /// <summary>
    /// The rows fit a reference of 1080 x 1920. A 1080 x 960 screen has a width ratio of 1 and a
    /// height ratio of 0.5: match 0 takes the first, match 1 the second, and 0.5 their geometric
    /// mean, sqrt(1 x 0.5) = 0.7071, rather than the average 0.75.
    /// </summary>
    [Theory]
    // screen, match, expected scale factor
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Scale_factor_matches_the_reference_resolution_to_the_screen(int width, int height, float match, float expected)
    {
        using var f = new UiFixture(width, height);
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        f.Step();
        Assert.Equal(new Vector2(width, height) / expected, f.Canvas.Size);
    }

    /// <summary>
    /// Second row traced: anchor (1, 1) is the screen's corner (540, 960), the offset of -20 units
    /// is -10 pixels, so the pivot sits at (530, 950). Pivot (1, 1) is the rect's own upper-right
    /// corner, so its lower-left is 100 x 50 pixels further back, at (430, 900).
    /// </summary>
    [Theory]
    // anchor, pivot, anchored position (canvas units) -> expected lower-left corner in screen pixels for a 200 x 100 rect
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, -20f, -20f, 430f, 900f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 220f, 455f)]
    [InlineData(0.5f, 1f, 0.5f, 0f, 0f, -300f, 220f, 810f)]
    public void World_corners_follow_anchor_pivot_and_scale_factor(
        float ax, float ay, float px, float py, float x, float y, float cornerX, float cornerY)
    {
        using var f = new UiFixture();
        var image = f.AddImage("box", f.Canvas.Transform, new(ax, ay), new(x, y), new(200f, 100f), new(px, py));
        Span<Vector3> corners = stackalloc Vector3[4];
        image.Rect.GetWorldCorners(corners);
        // Corner 0 is the lower-left one and corner 2 the one diagonally opposite, so these two
        // fix both place and size.
        Assert.Equal(cornerX, corners[0].X, 3);
        Assert.Equal(cornerY, corners[0].Y, 3);
        // 200 x 100 canvas units are 100 x 50 pixels at scale 0.5.
        Assert.Equal(cornerX + 100f, corners[2].X, 3);
        Assert.Equal(cornerY + 50f, corners[2].Y, 3);
        Assert.True(image.Rect.ContainsScreenPoint(new(cornerX + 1f, cornerY + 1f)));
        Assert.False(image.Rect.ContainsScreenPoint(new(cornerX - 1f, cornerY + 1f)));
        Assert.False(image.Rect.ContainsScreenPoint(new(cornerX + 1f, cornerY + 51f)));
    }

    [Fact]
    public void Stretched_anchors_size_the_rect_from_its_parent_and_scaled_or_rotated_parents_carry_their_children()
    {
        using var f = new UiFixture();
        var panel = f.AddImage("panel", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(400f, 400f));
        var child = f.Scene.CreateObject("fill", panel.Transform);
        // The inset comes off both sides: 400 - 2 x 50 = 300.
        var rect = UiRect.Of(child).Stretch(inset: 50f);
        Assert.Equal(new Vector2(300f, 300f), rect.Size);
        Assert.Equal(new Rect(-150f, -150f, 300f, 300f), rect.Rect);

        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // 300 units at scale 2 on a 0.5 canvas: 300 pixels, centred on the screen.
        Assert.Equal(new Rect(120f, 330f, 300f, 300f), Round(rect.ScreenRect));

        panel.Transform.LocalRotation = MathX.Euler(0f, 0f, 45f);
        // Half the rect's diagonal is 150 x sqrt(2), about 212 pixels. Turned by 45 degrees, a
        // corner points straight up, so 200 above the centre is inside, while the old corner at
        // (150, 150) lies outside. A test against the unrotated bounds would get both wrong.
        Assert.True(rect.ContainsScreenPoint(new(270f, 480f + 200f)));
        Assert.False(rect.ContainsScreenPoint(new(270f + 150f, 480f + 150f)));
    }

    [Fact]
    public void Anchored_position_stays_anchored_when_the_screen_changes_size()
    {
        using var f = new UiFixture();
        var badge = f.AddImage("badge", f.Canvas.Transform, new(1f, 1f), new(-40f, -40f), new(80f, 80f));
        f.Step();
        Assert.Equal(new Vector2(520f, 940f), Position(badge));

        // Doubling the screen takes the scale from 0.5 to 1, so the same -40 units become 40
        // pixels from the corner instead of 20. The frame stepped afterwards comes before the new
        // position is read.
        f.Scene.Screen.SetSize(1080, 1920);
        f.Step();
        Assert.Equal(new Vector2(-40f, -40f), badge.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(1040f, 1880f), Position(badge));
    }

    [Fact]
    public void Setting_a_screen_position_moves_the_anchored_position_in_canvas_units()
    {
        using var f = new UiFixture();
        var dot = f.AddImage("dot", f.Canvas.Transform, Vector2.Zero, Vector2.Zero, new(50f, 50f));
        // Writing the transform's position works backwards to the anchored one: 100 pixels / 0.5 =
        // 200 units from the lower-left anchor.
        dot.Transform.Position = new Vector3(100f, 200f, 0f);
        Assert.Equal(new Vector2(200f, 400f), dot.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 400f), f.Canvas.ScreenToCanvas(new(100f, 200f)));
        Assert.True(dot.Rect.ScreenToLocal(new(100f, 200f), out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void A_copy_keeps_its_anchored_position_under_a_new_parent_unless_placed_at_a_screen_point()
    {
        using var f = new UiFixture();
        var counter = f.AddImage("counter", f.Canvas.Transform, new(0.5f, 1f), new(0f, -100f), new(300f, 100f));
        var icon = f.AddImage("icon", counter.Transform, new(0f, 0.5f), new(40f, 0f), new(60f, 60f));

        // Anchor and offset carry over unchanged, so the copy measures its 40 units from the
        // canvas's left edge instead of the counter's.
        var copy = f.Scene.Copy(icon.SceneObject, f.Canvas.Transform).GetComponent<Image>()!;
        Assert.Equal(new Vector2(40f, 0f), copy.Rect.AnchoredPosition);

        // With a position given, the screen point wins and the anchored position has to follow
        // from it; the size is still the icon's.
        var flying = f.Scene.Copy(icon.SceneObject, new Vector3(123f, 456f, 0f), Quaternion.Identity, f.Canvas.Transform);
        Assert.Equal(new Vector2(123f, 456f), Position(flying.GetComponent<Image>()!), new Vector2Comparer());
        Assert.Equal(new Vector2(60f, 60f), flying.GetComponent<UiRect>()!.Size);
    }

    [Fact]
    public void Sibling_order_decides_which_overlapping_element_is_hit()
    {
        using var f = new UiFixture();
        var back = f.AddImage("back", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        var front = f.AddImage("front", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        Assert.Same(front.SceneObject, f.Scene.Ui.Raycast(new(270f, 480f)));

        // The later sibling is in front, so moving `front` to the first place puts it behind
        // `back`. The steps below build on this order.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back.SceneObject, f.Scene.Ui.Raycast(new(270f, 480f)));

        back.RaycastTarget = false;
        Assert.Same(front.SceneObject, f.Scene.Ui.Raycast(new(270f, 480f)));

        // `back` is still no raycast target here, so a hidden `front` leaves nothing to hit.
        front.Transform.LocalScale = Vector3.Zero;
        Assert.Null(f.Scene.Ui.Raycast(new(270f, 480f)));
    }

    [Fact]
    public void Elements_outside_a_rect_mask_are_not_hit()
    {
        using var f = new UiFixture();
        var viewport = f.AddImage("viewport", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(200f, 200f));
        // Keeps the viewport itself from answering the raycast; its mask must still clip the row.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        // The viewport covers y 430 to 530 in pixels. The row, raised by 100 units or 50 pixels,
        // covers 480 to 580, so y 500 lies in both and y 560 in the row's masked part.
        var row = f.AddImage("row", viewport.Transform, new(0.5f), new(0f, 100f), new(200f, 200f));
        Assert.Same(row.SceneObject, f.Scene.Ui.Raycast(new(270f, 500f)));
        Assert.Null(f.Scene.Ui.Raycast(new(270f, 560f)));
    }

    [Fact]
    public void Fill_amount_is_clamped_to_zero_and_one()
    {
        using var f = new UiFixture();
        var image = f.AddImage("fill", f.Canvas.Transform, new(0.5f), Vector2.Zero, new(10f, 10f));
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN fails every ordering comparison, so a plain clamp would let it through; the property
        // has to turn it into 0.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = 0.25f;
        Assert.Equal(0.25f, image.FillAmount);
    }

    private static Vector2 Position(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    private static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    /// <summary>
    /// Allows a thousandth of a pixel for rounding when a screen point is converted to canvas units
    /// and back.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby ones can differ in any
        /// bit, so a constant leaves the decision to `Equals`.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
