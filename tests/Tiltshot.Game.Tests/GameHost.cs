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
}
