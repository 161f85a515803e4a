using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

/// <summary>A headless run of the game scene, fresh for each test so the single instances are its own.</summary>
internal static class GameHost
{
    /// <summary>The game scene loaded and its first frame run; the state is still the menu.</summary>
    public static HeadlessHost Open(ulong seed = 1, StoredSettings? settings = null)
    {
        var host = new HeadlessHost(seed: seed, settings: settings);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.Load(GameContent.GameSceneIndex);
        host.Step();
        return host;
    }
}
