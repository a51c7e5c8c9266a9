/*
 * Checks two parts of the audio code: MixerVolumeControl, which keeps switches and volumes in
 * preferences and applies them to mixer groups in decibels, and ReferentialAudioSource, which
 * feeds a clip asset to an AudioSource on the same object. The volume tests use Setup, with an
 * in-memory store and a mixer but no scene, so they call OnEnable by hand. The source tests run in
 * a UtilsScene, because the order in which components are added and the first frame decide when
 * the clip arrives.
 */
using Engine;
using Engine.Audio;
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class AudioPreferenceTests
{
    private static (Preferences Store, AudioMixer Mixer, MixerVolumeControl Control) Setup()
    {
        var store = new Preferences(new MemoryFileStore(), "prefs.json", new EngineLog([]));
        var mixer = AudioMixer.CreateDefault();
        var control = new MixerVolumeControl(store) { mixer = mixer };
        return (store, mixer, control);
    }

    /// <summary>A second of quiet tone, a clip of its own.</summary>
    private static AudioClip Clip(string name) => new(name, [.. Enumerable.Range(0, 44100).Select(i => 0.1f * MathF.Sin(i * 0.05f))]);

    private static float Db(AudioMixer mixer, string parameter)
    {
        // GetFloat reports whether the parameter was found, so a misspelled name fails here
        // instead of comparing a meaningless value.
        Assert.True(mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// The conversion is 20 * log10(volume), held between -80 and 0. So 0.5 gives -6.02, 0.00005
    /// would give about -86 and is raised to -80, and 1.5 would give about +3.5 and is cut to 0.
    /// NaN ends at the floor as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00005f, -80f)]
    [InlineData(1.5f, 0f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_volumes_convert_to_decibels_between_the_floor_and_zero(float linear, float expected) =>
        Assert.Equal(expected, MixerVolumeControl.LinearToLogVolume(linear), 1e-3f);

    [Fact]
    public void A_fresh_install_reads_both_switches_on_at_full_volume_and_enabling_sets_zero_decibels()
    {
        var (store, mixer, control) = Setup();
        // The groups start away from 0 dB, so the zeros read after OnEnable must have been written
        // by it.
        mixer.SetFloat("BGM_Volume", -30f);
        mixer.SetFloat("FX_Volume", -30f);
        mixer.SetFloat("IMP_Volume", -30f);
        Assert.True(control.IsBGMEnabled && control.IsFXEnabled);
        Assert.Equal((1f, 1f), (control.BGMVol, control.FXVol));
        control.OnEnable();
        Assert.Equal((0f, 0f, 0f), (Db(mixer, "BGM_Volume"), Db(mixer, "FX_Volume"), Db(mixer, "IMP_Volume")));
        // Reading the defaults and applying them does not store the switch.
        Assert.False(store.HasKey("AudioPreference__BGM_ON"));
    }

    [Fact]
    public void Music_off_silences_its_group_ignores_volume_writes_and_restores_the_stored_volume_when_on_again()
    {
        var (store, mixer, control) = Setup();
        control.BGMVol = 0.5f;
        Assert.Equal(0.5f, store.GetFloat("AudioPreference__BGM_VOL"));
        control.IsBGMEnabled = false;
        // The fallback is 1, so a 0 proves that the key was really written.
        Assert.Equal(0, store.GetInt("AudioPreference__BGM_ON", 1));
        Assert.Equal(0f, control.BGMVol);
        Assert.Equal(-80f, Db(mixer, "BGM_Volume"));

        // The mixer is moved off its floor first, to show that a volume write while music is off
        // is not stored yet still sets the group back to silence.
        mixer.SetFloat("BGM_Volume", 5f);
        control.BGMVol = 0.9f;
        Assert.Equal(0.5f, store.GetFloat("AudioPreference__BGM_VOL"));
        Assert.Equal(-80f, Db(mixer, "BGM_Volume"));

        control.IsBGMEnabled = true;
        Assert.Equal(0.5f, control.BGMVol);
        Assert.Equal(-6.0206f, Db(mixer, "BGM_Volume"), 1e-3f);
        Assert.Equal(0f, Db(mixer, "FX_Volume"));
    }

    [Fact]
    public void Effects_off_silences_both_effect_groups_and_out_of_range_volumes_stay_stored_but_apply_clamped()
    {
        var (store, mixer, control) = Setup();
        // The raw 1.5 is stored; the limit applies on the way to the mixer, where it becomes 0 dB.
        control.FXVol = 1.5f;
        Assert.Equal(1.5f, store.GetFloat("AudioPreference__FX_VOL"));
        Assert.Equal(0f, Db(mixer, "FX_Volume"));
        control.FXVol = -1f;
        // One effects volume drives both FX_Volume and IMP_Volume.
        Assert.Equal(-80f, Db(mixer, "IMP_Volume"));
        control.FXVol = 1f;
        control.IsFXEnabled = false;
        Assert.Equal((-80f, -80f, 0f), (Db(mixer, "FX_Volume"), Db(mixer, "IMP_Volume"), Db(mixer, "BGM_Volume")));

        // A write while the effects are off is dropped; switching them on brings back the volume stored before.
        control.FXVol = 0.3f;
        Assert.Equal(1f, store.GetFloat("AudioPreference__FX_VOL"));
        control.IsFXEnabled = true;
        Assert.Equal(1f, control.FXVol);
    }

    [Fact]
    public void A_changed_prefix_uses_other_keys_and_leaves_the_old_ones()
    {
        var (store, _, control) = Setup();
        control.IsFXEnabled = false;
        // The keys begin with the prefix, so none exist yet under the new one and the switch reads
        // as on by default. That is also why the volume write below is accepted, although effects
        // were switched off under the old prefix.
        control.playerPrefPrefix = "Other";
        Assert.True(control.IsFXEnabled);
        control.FXVol = 0.25f;
        Assert.Equal(0.25f, store.GetFloat("Other_FX_VOL"));
        Assert.Equal(0, store.GetInt("AudioPreference__FX_ON", 1));
    }

    [Fact]
    public void Without_a_mixer_settings_are_still_stored()
    {
        var (store, _, control) = Setup();
        control.mixer = null;
        control.IsBGMEnabled = false;
        control.OnEnable();
        Assert.Equal(0, store.GetInt("AudioPreference__BGM_ON", 1));
    }

    [Fact]
    public void A_referential_source_feeds_its_clip_plays_on_creation_and_restarts_only_a_playing_source()
    {
        using var s = new UtilsScene();
        var first = new ReferentialSoundClip { clip = Clip("A") };
        var second = new ReferentialSoundClip { clip = Clip("B") };
        var o = s.Scene.CreateObject("speaker");
        var source = o.AddComponent<AudioSource>(a => a.PlayOnCreate = true);
        var referential = o.AddComponent<ReferentialAudioSource>(r => r.clip = first);
        Assert.Same(source, referential.Source);
        Assert.Same(first.Clip, source.Clip);
        // The source had no clip when it was created, so playback can begin only once the
        // referential has supplied one.
        Assert.True(source.IsPlaying);

        // Playback is moved well away from the start, so that the jump back to 0 after the clip
        // change can be seen.
        s.Step(20);
        Assert.True(source.Time > 0.2f);
        referential.Clip = second;
        Assert.Same(second.Clip, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A stopped source must stay stopped when its clip is replaced.
        source.Stop();
        referential.Clip = first;
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_referential_source_added_before_its_source_still_feeds_and_plays_it(bool playOnCreate)
    {
        using var s = new UtilsScene();
        var first = new ReferentialSoundClip { clip = Clip("C") };
        var second = new ReferentialSoundClip { clip = Clip("B") };
        var o = s.Scene.CreateObject("speaker");
        var referential = o.AddComponent<ReferentialAudioSource>(r => r.clip = first);
        var source = o.AddComponent<AudioSource>(a => a.PlayOnCreate = playOnCreate);
        // The source did not exist when the referential was created; by the end of this first
        // frame it must have been found, and played only if PlayOnCreate asks for it.
        s.Step();

        Assert.Same(source, referential.Source);
        Assert.Same(first.Clip, source.Clip);
        Assert.Equal(playOnCreate, source.IsPlaying);
        referential.Clip = second;
        Assert.Same(second.Clip, source.Clip);
        Assert.Empty(s.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_clip_written_before_the_first_frame_reaches_a_source_added_after_the_referential()
    {
        using var s = new UtilsScene();
        var asset = new ReferentialSoundClip { clip = Clip("B") };
        var o = s.Scene.CreateObject("speaker");
        var referential = o.AddComponent<ReferentialAudioSource>();
        var source = o.AddComponent<AudioSource>();
        // No frame is stepped, so the setter itself has to find the source that was added later.
        referential.Clip = asset;
        Assert.Same(asset.Clip, source.Clip);
    }

    [Fact]
    public void A_referential_source_with_no_source_at_all_warns_once_it_starts()
    {
        using var s = new UtilsScene();
        var o = s.Scene.CreateObject("mute");
        var referential = o.AddComponent<ReferentialAudioSource>(r => r.clip = new ReferentialSoundClip { clip = Clip("A") });
        // Three frames but a single warning: a missing source is reported once, not again on later
        // frames.
        s.Step(3);
        Assert.Null(referential.Source);
        Assert.Contains("no AudioSource", Assert.Single(s.Log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_referential_source_without_an_asset_keeps_the_sources_clip_and_still_plays()
    {
        using var s = new UtilsScene();
        var own = Clip("D");
        var o = s.Scene.CreateObject("speaker");
        var source = o.AddComponent<AudioSource>(a =>
        {
            a.Clip = own;
            a.PlayOnCreate = true;
        });
        // Without an asset there is no clip to hand over, and the source's own must not be
        // replaced by null.
        o.AddComponent<ReferentialAudioSource>();
        Assert.Same(own, source.Clip);
        Assert.True(source.IsPlaying);
    }
}
