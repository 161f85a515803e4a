using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The sound switch of the pause and tutorial screens: the master volume is 1 or 0.</summary>
public static class SoundToggle
{
    /// <summary>Turns the sound on when the volume is exactly 0, off otherwise, and shows the matching picture on the button.</summary>
    public static void Toggle(AudioSystem audio, Button? button, Texture? enabledImage, Texture? disabledImage)
    {
        bool off = audio.MasterVolume == 0f;
        if (button?.image != null) button.image.texture = off ? enabledImage : disabledImage;
        audio.MasterVolume = off ? 1f : 0f;
    }
}
