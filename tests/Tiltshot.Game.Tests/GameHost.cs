using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

/// <summary>A headless run of the game scene, fresh for each test so the single instances are its own.</summary>
internal static class GameHost
{
    /// <summary>
    /// The game scene loaded and its first frame run; the state is still the menu. Unless asked
    /// for a first run, the tutorial counts as seen, so starting a game does not stop time.
    /// </summary>
    public static HeadlessHost Open(ulong seed = 1, StoredSettings? settings = null, bool firstRun = false)
    {
        var host = new HeadlessHost(seed: seed, settings: settings);
        if (!firstRun) host.Runtime.Settings.SetInt("TUTORIALSHOWN", 1);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.Load(GameContent.GameSceneIndex);
        host.Step();
        return host;
    }

    /// <summary>
    /// The game with the built-in player on, as <c>--autoplay</c> starts it: the scene loaded, no frame
    /// run yet. Unless asked for a first run, the tutorial counts as seen.
    /// </summary>
    public static (HeadlessHost host, AutoplaySession session) OpenAutoplay(ulong seed, int scene = GameContent.GameSceneIndex, bool firstRun = false)
    {
        var host = new HeadlessHost(seed: seed);
        if (!firstRun) host.Runtime.Settings.SetInt("TUTORIALSHOWN", 1);
        host.Runtime.Launch = new LaunchOptions { Autoplay = true, Headless = true };
        GameContent.Register(host.Runtime);
        var session = Assert.IsType<AutoplaySession>(Assert.Single(host.Runtime.StatsSources));
        host.Runtime.Scenes.Load(scene);
        return (host, session);
    }
}
