using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The pause screen: resume, go home, sound on and off, the options. Like every screen it holds the game while
/// it is up (see <see cref="GUIManager"/>). The back key does not close it; P, the desktop's pause
/// key, does, and a pad's Start.
/// </summary>
public class PauseGUI : Component
{
    public Button? soundButton;
    public Texture? soundEnabledImage;
    public Texture? soundDisabledImage;

    public void Activate() => GUICanvas.ShowScreen(this);

    public void Deactivate() => GUICanvas.HideScreen(this);

    // Its keys reach it only while it is the top screen.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.P) || Input.GetPadButtonDown(PadButton.Start)) OnCloseButtonClick();
    }

    public void OnCloseButtonClick() => Deactivate();

    public void onHomeButtonClick()
    {
        GUIManager.instance.ShowMainMenuGUI();
        MainMenuGUI.instance.pauseMenu = false;
        Deactivate();
    }

    public void OnSoundButtonClick() => SoundToggle.Toggle(Runtime.Audio, soundButton, soundEnabledImage, soundDisabledImage);

    /// <summary>The options come over the card; closing them comes back to it.</summary>
    public void OnOptionsButtonClick() => GUIManager.instance.ShowOptionsGUI(overPause: true);

    // The sound may have been changed elsewhere (the options, the other card): the button shows what is.
    protected override void OnEnable() => SoundToggle.Show(Runtime.Audio, soundButton, soundEnabledImage, soundDisabledImage);
}
