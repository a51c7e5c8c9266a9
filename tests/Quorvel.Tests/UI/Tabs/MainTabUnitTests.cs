/*
 * Checks how MainTabUnit switches between its active and inactive icons and scales their container
 * from 1 to 1.2. Each test builds a UnitFixture, which wires two overlapping icons into a
 * container and runs one frame. ChangeStateImmediately sets a known starting state, ChangeState
 * starts a timed change, and stepping the scene advances it by 1/60 s a frame. The icons switch at
 * the start of a change, while the scale takes the whole run time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Tabs;

public class MainTabUnitTests
{
    [Fact]
    public void An_animated_change_switches_the_icons_at_once_and_scales_linearly_over_the_run_time()
    {
        using var f = new UnitFixture();
        f.Unit.ChangeStateImmediately(false);
        Assert.Equal(Vector3.One, f.Container.LocalScale);

        f.Unit.ChangeState(true, 0.25f);

        Assert.True(f.Active.SceneObject.ActiveSelf);
        Assert.False(f.Inactive.SceneObject.ActiveSelf);
        // Fifteen frames of 1/60 s; the first step happens inside the call.
        for (int frame = 1; frame <= 15; frame++)
        {
            Assert.Equal(1f + (0.2f * frame / 15f), f.Container.LocalScale.X, 4);
            Assert.Equal(f.Container.LocalScale.X, f.Container.LocalScale.Y);
            f.Ui.Step();
        }
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), f.Container.LocalScale);
        Assert.False(f.Unit.IsAnimating);
    }

    [Fact]
    public void A_new_change_reverses_from_the_current_scale()
    {
        using var f = new UnitFixture();
        f.Unit.ChangeStateImmediately(false);
        f.Unit.ChangeState(true, 0.25f);
        f.Ui.Step(5);
        // One step inside the call and five frames make 6 of 15, so the scale is 1 + 0.2 × 6 / 15
        // = 1.08.
        float reached = f.Container.LocalScale.X;

        f.Unit.ChangeState(false, 0.25f);
        Assert.True(f.Inactive.SceneObject.ActiveSelf);
        // The way back starts at the reached scale and spreads the shorter distance over the full
        // run time: 1.08 - 0.08 / 15 = 1.0747 after the first step.
        Assert.Equal(reached + ((1f - reached) / 15f), f.Container.LocalScale.X, 4);
        f.Ui.Step(20);
        Assert.Equal(Vector3.One, f.Container.LocalScale);
    }

    [Fact]
    public void A_unit_whose_object_is_inactive_changes_nothing()
    {
        using var f = new UnitFixture();
        f.Unit.ChangeStateImmediately(false);
        // With its object inactive, the unit must ignore the change completely: the icons keep
        // their state as well as the scale, and no error is logged.
        f.Unit.SceneObject.SetActive(false);

        f.Unit.ChangeState(true, 0.25f);
        f.Ui.Step(20);

        Assert.Equal(Vector3.One, f.Container.LocalScale);
        Assert.True(f.Inactive.SceneObject.ActiveSelf);
        Assert.False(f.Active.SceneObject.ActiveSelf);
        Assert.Empty(f.Ui.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_change_with_no_run_time_lands_at_once_and_the_highlight_keeps_the_container_flat_but_hittable()
    {
        using var f = new UnitFixture();
        f.Unit.ChangeState(true, 0f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), f.Container.LocalScale);

        // The default scales carry no depth; the container keeps its own, so the pointer still finds its icons.
        Assert.Equal(0f, f.Unit.highlightScale.Z);
        // Taking Z from highlightScale would flatten the container to zero depth; it stays at 1,
        // as checked above.
        Assert.Same(f.Active.SceneObject, f.Ui.Scene.Ui.Raycast(f.Ui.Centre));
    }

    private sealed class UnitFixture : IDisposable
    {
        public UnitFixture()
        {
            // The root carries no image, unlike the icons, so the raycast test looks for an icon
            // and not for the tab behind it.
            var root = Ui.AddRect("tab", null, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 200f));
            var container = Ui.AddRect("icons", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100f));
            Active = Ui.AddRect("active", container.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100f), image: true).SceneObject.GetComponent<Image>()!;
            Inactive = Ui.AddRect("inactive", container.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100f), image: true).SceneObject.GetComponent<Image>()!;
            Container = container.Transform;
            Unit = root.SceneObject.AddComponent<MainTabUnit>(u =>
            {
                u.imgContainer = Container;
                u.activeIcon = Active;
                u.inActiveIcon = Inactive;
            });
            Ui.Step();
        }

        public UiTestScene Ui { get; } = new();

        public MainTabUnit Unit { get; }

        public Transform Container { get; }

        public Image Active { get; }

        public Image Inactive { get; }

        public void Dispose() => Ui.Dispose();
    }
}
