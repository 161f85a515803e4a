namespace Tiltshot.Engine;

/// <summary>What plays sound: the desktop's device, or nothing.</summary>
public interface IAudioBackend
{
    /// <summary>Starts (or restarts) the source's clip at the given volume.</summary>
    void Play(SoundSource source, float volume);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);
    void SetMasterVolume(float volume);
}

/// <summary>The sound of a run: a master volume over every source and the backend that plays them.</summary>
public sealed class AudioSystem
{
    private float masterVolume = 1f;

    /// <summary>The backend; headless runs keep time only, so a source still reports playing for its clip's length.</summary>
    public IAudioBackend? Backend { get; set; }

    internal GameTime? time;

    /// <summary>0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Backend?.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Plays started since the run began (tests and stats).</summary>
    public int PlayCount { get; private set; }

    internal void Play(SoundSource s)
    {
        PlayCount++;
        double now = time?.UnscaledTimeAsDouble ?? 0;
        float volume = Math.Clamp(s.volume, 0f, 1f);
        // Started again in the frame it was started in, at the same volume: the device would
        // restart what it has just started, which no one hears, and a volley of balls hitting
        // one brick in one step starts the brick's cue once per ball.
        bool again = s.startedAt == now && s.startedVolume == volume;
        s.startedAt = now;
        s.startedVolume = volume;
        if (!again) Backend?.Play(s, volume);
    }

    internal void Stop(SoundSource s)
    {
        s.startedAt = double.NegativeInfinity;
        Backend?.Stop(s);
    }

    internal bool IsPlaying(SoundSource s)
    {
        if (Backend != null) return Backend.IsPlaying(s);
        double now = time?.UnscaledTimeAsDouble ?? 0;
        return s.clip != null && now - s.startedAt < s.clip.Length;
    }
}
