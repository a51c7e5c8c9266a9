/*
 * Builds a small column of two children and checks when the layout pass writes to the rectangles
 * and what it gives. One test proves that idle frames change nothing; the other makes one change
 * per case, steps a single frame and compares sizes and edges. Column does the shared set-up and
 * owns the fixture, so disposing it ends the scene.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The per-frame layout pass runs only after something it reads has changed, and then gives what it always gave.</summary>
public class LayoutPassTests
{
    private sealed class Column : IDisposable
    {
        public Column()
        {
            Panel = UiRect.Of(Fixture.Scene.CreateObject("panel", Fixture.Canvas.Transform)).Stretch(10f);
            // The height of 10 is just a start; with FitToChildren on, the group replaces it with
            // 40 + 5 + 60 = 105.
            var column = Fixture.AddImage("column", Panel.Transform, new(0.5f), Vector2.Zero, new(300f, 10f));
            Layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
            Layout.Spacing = 5f;
            Layout.FitToChildren = true;
            Rect = column.Rect;
            A = Fixture.AddImage("a", column.Transform, new(0.5f), Vector2.Zero, new(50f, 40f)).Rect;
            B = Fixture.AddImage("b", column.Transform, new(0.5f), Vector2.Zero, new(50f, 60f)).Rect;
            // Lets the first layout settle, so that later readings are not mixed up with set-up
            // changes.
            Fixture.Step(3);
        }

        public UiFixture Fixture { get; } = new();

        public UiRect Panel { get; }

        public VerticalLayoutGroup Layout { get; }

        public UiRect Rect { get; }

        public UiRect A { get; }

        public UiRect B { get; }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void Steady_frames_leave_every_rectangle_untouched()
    {
        using var c = new Column();
        int version = c.B.Transform.WorldVersion;

        c.Fixture.Step(5);

        // An unchanged version shows the transform was not written at all, which comparing
        // positions could not tell from a rewrite with equal values.
        Assert.Equal(version, c.B.Transform.WorldVersion);
        Assert.Equal(40f + 5f + 60f, c.Rect.Height);
    }

    [Theory]
    [InlineData("child resized")]
    [InlineData("child hidden")]
    [InlineData("spacing")]
    [InlineData("child moved by hand")]
    [InlineData("screen resized")]
    [InlineData("child reordered")]
    public void A_change_is_laid_out_on_the_next_frame(string change)
    {
        using var c = new Column();
        // Adding the rectangle's upper bound to the local position gives B's top edge in the
        // column's own space, which can be compared with the column's upper bound below.
        float bTop = c.B.Transform.LocalPosition.Y + c.B.Rect.Max.Y;
        float panelWidth = c.Panel.Width;

        switch (change)
        {
            case "child resized":
                c.A.SizeDelta = new Vector2(50f, 80f);
                break;
            case "child hidden":
                c.A.SceneObject.SetActive(false);
                break;
            case "spacing":
                c.Layout.Spacing = 25f;
                break;
            case "child moved by hand":
                c.B.Transform.LocalPosition += new Vector3(0f, 500f, 0f);
                break;
            case "screen resized":
                c.Fixture.Scene.Screen.SetSize(1080, 960);
                break;
            default:
                c.B.Transform.SetAsFirstSibling();
                break;
        }
        // Exactly one frame: a layout that arrives a frame late fails.
        c.Fixture.Step();

        float newTop = c.B.Transform.LocalPosition.Y + c.B.Rect.Max.Y;
        float top = c.Rect.Rect.Max.Y;
        switch (change)
        {
            case "child resized":
                Assert.Equal(80f + 5f + 60f, c.Rect.Height);
                // B hangs below A, so its top is A's new height plus the spacing, 80 + 5, under
                // the column's top.
                Assert.Equal(top - 85f, newTop, 3);
                break;
            case "child hidden":
                // A hidden child takes neither its height nor a gap, so B's 60 is all that
                // remains.
                Assert.Equal(60f, c.Rect.Height);
                Assert.Equal(top, newTop, 3);
                break;
            case "spacing":
                Assert.Equal(40f + 25f + 60f, c.Rect.Height);
                break;
            case "child moved by hand":
                // The pass owns child positions, so the 500 units added by hand are undone.
                Assert.Equal(bTop, newTop, 3);
                break;
            case "screen resized":
                Assert.True(c.Panel.Width > panelWidth + 100f);
                break;
            default:
                // As first sibling, B moves to the top of the column.
                Assert.Equal(top, newTop, 3);
                break;
        }
    }
}
