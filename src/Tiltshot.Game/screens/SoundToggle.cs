using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The sound switch of the pause and tutorial cards. It goes through the options' mute, so the
/// cards and the options screen show one truth and the choice is kept; without the options (a
/// bare scene) it switches the master volume between 1 and 0.
/// </summary>
public static class SoundToggle
{
    /// <summary>Turns the sound on when the volume is exactly 0, off otherwise, and shows the matching picture on the button.</summary>
    public static void Toggle(AudioSystem audio, Button? button, Texture? enabledImage, Texture? disabledImage)
    {
        bool heard = audio.MasterVolume != 0f;
        if (GameOptions.instance is { IsDestroyed: false } options) options.ToggleSound(heard);
        else audio.MasterVolume = heard ? 0f : 1f;
        Show(audio, button, enabledImage, disabledImage);
    }

    /// <summary>The picture of the sound as it is: on for any volume above 0.</summary>
    public static void Show(AudioSystem audio, Button? button, Texture? enabledImage, Texture? disabledImage)
    {
        if (button?.image != null) button.image.texture = audio.MasterVolume == 0f ? disabledImage : enabledImage;
    }
}
