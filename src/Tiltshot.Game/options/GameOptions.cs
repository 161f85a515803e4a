using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The player's choices, kept in the stored settings and put to work the moment they change: the
/// sound's volume and mute (through the master volume, which the pause and tutorial cards' sound
/// button switches too, so there is one truth), reduced motion, the high-contrast brick palette,
/// and the window's fullscreen and frame-rate cap (through <see cref="IDisplaySettings"/>; the
/// window's own fullscreen key is followed too). The splash scene has one as well, so the choices
/// hold from the first frame.
/// </summary>
public sealed class GameOptions : Component
{
    public static GameOptions? instance;

    /// <summary>0 to 100 per cent.</summary>
    public int volume = 100;
    public bool muted;
    /// <summary>No shake, fewer particles, and screens that fade instead of moving.</summary>
    public bool reducedMotion;
    /// <summary>Bricks in steps of strongly different colours by life.</summary>
    public bool highContrast;
    /// <summary>
    /// The window's fullscreen as it is. Not a field: it follows the window (F11, window.json),
    /// which a replay without that window does not have, so it stays out of the state hash.
    /// </summary>
    public bool Fullscreen { get; private set; }
    public FrameRateCap frameRateCap = FrameRateCap.Sixty;

    public const string VolumeKey = "SOUNDVOLUME", MutedKey = "SOUNDMUTED", ReducedMotionKey = "REDUCEDMOTION",
        HighContrastKey = "HIGHCONTRAST", FullscreenKey = "FULLSCREEN", FrameRateCapKey = "FRAMERATECAP";

    /// <summary>The caps in the order the options screen steps through them.</summary>
    public static readonly FrameRateCap[] Caps = [FrameRateCap.DisplayRate, FrameRateCap.Sixty, FrameRateCap.HundredTwenty, FrameRateCap.None];

    private IDisplaySettings? display;

    /// <summary>Whether the player asked for reduced motion (the effects ask as they start).</summary>
    public static bool ReducedMotion => instance is { reducedMotion: true, IsDestroyed: false };

    protected override void Awake()
    {
        instance = this;
        volume = Read(VolumeKey, 100, 0, 100);
        muted = Read(MutedKey, 0, 0, 1) == 1;
        reducedMotion = Read(ReducedMotionKey, 0, 0, 1) == 1;
        highContrast = Read(HighContrastKey, 0, 0, 1) == 1;
        int cap = Settings.GetInt(FrameRateCapKey, (int)FrameRateCap.Sixty);
        if (Array.IndexOf(Caps, (FrameRateCap)cap) < 0)
        {
            Log.Warning($"The stored frame-rate cap {cap} is not one of 0 (the display's rate), 60, 120 or -1 (none); 60 is used.");
            cap = (int)FrameRateCap.Sixty;
        }
        frameRateCap = (FrameRateCap)cap;
        ApplySound();
    }

    protected override void Start()
    {
        display = Runtime.Services.Get<IDisplaySettings>();
        if (display != null)
        {
            // Never chosen here: the window stays as it was left.
            if (Settings.HasKey(FullscreenKey)) display.Fullscreen = Read(FullscreenKey, 0, 0, 1) == 1;
            Fullscreen = display.Fullscreen;
            display.FrameRateCap = frameRateCap;
        }
        ApplyPalette();
    }

    // The window's own key (F11) changes fullscreen too: the screen shows it. It is not stored
    // here (the window remembers its own, in window.json): F11 is the window's, not a recorded
    // input, and a stored value a replay cannot repeat would part the replay from its session.
    protected override void Update()
    {
        if (display != null && display.Fullscreen != Fullscreen) Fullscreen = !Fullscreen;
    }

    private int Read(string key, int fallback, int min, int max)
    {
        if (!Settings.HasKey(key)) return fallback;
        int v = Settings.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        Log.Warning($"The stored {key} {v} is outside {min} to {max}; {fallback} is used.");
        return fallback;
    }

    /// <summary>Whether anything is heard: not muted and a volume above 0.</summary>
    public bool SoundOn => !muted && volume > 0;

    public void SetVolume(int percent)
    {
        volume = Math.Clamp(percent, 0, 100);
        Settings.SetInt(VolumeKey, volume);
        ApplySound();
    }

    public void SetMuted(bool value)
    {
        muted = value;
        Settings.SetInt(MutedKey, muted ? 1 : 0);
        ApplySound();
    }

    /// <summary>The cards' sound button: off when anything is heard, else on (at full volume if it was turned all the way down).</summary>
    public void ToggleSound(bool heard)
    {
        if (heard)
        {
            SetMuted(true);
            return;
        }
        if (volume == 0) SetVolume(100);
        SetMuted(false);
    }

    public void SetReducedMotion(bool value)
    {
        reducedMotion = value;
        Settings.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    public void SetHighContrast(bool value)
    {
        highContrast = value;
        Settings.SetInt(HighContrastKey, value ? 1 : 0);
        ApplyPalette();
    }

    public void SetFullscreen(bool value)
    {
        Fullscreen = value;
        Settings.SetInt(FullscreenKey, value ? 1 : 0);
        if (display != null)
        {
            display.Fullscreen = value;
            // A window that could not follow keeps its state; the choice shows what is.
            Fullscreen = display.Fullscreen;
        }
    }

    public void SetFrameRateCap(FrameRateCap cap)
    {
        frameRateCap = cap;
        Settings.SetInt(FrameRateCapKey, (int)cap);
        if (display != null) display.FrameRateCap = cap;
    }

    private void ApplySound() => Runtime.Audio.MasterVolume = muted ? 0f : volume / 100f;

    // The bricks on the board take the palette at once, not only the ones made from now on.
    private void ApplyPalette()
    {
        var colors = ColorsManager.instance;
        if (colors == null || colors.IsDestroyed) return;
        colors.highContrast = highContrast;
        var rows = RowsManager.instance?.rows;
        if (rows == null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            var objects = rows[i].rowObjects;
            for (int j = 0; j < objects.Count; j++)
                if (objects[j] != null && !objects[j].IsDestroyed && objects[j].GetComponent<Brick>() is { } brick) brick.SetColorBasedOnLife();
        }
    }
}
