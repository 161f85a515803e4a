using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Puts the autoplayer and the stats recorder into every game scene the run loads, and keeps
/// the counters across loads.
/// </summary>
public sealed class AutoplaySession
{
    private readonly Runtime runtime;

    private AutoplaySession(Runtime runtime) => this.runtime = runtime;

    public PlayStats Stats { get; } = new();

    public static AutoplaySession Attach(Runtime runtime)
    {
        var session = new AutoplaySession(runtime);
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
        var prev = Runtime.Current;
        Runtime.Current = runtime;
        var o = new SceneObject("Autoplayer");
        var player = o.AddComponent<Autoplayer>();
        var recorder = o.AddComponent<PlayStatsRecorder>();
        recorder.stats = Stats;
        recorder.player = player;
        Runtime.Current = prev ?? runtime;
    }
}
