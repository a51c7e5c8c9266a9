/*
 * Checks audio playback, mixer volumes and clip synthesis without a sound card. The scene is built
 * on a recording device, and the playback tests drive an AudioSource, advance the scene in 1/60 s
 * frames and then read what the device holds: Played lists the sounds started, Voices those still
 * alive. xUnit makes a new instance for each test case, so the device and scene are fresh while
 * the two static clips are shared. The decibel and synthesis tests use neither.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    /// <summary>
    /// The samples are all zero because only a clip's length matters to the playback tests.
    /// </summary>
    private static readonly AudioClip Beep = new("Beep", new float[AudioClip.DefaultSampleRate / 2]); // 0.5 s
    private static readonly AudioClip Hum = new("Hum", new float[AudioClip.DefaultSampleRate]); // 1 s

    private readonly RecordingAudioBackend device = new();
    private readonly Scene scene;

    public AudioTests() => scene = new Scene(new SceneOptions { AudioBackend = device });

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Amplitude is 10^(dB/20), so -20 dB gives 0.1 and -6.0206 dB gives 0.5. Values under -80 are
    /// stored as -80, so -200 reads back as -80.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_become_linear_group_volume(float decibels, float linear)
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.SetFloat("FX_Volume", decibels));
        Assert.True(mixer.GetFloat("FX_Volume", out float stored));
        Assert.Equal(Math.Max(decibels, -80f), stored, 3);
        Assert.Equal(linear, mixer.FindGroup("FX")!.EffectiveVolume, 3);
    }

    [Fact]
    public void Mixer_parameters_reach_the_voices_of_sources_in_their_group_through_the_master()
    {
        var source = AddSource(s => s.OutputGroup = scene.Audio.Mixer.FindGroup("FX"));
        source.Volume = 0.8f;
        source.Clip = Hum;
        source.Loop = true;
        source.Play();
        Assert.Equal(0.8f, LastVoice().Volume, 4);

        scene.Audio.Mixer.SetFloat("FX_Volume", -6.0206f);
        scene.Audio.Mixer.SetFloat("Master_Volume", -20f);
        scene.Step(1f / 60f);
        // Source volume, group and master multiply: 0.8 * 0.5 * 0.1 = 0.04.
        Assert.Equal(0.8f * 0.5f * 0.1f, LastVoice().Volume, 4);

        // BGM is not on the path from FX to the master, so the product must stay at 0.04.
        scene.Audio.Mixer.SetFloat("BGM_Volume", -80f);
        scene.Step(1f / 60f);
        Assert.Equal(0.04f, LastVoice().Volume, 4);

        scene.Audio.Mixer.SetFloat("FX_Volume", -80f);
        scene.Step(1f / 60f);
        // The comparison is exact: -80 dB has to mean true silence, as the plain formula would
        // leave a factor of 0.0001. A silent source still counts as playing.
        Assert.Equal(0f, LastVoice().Volume);
        Assert.True(source.IsPlaying);

        Assert.False(scene.Audio.Mixer.SetFloat("Missing_Volume", 0f));
        Assert.False(scene.Audio.Mixer.GetFloat("Missing_Volume", out _));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_end_on_their_own()
    {
        var source = AddSource();
        source.Clip = Hum;
        source.Play();
        source.PlayOneShot(Beep);
        Step(0.2f);
        source.PlayOneShot(Beep, 0.5f);
        Assert.Equal(2, device.CountPlaying(Beep));
        Assert.Equal(1, device.CountPlaying(Hum));
        Assert.Equal(0.5f, device.Played[^1].Volume, 4);

        // Now at 0.55 s: the first beep ended at 0.5 s, while the second, begun at 0.2 s, lasts
        // until 0.7 s.
        Step(0.35f);
        Assert.Equal(1, device.CountPlaying(Beep));
        Step(0.3f);
        Assert.Equal(0, device.CountPlaying(Beep));
        Assert.True(source.IsPlaying);
        // The clock reaches 1.15 s, past the end of the 1 s main clip, and finished voices must
        // have left the device.
        Step(0.3f);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_looping_source_played_on_creation_keeps_playing_while_its_volume_goes_up_and_down()
    {
        // Clip and flags are set in the configure callback so that they are in place when creation
        // starts the playback.
        var source = AddSource(s =>
        {
            s.Clip = Hum;
            s.Loop = true;
            s.PlayOnCreate = true;
            s.Volume = 0f;
        });
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, LastVoice().Volume);

        source.Volume = 0.7f;
        source.Volume = 0.7f;
        Step(0.1f);
        Assert.Equal(0.7f, LastVoice().Volume, 4);
        source.Volume = 0f;
        Step(2.5f);
        Assert.True(source.IsPlaying);
        Assert.True(LastVoice().Loop);
        Assert.Equal(0f, LastVoice().Volume);
        // One entry in Played shows that neither the repeated volume nor the drop to zero
        // restarted the clip. After 2.6 s of a 1 s loop, Time must have wrapped.
        Assert.Single(device.Played);
        Assert.InRange(source.Time, 0f, 1f);
    }

    [Fact]
    public void Stop_pause_disable_and_app_pause_silence_a_source()
    {
        var source = AddSource();
        source.Clip = Hum;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Beep);

        source.Pause();
        Assert.False(source.IsPlaying);
        // Two voices are alive here, the looping clip and the one-shot, so a pause has to reach
        // both.
        Assert.All(device.Voices.Values, v => Assert.True(v.Paused));
        source.UnPause();
        Assert.True(source.IsPlaying);

        scene.Pause();
        Assert.All(device.Voices.Values, v => Assert.True(v.Paused));
        scene.Resume();
        Assert.All(device.Voices.Values, v => Assert.False(v.Paused));

        source.SceneObject.SetActive(false);
        Assert.Empty(device.Voices);
        // Play on an inactive object must start nothing.
        source.Play();
        Assert.Empty(device.Voices);

        source.SceneObject.SetActive(true);
        source.Play();
        source.Stop();
        Assert.Empty(device.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_clip_from_the_beginning()
    {
        var source = AddSource();
        source.Clip = Hum;
        source.Play();
        Step(0.5f);
        source.Play();
        Assert.Equal(0f, source.Time);
        // The second Play replaces the first voice instead of overlapping it: two starts recorded,
        // one voice alive.
        Assert.Equal(1, device.CountPlaying(Hum));
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void A_synthesised_clip_is_audible_unclipped_and_silent_where_no_note_plays()
    {
        var s = new Synth(1.0);
        s.Tone(0.1, 0.3, 440, 0.5, Synth.Triangle, 0.005, 0.2);
        s.Bell(0.4, 0.3, 880, 0.3, 0.2);
        s.Noise(0.5, 0.2, 0.4, 2000, 0.002, 0.05);
        var clip = s.ToClip("Test", 0.8f);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(44100, clip.SampleCount);
        Assert.Equal(0.8f, clip.Samples.Max(MathF.Abs), 3);
        // The first note starts at 0.1 s, which is sample 4410, so the first 4000 samples lie
        // before it.
        Assert.True(clip.Samples.Take(4000).Max(MathF.Abs) < 1e-6f, "nothing plays before the first note");
        Assert.True(clip.Samples.TakeLast(8000).Max(MathF.Abs) < 0.01f, "every note has ended by the last 0.18 s");
        Assert.Equal(clip.SampleCount, clip.ToPcm16().Length);
        // Two separate synths given the same noise call must yield identical samples, so the noise
        // has to be repeatable.
        var again = new Synth(1.0);
        again.Noise(0.5, 0.2, 0.4, 2000, 0.002, 0.05);
        var other = new Synth(1.0);
        other.Noise(0.5, 0.2, 0.4, 2000, 0.002, 0.05);
        Assert.Equal(again.ToClip("A").Samples, other.ToClip("B").Samples);
    }

    private AudioSource AddSource(Action<AudioSource>? configure = null) =>
        scene.CreateObject("Speaker").AddComponent(configure);

    /// <summary>
    /// Finds the voice of the latest sound started. It throws if nothing was played or if that
    /// voice has already left the device.
    /// </summary>
    private VoiceState LastVoice() => device.Voices[device.Played[^1].Voice];

    private void Step(float seconds)
    {
        // The 1e-4 margin keeps rounding in the summed time from adding a frame: 0.2 s gives 12
        // frames, not 13.
        for (float t = 0; t < seconds - 1e-4f; t += 1f / 60f)
        {
            scene.Step(1f / 60f);
        }
    }
}
