using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// One voice of a streamed clip: a device stream fed, a buffer at a time, from the clip's own reader (the engine
/// decodes, the window only hands the samples on). Looping rewinds the reader; a reader that ends early or breaks
/// plays silence rather than stopping the frame.
/// </summary>
internal sealed unsafe class FedStream : IDisposable
{
    private const int Frames = 4096;

    private readonly IAudioSampleStream reader;
    private readonly bool loop;
    private readonly float[] samples = new float[Frames];
    private readonly short[] pcm = new short[Frames];
    private bool ended;

    public FedStream(AudioClip clip, bool loop)
    {
        this.loop = loop;
        reader = clip.OpenStream();
        Stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        Feed();
    }

    public AudioStream Stream { get; }

    /// <summary>Refills whichever of the device's two buffers has been played; called once a frame.</summary>
    public void Feed()
    {
        while (RL.IsAudioStreamProcessed(Stream))
        {
            Fill();
            fixed (short* p = pcm)
            {
                RL.UpdateAudioStream(Stream, p, Frames);
            }
        }
    }

    private void Fill()
    {
        int got = 0;
        bool rewound = false;
        while (got < Frames && !ended)
        {
            int n = reader.Read(samples.AsSpan(got));
            if (n > 0)
            {
                got += n;
                rewound = false;
                continue;
            }
            if (loop && !rewound)
            {
                reader.Rewind();
                rewound = true;
                continue;
            }
            ended = true;
        }
        Array.Clear(samples, got, Frames - got);
        for (int i = 0; i < Frames; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
    }

    public void Dispose()
    {
        RL.StopAudioStream(Stream);
        RL.UnloadAudioStream(Stream);
        reader.Dispose();
    }
}
