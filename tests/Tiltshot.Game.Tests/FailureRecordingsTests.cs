using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests;

/// <summary>What a test's game leaves behind: nothing when the test passes, a recording that replays to its end when it fails.</summary>
public class FailureRecordingsTests
{
    [Fact]
    public void A_passed_test_s_recording_goes_and_a_failed_one_s_is_kept_and_replays_to_where_the_test_left_it()
    {
        var (passed, _) = GameHost.OpenAutoplay(4);
        string passedFile = passed.Recorder!.Path;
        passed.Step(300);
        FailureRecordings.Discard();
        passed.Dispose();
        Assert.False(File.Exists(passedFile));

        // Left open, as a test that fails half way leaves its game.
        var (failed, _) = GameHost.OpenAutoplay(4);
        failed.Step(1500);
        string hash = StateHash.ComputeText(failed.Runtime);
        var kept = FailureRecordings.Keep($"FailureRecordingsTests.probe-{Guid.NewGuid():n}");
        try
        {
            string file = Assert.Single(kept);
            Assert.StartsWith(FailureRecordings.KeptIn, file);

            // Its game not yet disposed, as a failed test may leave it. The program's way: from the
            // recording alone, in the scene the test started in.
            using var replay = GameSession.Open(new SessionOptions { InMemory = true, Replay = file });
            int frames = 0;
            while (replay.Host.Step()) frames++;
            Assert.Equal(1500, frames);
            Assert.Equal(hash, StateHash.ComputeText(replay.Runtime));
        }
        finally
        {
            failed.Dispose();
            foreach (var file in kept) File.Delete(file);
        }
    }
}
