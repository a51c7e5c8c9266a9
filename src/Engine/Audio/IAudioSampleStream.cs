namespace Engine.Audio;

/// <summary>Mono samples of a streamed clip, read in order a buffer at a time (on the thread that feeds the device).</summary>
public interface IAudioSampleStream : IDisposable
{
    /// <summary>Fills the front of <paramref name="buffer"/>; returns how many samples were written (0 at the end).</summary>
    int Read(Span<float> buffer);

    /// <summary>Back to the first sample, for looping.</summary>
    void Rewind();
}
