/*
 * Keeps one flat list of voices for the sources of a scene and passes each change on to the
 * backend under the voice's number. AudioSource starts, stops and pauses voices here; Update then
 * advances each position by the clock, retires what has ended and sends only changed volumes and
 * pitches. The backend is never asked where a sound is, so this bookkeeping alone decides when a
 * clip is over. Retired Voice objects go to a spare stack and are reused by StartVoice.
 */
namespace Engine.Audio;

/// <summary>
/// The scene's sound: the voices its sources play, the default mixer, and the device they play through.
/// Voices run in real time: finished ones are retired and volumes (source times mixer group) are kept current
/// once a frame.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Scene scene;
    private readonly List<Voice> voices = [];
    private readonly Stack<Voice> spare = new();
    private int nextVoiceId = 1;
    private bool disposed;

    internal AudioSystem(Scene scene, IAudioBackend backend)
    {
        this.scene = scene;
        Backend = backend;
        Backend.Start(scene.Log);
    }

    internal Scene Scene => scene;

    /// <summary>The sound device the scene plays through (a recording one headless).</summary>
    public IAudioBackend Backend { get; }

    /// <summary>The scene's mixer (Master with BGM, FX and IMP; see <see cref="AudioMixer.CreateDefault"/>).</summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    /// <summary>Voices currently sounding or paused.</summary>
    public int ActiveVoiceCount => voices.Count;

    internal void StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool main)
    {
        if (disposed)
        {
            return;
        }
        // A reused voice still holds its old values, so every field must be set below; a field
        // added to Voice needs a line here too. The number is always new, even for a reused
        // object.
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = nextVoiceId++;
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.Main = main;
        v.Position = 0;
        v.Paused = false;
        v.PausedByApp = false;
        v.Pitch = source.Pitch;
        v.Volume = source.EffectiveVolume * volumeScale;
        voices.Add(v);
        Backend.Play(v.Id, clip, v.Volume, v.Pitch, loop);
    }

    internal void StopVoices(AudioSource source, bool mainOnly)
    {
        // Runs backwards because Retire removes at the index: only voices already visited shift
        // down.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source == source && (v.Main || !mainOnly))
            {
                Retire(i);
            }
        }
    }

    internal void SetPaused(AudioSource source, bool paused, bool byApp)
    {
        foreach (var v in voices)
        {
            if (v.Source != source)
            {
                continue;
            }
            // The source's pause and the app's are separate flags, and the backend hears only when
            // their combination changes. A voice paused by its source stays silent when the app
            // returns: Paused is still true, so no Resume is sent.
            bool wasSilent = v.Paused || v.PausedByApp;
            if (byApp)
            {
                v.PausedByApp = paused;
            }
            else
            {
                v.Paused = paused;
            }
            bool isSilent = v.Paused || v.PausedByApp;
            if (isSilent && !wasSilent)
            {
                Backend.Pause(v.Id);
            }
            else if (!isSilent && wasSilent)
            {
                Backend.Resume(v.Id);
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices)
        {
            // A main voice held only by the app's pause still counts as playing.
            if (v.Source == source && v.Main && !v.Paused)
            {
                return true;
            }
        }
        return false;
    }

    internal float MainPosition(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Source == source && v.Main)
            {
                // The first match is enough, as AudioSource.Play stops the old main voice before
                // it starts another.
                return (float)v.Position;
            }
        }
        return 0f;
    }

    internal void Update()
    {
        double dt = scene.Clock.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Paused && !v.PausedByApp)
            {
                v.Position += dt * v.Pitch;
                double length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (!v.Loop)
                    {
                        Retire(i);
                        // Retire has cleared the voice's Source, which the code below reads.
                        continue;
                    }
                    // Keeps the overshoot so that loops don't drift: 2.03 s into a 2 s clip
                    // becomes 0.03 s.
                    v.Position %= length;
                }
            }
            // Done for paused voices too, so they resume at the current volume.
            float volume = v.Source.EffectiveVolume * v.VolumeScale;
            if (volume != v.Volume)
            {
                v.Volume = volume;
                Backend.SetVolume(v.Id, volume);
            }
            if (v.Source.Pitch != v.Pitch)
            {
                v.Pitch = v.Source.Pitch;
                Backend.SetPitch(v.Id, v.Pitch);
            }
        }
        Backend.Update();
    }

    /// <summary>Stops every voice and disposes the backend; the scene calls it on its own disposal.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Retire(i);
        }
        Backend.Dispose();
    }

    private void Retire(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        Backend.Stop(v.Id);
        // Drops the references so that a spare voice doesn't keep its source and clip alive.
        v.Source = null!;
        v.Clip = null!;
        spare.Push(v);
    }

    private sealed class Voice
    {
        public int Id;
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public float VolumeScale;
        /// <summary>
        /// Volume and Pitch hold what the backend was last told; Update compares against them.
        /// </summary>
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Main;
        public double Position;
        public bool Paused;
        public bool PausedByApp;
    }
}
