using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The how-to-play card: shown by itself over the first game ever and on request. Like every
/// screen it holds the game while it is up (see <see cref="GUIManager"/>); the back key closes it,
/// as GOT IT does.
/// </summary>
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
        GUICanvas.ShowScreen(this);
    }

    public void Deactivate() => GUICanvas.HideScreen(this);

    // Its keys reach it only while it is the top screen.
    protected override void Update()
    {
        if (Input.BackKeyDown) OnCloseButtonClick();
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

    // The sound may have been changed elsewhere (the options, the other card): the button shows what is.
    protected override void OnEnable() => SoundToggle.Show(Runtime.Audio, soundButton, soundEnabledImage, soundDisabledImage);
}
