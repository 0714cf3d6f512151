using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Tests.Stage;

/// <summary>The sound a player hears across the board and the stage, on the game's own scenes.</summary>
public class SharedSoundTests
{
    /// <summary>A device that records each voice's clip and volume.</summary>
    private sealed class Ears : IAudioBackend
    {
        private int _next;
        public readonly List<(string clip, float volume)> Voices = new();
        public readonly Dictionary<int, int> Index = new();
        public bool Available => false;
        public int Play(AudioClipData clip, float volume, float pitch, bool loop)
        {
            Index[++_next] = Voices.Count;
            Voices.Add((clip.name, volume));
            return _next;
        }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume)
        {
            if (Index.TryGetValue(voice, out int i))
            {
                Voices[i] = (Voices[i].clip, volume);
            }
        }
        public void SetPitch(int voice, float pitch) { }
        public void SetPaused(bool paused) { }
        public void Update() { }

        /// <summary>Names of the voices heard (at a volume above zero).</summary>
        public List<string> Heard => Voices.Where(v => v.volume > 0f).Select(v => v.clip).ToList();
    }

    private static GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>().Last(t => t.gameObject.name == name && t.gameObject.activeInHierarchy).gameObject;

    private static void Load(GameHost game, int scene)
    {
        SceneManager.LoadScene(scene);
        game.Host.StepFrames(3);
    }

    [Fact]
    public void The_board_settings_and_the_stage_audio_button_show_and_change_one_pair_of_switches()
    {
        var ears = new Ears();
        using var rig = new StageRig(nameof(The_board_settings_and_the_stage_audio_button_show_and_change_one_pair_of_switches), () =>
        {
            PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
            PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
            // Sound and music switched off on the board before the stage opens.
            PlayerPrefs.SetInt(SettingsManager.SoundMuteKey, 1);
            PlayerPrefs.SetInt(SettingsManager.MusicMuteKey, 1);
        });
        AudioOutput.Backend = ears;
        rig.Tap("SettingsButton");
        Assert.Equal(AudioToggleButton.State.AudioOff, Find("AudioButton").GetComponent<AudioToggleButton>()!.state);
        Assert.Equal(0f, AudioController.MusicVolume);
        Assert.Equal(0f, AudioController.SoundVolume);
        ears.Voices.Clear();
        PlayerController.PlayBounceSound();
        PlayerController.PlayDestructSound(0.5f);
        Assert.Empty(ears.Heard); // the stage stays silent

        // The stage's button turns everything on, then the music off: the board's keys follow.
        rig.Tap("AudioButton");
        Assert.False(PlayerPrefs.HasKey(SettingsManager.SoundMuteKey) || PlayerPrefs.HasKey(SettingsManager.MusicMuteKey));
        PlayerController.PlayBounceSound();
        Assert.Contains("stage_bounce", ears.Heard);
        rig.Tap("AudioButton");
        Assert.Equal(AudioToggleButton.State.MusicOff, Find("AudioButton").GetComponent<AudioToggleButton>()!.state);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsManager.MusicMuteKey));
        Assert.False(PlayerPrefs.HasKey(SettingsManager.SoundMuteKey));

        // The board shows that state and mutes its music player only.
        Load(rig.Game, SceneList.Board);
        var settings = SettingsManager.instance!;
        Assert.True(settings.musicOFF_Button!.activeSelf);
        Assert.True(settings.soundON_Button!.activeSelf);
        Assert.True(MusicManager.instance!.audioSource!.mute);
        Assert.All(SFXManager.instance!.audios, a => Assert.False(a.mute));

        // Sound switched off on the board reaches the stage's button and its sounds.
        rig.Tap("SettingsButton");
        rig.Tap("SoundOn");
        Assert.Equal(0f, AudioController.SoundVolume);
        Load(rig.Game, SceneList.Stage);
        rig.Tap("SettingsButton");
        Assert.Equal(AudioToggleButton.State.AudioOff, Find("AudioButton").GetComponent<AudioToggleButton>()!.state);
        ears.Voices.Clear();
        PlayerController.PlayBounceSound();
        Assert.Empty(ears.Heard);
    }

    [Fact]
    public void A_save_whose_keys_disagree_counts_a_switch_off_when_either_says_so()
    {
        using var rig = new StageRig(nameof(A_save_whose_keys_disagree_counts_a_switch_off_when_either_says_so), () =>
        {
            PlayerPrefs.SetFloat(AudioController.SoundVolumeKey, 0f); // muted on the stage only
        });
        Assert.False(AudioSwitches.SoundOn);
        Assert.True(AudioSwitches.MusicOn);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsManager.SoundMuteKey));

        // Music on with sounds off has no state of its own on the button; the first press makes the pair whole.
        rig.Tap("SettingsButton");
        var button = Find("AudioButton").GetComponent<AudioToggleButton>()!;
        Assert.Equal(AudioToggleButton.State.SoundsOn, button.state);
        rig.Tap("AudioButton");
        Assert.Equal(AudioToggleButton.State.MusicOff, button.state);
        Assert.True(AudioSwitches.SoundOn);
        Assert.False(AudioSwitches.MusicOn);
    }

    [Fact]
    public void Every_press_of_a_button_without_a_sound_of_its_own_answers_with_the_press_sound()
    {
        var ears = new Ears();
        using var rig = new StageRig(nameof(Every_press_of_a_button_without_a_sound_of_its_own_answers_with_the_press_sound), () =>
        {
            PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
            PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        });
        AudioOutput.Backend = ears;

        int Presses() => ears.Heard.Count(n => n == "button_press");

        // The stage: the gear and the audio button answer, once a press.
        rig.Tap("SettingsButton");
        Assert.Equal(1, Presses());
        rig.Tap("AudioButton");
        Assert.Equal(2, Presses());

        // The board: the gear answers with the press; the crate button keeps its own sound and makes no press.
        Load(rig.Game, SceneList.Board);
        ears.Voices.Clear();
        rig.Tap("SettingsButton");
        Assert.Equal(1, Presses());
        ears.Voices.Clear();
        Find("CrateButton").GetComponentInChildren<Button>()!.Press();
        Assert.Contains("crate_button", ears.Heard);
        Assert.Equal(0, Presses());

        // Switching sound off is silent; switching it back on answers.
        rig.Tap("SoundOn");
        Assert.Equal(0, Presses());
        rig.Tap("SoundOff");
        Assert.Equal(1, Presses());
    }

    [Fact]
    public void Coin_pops_vary_their_pitch_and_thin_out_and_soften_when_many_come_at_once()
    {
        using var rig = new Plumfield.Tests.Level.LevelRig(nameof(Coin_pops_vary_their_pitch_and_thin_out_and_soften_when_many_come_at_once));
        var ears = new Ears();
        AudioOutput.Backend = ears;
        var sfx = SFXManager.instance!;
        var pitches = new List<float>();
        int asked = 0;
        for (int i = 0; i < 16; i++) // two a second for eight seconds, as a busy farm pays
        {
            int before = ears.Voices.Count;
            sfx.PlayCoinPopSound();
            asked++;
            if (ears.Voices.Count > before)
            {
                pitches.Add(sfx.coinPopAudioSource!.pitch);
            }
            rig.Host.StepSeconds(0.5f);
        }
        var pops = ears.Voices.Where(v => v.clip == "coin_pop").Select(v => v.volume).ToList();
        Assert.InRange(pops.Count, asked / 3, asked - 4);
        Assert.All(pitches.Zip(pitches.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.True(pitches.Distinct().Count() >= 4);
        Assert.True(pops[^1] < pops[0] * 0.8f, "a crowd of pops is quieter than the first");
    }
}
