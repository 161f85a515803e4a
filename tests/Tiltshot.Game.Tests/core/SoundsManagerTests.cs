/*
 * Checks the sound manager's play operations and the generated clips behind them. The first tests
 * start cues on an open host and read isPlaying on the sources, with time moving only when the
 * host steps. The last one needs no host: it calls the clip makers directly and compares their
 * samples.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

public class SoundsManagerTests
{
    [Fact]
    public void A_cue_played_again_restarts_instead_of_layering()
    {
        using var host = GameHost.Open();
        var sounds = SoundsManager.instance;
        var cue = sounds.brickHitAudio!;
        float length = cue.clip!.Length;

        sounds.PlayBrickHitAudio();
        host.StepSeconds(length * 0.6f);
        sounds.PlayBrickHitAudio();
        // With length L, the first start would end at L and the second at 1.6 L. Now it is 1.2 L,
        // so only the restart can still sound; one more stretch reaches 1.8 L, past both.
        host.StepSeconds(length * 0.6f);
        // Past the first start's end, yet still sounding: the second call started it over.
        Assert.True(cue.isPlaying);
        host.StepSeconds(length * 0.6f);
        Assert.False(cue.isPlaying);
    }

    [Fact]
    public void Different_cues_sound_together_and_silence_does_not_stop_them_starting()
    {
        using var host = GameHost.Open();
        var sounds = SoundsManager.instance;
        // Volume zero must not keep a source from counting as playing.
        host.Runtime.Audio.MasterVolume = 0f;
        sounds.PlayCoinAudio();
        sounds.PlayPlusOneAudio();
        Assert.True(sounds.coinAudio!.isPlaying);
        Assert.True(sounds.plusOneAudio!.isPlaying);
    }

    [Fact]
    public void Every_operation_plays_its_own_source()
    {
        using var host = GameHost.Open();
        var s = SoundsManager.instance;
        var cases = new (Action play, SoundSource source)[]
        {
            (s.PlayBounceAudio, s.bounceAudio!), (s.PlayBrickHitAudio, s.brickHitAudio!),
            (s.PlayButtonAudio, s.buttonAudio!), (s.PlayCoinAudio, s.coinAudio!),
            (s.PlayGameOverAudio, s.gameOverAudio!), (s.PlayLaserAudio, s.laserAudio!),
            (s.PlayPlusOneAudio, s.plusOneAudio!),
        };
        foreach (var (play, source) in cases)
        {
            // No time passes in the loop, so earlier cues are still playing; two operations
            // sharing a source would fail here.
            Assert.False(source.isPlaying);
            play();
            Assert.True(source.isPlaying, source.Name);
        }
    }

    [Fact]
    public void The_cues_are_short_distinct_click_free_and_the_same_every_time()
    {
        var makers = new Func<AudioClip>[]
        {
            SoundCues.Bounce, SoundCues.BrickHit, SoundCues.Button, SoundCues.Coin,
            SoundCues.GameOver, SoundCues.Laser, SoundCues.PlusOne,
        };
        var clips = makers.Select(m => m()).ToList();
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length, 0.03f, 1f);
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is audible");
            // Silent edges: no click when a cue starts over.
            Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 0.02f, clip.Name);
        }
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        // Compares each pair once, 21 pairs for seven clips, so no two cues may have identical
        // samples.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
        // Calling the Laser maker a second time must give the same samples, so its sound may not
        // depend on unseeded randomness.
        Assert.True(makers[5]().Samples.AsSpan().SequenceEqual(clips[5].Samples));
    }
}
