using Plumfield.Engine.Framework;
using Plumfield.Engine.Storage;

namespace Plumfield.Screens;

/// <summary>
/// The player's two sound switches, one pair for the whole game: the board's settings and the stage's audio
/// button show and change the same state. Each switch is kept under both scenes' keys ("SOUNDMUTE" and
/// "MUSICMUTE" present while off; the audio framework's sound and music volumes 0 or 1), and a save whose
/// keys disagree counts a switch as off when either says so.
/// </summary>
public static class AudioSwitches
{
    public static bool SoundOn => !PlayerPrefs.HasKey(SettingsManager.SoundMuteKey) && AudioController.SoundVolume >= 1f;

    public static bool MusicOn => !PlayerPrefs.HasKey(SettingsManager.MusicMuteKey) && AudioController.MusicVolume >= 1f;

    public static void SetSound(bool on)
    {
        SetPresence(SettingsManager.SoundMuteKey, !on);
        AudioController.SoundVolume = on ? 1f : 0f;
    }

    public static void SetMusic(bool on)
    {
        SetPresence(SettingsManager.MusicMuteKey, !on);
        AudioController.MusicVolume = on ? 1f : 0f;
    }

    /// <summary>Writes each switch's state under both keys (when a scene starts).</summary>
    public static void Reconcile()
    {
        bool sound = SoundOn;
        bool music = MusicOn;
        if (sound != !PlayerPrefs.HasKey(SettingsManager.SoundMuteKey) || sound != AudioController.SoundVolume >= 1f
            || !PlayerPrefs.HasKey(AudioController.SoundVolumeKey))
        {
            SetSound(sound);
        }
        if (music != !PlayerPrefs.HasKey(SettingsManager.MusicMuteKey) || music != AudioController.MusicVolume >= 1f
            || !PlayerPrefs.HasKey(AudioController.MusicVolumeKey))
        {
            SetMusic(music);
        }
    }

    private static void SetPresence(string key, bool present)
    {
        if (present)
        {
            PlayerPrefs.SetInt(key, 1);
        }
        else
        {
            PlayerPrefs.DeleteKey(key);
        }
    }
}
