using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The tutorial: shown by itself over the first game ever and on request; time stands still while it shows.</summary>
public class TutorialGUI : Component
{
    public Button? soundButton;
    public Texture? soundEnabledImage;
    public Texture? soundDisabledImage;

    /// <summary>Stored as 1 once the tutorial has been shown.</summary>
    private readonly string tutorialShownKey = "TUTORIALSHOWN";

    public void Activate()
    {
        Settings.SetInt(tutorialShownKey, 1);
        Time.TimeScale = 0f;
        GUICanvas.ShowScreen(this);
    }

    public void Deactivate()
    {
        // Back to the speed play runs at: a fast-forwarded turn goes on fast.
        Time.TimeScale = FastForward.PlaySpeed;
        GUICanvas.HideScreen(this);
    }

    /// <summary>The first game ever gets the tutorial.</summary>
    public void ShowIfNeverAppeared()
    {
        if (Settings.GetInt(tutorialShownKey, 0) == 0) Activate();
    }

    public void OnCloseButtonClick() => Deactivate();

    public void onHomeButtonClick()
    {
        GUIManager.instance.ShowMainMenuGUI();
        Deactivate();
    }

    public void OnSoundButtonClick() => SoundToggle.Toggle(Runtime.Audio, soundButton, soundEnabledImage, soundDisabledImage);
}
