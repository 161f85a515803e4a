using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests;

/// <summary>The testing guide's example of opening the game with the one opener and playing a turn, kept working.</summary>
public class ReadmeExampleTests
{
    [Fact]
    public void The_readme_example_plays_one_turn()
    {
        using var game = GameSession.Open(new SessionOptions
        {
            InMemory = true,                                // no data folder: settings and scores in memory
            Seed = 3,
            TutorialSeen = true,                            // the first-game tutorial counts as seen
            FirstScene = GameContent.GameSceneIndex,        // past the splash: the game scene, with its main menu
        });
        var host = game.Host;
        host.Step();                                        // one frame

        MainMenuGUI.instance.OnPlayButtonClick();           // what the play button does
        host.Step(90);                                      // the first row comes in

        host.TouchDown(270, 600);                           // next frame: touch at (270, 600) px
        host.Step();
        host.TouchMove(240, 500);                           // drag down and to the left
        host.Step();
        host.TouchUp(240, 500);                             // release: the volley goes
        host.Step();

        Assert.True(host.StepUntil(() => BallsContainer.instance.childCount() > 0, maxFrames: 60));
        Assert.True(host.StepUntil(() => BallsContainer.instance.childCount() == 0, maxFrames: 20_000));
        host.Step();
        Assert.Equal(2, host.Get<ScoreHandler>()!.score);   // the next row came: one point a row
    }
}
