using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The options screen, from the main menu or the pause card: volume (with the button cue as a
/// preview) and mute, reduced motion, the high-contrast bricks, fullscreen, the frame-rate cap,
/// the data folder with a way to open it, and RESET PROGRESS behind its confirmation. Every
/// choice takes effect at once and is kept (<see cref="GameOptions"/>). The back key and the
/// close button lead back to where it was opened from.
/// </summary>
public sealed class OptionsGUI : Component
{
    public Slider? volumeSlider;
    public UIText? volumeText, frameRateText, folderText, resetNote;
    public ToggleLook? mute, motion, contrast, fullscreen;
    public ResetProgressGUI? resetCard;
    /// <summary>Opened over the pause card (true) or in place of the main menu.</summary>
    public bool overPause;

    public const string FolderTitle = "Data folder";
    public const string FolderNotOpened = "The folder cannot be opened: no program here opens folders.";
    public const string ProgressResetNote = "Progress reset";

    // Seconds of real time between two previews while the slider is dragged.
    private const double PreviewEvery = 0.12;
    private double lastPreview = double.NegativeInfinity;
    private GUICanvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<GUICanvas>();
        if (volumeSlider != null) volumeSlider.changed = OnVolumeChanged;
    }

    public bool IsShownAndStaying => canvas == null ? SceneObject.ActiveInHierarchy : canvas.IsShownAndStaying;

    protected override void Update()
    {
        if (Input.BackKeyDown && IsShownAndStaying) OnCloseButtonClick();
    }

    /// <summary>Shows the screen with the choices as they are.</summary>
    public void Activate(bool fromPause)
    {
        overPause = fromPause;
        Set(resetNote, "");
        GUICanvas.ShowScreen(this);
        Refresh();
    }

    public void OnCloseButtonClick()
    {
        GUICanvas.HideScreen(this);
        if (!overPause) GUICanvas.ShowScreen(GUIManager.instance?.mainMenuGUI);
    }

    /// <summary>Puts every choice on the screen.</summary>
    public void Refresh()
    {
        var o = GameOptions.instance;
        if (o == null) return;
        volumeSlider?.Show(o.volume / 100f);
        Set(volumeText, NumberText.Of(o.volume) + "%");
        mute?.Show(o.muted);
        motion?.Show(o.reducedMotion);
        contrast?.Show(o.highContrast);
        fullscreen?.Show(o.Fullscreen);
        Set(frameRateText, CapText(o.frameRateCap));
        Set(folderText, Runtime.Services.Get<IPlatform>()?.DataFolder ?? "");
    }

    public static string CapText(FrameRateCap cap) => cap switch
    {
        FrameRateCap.DisplayRate => "DISPLAY",
        FrameRateCap.HundredTwenty => "120",
        FrameRateCap.None => "NONE",
        _ => "60",
    };

    private void OnVolumeChanged(float share)
    {
        var o = GameOptions.instance;
        if (o == null) return;
        o.SetVolume((int)MathF.Round(share * 100f));
        // Heard at the new volume; a drag gives a preview every few frames, not one a frame.
        double now = Time.UnscaledTimeAsDouble;
        if (now - lastPreview >= PreviewEvery)
        {
            lastPreview = now;
            SoundsManager.instance?.PlayButtonAudio();
        }
        Set(volumeText, NumberText.Of(o.volume) + "%");
    }

    public void OnMuteButtonClick() => Change(static o => o.SetMuted(!o.muted));

    public void OnMotionButtonClick() => Change(static o => o.SetReducedMotion(!o.reducedMotion));

    public void OnContrastButtonClick() => Change(static o => o.SetHighContrast(!o.highContrast));

    public void OnFullscreenButtonClick() => Change(static o => o.SetFullscreen(!o.Fullscreen));

    /// <summary>The next cap: the display's rate, 60, 120, none, and round again.</summary>
    public void OnFrameRateButtonClick() => Change(static o =>
    {
        int at = Array.IndexOf(GameOptions.Caps, o.frameRateCap);
        o.SetFrameRateCap(GameOptions.Caps[(at + 1) % GameOptions.Caps.Length]);
    });

    public void OnOpenFolderButtonClick()
    {
        var platform = Runtime.Services.Require<IPlatform>();
        if (!platform.OpenFolder(platform.DataFolder)) Runtime.Services.Get<ISystemAlert>()?.Show(FolderTitle, FolderNotOpened);
    }

    public void OnResetButtonClick() => resetCard?.Activate(this);

    /// <summary>Back from the confirmation, with the progress gone.</summary>
    public void ProgressWasReset()
    {
        Set(resetNote, ProgressResetNote);
        Refresh();
    }

    private void Change(Action<GameOptions> change)
    {
        var o = GameOptions.instance;
        if (o == null) return;
        change(o);
        Refresh();
    }

    private static void Set(UIText? t, string text)
    {
        if (t != null && t.text != text) t.text = text;
    }
}
