/*
 * Checks that BoxObjectPlacer fills a box with copies of a template on a centred grid, either
 * solid or as a shell. Setup builds the scene and the placer, and each test then compares the
 * count, the spawn positions or the children of the placer. Removal takes effect at the end of a
 * frame, so tests that replace or clear copies must step the scene before counting.
 */
using System.Numerics;
using Engine;
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class BoxObjectPlacerTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, which the tests do with a using
    /// variable. The template is scaled to a half so that a copy with a lost scale would show.
    /// </summary>
    private static (UtilsScene Scene, BoxObjectPlacer Placer) Setup(Vector3 size, Vector3 spacing, bool fillInterior)
    {
        var s = new UtilsScene();
        var template = s.Scene.CreateTemplate("crate");
        template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var placer = s.Scene.CreateObject("placer").AddComponent<BoxObjectPlacer>(p =>
        {
            p.objectTemplate = template;
            p.size = size;
            p.spacing = spacing;
            p.fillInterior = fillInterior;
        });
        return (s, placer);
    }

    /// <summary>
    /// Each axis holds size / spacing copies, rounded half to even: 2.5 gives 2, 3.5 gives 4 and
    /// 0.4 gives 0, which empties the box. A shell leaves out the inner block: 5 * 4 * 3 = 60 less
    /// 3 * 2 * 1 = 6 is 54. An axis of two has no interior, so 4 * 2 * 4 keeps all 32.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, 1)]
    [InlineData(3f, 3f, 3f, false, 26)]
    [InlineData(3f, 3f, 3f, true, 27)]
    [InlineData(2.5f, 1f, 1f, false, 2)]
    [InlineData(3.5f, 1f, 1f, false, 4)]
    [InlineData(4f, 4f, 4f, false, 56)]
    [InlineData(5f, 4f, 3f, false, 54)]
    [InlineData(4f, 2f, 4f, false, 32)]
    [InlineData(0.4f, 3f, 3f, true, 0)]
    public void Places_exactly_as_many_copies_as_it_counts(float x, float y, float z, bool fill, int expected)
    {
        var (s, placer) = Setup(new Vector3(x, y, z), Vector3.One, fill);
        using var _ = s;
        Assert.Equal(expected, placer.GetObjectCount());
        placer.UpdatePlacing();
        Assert.Equal(expected, placer.Transform.ChildCount);
    }

    [Fact]
    public void The_grid_is_centred_and_skips_the_interior_unless_filled()
    {
        var (s, placer) = Setup(new Vector3(3f, 3f, 3f), Vector3.One, false);
        using var _ = s;
        placer.center = new Vector3(10f, 0f, 0f);
        var positions = new List<Vector3>();
        placer.IterateSpawnPoint((_, p) => positions.Add(p));
        Assert.Equal(26, positions.Count);
        // The interior of a 3 * 3 * 3 grid is the one middle cell, which lies exactly on the
        // center. The others lie one spacing to either side, so X runs from 9 to 11.
        Assert.DoesNotContain(new Vector3(10f, 0f, 0f), positions);
        Assert.Contains(new Vector3(9f, -1f, -1f), positions);
        Assert.Contains(new Vector3(11f, 1f, 1f), positions);
    }

    [Fact]
    public void A_half_count_rounds_to_even_and_copies_keep_the_template_scale()
    {
        var (s, placer) = Setup(new Vector3(2.5f, 1f, 1f), Vector3.One, false);
        using var _ = s;
        placer.UpdatePlacing();
        var xs = placer.Transform.GetChildren().ConvertAll(c => c.LocalPosition.X);
        // Two copies at spacing 1 straddle the center, so neither sits at 0.
        Assert.Equal([-0.5f, 0.5f], xs);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), placer.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void Placing_twice_leaves_one_set_after_the_frame_and_Clear_removes_it()
    {
        var (s, placer) = Setup(new Vector3(2f, 2f, 1f), Vector3.One, false);
        using var _ = s;
        placer.UpdatePlacing();
        placer.UpdatePlacing();
        // The second call marks the first four copies for removal, but they stay attached until
        // the frame ends, hence 4 + 4.
        Assert.Equal(8, placer.Transform.ChildCount);
        s.Step();
        Assert.Equal(4, placer.Transform.ChildCount);
        placer.Clear();
        s.Step();
        Assert.Equal(0, placer.Transform.ChildCount);
    }

    [Fact]
    public void Spacing_that_is_not_positive_or_a_missing_template_is_a_clear_error()
    {
        var (s, placer) = Setup(Vector3.One, new Vector3(1f, 0f, 1f), false);
        using var _ = s;
        Assert.Throws<InvalidOperationException>(() => placer.GetObjectCount());
        // Spacing is made valid again, so the next exception can only come from the missing
        // template.
        placer.spacing = Vector3.One;
        placer.objectTemplate = null;
        Assert.Throws<InvalidOperationException>(placer.UpdatePlacing);
    }
}
