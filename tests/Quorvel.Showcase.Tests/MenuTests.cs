/*
 * Works the pause menu through taps and drags, over its three pages: the yard carousel, the
 * results list and the sound settings. Each test goes through OpenMenu, which leaves the menu
 * fully open on the wanted page, and then reads the state back from the controls. The sound test
 * opens a second fixture on the same folder to show that settings are kept, and AssertMixer
 * compares the decibel values held by the audio mixer.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.Showcase;
using Quorvel.Utils;

namespace Quorvel.Showcase.Tests;

public class MenuTests
{
    /// <summary>
    /// Opens the menu and goes to the given tab, failing here if either step does not take, so the
    /// tests can rely on both. A newly opened menu shows tab 0, which therefore needs no tap. The
    /// last two checks make sure the page shown and the tab marked agree.
    /// </summary>
    private static void OpenMenu(ShowcaseFixture f, int tab)
    {
        f.Frames(2);
        f.Tap(f.World.Menu.openButton!);
        f.Seconds(0.5);
        Assert.True(f.World.Menu.IsOpen);
        // The slide's time runs from 1 when closed to 0 when fully open.
        Assert.Equal(0f, f.World.MenuSlide.NormalizedTime);
        if (tab != 0)
        {
            f.Tap(f.World.Tabbar.tabButtons[tab].btn!);
            f.Seconds(0.5);
        }
        Assert.Equal(tab, f.World.Tabview.CurrentTab);
        Assert.Equal(tab, f.World.Tabbar.CurrentIndex);
    }

    [Fact]
    public void The_menu_pauses_play_and_its_carousel_snaps_the_chosen_yard_which_play_then_starts()
    {
        using var f = new ShowcaseFixture();
        OpenMenu(f, 0);
        Assert.Equal(StateGameController.State.Pause, f.World.Controller.CurrentState);
        var carousel = f.World.Carousel;
        var cards = f.World.Levels.cards.ConvertAll(c => c.GetComponent<UiRect>()!);
        Assert.Equal(0, carousel.CurrentCentralIndex);

        // A swipe left by about one card, slowing at the end: the view coasts a little and snaps yard 2 to the centre.
        f.Input.Press(UiKit.ScreenCentre(carousel.GetComponent<UiRect>()!));
        f.Frames(1);
        // One move per frame gives the drag a speed. The steps add up to -162, and the small last
        // one leaves little speed at release, so the view does not coast past yard 2.
        foreach (float step in (ReadOnlySpan<float>)[-40f, -40f, -40f, -40f, -2f])
        {
            f.Input.MoveTo(f.Input.PointerPosition + new Vector2(step, 0f));
            f.Frames(1);
        }
        f.Input.Release();
        f.Frames(1);
        Assert.True(f.RunUntil(() => !carousel.IsMoving, 3));
        Assert.Equal(1, carousel.CurrentCentralIndex);
        Assert.Equal(0f, cards[1].AnchoredPosition.X, 1);
        // The central card is as wide as twice zeroSpacing plus one spacing, so this fails if the
        // card reaches the centre without taking its central size.
        Assert.Equal((2f * carousel.zeroSpacing) + carousel.spacing, cards[1].Width, 1);
        Assert.True(cards[0].AnchoredPosition.X < -carousel.spacing && cards[2].AnchoredPosition.X > carousel.spacing);

        // The arrows step to a neighbour the short way round: two to the right of yard 2 is yard 1 again.
        f.Tap(f.World.Levels.next!);
        f.Seconds(0.5);
        f.Tap(f.World.Levels.next!);
        f.Seconds(0.5);
        Assert.Equal(0, carousel.CurrentCentralIndex);
        // With three cards the two taps above take the index from 1 to 2 and then to 0, and this
        // one from 0 back to 2, so it wraps at both ends.
        f.Tap(f.World.Levels.previous!);
        f.Seconds(0.5);
        Assert.Equal(2, carousel.CurrentCentralIndex);
        Assert.Equal(0f, cards[2].AnchoredPosition.X, 1);

        f.Tap(f.World.Levels.play!);
        f.Seconds(0.5);
        Assert.False(f.World.Menu.IsOpen);
        Assert.Equal(1f, f.World.MenuSlide.NormalizedTime);
        Assert.Equal(StateGameController.State.Playing, f.World.Controller.CurrentState);
        // Play starts the card in the centre, not the yard that was paused.
        Assert.Equal(2, f.World.CurrentYardIndex);
    }

    [Fact]
    public void The_results_list_holds_a_thousand_runs_but_only_shows_the_rows_in_view_while_scrolling()
    {
        using var f = new ShowcaseFixture();
        OpenMenu(f, 1);
        var list = f.World.Results;
        Assert.Equal(1000, list.ItemCount);
        // A row takes 113 units, and one more is added because a scrolled list can show part of a
        // row at both ends. A viewport of 600 would give 6 + 1 = 7, so 5 to 7 views would pass.
        int rowsInView = (int)MathF.Ceiling(list.GetViewportLength() / 113f) + 1;
        Assert.InRange(list.GetAllView().Count, rowsInView - 2, rowsInView);
        var centre = UiKit.ScreenCentre(list.GetComponent<UiRect>()!);

        int lastFirst = 0;
        for (int flick = 0; flick < 6; flick++)
        {
            // The drag starts 120 to one side of the centre and covers 8 × 30 = 240, so it ends
            // 120 to the other side.
            f.Input.Press(centre - new Vector2(0f, 120f));
            f.Frames(1);
            for (int i = 0; i < 8; i++)
            {
                f.Input.MoveTo(f.Input.PointerPosition + new Vector2(0f, 30f));
                f.Frames(1);
            }
            f.Input.Release();
            // The list coasts on after the release, so its position is read only after a pause.
            f.Seconds(0.6);

            Assert.True(list.FirstItemInViewport > lastFirst, $"flick {flick} did not scroll");
            lastFirst = list.FirstItemInViewport;
            var views = list.GetAllView();
            Assert.InRange(views.Count, rowsInView - 2, rowsInView);
            // The top holder shows the first visible run; every holder shows a run of the visible band.
            var shown = views.ConvertAll(v => v.GetComponent<ResultRowView>()!.Shown!);
            Assert.Contains(f.World.Records.Results[list.FirstItemInViewport], shown);
            // One run before the first visible one and a few after the last are allowed, for the
            // rows held ready in the margins.
            Assert.All(shown, r => Assert.InRange(f.World.Records.Results.ToList().IndexOf(r), list.FirstItemInViewport - 1, list.FirstItemInViewport + rowsInView));
        }
        Assert.True(lastFirst > 30);
        // Holders are recycled: never more of them than one screenful and the margins.
        Assert.InRange(list.Transform.ChildCount, rowsInView, rowsInView + 3);

        // Scrolling itself far down to a chosen run: it arrives with still only a screenful of holders.
        var target = f.World.Records.Results[400];
        list.ScrollTo(target);
        // Lets the scroll get under way before IsAutoScrolling is polled, as the wait ends as soon
        // as that reads false.
        f.Frames(1);
        Assert.True(f.RunUntil(() => !list.IsAutoScrolling, 10));
        Assert.Contains(target, list.GetAllView().ConvertAll(v => v.GetComponent<ResultRowView>()!.Shown!));
        Assert.InRange(list.Transform.ChildCount, rowsInView, rowsInView + 3);
    }

    [Fact]
    public void Sound_switches_and_volumes_reach_the_mixer_and_are_kept_for_the_next_scene()
    {
        string folder = ShowcaseFixture.NewFolder();
        try
        {
            using (var f = new ShowcaseFixture(folder))
            {
                OpenMenu(f, 2);
                var sound = f.World.Sound;
                // Music is switched off and effects go down two steps of 0.1, from 1 to 0.8.
                f.Tap(sound.music.toggle!);
                f.Tap(sound.effects.down!);
                f.Tap(sound.effects.down!);
                // While music is off its steps do nothing.
                f.Tap(sound.music.up!);

                Assert.False(f.World.Volumes.IsBGMEnabled);
                Assert.Equal(0.8f, f.World.Volumes.FXVol, 4);
                // A volume of 0.8 becomes 20 × log10(0.8), about -1.94 dB. Music that is off sits
                // at -80 dB, since the logarithm of zero has no finite value.
                AssertMixer(f.Scene, bgm: -80f, fx: 20f * MathF.Log10(0.8f));
                Assert.Equal("OFF", sound.music.toggleLabel!.Content);
                Assert.Equal("80%", sound.effects.value!.Content);
            }

            using var again = new ShowcaseFixture(folder);
            again.Frames(2);
            Assert.False(again.World.Volumes.IsBGMEnabled);
            Assert.True(again.World.Volumes.IsFXEnabled);
            Assert.Equal(0.8f, again.World.Volumes.FXVol, 4);
            // Checked before the menu is opened, so the stored settings must reach the mixer when
            // the scene starts, not when the sound page is shown.
            AssertMixer(again.Scene, bgm: -80f, fx: 20f * MathF.Log10(0.8f));
            Assert.Equal("OFF", again.World.Sound.music.toggleLabel!.Content);
            Assert.Equal("muted", again.World.Sound.music.value!.Content);
            Assert.False(again.World.Sound.music.up!.Interactable);

            // Switching music back on brings back the volume it had.
            OpenMenu(again, 2);
            again.Tap(again.World.Sound.music.toggle!);
            // 0 dB is a volume of 1: the switch mutes without overwriting the volume.
            AssertMixer(again.Scene, bgm: 0f, fx: 20f * MathF.Log10(0.8f));
        }
        finally
        {
            ShowcaseFixture.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Expects decibels, not volumes from 0 to 1. The fx value is checked on two parameters, as the
    /// effects volume drives both. Each read must succeed first, so that a failed one cannot pass
    /// as a value of 0.
    /// </summary>
    private static void AssertMixer(Scene scene, float bgm, float fx)
    {
        var mixer = scene.Audio.Mixer;
        Assert.True(mixer.GetFloat(MixerVolumeControl.BgmParameter, out float b));
        Assert.True(mixer.GetFloat(MixerVolumeControl.FxParameter, out float x));
        Assert.True(mixer.GetFloat(MixerVolumeControl.ImpParameter, out float i));
        Assert.Equal(bgm, b, 3);
        Assert.Equal(fx, x, 3);
        Assert.Equal(fx, i, 3);
    }
}
