/*
 * Tests the stage-level helpers: stored settings and volumes, the audio controller and the
 * localized texts. Persistence is checked by opening a host on a temporary directory, closing it
 * and opening another on the same directory, which stands for two runs of a game. The audio test
 * follows the controller through its soundPlayed event and its current music while time is stepped
 * by hand. Texts live in static state, so that test resets them when it ends.
 */
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.Tests.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Framework;

public class StageKitTests
{
    /// <summary>
    /// Two hosts opened on the same directory share one save store. The first must be disposed
    /// before the second opens, so that the second reads what was stored.
    /// </summary>
    private static HeadlessHost Open(string dir) =>
        new(new HostOptions { DataDir = dir, LogToFile = false, UseSaveStore = true });

    [Fact]
    public void Settings_and_volumes_are_kept_in_the_preference_store_across_runs()
    {
        using var dir = new TempDataDir();
        using (Open(dir.Path))
        {
            Assert.True(SettingsStore.GetBool("vibration", true)); // absent: the default
            SettingsStore.SetBool("vibration", false);
            SettingsStore.SetInt("quality", 2);
            Assert.Equal(1f, AudioController.MusicVolume);
            AudioController.MusicVolume = 0f;
            // The sound volume is kept as on or off, so 0.7 comes back as 1 in the next run, while
            // a music volume of 0 comes back as 0.
            AudioController.SoundVolume = 0.7f; // stored as on
            Assert.Equal("false", PlayerPrefs.GetString("settings_vibration"));
        }
        using (Open(dir.Path))
        {
            Assert.False(SettingsStore.GetBool("vibration", true));
            Assert.Equal(2, SettingsStore.GetInt("quality"));
            Assert.Equal(0f, AudioController.MusicVolume);
            Assert.Equal(1f, AudioController.SoundVolume);
            // Text that is neither true nor false counts as absent, so the caller's default is
            // returned instead of an exception.
            PlayerPrefs.SetString("settings_vibration", "garbled");
            Assert.True(SettingsStore.GetBool("vibration", true));
        }
        // Read after the host has closed, straight from the directory. The integer is stored as
        // the text "2" under the key with the "settings_" prefix.
        var stored = dir.Stored();
        Assert.Equal("2", stored["settings_quality"]);
    }

    [Fact]
    public void Audio_controller_plays_sounds_at_their_pitch_and_volume_and_keeps_a_random_playlist_going()
    {
        using var t = new TestHost(nameof(Audio_controller_plays_sounds_at_their_pitch_and_volume_and_keeps_a_random_playlist_going), useSaveStore: false);
        var audio = AudioController.Instance;
        Assert.Same(audio, AudioController.Instance);
        var played = new List<(string clip, float volume, float pitch)>();
        audio.soundPlayed += (c, v, p) => played.Add((c.name, v, p));
        var smash = AudioClip.Create("smash", new float[441], 44100);
        audio.PlaySound(smash, 1f, 2f);
        audio.PlaySound(smash, 0.5f, 1.25f);
        Assert.Equal(new[] { ("smash", 1f, 2f), ("smash", 0.5f, 1.25f) }, played);

        // 4410 samples at 44100 per second last 0.1 s. The loop below steps 200 frames of 0.05 s,
        // which is 10 s and enough for about a hundred clip endings.
        var songs = new[] { "a", "b", "c" }.Select(n => AudioClip.Create(n, new float[4410], 44100)).ToList();
        audio.musicClips.AddRange(songs);
        audio.PlayRandomMusic();
        var first = audio.currentMusic;
        Assert.Contains(first, songs);
        var heard = new HashSet<AudioClip?>();
        for (int i = 0; i < 200; i++)
        {
            t.Host.StepFrames(1, 0.05f);
            heard.Add(audio.currentMusic);
        }
        Assert.True(heard.Count > 1, "another clip follows when one ends");

        // Releasing must also end the playlist. The extra second would be long enough for a
        // follow-up clip to start if it were still running.
        audio.ReleaseStreams();
        Assert.Null(audio.currentMusic);
        t.Host.StepSeconds(1f);
        Assert.Null(audio.currentMusic);
    }

    [Fact]
    public void Texts_come_from_a_json_file_and_damage_or_missing_keys_never_throw()
    {
        using var dir = new TempDataDir();
        try
        {
            var file = Path.Combine(dir.Path, "en.json");
            File.WriteAllText(file, """{ "game.level": "LEVEL {0}", "broken": "{0" , "number": 3 }""");
            Assert.True(Localization.LoadFile(file));
            Assert.Equal("LEVEL 12", Localization.Format("game.level", 12));
            Assert.Equal("missing.key", Localization.Get("missing.key"));
            // The value 3 is valid JSON but not a string, so its key is left out while the rest of
            // the file still loads.
            Assert.False(Localization.Has("number"));
            // "{0" is not a valid format string. Format falls back to the raw text instead of
            // letting the formatting exception escape.
            Assert.Equal("{0", Localization.Format("broken", 1));

            File.WriteAllText(file, "{ not json");
            Assert.False(Localization.LoadFile(file));
            // The failed load also drops the texts read before, so the key itself comes back and
            // not the earlier "LEVEL {0}".
            Assert.Equal("game.level", Localization.Get("game.level"));
            Assert.Contains(dir.Log, l => l.Level == LogLevel.Error && l.Text.Contains("damaged"));
        }
        finally
        {
            Localization.Reset();
        }
    }
}
