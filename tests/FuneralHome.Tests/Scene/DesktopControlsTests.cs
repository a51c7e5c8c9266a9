/*
 * Drives the real scene with scripted keys, stick, buttons and pointer, and checks what the
 * joystick, cry button, pause menu and music do in answer. A test sets an input, runs the game for
 * a fraction of a second so that frames can read it, then looks at components found through the
 * scene. Held inputs stay down until the test releases them, so the order of hold, run and release
 * is what tells one case from another. Tap and ScreenCentre turn a menu button into a pointer
 * press at its middle. The music loop's samples are checked without a scene.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Quorvel.Utils;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The desktop's keys, gamepad, pause menu and quick pointer gestures, on the real scene.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Income starts at 40, which the pause test relies on when it adds 25 and expects 65 in the
    /// save.
    /// </summary>
    private const string TwoOpenGraves = "{\"income\":40,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1},{\"name\":\"Grave_2\",\"status\":1}]}";

    private static GameSceneFixture Game() =>
        new(autopilot: false, prepareFolder: f => GameSceneFixture.WriteSave(f, TwoOpenGraves));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Keys_steer_the_worker_as_a_full_joystick_push_and_the_stick_shows_it(Key key, float x, float z)
    {
        using var game = Game();
        game.Seconds(0.2);
        var worker = game.World.Worker.Transform;
        var controller = game.World.Worker.GetComponent<PlayerController>()!;
        var start = worker.Position;

        game.Input.HoldKey(key);
        game.Seconds(0.3);
        var joystick = game.Scene.Singletons.Get<Joystick>()!;
        Assert.True(joystick.IsKeySteering);
        Assert.True(joystick.circleImage!.Enabled, "the on-screen stick shows while keys steer");
        // The stick's vector lies in the screen plane, so forward is its Y; MoveDelta lies on the
        // ground, where the same value becomes Z.
        Assert.Equal(new Vector3(x, z, 0f), joystick.GetNormalizedVector());
        Assert.Equal(1f, joystick.GetSpeedMultiplier());
        Assert.Equal(new Vector3(x, 0f, z) * controller.moveSpeed, controller.MoveDelta);
        var moved = Flat(worker.Position - start);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(x, 0f, z)) > 0.99f, $"moved {moved}");
        // 0.3 s at full speed covers 0.3 × moveSpeed; the bound of 0.35 leaves 0.05 s to spare,
        // and the lower bound rules out a worker that barely moves.
        Assert.InRange(moved.Length(), 1f, controller.moveSpeed * 0.35f);

        game.Input.ReleaseKey(key);
        game.Seconds(0.1);
        Assert.False(joystick.circleImage.Enabled);
        Assert.Equal(Vector3.Zero, controller.MoveDelta);
    }

    [Fact]
    public void The_gamepad_stick_steers_like_the_joystick_and_a_diagonal_of_keys_is_not_faster()
    {
        using var game = Game();
        game.Seconds(0.2);
        var controller = game.World.Worker.GetComponent<PlayerController>()!;
        var worker = game.World.Worker.Transform;

        var start = worker.Position;
        game.Input.SetGamepadStick(new Vector2(0.5f, 0f));
        game.Seconds(0.3);
        // Half a push gives half the speed, so the stick's length is kept and not stretched to a
        // full push.
        Assert.Equal(controller.moveSpeed * 0.5f, controller.MoveDelta.X, 3);
        Assert.True(worker.Position.X - start.X > 0.5f);
        game.Input.SetGamepadStick(Vector2.Zero);
        game.Seconds(0.1);
        Assert.Equal(Vector3.Zero, controller.MoveDelta);

        game.Input.HoldKey(Key.W);
        game.Input.HoldKey(Key.D);
        game.Seconds(0.1);
        // W and D together would add up to a length of about 1.41 if left as they are; the speed
        // must stay at moveSpeed, shared equally between X and Z.
        Assert.Equal(controller.moveSpeed, controller.MoveDelta.Length(), 3);
        Assert.Equal(controller.MoveDelta.X, controller.MoveDelta.Z, 3);
    }

    [Fact]
    public void A_fast_flick_starts_the_stick_where_the_press_went_down_and_moves_the_worker()
    {
        using var game = Game();
        game.Seconds(0.2);
        var worker = game.World.Worker.Transform;
        var start = worker.Position;
        var down = new Vector2(270f, 300f);

        // The press and the move both land before one frame reads the pointer.
        game.Input.Press(down);
        game.Input.MoveTo(down + new Vector2(-150f, 0f));
        game.Seconds(0.4);
        var joystick = game.Scene.Singletons.Get<Joystick>()!;
        var circle = joystick.circleImage!.Transform.Position;
        // The stick's centre must be the press point (270, 300), not (120, 300), where the pointer
        // already is when the first frame runs.
        Assert.Equal(down, new Vector2(circle.X, circle.Y));
        Assert.Equal(new Vector3(-1f, 0f, 0f), joystick.GetNormalizedVector());
        Assert.True(start.X - worker.Position.X > 1f, "the worker runs the way of the flick");
    }

    [Fact]
    public void Space_and_the_gamepad_A_hold_the_cry_button_only_while_it_shows()
    {
        using var game = Game();
        game.Seconds(0.2);
        var button = game.Scene.Singletons.Get<CryButton>()!;
        int continued = 0, stopped = 0;
        button.OnCryingContinued += () => continued++;
        button.OnCryingStopped += () => stopped++;

        game.Input.HoldKey(Key.Space);
        game.Seconds(0.1);
        Assert.False(button.IsCrying);
        game.Input.ReleaseKey(Key.Space);

        button.Show();
        game.Seconds(0.6);
        game.Input.HoldKey(Key.Space);
        game.Seconds(0.5);
        Assert.True(button.IsCrying);
        game.Input.ReleaseKey(Key.Space);
        game.Seconds(0.1);
        Assert.False(button.IsCrying);

        game.Input.HoldGamepadButton(GamepadButton.A);
        game.Seconds(0.2);
        Assert.True(button.IsCrying);
        game.Input.ReleaseGamepadButton(GamepadButton.A);
        game.Seconds(0.1);
        // One start and one stop for Space and the same for the gamepad make two of each. Space
        // was held for about 30 frames, so OnCryingContinued comes once per press and not once per
        // frame, and the press before Show added nothing.
        Assert.Equal((2, 2), (continued, stopped));
    }

    public static TheoryData<string> HeldInputs => ["space", "gamepad", "pointer"];

    [Theory]
    [MemberData(nameof(HeldInputs))]
    public void An_input_held_before_the_cry_button_appears_counts_as_a_press_and_letting_go_stops(string held)
    {
        using var game = Game();
        game.Seconds(0.2);
        var button = game.Scene.Singletons.Get<CryButton>()!;
        Action release;
        switch (held)
        {
            case "space":
                game.Input.HoldKey(Key.Space);
                release = () => game.Input.ReleaseKey(Key.Space);
                break;
            case "gamepad":
                game.Input.HoldGamepadButton(GamepadButton.A);
                release = () => game.Input.ReleaseGamepadButton(GamepadButton.A);
                break;
            default:
                // A finger still down from steering, nowhere near the button.
                game.Input.Press(new Vector2(40f, 40f));
                release = game.Input.Release;
                break;
        }
        game.Seconds(0.5);
        Assert.False(button.IsCrying, "nothing to cry at before the funeral");

        button.Show();
        // No new press is made here: the input from before Show is still down and has to be
        // enough.
        game.Seconds(0.2);
        Assert.True(button.IsCrying, $"{held} held on as the button appeared");
        release();
        game.Seconds(0.1);
        Assert.False(button.IsCrying);
    }

    [Fact]
    public void Space_held_through_a_finished_funeral_starts_crying_at_the_next_one()
    {
        using var game = Game();
        game.Seconds(0.2);
        var button = game.Scene.Singletons.Get<CryButton>()!;
        int finished = 0;
        button.OnCryingFinished += () => finished++;
        button.Show();
        game.Seconds(0.6);
        game.Input.HoldKey(Key.Space);
        // The key stays down for the whole cryTime, with one second to spare, so the crying ends
        // by finishing and not by a release.
        Assert.True(game.RunUntil(() => finished == 1, button.cryTime + 1));
        game.Seconds(1);
        Assert.False(button.IsCrying);
        button.Show();
        game.Seconds(0.2);
        Assert.True(button.IsCrying);
    }

    [Fact]
    public void Escape_pauses_behind_the_menu_and_saves_and_a_sub_frame_click_on_resume_closes_it()
    {
        using var game = Game();
        game.Seconds(0.2);
        var menu = game.Scene.FindComponent<PauseMenu>()!;
        var worker = game.World.Worker.Transform;
        game.Scene.Singletons.Get<IncomeUI>()!.ChangeIncome(25);
        // With the old save gone, the file read below can only have been written after this point,
        // by the pause. File.Delete accepts a file that is not there.
        File.Delete(game.SaveFile);

        game.Input.TapKey(Key.Escape);
        game.Seconds(0.1);
        Assert.True(menu.IsOpen);
        // Only the scene's clock stops; the host goes on stepping frames, which is how the menu
        // still answers a click at a time scale of 0.
        Assert.Equal(0f, game.Scene.Clock.TimeScale);
        Assert.True(menu.panel!.ActiveSelf);
        Assert.Equal(65, SavedData.FromJson(File.ReadAllText(game.SaveFile)).Income);

        // Behind the menu nothing moves, by key or by finger.
        var before = worker.Position;
        game.Input.HoldKey(Key.D);
        game.Input.Press(new Vector2(100f, 100f));
        game.Seconds(0.3);
        game.Input.Release();
        game.Input.ReleaseKey(Key.D);
        game.Seconds(0.1);
        Assert.Equal(before, worker.Position);
        Assert.False(game.Scene.Singletons.Get<Joystick>()!.IsDragging);

        // A click whose press and release fall inside one frame.
        game.Input.Press(ScreenCentre(menu.resumeButton!));
        // No frame runs between these two calls, so a menu that only looked at whether the pointer
        // is down now would miss the click.
        game.Input.Release();
        game.Seconds(0.1);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, game.Scene.Clock.TimeScale);

        // The first Escape opens the menu and the second closes it; the 0.1 s between them lets
        // frames handle the first before the second comes.
        game.Input.TapKey(Key.Escape);
        game.Seconds(0.1);
        game.Input.TapKey(Key.Escape);
        game.Seconds(0.1);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_menu_switches_and_steps_sound_through_the_stored_audio_preferences()
    {
        using var game = Game();
        game.Seconds(0.2);
        var menu = game.Scene.FindComponent<PauseMenu>()!;
        menu.Open();
        game.Seconds(0.1);

        Tap(game, menu.effects.down!);
        Tap(game, menu.music.toggle!);
        // A second control built on the same preferences shows what was stored, not what the menu
        // holds in memory.
        var stored = new MixerVolumeControl(game.Scene.Preferences);
        Assert.Equal(0.9f, stored.FXVol, 3);
        Assert.False(stored.IsBGMEnabled);
        Assert.Equal(AudioMixerSilent, game.Scene.Audio.Mixer.FindGroup("BGM")!.VolumeDb);
        Assert.Equal(MixerVolumeControl.LinearToLogVolume(0.9f), game.Scene.Audio.Mixer.FindGroup("FX")!.VolumeDb, 3);
        Assert.Equal("off", menu.music.value!.Content);
        Assert.False(menu.music.up!.Interactable);

        menu.Close();
        game.Seconds(0.1);
        Assert.Contains("AudioPreference__FX_VOL", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
    }

    [Fact]
    public void The_music_loops_on_the_music_group_following_the_menus_switch_and_the_menu_says_there_is_no_sound_device()
    {
        using var game = Game();
        game.Seconds(0.2);
        // Single fails both when no source has the clip and when two do, so this also checks that
        // the music is not doubled.
        var music = game.Scene.FindComponents<Engine.Audio.AudioSource>().Single(a => a.Clip?.Name == "MusicLoop");
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.Equal("BGM", music.OutputGroup!.Name);
        Assert.True(music.EffectiveVolume > 0.1f);

        var menu = game.Scene.FindComponent<PauseMenu>()!;
        menu.Open();
        game.Seconds(0.1);
        // Headless, there is no sound device: the menu says so.
        Assert.False(game.Scene.Audio.Backend.IsAvailable);
        Assert.True(menu.noSoundNote!.ActiveInHierarchy);
        Tap(game, menu.music.down!);
        Tap(game, menu.music.down!);
        // Kept so that the last check can show that off and on again returns to the lowered level,
        // not to the starting one.
        float lowered = music.EffectiveVolume;
        Assert.InRange(lowered, 0.01f, 0.44f);
        Tap(game, menu.music.toggle!);
        Assert.True(music.EffectiveVolume < 1e-3f, $"music still at {music.EffectiveVolume} with the switch off");
        Tap(game, menu.music.toggle!);
        Assert.Equal(lowered, music.EffectiveVolume, 3);
    }

    [Fact]
    public void The_music_loop_has_no_seam()
    {
        var clip = GameSounds.MusicLoop();
        var samples = clip.Samples;
        Assert.InRange(clip.Length, 20f, 40f);
        // Across the seam the wave moves no more than it does between neighbours anywhere else.
        float steepest = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            steepest = MathF.Max(steepest, MathF.Abs(samples[i] - samples[i - 1]));
        }
        // When the clip loops, the last sample is followed by the first, so that step is held to
        // the steepest one found inside the clip.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steepest, $"a jump of {MathF.Abs(samples[0] - samples[^1])} at the seam");
        Assert.True(samples.Max(MathF.Abs) <= 0.61f);
        // Still sounding across the seam: a loop that falls silent there would gap.
        Assert.True(samples.Take(2000).Max(MathF.Abs) > 0.01f && samples.TakeLast(2000).Max(MathF.Abs) > 0.01f);
    }

    [Fact]
    public void The_menu_steps_the_smooth_edges_setting_through_the_stored_preference()
    {
        using var game = Game();
        game.Seconds(0.2);
        var menu = game.Scene.FindComponent<PauseMenu>()!;
        menu.Open();
        game.Seconds(0.1);
        Assert.Equal("SMOOTH EDGES: 4×", menu.multisamplingLabel!.Content);

        // The setting goes round from 4 to 0 and then to 2, so the two taps cover off and one
        // lower level.
        Tap(game, menu.multisamplingButton!);
        Assert.Equal(0, Engine.Rendering.Multisampling.Stored(game.Scene));
        Assert.Equal("SMOOTH EDGES: OFF", menu.multisamplingLabel.Content);
        Tap(game, menu.multisamplingButton!);
        Assert.Equal(2, Engine.Rendering.Multisampling.Stored(game.Scene));

        menu.Close();
        game.Seconds(0.1);
        Assert.Contains("\"msaa\": 2", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
    }

    private const float AudioMixerSilent = Engine.Audio.AudioMixer.SilentDecibels;

    /// <summary>
    /// Holds the press for 1/30 s, about two frames at 60 a second, and waits as long after the
    /// release, so the button sees both and has acted when Tap returns. It works while the menu has
    /// the clock stopped.
    /// </summary>
    private static void Tap(GameSceneFixture game, Button button)
    {
        game.Input.Press(ScreenCentre(button));
        game.Seconds(1f / 30f);
        game.Input.Release();
        game.Seconds(1f / 30f);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their average is the centre: (10, 20) and (50,
    /// 40) give (30, 30). The corner positions are used directly as pointer pixels, and Z is
    /// dropped.
    /// </summary>
    private static Vector2 ScreenCentre(Component c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        UiRect.Of(c.SceneObject).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }
}
