using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The pause screen: time stands still while it shows; resume, go home, sound on and off.</summary>
public class PauseGUI : Component
{
    public Button? soundButton;
    public Texture? soundEnabledImage;
    public Texture? soundDisabledImage;

    public void Activate()
    {
        Time.TimeScale = 0f;
        GUICanvas.ShowScreen(this);
    }

    public void Deactivate()
    {
        // Back to the speed play runs at: a fast-forwarded turn goes on fast.
        Time.TimeScale = FastForward.PlaySpeed;
        GUICanvas.HideScreen(this);
    }

    public void OnCloseButtonClick() => Deactivate();

    public void onHomeButtonClick()
    {
        GUIManager.instance.ShowMainMenuGUI();
        MainMenuGUI.instance.pauseMenu = false;
        Deactivate();
    }

    public void OnSoundButtonClick() => SoundToggle.Toggle(Runtime.Audio, soundButton, soundEnabledImage, soundDisabledImage);
}
