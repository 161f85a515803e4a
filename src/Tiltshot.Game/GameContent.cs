using System.Reflection;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The game's scenes and named templates.</summary>
public static class GameContent
{
    /// <summary>The game's name: its data folder, its lock and its recordings go by it.</summary>
    public const string Name = "Tiltshot";

    /// <summary>The version the game was built as (the build's Version), as the player reads it.</summary>
    public static readonly string Version =
        typeof(GameContent).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public const int StartSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(StartSceneIndex, "Splash", static rt => SplashScene.Build(rt));
        runtime.Scenes.Register(GameSceneIndex, "Game", static rt => GameScene.Build(rt));
        RowTemplates.Register(runtime);
        BonusContent.Register(runtime.Templates);
        BallLooks.StartPainting();
        // The stats screen always has a history to read: without the program's, one in memory.
        if (runtime.Services.Get<IPlayHistory>() == null) runtime.Services.Install<IPlayHistory>(new MemoryPlayHistory());
        if (runtime.Launch.Autoplay) StartAutoplay(runtime);
    }

    /// <summary>
    /// Lets the built-in player play every game scene of the run (only watching, when a recorded
    /// session is replayed); its counters go into the run's stats.
    /// </summary>
    public static AutoplaySession StartAutoplay(Runtime runtime)
    {
        var session = AutoplaySession.Attach(runtime, play: !runtime.Launch.Replaying);
        runtime.StatsSources.Add(session);
        return session;
    }
}
