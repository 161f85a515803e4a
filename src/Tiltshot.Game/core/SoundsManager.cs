using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// One sound source per cue. Playing a cue restarts its source, so a burst of hits is one
/// restarting sound rather than a pile of copies. Muting is the master volume's job.
/// </summary>
public sealed class SoundsManager : Component
{
    public SoundSource? bounceAudio;
    public SoundSource? brickHitAudio;
    public SoundSource? buttonAudio;
    public SoundSource? coinAudio;
    public SoundSource? gameOverAudio;
    public SoundSource? laserAudio;
    public SoundSource? plusOneAudio;

    public static SoundsManager instance = null!;

    protected override void Awake() => instance = this;

    public void PlayBounceAudio() => PlayAudioSource(bounceAudio);
    public void PlayBrickHitAudio() => PlayAudioSource(brickHitAudio);
    public void PlayButtonAudio() => PlayAudioSource(buttonAudio);
    public void PlayCoinAudio() => PlayAudioSource(coinAudio);
    public void PlayGameOverAudio() => PlayAudioSource(gameOverAudio);
    public void PlayLaserAudio() => PlayAudioSource(laserAudio);
    public void PlayPlusOneAudio() => PlayAudioSource(plusOneAudio);

    public void PlayAudioSource(SoundSource? audioSource)
    {
        // A scene without a source for a cue stays silent for it.
        if (audioSource == null || audioSource.IsDestroyed) return;
        audioSource.Play();
    }
}
