using System.Runtime.InteropServices;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// Sound through Raylib. Each clip is made into one sound once; each sound source plays it on a
/// voice of its own, so two sources can sound together while one source restarts its cue.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // Sized for a game's cues and sources up front: they fill during play, and growing would allocate then.
    private readonly Dictionary<AudioClip, Sound> sounds = new(32);
    private readonly Dictionary<SoundSource, (AudioClip clip, Sound voice)> voices = new(VoiceLimit + 1);
    private readonly List<SoundSource> gone = new(VoiceLimit);

    /// <summary>Voices kept before those of sources that no longer exist are let go.</summary>
    private const int VoiceLimit = 64;

    private readonly Log log;

    private RaylibAudio(Log log) => this.log = log;

    /// <summary>How long the exit waits for the sound device to close.</summary>
    public static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(2);

    /// <summary>The sound device, or null (with one log line) when there is none: the game then runs silent.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        if (OperatingSystem.IsLinux()) LinuxDesktop.SilenceAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silent.");
            return null;
        }
        return new RaylibAudio(log);
    }

    public void Play(SoundSource source, float volume)
    {
        var clip = source.clip;
        if (clip == null || clip.Samples.Length == 0) return;
        var voice = VoiceFor(source, clip);
        Raylib.SetSoundVolume(voice, volume);
        // Playing a voice again starts it from the beginning.
        Raylib.PlaySound(voice);
    }

    public void Stop(SoundSource source)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.StopSound(v.voice);
    }

    public bool IsPlaying(SoundSource source) =>
        voices.TryGetValue(source, out var v) && v.clip == source.clip && Raylib.IsSoundPlaying(v.voice);

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    private Sound VoiceFor(SoundSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var v))
        {
            if (v.clip == clip) return v.voice;
            Raylib.UnloadSoundAlias(v.voice);
            voices.Remove(source);
        }
        else if (voices.Count >= VoiceLimit) ForgetDestroyed();
        var voice = Raylib.LoadSoundAlias(SoundFor(clip));
        voices[source] = (clip, voice);
        return voice;
    }

    // Voices of sources that no longer exist (their scene was left).
    private void ForgetDestroyed()
    {
        gone.Clear();
        foreach (var kv in voices)
            if (kv.Key.IsDestroyed) gone.Add(kv.Key);
        foreach (var s in gone)
        {
            Raylib.UnloadSoundAlias(voices[s].voice);
            voices.Remove(s);
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        // A cue is made into a sound at its first play, during the game: its samples go through
        // native memory (the sound keeps a copy of its own), so that play allocates no garbage.
        int count = clip.Samples.Length;
        var pcm = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            for (int i = 0; i < count; i++)
            {
                float f = clip.Samples[i];
                pcm[i] = (short)(float.IsNaN(f) ? 0 : Math.Clamp(f, -1f, 1f) * short.MaxValue);
            }
            var wave = new Wave
            {
                SampleCount = (uint)count,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // A sound server that went away during the run can leave the device's close waiting for
        // ever: it gets a moment on a thread of its own, and the exit goes on without it.
        if (!RunWithin(Close, CloseLimit))
            log.Warning("The sound device did not close in time (the sound server may have gone away); the program ends without waiting for it.");
    }

    private void Close()
    {
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.voice);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Runs the work on a background thread and waits for it at most the limit; false when it is still running.</summary>
    internal static bool RunWithin(Action work, TimeSpan limit)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception) { } // the program is ending: nothing is left to tell
        })
        { IsBackground = true, Name = "Sound device close" };
        thread.Start();
        return thread.Join(limit);
    }
}
