using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

/// <summary>A headless game plays sounds for hours through the default recording device; its memory must not grow with them.</summary>
public sealed class HeadlessAudioMemoryTests
{
    [Fact]
    public void TheDefaultDeviceRemembersOnlyRecentSounds()
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var device = Assert.IsType<RecordingAudioBackend>(scene.Audio.Backend);
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("Tick", new float[AudioClip.DefaultSampleRate / 100]);
        var host = new HeadlessHost(scene);

        for (int i = 0; i < 20_000; i++)
        {
            source.PlayOneShot(clip);
            host.Step();
        }

        Assert.InRange(device.Played.Count, 1, RecordingAudioBackend.RememberedSounds);
        Assert.Same(clip, device.Played[^1].Clip);
        Assert.Equal(20_000, device.PlayedCount);
    }
}
