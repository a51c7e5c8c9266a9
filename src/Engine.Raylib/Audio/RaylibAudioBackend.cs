using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays voices through the sound device: single plays as sounds (each clip has a few aliases so plays can
/// overlap), loops as music streams decoded from the clip's WAV bytes, which stay pinned while any stream reads
/// them; clips streamed from a file feed a device stream from their own reader. Without a device every call is
/// accepted and nothing is heard; that is said once in the log.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private const int VoicesPerClip = 6;

    /// <summary>
    /// Keyed by clip instance, so two clips with equal content are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, ClipStreams> streams = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A single play that ends by itself keeps its entry until Stop, a new Play with the same
    /// number, or Dispose.
    /// </summary>
    private readonly Dictionary<int, Playing> voices = [];
    private bool started;
    private bool disposed;

    /// <summary>True once <see cref="Start"/> opened the sound device; while false every call is accepted and nothing is heard.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Opens the sound device, once; a machine without one is logged once to <paramref name="log"/> and the backend stays silent.</summary>
    public void Start(EngineLog log)
    {
        if (started)
        {
            return;
        }
        // Set before the device is tried, so a failed start is neither retried nor logged again.
        started = true;
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
        if (IsAvailable)
        {
            log.Info("Sound device opened.");
        }
        else
        {
            log.Warning("No sound device could be opened; the game runs silent.");
        }
    }

    /// <inheritdoc />
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || disposed)
        {
            return;
        }
        Stop(voice);
        if (clip.IsStreamed)
        {
            // Music loaded from a file: decoded while it plays, never held whole.
            var fed = new FedStream(clip, loop);
            RL.SetAudioStreamVolume(fed.Stream, volume);
            RL.SetAudioStreamPitch(fed.Stream, pitch);
            RL.PlayAudioStream(fed.Stream);
            voices[voice] = new Playing(clip, IsMusic: false, default, default, -1, fed);
        }
        else if (loop)
        {
            var set = StreamsFor(clip);
            var music = set.Take();
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, pitch);
            RL.PlayMusicStream(music);
            voices[voice] = new Playing(clip, IsMusic: true, music, default, -1, null);
        }
        else
        {
            var set = SoundsFor(clip);
            int slot = set.Take(voice);
            var sound = set.Voices[slot];
            RL.SetSoundVolume(sound, volume);
            RL.SetSoundPitch(sound, pitch);
            RL.PlaySound(sound);
            voices[voice] = new Playing(clip, IsMusic: false, default, sound, slot, null);
        }
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (Owned(voice, out var p))
        {
            if (p.Fed is { } fed)
            {
                RL.SetAudioStreamVolume(fed.Stream, volume);
            }
            else if (p.IsMusic)
            {
                RL.SetMusicVolume(p.Music, volume);
            }
            else
            {
                RL.SetSoundVolume(p.Sound, volume);
            }
        }
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (Owned(voice, out var p))
        {
            if (p.Fed is { } fed)
            {
                RL.SetAudioStreamPitch(fed.Stream, pitch);
            }
            else if (p.IsMusic)
            {
                RL.SetMusicPitch(p.Music, pitch);
            }
            else
            {
                RL.SetSoundPitch(p.Sound, pitch);
            }
        }
    }

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (Owned(voice, out var p))
        {
            if (p.Fed is { } fed)
            {
                RL.PauseAudioStream(fed.Stream);
            }
            else if (p.IsMusic)
            {
                RL.PauseMusicStream(p.Music);
            }
            else
            {
                RL.PauseSound(p.Sound);
            }
        }
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (Owned(voice, out var p))
        {
            if (p.Fed is { } fed)
            {
                RL.ResumeAudioStream(fed.Stream);
            }
            else if (p.IsMusic)
            {
                RL.ResumeMusicStream(p.Music);
            }
            else
            {
                RL.ResumeSound(p.Sound);
            }
        }
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var p))
        {
            return;
        }
        if (p.Fed is { } fed)
        {
            fed.Dispose();
        }
        else if (p.IsMusic)
        {
            RL.StopMusicStream(p.Music);
            streams[p.Clip].Return(p.Music);
        }
        else if (sounds[p.Clip].Owner[p.Slot] == voice)
        {
            RL.StopSound(p.Sound);
            sounds[p.Clip].Owner[p.Slot] = 0;
        }
    }

    /// <summary>Feeds the looping music streams; the host calls it once a frame.</summary>
    public void Update()
    {
        if (!IsAvailable)
        {
            return;
        }
        foreach (var p in voices.Values)
        {
            if (p.Fed is { } fed)
            {
                fed.Feed();
            }
            else if (p.IsMusic)
            {
                RL.UpdateMusicStream(p.Music);
            }
        }
    }

    /// <summary>Stops every voice, unloads the sounds and streams, unpins the clips' bytes and closes the device; later calls do nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var p in voices.Values)
        {
            p.Fed?.Dispose();
        }
        foreach (var set in sounds.Values)
        {
            set.Unload();
        }
        foreach (var set in streams.Values)
        {
            set.Unload();
        }
        sounds.Clear();
        streams.Clear();
        voices.Clear();
        if (IsAvailable)
        {
            RL.CloseAudioDevice();
        }
    }

    /// <summary>True when the voice still holds its device sound (a busy clip may have lent its slot to a newer play).</summary>
    private bool Owned(int voice, out Playing p)
    {
        if (!voices.TryGetValue(voice, out p))
        {
            return false;
        }
        return p.IsMusic || p.Fed is not null || sounds[p.Clip].Owner[p.Slot] == voice;
    }

    private ClipSounds SoundsFor(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            set = new ClipSounds(clip);
            sounds[clip] = set;
        }
        return set;
    }

    private ClipStreams StreamsFor(AudioClip clip)
    {
        if (!streams.TryGetValue(clip, out var set))
        {
            set = new ClipStreams(clip);
            streams[clip] = set;
        }
        return set;
    }

    private readonly record struct Playing(AudioClip Clip, bool IsMusic, Music Music, Sound Sound, int Slot, FedStream? Fed);

    /// <summary>A clip loaded once as a sound, plus aliases sharing its samples, handed out round robin.</summary>
    private sealed class ClipSounds
    {
        /// <summary>
        /// Where the next search starts: one past the slot handed out last, wrapping to 0.
        /// </summary>
        private int next;

        public unsafe ClipSounds(AudioClip clip)
        {
            var wav = WavEncoder.Encode(clip);
            Wave wave;
            fixed (byte* data = wav)
            fixed (byte* type = ".wav\0"u8)
            {
                wave = RL.LoadWaveFromMemory((sbyte*)type, data, wav.Length);
            }
            var baseSound = RL.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples by now, so the decoded wave can go.
            RL.UnloadWave(wave);
            Voices = new Sound[VoicesPerClip];
            Owner = new int[VoicesPerClip];
            Voices[0] = baseSound;
            // Starts at 1 because slot 0 is the base sound, which holds the samples the aliases
            // play.
            for (int i = 1; i < VoicesPerClip; i++)
            {
                Voices[i] = RL.LoadSoundAlias(baseSound);
            }
        }

        public Sound[] Voices { get; }

        /// <summary>The voice each slot plays for; 0 when free.</summary>
        public int[] Owner { get; }

        /// <summary>A free slot, or (all busy) the one used longest ago.</summary>
        public int Take(int voice)
        {
            int slot = -1;
            for (int i = 0; i < Voices.Length; i++)
            {
                // With next at 4 and six slots, the order tried is 4, 5, 0, 1, 2, 3.
                int candidate = (next + i) % Voices.Length;
                // A slot whose sound has finished counts as free even if its voice was never
                // stopped.
                if (Owner[candidate] == 0 || !RL.IsSoundPlaying(Voices[candidate]))
                {
                    slot = candidate;
                    break;
                }
            }
            if (slot < 0)
            {
                slot = next;
                RL.StopSound(Voices[slot]);
            }
            next = (slot + 1) % Voices.Length;
            // Also cuts off the former holder: its later volume, pitch, pause and stop calls fail
            // the owner check.
            Owner[slot] = voice;
            return slot;
        }

        public void Unload()
        {
            // Aliases go first, as they use the base sound's samples.
            for (int i = Voices.Length - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(Voices[i]);
            }
            RL.UnloadSound(Voices[0]);
        }
    }

    /// <summary>Music streams of one clip, decoding from one pinned copy of its WAV bytes.</summary>
    private sealed class ClipStreams
    {
        private readonly byte[] wav;
        private readonly GCHandle pin;
        private readonly List<Music> idle = [];
        /// <summary>
        /// Every stream loaded, idle or in use, so that Unload also reaches those still playing.
        /// </summary>
        private readonly List<Music> all = [];

        public ClipStreams(AudioClip clip)
        {
            wav = WavEncoder.Encode(clip);
            // The device keeps reading these bytes after loading returns, for as long as a stream lives.
            pin = GCHandle.Alloc(wav, GCHandleType.Pinned);
        }

        public unsafe Music Take()
        {
            // A new stream is loaded only when none is idle, so the count grows to the most loops
            // of this clip held at once.
            if (idle.Count > 0)
            {
                var reused = idle[^1];
                idle.RemoveAt(idle.Count - 1);
                return reused;
            }
            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), wav.Length);
            }
            // Music is a struct, so this has to be set before the copies are stored and returned.
            music.Looping = true;
            all.Add(music);
            return music;
        }

        /// <summary>
        /// Return a stream once per Take; a second time would let two voices share it.
        /// </summary>
        public void Return(Music music) => idle.Add(music);

        public void Unload()
        {
            foreach (var music in all)
            {
                RL.UnloadMusicStream(music);
            }
            all.Clear();
            idle.Clear();
            // Unpinned only after the streams that read these bytes are unloaded.
            pin.Free();
        }
    }
}
