/*
 * Checks the settings switches, the back key, sound and music playback, the flight of level points
 * and the crate burst, all on the board scene of a LevelRig. The switches are saved in two ways:
 * sound and music are muted when their key exists, while vibration and notifications store 1 or 0.
 * Seeds run before the scene loads and so stand for an earlier session. Taps and lookups go by
 * object name and find only active objects, so finding a button also proves that it is the one
 * showing.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Tests.Level;

public class SettingsAndSoundTests
{
    [Fact]
    public void The_sound_and_music_switches_mute_by_the_presence_of_their_keys()
    {
        using var rig = new LevelRig(nameof(The_sound_and_music_switches_mute_by_the_presence_of_their_keys));
        rig.Tap("SettingsButton");
        Assert.Equal(ScreenName.Settings, rig.Current);
        var sfx = SFXManager.instance!;
        var music = MusicManager.instance!;

        // The button is named for the state it shows, not for what it does: pressing "SoundOn"
        // turns sound off and brings up "SoundOff" in its place.
        rig.Tap("SoundOn");
        Assert.Equal(1, PlayerPrefs.GetInt("SOUNDMUTE"));
        Assert.All(sfx.audios, a => Assert.True(a.mute));
        Assert.True(rig.Find("SoundOff").activeSelf);
        rig.Tap("SoundOff");
        // The key has to be deleted, not set to 0, because its presence alone means muted.
        Assert.False(PlayerPrefs.HasKey("SOUNDMUTE"));
        Assert.All(sfx.audios, a => Assert.False(a.mute));
        Assert.True(rig.Find("SoundOn").activeSelf);

        rig.Tap("MusicOn");
        Assert.Equal(1, PlayerPrefs.GetInt("MUSICMUTE"));
        Assert.True(music.audioSource!.mute);
        // The two switches are independent: muting music leaves the sound effects audible.
        Assert.False(sfx.audioSource!.mute);
        rig.Tap("MusicOff");
        Assert.False(PlayerPrefs.HasKey("MUSICMUTE"));
        Assert.False(music.audioSource.mute);
    }

    [Fact]
    public void Mutes_saved_earlier_apply_when_the_board_starts()
    {
        using var rig = new LevelRig(nameof(Mutes_saved_earlier_apply_when_the_board_starts), () =>
        {
            // The two keys mean "off" in opposite ways: SOUNDMUTE by being there, VIBRATION by
            // holding 0. No music key is written, so music must start unmuted.
            PlayerPrefs.SetInt("SOUNDMUTE", 1);
            PlayerPrefs.SetInt("VIBRATION", 0);
        });
        Assert.All(SFXManager.instance!.audios, a => Assert.True(a.mute));
        Assert.False(MusicManager.instance!.audioSource!.mute);
        var settings = SettingsManager.instance!;
        Assert.True(settings.soundOFF_Button!.activeSelf);
        Assert.False(settings.soundON_Button!.activeSelf);
        Assert.True(settings.vibrationOFF_Button!.activeSelf);
        Assert.False(settings.vibrationON_Button!.activeSelf);
    }

    [Fact]
    public void Vibration_and_notifications_are_on_from_the_first_run_and_switch_off_with_writes_of_0()
    {
        using var rig = new LevelRig(nameof(Vibration_and_notifications_are_on_from_the_first_run_and_switch_off_with_writes_of_0));
        var logs = new List<string>();
        void Log(LogLevel level, string text) => logs.Add(text);
        // Attached after the rig has started, so messages from scene start are not collected. The
        // event is static, so the finally block must detach the handler or it would go on
        // collecting in later tests.
        Debug.MessageLogged += Log;
        try
        {
            // Nothing was seeded, so these values were written by the scene's own first start.
            Assert.Equal(1, PlayerPrefs.GetInt("LOCALNOTIFICATION"));
            Assert.Equal(1, PlayerPrefs.GetInt("SetLocalNotificationOnStart"));
            Assert.True(SettingsManager.instance!.localNotificationToggle!.isOn);
            rig.Tap("SettingsButton");

            rig.Tap("VibrationOn");
            // The fallback of -1 tells a stored 0 from a missing key, which a fallback of 0 would
            // hide.
            Assert.Equal(0, PlayerPrefs.GetInt("VIBRATION", -1));
            Assert.True(rig.Find("VibrationOff").activeSelf);

            rig.Tap("NotificationsToggle");
            Assert.Equal(0, PlayerPrefs.GetInt("LOCALNOTIFICATION", -1));
            // Keeps the lines that end in " cancelled" and takes their third word, the
            // notification number. Switching off must cancel exactly these three, in this order.
            Assert.Equal(new[] { "20", "21", "22" }, logs.Where(l => l.EndsWith(" cancelled", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]));
            rig.Tap("NotificationsToggle");
            Assert.Equal(1, PlayerPrefs.GetInt("LOCALNOTIFICATION"));
        }
        finally
        {
            Debug.MessageLogged -= Log;
        }
    }

    [Fact]
    public void Escape_goes_back_one_screen_but_never_past_the_main_screen()
    {
        using var rig = new LevelRig(nameof(Escape_goes_back_one_screen_but_never_past_the_main_screen));
        rig.Tap("SettingsButton");
        rig.Gui.ShowMessage("HELLO", "", "", null, null, false);
        // The stack reads from the top screen down, so the main screen comes last.
        Assert.Equal(new[] { ScreenName.MessagePanel, ScreenName.Settings, ScreenName.MainMenu }, rig.Stack);

        rig.Host.PressKey(KeyCode.Escape);
        Assert.Equal(new[] { ScreenName.Settings, ScreenName.MainMenu }, rig.Stack);
        rig.Host.PressKey(KeyCode.Escape);
        // This second press finds only the main screen left. It must neither close that screen nor
        // ask the application to quit.
        rig.Host.PressKey(KeyCode.Escape);
        Assert.Equal(new[] { ScreenName.MainMenu }, rig.Stack);
        Assert.True(rig.Gui.CURRENTPANEL!.activeSelf);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void Every_sound_number_has_its_own_clip_and_a_number_past_the_clips_plays_nothing()
    {
        using var rig = new LevelRig(nameof(Every_sound_number_has_its_own_clip_and_a_number_past_the_clips_plays_nothing));
        var sfx = SFXManager.instance!;
        Assert.Equal(12, sfx.soundClips.Length);
        Assert.Equal(12, sfx.soundClips.Select(c => c.name).Distinct().Count());
        Assert.All(sfx.soundClips, c => Assert.InRange(c.length, 0.04f, 2f));

        // The recorder has been listening since before the scene loaded, so earlier plays are
        // cleared to leave only the calls below.
        rig.Sounds.Played.Clear();
        sfx.PlaySound(Sound.Merge);
        sfx.PlaySound(11);
        Assert.Equal(new[] { "merge_chime", "error_buzz" }, rig.Sounds.Played);

        // Dropping the last clip puts number 11 just past the end. That and -1 must be ignored
        // without an exception, so the count stays at the 2 plays from before.
        sfx.soundClips = sfx.soundClips[..11];
        sfx.PlaySound(11);
        sfx.PlaySound(-1);
        Assert.Equal(2, rig.Sounds.Played.Count);
    }

    [Fact]
    public void Coin_pops_never_overlap()
    {
        using var rig = new LevelRig(nameof(Coin_pops_never_overlap));
        var sfx = SFXManager.instance!;
        rig.Sounds.Played.Clear();
        sfx.PlayCoinPopSound();
        sfx.PlayCoinPopSound();
        rig.Host.StepFrames(2);
        sfx.PlayCoinPopSound();
        // Three requests within two frames give one pop. The other two are dropped and not queued,
        // which is why the count after the pause is 2 and not more. Other clips in the list do not
        // matter here.
        Assert.Single(rig.Sounds.Played, "coin_pop");

        rig.Host.StepSeconds(0.3f);
        sfx.PlayCoinPopSound();
        Assert.Equal(2, rig.Sounds.Played.Count(n => n == "coin_pop"));
    }

    [Fact]
    public void Music_plays_calm_tracks_one_after_another()
    {
        using var rig = new LevelRig(nameof(Music_plays_calm_tracks_one_after_another));
        var music = MusicManager.instance!;
        // With a single clip the next track would equal the first, and the change checked below
        // could not be seen.
        Assert.True(music.musicClips.Length >= 2);
        int first = music.currentTrack;
        Assert.True(music.audioSource!.isPlaying);
        rig.Host.StepSeconds(music.musicClips[first].length + 0.1f, 0.05f);
        // The remainder wraps the last track to the first: with 3 clips, track 2 is followed by 0.
        // The starting track is read, not assumed to be 0.
        Assert.Equal((first + 1) % music.musicClips.Length, music.currentTrack);
        Assert.True(music.audioSource.isPlaying);
    }

    [Fact]
    public void Level_points_reach_the_level_only_when_their_flight_lands_on_the_badge()
    {
        using var rig = new LevelRig(nameof(Level_points_reach_the_level_only_when_their_flight_lands_on_the_badge));
        var levels = rig.Levels;
        int before = levels.currentLevelValue;
        var from = new Vector3(540f, 900f, 0f);
        ParticleManager.instance!.LevelIncShowParticle(from, 3);
        rig.Host.StepFrames(1);
        var flying = rig.Find("LevelPoints");
        Assert.Equal("+3", flying.GetComponentInChildren<Text>()!.text);

        rig.Host.StepSeconds(0.5f);
        // Half a second in, the points are still rising towards the badge and must not count yet.
        // They are added on landing, within the next half second.
        Assert.Equal(before, levels.currentLevelValue);
        Assert.True(flying.transform.position.Y > from.Y);

        rig.Host.StepSeconds(0.5f);
        Assert.Equal(before + 3, levels.currentLevelValue);
        // The variable still holds its reference, so this relies on the engine's own == operator,
        // under which a destroyed object equals null. A plain reference check would fail.
        Assert.True(flying == null);
        Assert.True(levels.LevelNoObject!.GetComponent<TweenScale>()!.enabled);
    }

    /// <summary>
    /// The limit lies between 16 and 17 open cells: 16 is the last count with the full burst, 17
    /// the first with the small one.
    /// </summary>
    [Theory]
    [InlineData(6, "BoxOpened")]
    [InlineData(16, "BoxOpened")]
    [InlineData(17, "BoxOpenedSmall")]
    public void A_crowded_grid_gets_the_small_crate_burst_which_lasts_a_second(int cells, string effect)
    {
        using var rig = new LevelRig($"BoxBurst_{cells}", () => PlayerPrefs.SetInt("maxGridSlotsGameData", cells));
        ParticleManager.instance!.ShowBoxOpenedParticle(new Vector3(300f, 700f, 0f));
        // Find throws when no active object has the name, so the wrong burst size already fails
        // here.
        var burst = rig.Find(effect);
        Assert.Equal(new Vector3(300f, 700f, 0f), burst.transform.position);
        rig.Host.StepSeconds(1.1f);
        Assert.True(burst == null);
    }
}
