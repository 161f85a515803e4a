using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class AudioTests
{
    private sealed class CountingBackend : IAudioBackend
    {
        public readonly List<float> plays = new();
        public int stops;
        public void Play(SoundSource source, float volume) => plays.Add(volume);
        public void Stop(SoundSource source) => stops++;
        public bool IsPlaying(SoundSource source) => false;
        public void SetMasterVolume(float volume) { }
    }

    [Fact]
    public void A_cue_started_many_times_in_one_frame_reaches_the_device_once_unless_stopped_or_louder()
    {
        using var host = new FrameHost();
        var backend = new CountingBackend();
        host.Runtime.Audio.Backend = backend;
        var source = new SceneObject("cue", host.Runtime).AddComponent<SoundSource>();
        source.clip = new AudioClip("hit", new float[100], 44100);
        host.Step();

        for (int i = 0; i < 2000; i++) source.Play(); // one brick hit by a whole volley in one step
        Assert.Single(backend.plays);
        Assert.Equal(2000, host.Runtime.Audio.PlayCount);

        source.volume = 0.5f;
        source.Play(); // another volume is heard
        source.Stop();
        source.Play(); // and so is a start after a stop
        Assert.Equal(new[] { 1f, 0.5f, 0.5f }, backend.plays);

        host.Step();
        source.Play(); // the next frame starts it again
        Assert.Equal(4, backend.plays.Count);
    }
}
