namespace Tiltshot.Engine;

/// <summary>Plays one clip. Playing again restarts it from the start, so one cue never layers over itself.</summary>
public sealed class SoundSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>Starts the clip when the object is first shown.</summary>
    public bool playOnAwake;

    internal double startedAt = double.NegativeInfinity;
    internal float startedVolume = -1f;
    internal int voice = -1;

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        Runtime.Audio.Play(this);
    }

    public void Stop() => Runtime.Audio.Stop(this);

    public bool isPlaying => clip != null && Runtime.Audio.IsPlaying(this);

    protected internal override void OnDisable() => Runtime.Audio.Stop(this);
}
