using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

/// <summary>The README's example of driving the game through the headless host, kept working.</summary>
public class ReadmeExampleTests
{
    [Fact]
    public void The_readme_example_plays_one_turn()
    {
        using var host = new HeadlessHost(seed: 3, frameSeconds: 1f / 60f, screenWidth: 540, screenHeight: 960);
        host.Runtime.Settings.SetInt("TUTORIALSHOWN", 1);   // the first-game tutorial counts as seen
        GameContent.Register(host.Runtime);                 // scenes and templates of the game
        host.Runtime.Scenes.Load(1);                        // the game scene, with its main menu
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
