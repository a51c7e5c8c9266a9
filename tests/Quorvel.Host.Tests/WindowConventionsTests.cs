/*
 * Checks how WindowConventions restores, toggles and remembers a window's place. StandInWindow
 * holds the screens and the framed area in memory and logs each MoveTo, while the preferences come
 * from real scenes. Those scenes share one MemoryFileStore, so saving the latest and opening
 * another acts as a restart. Restore applies a stored placement at the start, and EachFrame then
 * handles the key and stores the place from time to time.
 */
using Engine;
using Engine.Raylib;

namespace Quorvel.Host.Tests;

/// <summary>The window's fullscreen keys and its remembered place, run against a stand-in window and real preferences.</summary>
public sealed class WindowConventionsTests : IDisposable
{
    /// <summary>
    /// The two screens touch at x = 1920. The right one reaches to x = 4480 and is 1440 high
    /// against the laptop's 1080.
    /// </summary>
    private static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Beside = new(1920, 0, 2560, 1440);

    private readonly MemoryFileStore files = new();
    private readonly List<Scene> scenes = [];

    public void Dispose()
    {
        foreach (var scene in scenes)
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void F11_goes_fullscreen_and_back_and_the_next_start_comes_back_as_it_was_left()
    {
        var window = new StandInWindow(Laptop, Beside) { Area = new(100, 80, 540, 960) };
        var conventions = new WindowConventions(window, NewPreferences());
        window.Area = new(2100, 200, 600, 900);
        conventions.EachFrame();
        window.Pressed = true;
        // This call both switches to fullscreen and stores that. From then on Area reads as the
        // laptop's 1920 by 1080, so the framed 600 by 900 has to be taken before the switch.
        conventions.EachFrame();
        Assert.True(window.IsFullscreen);
        FlushAndRestart(out var preferences);

        // The next start, in a fresh window at the default place: the framed place from before fullscreen, then fullscreen.
        var next = new StandInWindow(Laptop, Beside) { Area = new(0, 0, 540, 960) };
        new WindowConventions(next, preferences).Restore();
        Assert.Equal([new ScreenArea(2100, 200, 600, 900)], next.Moves);
        Assert.True(next.IsFullscreen);

        // Alt+Enter (the same key signal) back to the frame: stored as framed.
        var again = new WindowConventions(next, preferences);
        next.Pressed = true;
        again.EachFrame();
        Assert.False(next.IsFullscreen);
        Assert.Equal(new WindowPlacement(new(2100, 200, 600, 900), false), WindowPlacement.Load(preferences));
    }

    /// <summary>
    /// Columns are x, y, width, height and whether the place is restored. The second row fits
    /// because 2000 + 1200 = 3200 is within 4480 and 100 + 1300 = 1400 within 1440. The third ends
    /// at 1700 + 540 = 2240, past the seam, and the fifth at 80 + 1200 = 1280, below the laptop's
    /// 1080.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Placements() => new()
    {
        { 100, 80, 540, 960, true },      // on the laptop
        { 2000, 100, 1200, 1300, true },  // on the screen beside it
        { 1700, 100, 540, 960, false },   // across the seam: on neither wholly
        { -300, 100, 540, 960, false },   // off the left edge
        { 100, 80, 540, 1200, false },    // taller than the laptop
        { 5000, 100, 540, 960, false },   // on a screen unplugged since
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_stored_place_is_restored_only_where_it_fits_a_present_screen(int x, int y, int width, int height, bool restored)
    {
        var preferences = NewPreferences();
        new WindowPlacement(new(x, y, width, height), false).Store(preferences);
        // This start differs from each row's place, and a refused place must leave the window
        // here.
        var window = new StandInWindow(Laptop, Beside) { Area = new(690, 60, 540, 960) };

        new WindowConventions(window, preferences).Restore();

        Assert.Equal(restored ? [new ScreenArea(x, y, width, height)] : [], window.Moves);
        Assert.False(window.IsFullscreen);
    }

    [Fact]
    public void Fullscreen_comes_back_even_where_the_framed_place_no_longer_fits_and_keeps_the_first_size_for_later()
    {
        var preferences = NewPreferences();
        new WindowPlacement(new(5000, 100, 540, 960), true).Store(preferences);
        var window = new StandInWindow(Laptop) { Area = new(690, 60, 540, 960) };
        var conventions = new WindowConventions(window, preferences);

        conventions.Restore();
        // Fullscreen hides the framed area, so what is stored must be the 690, 60 place held from
        // before, which replaces the unusable 5000, 100.
        conventions.Remember();

        Assert.Empty(window.Moves);
        Assert.True(window.IsFullscreen);
        Assert.Equal(new WindowPlacement(new(690, 60, 540, 960), true), WindowPlacement.Load(preferences));
    }

    /// <summary>
    /// Each row spoils one dimension and keeps the other at a value that is accepted elsewhere, so
    /// a single bad dimension is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 63)]
    [InlineData(100_000, 960)]
    public void A_damaged_size_restores_nothing(int width, int height)
    {
        var preferences = NewPreferences();
        new WindowPlacement(new(100, 80, width, height), true).Store(preferences);
        var window = new StandInWindow(Laptop) { Area = new(690, 60, 540, 960) };

        new WindowConventions(window, preferences).Restore();

        // Load rejects the whole placement, so the stored fullscreen flag is lost with it. A sound
        // size that is merely off screen keeps the flag.
        Assert.Null(WindowPlacement.Load(preferences));
        Assert.Empty(window.Moves);
        Assert.False(window.IsFullscreen);
    }

    [Fact]
    public void A_moved_window_is_remembered_within_half_a_second_not_every_frame()
    {
        var preferences = NewPreferences();
        var window = new StandInWindow(Laptop) { Area = new(690, 60, 540, 960) };
        var conventions = new WindowConventions(window, preferences);
        window.Area = new(10, 20, 800, 600);

        // Counting from 1 runs one frame fewer than the interval: an interval of 30 would give 29
        // calls here, and the call after the loop is the one that stores.
        for (int i = 1; i < WindowConventions.RememberEveryFrames; i++)
        {
            conventions.EachFrame();
        }
        Assert.Null(WindowPlacement.Load(preferences));
        conventions.EachFrame();

        Assert.Equal(new WindowPlacement(new(10, 20, 800, 600), false), WindowPlacement.Load(preferences));
    }

    private Preferences NewPreferences()
    {
        var scene = new Scene(new SceneOptions { Files = files, Paths = DataPaths.InFolder("/memory") });
        // Kept for Dispose, and so that FlushAndRestart can reach the latest scene.
        scenes.Add(scene);
        return scene.Preferences;
    }

    /// <summary>Writes the preferences as a quit would, and reads them back as the next start does.</summary>
    private void FlushAndRestart(out Preferences next)
    {
        // Needs an earlier NewPreferences call, since an empty list has no last element. Without
        // the save, the next scene would find nothing in the shared store.
        scenes[^1].Preferences.Save();
        next = NewPreferences();
    }

    private sealed class StandInWindow(params ScreenArea[] screens) : IShellWindow
    {
        private ScreenArea framed;

        public List<ScreenArea> Moves { get; } = [];

        public bool Pressed { get; set; }

        public ScreenArea Area
        {
            // Fullscreen reports the first screen whichever one the framed window was on.
            get => IsFullscreen ? screens[0] : framed;
            set => framed = value;
        }

        public bool IsFullscreen { get; private set; }

        public IReadOnlyList<ScreenArea> Screens() => screens;

        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

        public void MoveTo(ScreenArea area)
        {
            // Only MoveTo is logged. Tests place the window through the Area setter, so Moves
            // holds just what the conventions did.
            Moves.Add(area);
            framed = area;
        }

        public bool FullscreenKeyPressed()
        {
            // Reading the key clears it, so one press toggles once however many frames follow.
            bool pressed = Pressed;
            Pressed = false;
            return pressed;
        }
    }
}
