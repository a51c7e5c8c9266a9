/*
 * Checks that TabbarController turns button clicks into tab changes only when the function given
 * to Init accepts them. Each test builds a TabbarFixture with three tabs, tab 0 active, and clicks
 * buttons directly without pointer input. The fixture collects two streams: Clicks holds the
 * reported clicks, Changes only the accepted changes. Comparing them with CurrentIndex and the
 * backgrounds shows how far a click got.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Tests.UI.Tabs;

public class TabbarControllerTests
{
    [Fact]
    public void An_accepted_click_activates_the_tab_shows_only_its_background_and_raises_the_change()
    {
        using var f = new TabbarFixture();
        f.Bar.Init(_ => true);

        f.Buttons[2].Click();

        Assert.Equal(2, f.Bar.CurrentIndex);
        Assert.Equal([false, false, true], f.Backgrounds.Select(b => b.SceneObject.ActiveSelf));
        Assert.Equal([2], f.Changes);
        Assert.Equal([2], f.Clicks);
    }

    [Fact]
    public void Clicks_change_nothing_without_the_function_when_it_refuses_or_on_the_active_tab()
    {
        using var f = new TabbarFixture();
        // Init has not been called yet, so no function can accept this click; it is reported and
        // changes nothing.
        f.Buttons[1].Click();
        Assert.Equal(0, f.Bar.CurrentIndex);

        var asked = new List<int>();
        f.Bar.Init(i =>
        {
            asked.Add(i);
            return false;
        });
        f.Buttons[1].Click();
        f.Buttons[0].Click();

        // The refusal leaves index, backgrounds and event alone; the active tab is not even asked about.
        Assert.Equal([1], asked);
        // The three clicks stop at different points: the first has no function to ask, the second
        // is refused, and the third is on tab 0, which is already active.
        Assert.Equal(0, f.Bar.CurrentIndex);
        Assert.Equal([true, false, false], f.Backgrounds.Select(b => b.SceneObject.ActiveSelf));
        Assert.Empty(f.Changes);
        // Every click is reported, whatever came of it.
        Assert.Equal([1, 1, 0], f.Clicks);
    }

    [Fact]
    public void A_copied_tab_bar_answers_only_its_own_buttons()
    {
        using var f = new TabbarFixture();
        f.Bar.Init(_ => true);
        var copy = f.Ui.Scene.Copy(f.Bar);
        copy.Init(_ => true);
        var copiedButtons = copy.tabButtons.Select(t => t.btn!).ToList();
        // The copied tab entries must point to the copied buttons. If they still held the
        // originals, the click below would drive the first bar.
        Assert.DoesNotContain(copiedButtons[1], f.Buttons);

        copiedButtons[1].Click();

        Assert.Equal(1, copy.CurrentIndex);
        Assert.Equal(0, f.Bar.CurrentIndex);
        // Listeners bound outside the copied objects come along with the event, and hear the copy once.
        Assert.Equal([1], f.Changes);
        Assert.True(copy.tabButtons[1].bg!.SceneObject.ActiveSelf);
        Assert.True(f.Backgrounds[0].SceneObject.ActiveSelf);

        // Clicking an original button checks the other direction: the first bar moves to 2 while
        // the copy stays on 1.
        f.Buttons[2].Click();
        Assert.Equal(2, f.Bar.CurrentIndex);
        Assert.Equal(1, copy.CurrentIndex);
    }

    /// <summary>Three tab buttons, each with a background image; tab 0's background shows.</summary>
    private sealed class TabbarFixture : IDisposable
    {
        public TabbarFixture()
        {
            var bar = Ui.AddRect("tabbar", null, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, 200f));
            var tabs = new List<TabbarController.TabButton>();
            for (int i = 0; i < 3; i++)
            {
                var tab = Ui.AddRect($"tab {i}", bar.Transform, new Vector2(0.5f), new Vector2((i - 1) * 300f, 0f), new Vector2(300f, 200f), image: true);
                var bg = Ui.AddRect("bg", tab.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 200f), image: true);
                // Only tab 0's background starts visible, to match the index 0 that the bar starts
                // with.
                bg.SceneObject.SetActive(i == 0);
                var button = tab.SceneObject.AddComponent<Button>();
                Buttons.Add(button);
                Backgrounds.Add(bg.SceneObject.GetComponent<Image>()!);
                // Buttons, Backgrounds and the tab entries are filled in the same order, so one
                // index names the same tab in all three.
                tabs.Add(new TabbarController.TabButton { btn = button, bg = Backgrounds[^1] });
            }
            Bar = bar.SceneObject.AddComponent<TabbarController>(c => c.tabButtons = tabs);
            // Both listeners are attached before the first frame, so a change or click raised
            // during start-up would also be recorded and break the exact lists the tests expect.
            Bar.TabIndexChanged.AddListener(Changes.Add);
            Bar.TabButtonClicked += Clicks.Add;
            Ui.Step();
        }

        public UiTestScene Ui { get; } = new();

        public TabbarController Bar { get; }

        public List<Button> Buttons { get; } = [];

        public List<Image> Backgrounds { get; } = [];

        public List<int> Changes { get; } = [];

        public List<int> Clicks { get; } = [];

        public void Dispose() => Ui.Dispose();
    }
}
