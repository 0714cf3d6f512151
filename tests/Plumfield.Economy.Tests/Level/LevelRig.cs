using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Tests.Level;

/// <summary>
/// The real board scene in a headless host, tutorials done, with stand-in panels for the rating and land-fill
/// screens (their content comes with their own screens). Records the sounds played and the interstitial asks.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public LevelRig(string testName, Action? seed = null, bool promptPanels = true)
    {
        Game = new GameHost(testName, services => SceneManager.RegisterScene(SceneList.Board, "Board", () =>
        {
            SceneList.BuildBoard(services);
            if (promptPanels)
            {
                AddPanel(ScreenName.RateUs);
                AddPanel(ScreenName.LandFillTUT);
            }
        }));
        AudioOutput.Backend = Sounds;
        PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
        PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        // The starter offer has been shown; tests of the offer delete the key in their seed.
        PlayerPrefs.SetInt(ShopManager.FirstTimeStarterPackShownKey, 1);
        seed?.Invoke();
        Host.Runtime.LoadSceneNow(SceneList.Board);
        Host.StepFrames(1);
        // Every chance of a stacked interstitial the scene offers, counted.
        Action count = () => Interstitials++;
        GridManager.instance!.InterstitialChance += count;
        GUIManager.Instance!.InterstitialChance += count;
        LevelManager.instance!.InterstitialChance += count;
        ShopManager.instance!.InterstitialChance += count;
        AchievementsManager.instance!.InterstitialChance += count;
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public RecordingAudio Sounds { get; } = new();

    public int Interstitials { get; private set; }

    public LevelManager Levels => LevelManager.instance!;

    public GUIManager Gui => GUIManager.Instance!;

    public GameData State => DataProvider.instance!.gameData;

    public ScreenName Current => Gui.CURRENTSCREENNAME;

    public IEnumerable<ScreenName> Stack => Gui.navPanel.Select(p => p.GetComponent<Screen>()!.screenName);

    /// <summary>Puts the player at a level (by index) with some points.</summary>
    public static void SeedLevel(int index, int points)
    {
        PlayerPrefs.SetInt("currentPlayerLevelIndexGameData", index);
        PlayerPrefs.SetInt("PollishSDKVerGameData", index);
        PlayerPrefs.SetInt("playerLevelValueGameData", points);
        PlayerPrefs.SetInt("PollishSDKGameData", points);
    }

    /// <summary>Brings the current level to its last point, so the next point levels up.</summary>
    public void FillLevel() => Levels.currentLevelValue = Levels.curLevelMaxRange();

    public GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>().First(t => t.gameObject.name == name && t.gameObject.activeInHierarchy).gameObject;

    /// <summary>Taps the centre of a visible interface object (canvas 1080 x 1920 shown at 540 x 960).</summary>
    public void Tap(string name) => Game.TapCentre(Find(name).rectTransform);

    public void Dispose() => Game.Dispose();

    private static void AddPanel(ScreenName name)
    {
        var canvas = EngineObject.FindObjectsOfType<Canvas>().First(c => c.gameObject.name == "PopupCanvas");
        var panel = Ui.Node(name.ToString(), canvas.transform).Fill();
        panel.gameObject.AddComponent<Screen>().screenName = name;
    }
}

/// <summary>An audio device that records what is played.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private int _next;

    public List<string> Played { get; } = new();

    public bool Available => false;

    public int Play(AudioClipData clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.name);
        return ++_next;
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetPaused(bool paused)
    {
    }

    public void Update()
    {
    }
}
