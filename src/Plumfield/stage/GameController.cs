using System.Collections;
using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Services;

namespace Plumfield.Stage;

/// <summary>
/// The stage's conductor: builds the run from the saved progress, keeps the score, and handles win, game
/// over, revive, replay and the way home. Owns the stage progress key that the board reads.
/// </summary>
public sealed class GameController : Behaviour
{
    public const int PLATFORMS_ON_START = 20;
    public const string CURRENT_SCORE_PREFS_NAME = "playerScore";
    public const string BEST_SCORE_PREFS_NAME = "playerBestScore";
    public const string LAST_LEVEL_PREFS_NAME = "lastLevel";

    /// <summary>Set to 1 on the first won level; until then the stage shows its obstacle hint.</summary>
    public const string FIRST_WIN_PREFS_NAME = "stageFirstWin";

    /// <summary>The platform pool's name.</summary>
    public const string PlatformPoolName = "Platform";


    public static GameController? instance;

    public PlayerController? playerController;
    public LevelController? levelController;
    public CameraFollow? cameraFollow;
    public GradientBackground? gradientBackground;
    public UIController? uiController;
    public Camera? mainCamera;
    public ProjectData projectData = new();
    public StageAudioSettings audioSettings = new();
    public StageAdsSettings adsSettings = new();
    public LevelDatabase? levelDatabase;
    public Material? defaultPlatformMaterial;
    public Material? obstaclePlatformMaterial;
    public ParticleEmitter? winParticle;

    /// <summary>The card that says why the next level will not load (the upgrade message), or none.</summary>
    public StageNotice? notice;

    public bool revived;
    /// <summary>The level was won in this run of the scene (its score is stored and carries on).</summary>
    public bool won;
    /// <summary>The run has been ended for good and its coins paid.</summary>
    public bool runSettled;
    public int score;
    public int bestScore;
    public int currentLevelIndex;

    /// <summary>The level being played.</summary>
    public Level? level;

    public ObjectPool? platformPool;

    public static int Score
    {
        get => instance?.score ?? 0;
        set
        {
            if (instance is not null)
            {
                instance.score = value;
            }
        }
    }

    public static int BestScore => instance?.bestScore ?? 0;

    public static int CurrentLevelIndex => instance?.currentLevelIndex ?? 0;

    public static Material? DefaultPlatformMaterial => instance?.defaultPlatformMaterial;

    public static Material? ObstaclePlatformMaterial => instance?.obstaclePlatformMaterial;

    /// <summary>The stage progress: the index of the level to play next.</summary>
    public static int CurrentStackLevel() => PlayerPrefs.GetIntInRange(LAST_LEVEL_PREFS_NAME, 0, 0, int.MaxValue, "stage level");

    /// <summary>Whether a level has ever been won (saves from before the key count a level past the first as a win).</summary>
    public static bool HasWon() => PlayerPrefs.GetInt(FIRST_WIN_PREFS_NAME, 0) == 1 || CurrentStackLevel() > 0;

    protected override void Awake()
    {
        instance = this;
        // The running score carries over from the last win; GameOver stores 0, so the run after a
        // loss starts from nothing.
        score = PlayerPrefs.GetInt(CURRENT_SCORE_PREFS_NAME, 0);
        bestScore = PlayerPrefs.GetInt(BEST_SCORE_PREFS_NAME, 0);
    }

    protected override void Start()
    {
        AudioSwitches.Reconcile();
        var audio = AudioController.Instance;
        audio.musicClips.Clear();
        audio.musicClips.AddRange(audioSettings.musicClips);
        audio.PlayRandomMusic();
        currentLevelIndex = CurrentStackLevel();
        level = levelDatabase?.GetLevel(currentLevelIndex);
        if (level is null)
        {
            currentLevelIndex = 0;
            level = levelDatabase?.GetLevel(0);
            PlayerPrefs.SetInt(LAST_LEVEL_PREFS_NAME, 0);
        }
        if (level?.levelPlatformType?.ringTemplate is not { } ring || levelController is null)
        {
            Debug.LogError("GameController: the stage has no level or ring template");
            return;
        }
        platformPool = new ObjectPool(PlatformPoolName, ring, PLATFORMS_ON_START, true);
        levelController.Init(platformPool, level);
        levelController.SpawnPlatforms(PLATFORMS_ON_START);
        playerController?.Init();
        uiController?.Init(currentLevelIndex + 1, level.levelPlatformsData.Length, score);
        uiController?.ShowObstacleHint(!HasWon());
        if (projectData.isOrthographicCamera && mainCamera is not null)
        {
            mainCamera.orthographic = true;
        }
        var preset = level.levelColorPreset ?? new LevelColorPreset();
        gradientBackground?.SetColor(preset.cameraStartColor, preset.cameraEndColor);
        if (mainCamera is not null)
        {
            mainCamera.backgroundColor = preset.cameraStartColor;
        }
        cameraFollow?.Init();
        AdsControl.Instance?.ShowBanner(true);
        // The board's promotion would sit over the level bar and the score.
        TKUtilities.Instance?.SuspendCrossPromo(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
        if (AdsControl.Instance is { } ads)
        {
            ads.HideMaxBanner();
            ads.ShowBanner(false);
        }
        TKUtilities.Instance?.SuspendCrossPromo(false);
    }

    // Closing the game in the middle of a run (or during the revive offer) pays it like a final game over.
    protected override void OnApplicationQuit()
    {
        if (RunUnderway)
        {
            SettleRun();
        }
    }

    /// <summary>A run was started in this scene and is neither won nor ended for good yet.</summary>
    public bool RunUnderway => !won && !runSettled && (playerController?.isGameStarted ?? false);

    /// <summary>
    /// Ends the run for good as a final game over does: the best score, the running score cleared and the
    /// run's coins (score x the board's level number) added to the board's purse; once per run, never after
    /// a win. Returns the coins paid.
    /// </summary>
    public int SettleRun()
    {
        if (runSettled || won)
        {
            return 0;
        }
        runSettled = true;
        if (bestScore < score)
        {
            bestScore = score;
            PlayerPrefs.SetInt(BEST_SCORE_PREFS_NAME, bestScore);
        }
        PlayerPrefs.SetInt(CURRENT_SCORE_PREFS_NAME, 0);
        int coins = score * (uiController?.PlayerLevelNumber() ?? 1);
        if (DataProvider.instance?.gameData is { } state)
        {
            state.playerCoins += coins;
        }
        return coins;
    }

    /// <summary>The last ring was smashed: progress and score are stored and the win panel shows.</summary>
    public static void WinGame()
    {
        if (instance is not { } gc)
        {
            return;
        }
        gc.won = true;
        PlayerController.PlayClip(gc.audioSettings.winClip, 1f, 1f);
        PlayerPrefs.SetInt(CURRENT_SCORE_PREFS_NAME, gc.score);
        PlayerPrefs.SetInt(LAST_LEVEL_PREFS_NAME, gc.currentLevelIndex + 1);
        PlayerPrefs.SetInt(FIRST_WIN_PREFS_NAME, 1);
        gc.winParticle?.Play();
        gc.uiController?.ShowWinPanel();
        FireBaseManager.Instance?.LogPassStackStage(gc.currentLevelIndex + 1);
        ShowInterialsAds();
    }

    /// <summary>The ball hit an obstacle (or a revive video was not rewarded).</summary>
    public static void GameOver()
    {
        if (instance is not { } gc)
        {
            return;
        }
        if (gc.bestScore < gc.score)
        {
            gc.bestScore = gc.score;
            PlayerPrefs.SetInt(BEST_SCORE_PREFS_NAME, gc.bestScore);
        }
        // Only the stored score is cleared. The one in memory stays, so after a revive the run
        // goes on counting and a win writes the full sum back.
        PlayerPrefs.SetInt(CURRENT_SCORE_PREFS_NAME, 0);
        // At most one revive is granted per run, as Revive sets revived and this class does not
        // reset it. While one is offered, the interstitial is held back.
        bool revive = gc.score >= gc.adsSettings.minReviveScore && !gc.revived && AdsControl.Instance?.GetRewardAvailable() == true;
        gc.uiController?.ShowGameOverPanel(revive);
        if (!revive)
        {
            ShowInterialsAds();
        }
    }

    /// <summary>Interstitial chances by progress: always from stage 10, 49 % from stage 3, never below.</summary>
    public static void ShowInterialsAds()
    {
        int l = CurrentStackLevel();
        if (l >= 10)
        {
            AdsControl.Instance?.ShowInterialAdsInStack();
        }
        else if (l >= 3 && Random.Range(0, 100) >= 51)
        {
            AdsControl.Instance?.ShowInterialAdsInStack();
        }
    }

    public void ReviveAdsButton()
    {
        var ads = AdsControl.Instance;
        if (ads is null || !ads.GetRewardAvailable())
        {
            return;
        }
        ads.PlayDelegateRewardVideo(rewarded =>
        {
            if (rewarded)
            {
                playerController?.Revive();
                uiController?.StopReviveCountdown();
            }
            else
            {
                // Without a reward GameOver runs a second time, a frame after the ad's callback.
                // revived is still false then, so the panel can offer the revive again if another
                // video is ready.
                StartCoroutine(GameOverNextFrame());
            }
        });
    }

    private static IEnumerator GameOverNextFrame()
    {
        yield return null;
        GameOver();
    }

    /// <summary>A revive was granted: the game-over panel goes and the run goes on.</summary>
    public static void Revive()
    {
        if (instance is not { } gc)
        {
            return;
        }
        gc.uiController?.DisableGameOverPanel();
        gc.revived = true;
    }

    /// <summary>Plays the stage again; past the stage limit a player below the level limit goes home instead.</summary>
    public void ReplayLevelButton()
    {
        int levelIndex = DataProvider.instance?.gameData.currentPlayerLevelIndex ?? 0;
        if (CurrentStackLevel() >= UnitManager._MAX_STAGE_LIMITED && levelIndex < UnitManager._MAX_LEVEL_LIMITED)
        {
            // Say why, as the board would, before going home to upgrade.
            if (notice is not null)
            {
                notice.Show(UnitManager.UpgradeTitle, UnitManager.UpgradeMessage, UnitManager.UpgradeButton, BackToHomeScene);
                return;
            }
            BackToHomeScene();
            return;
        }
        AudioController.Instance.ReleaseStreams();
        PlayerPrefs.Save();
        SceneLoader.Load(SceneList.StageName);
    }

    public void BackToHomeScene()
    {
        // Leaving in the middle of a run loses nothing: it is paid as a final game over.
        if (RunUnderway)
        {
            SettleRun();
        }
        AudioController.Instance.ReleaseStreams();
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneList.Board);
        SceneLoader.DestroyLoader();
    }
}
