using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Puts the autoplayer and the stats recorder into every game scene the run loads, and keeps
/// the counters across loads for the stats file.
/// </summary>
public sealed class AutoplaySession : IStatsSource
{
    private readonly Runtime runtime;
    private readonly bool play;

    private AutoplaySession(Runtime runtime, bool play)
    {
        this.runtime = runtime;
        this.play = play;
    }

    public PlayStats Stats { get; } = new();

    /// <param name="play">False: only count (a replay brings its own input).</param>
    public static AutoplaySession Attach(Runtime runtime, bool play = true)
    {
        var session = new AutoplaySession(runtime, play);
        runtime.Scenes.SceneLoaded += session.OnSceneLoaded;
        if (runtime.Scenes.ActiveIndex == GameContent.GameSceneIndex) session.AddPlayer();
        return session;
    }

    private void OnSceneLoaded(int index)
    {
        if (index == GameContent.GameSceneIndex) AddPlayer();
    }

    private void AddPlayer()
    {
        var o = new SceneObject("Autoplayer", runtime);
        if (play) o.AddComponent<Autoplayer>();
        recorder = o.AddComponent<PlayStatsRecorder>();
        recorder.stats = Stats;
    }

    private PlayStatsRecorder? recorder;

    public void CollectStats(IDictionary<string, double> counters)
    {
        if (recorder != null && !recorder.IsDestroyed && ScoreHandler.instance != null && !ScoreHandler.instance.IsDestroyed) recorder.CatchUp();
        foreach (var kv in Stats.Values()) counters[kv.Key] = kv.Value;
    }
}
