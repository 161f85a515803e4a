/*
 * Walks a player's route between the menu, the tutorial, the pause card and the running game, and
 * checks which screens are active, whether the game is held and what the sound button does.
 * StartedGame brings a host to the first frame after PLAY, and most tests continue from there with
 * Press, PressKey and Step. A check placed directly after a press tests what the click does at
 * once, while one after many frames tests where the animation ends. A screen that is leaving can
 * still count as shown, so button usability is checked as well.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The way into a game and the interruptions during it: menu, tutorial, pause, home, back key, sound.</summary>
public class ScreenFlowTests
{
    private const string Menu = "MainMenuGUI", Pause = "PauseGUI", Tutorial = "TutorialGUI", Bar = "InGameGUI";

    /// <summary>
    /// Returns one frame after PLAY, while the menu may still be fading. With firstRun the tutorial
    /// is already up at that point; otherwise the game runs. The caller disposes the host.
    /// </summary>
    private static FrameHost StartedGame(bool firstRun = false)
    {
        ClearFlags();
        var host = GameHost.Open(firstRun: firstRun);
        host.Step(90); // the menu has come in
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step();
        return host;
    }

    [Fact]
    public void The_menu_shows_at_start_and_play_starts_a_game_and_hides_it()
    {
        ClearFlags();
        using var host = GameHost.Open();
        Assert.True(Shown(host, Menu));
        Assert.False(Shown(host, Pause));
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        // No frame has passed since the press, so the state, the flag and the button's lock must
        // all change inside the click.
        Assert.Equal(GameState.game, GameManager.instance.gameState);
        Assert.True(MainMenuGUI.instance.pauseMenu);
        Assert.False(ButtonOf(host, Menu, "PlayButton").IsUsable, "a second press cannot start another game");
        host.Step(60);
        Assert.False(Shown(host, Menu));
        Assert.False(Shown(host, Tutorial));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_first_game_ever_opens_the_tutorial_with_time_stopped_and_the_next_one_does_not()
    {
        using var host = StartedGame(firstRun: true);
        Assert.True(Shown(host, Tutorial));
        Assert.True(host.Runtime.Screens.HoldsGame); // the screen holds the game
        // The key is written when the tutorial opens, not when it is closed, so leaving the game
        // at this point would still count as having seen it.
        Assert.Equal(1, host.Runtime.Settings.GetInt("TUTORIALSHOWN"));

        // The game is held during these frames, so the menu's fade must not depend on game time,
        // or it would stop halfway.
        host.Step(30);
        Assert.False(Shown(host, Menu), "the menu does not hang half-faded under the tutorial");
        Assert.True(Press(host, Tutorial, "CloseButton"));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.Step(60);
        Assert.False(Shown(host, Tutorial));

        // Home from the pause screen, and a second game: no tutorial.
        Assert.True(Press(host, Bar, "PauseButton"));
        // There is no step after the pause press: the home button has to be usable as soon as the
        // card opens.
        Assert.True(Press(host, Pause, "HomeButton"));
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        Assert.False(Shown(host, Tutorial));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_tutorial_button_shows_it_again_and_writes_the_key_again()
    {
        using var host = StartedGame();
        // With the key removed, the 1 read below must have been written by this opening and cannot
        // be left over from the setup.
        host.Runtime.Settings.DeleteKey("TUTORIALSHOWN");
        Assert.True(Press(host, Bar, "TutorialButton"));
        Assert.True(Shown(host, Tutorial));
        Assert.True(host.Runtime.Screens.HoldsGame); // the screen holds the game
        Assert.Equal(1, host.Runtime.Settings.GetInt("TUTORIALSHOWN"));
    }

    [Fact]
    public void The_back_key_pauses_while_a_game_runs_and_never_closes_the_pause_screen()
    {
        using var host = StartedGame();
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(Shown(host, Pause));
        Assert.True(host.Runtime.Screens.HoldsGame); // the screen holds the game

        host.PressKey(Key.Escape);
        host.Step(20);
        Assert.True(Shown(host, Pause));
        // The card being active would not be enough, since a closing card stays active for a
        // while; a usable close button shows that Escape did not start it leaving.
        Assert.True(ButtonOf(host, Pause, "CloseButton").IsUsable);

        Assert.True(Press(host, Pause, "CloseButton"));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.Step(60);
        Assert.False(Shown(host, Pause));
        Assert.Equal(GameState.game, GameManager.instance.gameState);
    }

    [Theory]
    // Home from pause clears the flag; home from the tutorial keeps it, but the menu is on top and
    // the back key is its own: it opens no pause screen over the menu either way.
    [InlineData(Pause, false)]
    [InlineData(Tutorial, true)]
    public void Going_home_shows_the_menu_in_the_menu_state_and_the_back_key_opens_no_pause_over_it(string from, bool pauseMenuAfterwards)
    {
        using var host = StartedGame();
        Assert.True(Press(host, Bar, from == Pause ? "PauseButton" : "TutorialButton"));
        host.Step(5);
        Assert.True(Press(host, from, "HomeButton"));
        // The time scale, the state and the flag are read before another frame runs, so going home
        // must settle them in the click and not when the card has gone.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        Assert.Equal(pauseMenuAfterwards, MainMenuGUI.instance.pauseMenu);
        host.Step(60);
        Assert.False(Shown(host, from));
        Assert.True(Shown(host, Menu));
        Assert.True(ButtonOf(host, Menu, "PlayButton").IsUsable);

        // Both keys that work the pause card are tried, Escape and then P, each with a frame of
        // its own to be handled.
        host.PressKey(Key.Escape);
        host.Step();
        host.PressKey(Key.P);
        host.Step();
        Assert.False(Shown(host, Pause));
        Assert.True(host.Runtime.Screens.HoldsGame); // the menu holds the board
    }

    [Fact]
    public void Closing_the_tutorial_over_the_pause_screen_leaves_the_game_held_until_pause_closes_too()
    {
        using var host = StartedGame();
        Assert.True(Press(host, Bar, "PauseButton"));
        // Called on the manager directly, which puts the tutorial above a pause card that is
        // already up.
        GUIManager.instance.ShowTutorialGUI();
        host.Step(5);
        Assert.True(Press(host, Tutorial, "CloseButton"));
        host.Step(60);
        Assert.True(Shown(host, Pause));
        Assert.False(Shown(host, Tutorial));
        Assert.True(host.Runtime.Screens.HoldsGame); // PAUSED never shows over a running game
        // A delta of 0 shows that the hold really stops game time, beyond the stack merely
        // reporting it.
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);
        Assert.True(Press(host, Pause, "CloseButton"));
        // The last holder lets go within the click, before its card has finished leaving.
        Assert.False(host.Runtime.Screens.HoldsGame);
    }

    [Fact]
    public void Pausing_again_while_the_pause_screen_is_still_leaving_brings_it_back_whole()
    {
        using var host = StartedGame();
        Assert.True(Press(host, Bar, "PauseButton"));
        host.Step(2);
        Assert.True(Press(host, Pause, "CloseButton"));
        // Three frames are short of the 60 that other tests allow for leaving, so the Escape below
        // lands in the middle of it.
        host.Step(3); // on its way out
        host.PressKey(Key.Escape);
        // Long enough for an exit that was not cancelled to run out and hide the card, or leave it
        // partly transparent, which the alpha check would catch.
        host.Step(120);
        Assert.True(Shown(host, Pause));
        Assert.True(host.Runtime.Screens.HoldsGame); // the screen holds the game
        Assert.True(ButtonOf(host, Pause, "CloseButton").IsUsable);
        Assert.Equal(1f, ElementAlpha.EffectiveAlpha(ButtonOf(host, Pause, "CloseButton").SceneObject));
    }

    /// <summary>
    /// Switching on gives full volume and not an earlier level: 0 goes to 1, while both 1 and 0.4
    /// go to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.4f, 0f, false)] // anything but exactly 0 counts as on
    public void The_sound_button_turns_the_master_volume_off_or_on_and_shows_it(float volume, float after, bool showsSoundOn)
    {
        using var host = StartedGame();
        // Set behind the screen's back before the card opens, so the button must go by the audio's
        // present volume and not by a state of its own.
        host.Runtime.Audio.MasterVolume = volume;
        Assert.True(Press(host, Bar, "PauseButton"));
        Assert.True(Press(host, Pause, "SoundButton"));
        Assert.Equal(after, host.Runtime.Audio.MasterVolume);
        var picture = ButtonOf(host, Pause, "SoundButton").image!.texture;
        // Compared by reference: the button must use the shared icon itself, not a lookalike
        // texture.
        Assert.Same(showsSoundOn ? Icons.SoundOn : Icons.SoundOff, picture);
    }

    [Fact]
    public void Both_cards_show_the_sound_as_it_is_whichever_card_switched_it()
    {
        using var host = StartedGame();
        Assert.True(Press(host, Bar, "PauseButton"));
        Assert.True(Press(host, Pause, "SoundButton")); // off
        Assert.True(Press(host, Pause, "CloseButton"));
        host.Step(60);
        Assert.True(Press(host, Bar, "TutorialButton"));
        // The tutorial's button was not the one pressed, so its picture must be taken from the
        // audio when the card opens.
        Assert.Same(Icons.SoundOff, ButtonOf(host, Tutorial, "SoundButton").image!.texture);
        Assert.True(Press(host, Tutorial, "SoundButton")); // on again
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);
        Assert.Same(Icons.SoundOn, ButtonOf(host, Tutorial, "SoundButton").image!.texture);
        Assert.True(Press(host, Tutorial, "CloseButton"));
        host.Step(60);
        Assert.True(Press(host, Bar, "PauseButton"));
        // The same check the other way round: the pause card last showed the sound off and has to
        // catch up on opening.
        Assert.Same(Icons.SoundOn, ButtonOf(host, Pause, "SoundButton").image!.texture);
    }
}
