using System.Collections;
using System.Globalization;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Plumfield.Services;

namespace Plumfield.Stage;

/// <summary>
/// The stage's interface: level numbers, progress down the tower, score, tap-to-play, and the win and
/// game-over panels (the revive offer with its countdown, or the final result that pays the board's coins).
/// </summary>
public sealed class UIController : Behaviour
{
    public const string LevelTextKey = "game.level";
    public const string ShareTitleKey = "share.title";
    public const string ShareMessageKey = "share.message";

    public PlayerController? playerController;
    public Text? currentLevelText;
    public Text? nextLevelText;
    public Image? levelProgressImage;
    public Text? scoreText;
    public GameObject? tapToPlayObject;

    /// <summary>The hint that dark segments break the ball, shown until the first win.</summary>
    public GameObject? obstacleHintObject;

    public GameObject? gameOverPanel;
    public GameObject? defaultGameOverPanel;
    public GameObject? reviveGameOverPanel;
    public Text? resultScoreText;
    public Text? bestScoreText;
    public Text? reviveTimer;
    public GameObject? skipReviveButton;

    public GameObject? winPanel;
    public Text? levelText;

    /// <summary>The note that tells where a shared picture went, and its text.</summary>
    public GameObject? shareNote;
    public Text? shareNoteText;

    /// <summary>The board's player levels; the current one multiplies the coins a run pays.</summary>
    public PlayerLevel[] playerLevels = { new() };

    public int totalPlatformsCount;

    public Coroutine? reviveCountdown;

    private Coroutine? _counting;
    private bool _sharing;
    private bool _listening;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // The ball may be wired after the interface is enabled; start listening as soon as it is there.
    protected override void Start() => Listen(true);

    private void Listen(bool on)
    {
        if (playerController is null || on == _listening)
        {
            return;
        }
        _listening = on;
        if (on)
        {
            playerController.onPlayerDestructPlatform += OnPlatformDestructed;
            playerController.onGameStarted += OnGameStarted;
        }
        else
        {
            playerController.onPlayerDestructPlatform -= OnPlatformDestructed;
            playerController.onGameStarted -= OnGameStarted;
        }
    }

    public void Init(int levelID, int totalPlatforms, int score)
    {
        totalPlatformsCount = totalPlatforms;
        SetText(currentLevelText, GetCurStackLevelText(levelID));
        SetText(nextLevelText, GetCurStackLevelText(levelID + 1));
        SetText(scoreText, N(score));
        if (levelProgressImage is not null)
        {
            levelProgressImage.fillAmount = 0f;
        }
    }

    /// <summary>The level number as three digits with leading zeros ("007", "042").</summary>
    public string GetCurStackLevelText(int levelID) =>
        GetLatinNumber(levelID / 100) + GetLatinNumber(levelID % 100 / 10) + N(levelID % 10);

    /// <summary>"1" to "9" for 1 to 9, "0" for anything else.</summary>
    public static string GetLatinNumber(int number) => number is >= 1 and <= 9 ? N(number) : "0";

    private void OnGameStarted() => tapToPlayObject?.SetActive(false);

    private void OnPlatformDestructed(Platform platform)
    {
        if (levelProgressImage is not null && totalPlatformsCount > 0)
        {
            levelProgressImage.fillAmount = 1f - platform.platformIndex / (float)totalPlatformsCount;
        }
        SetText(scoreText, N(GameController.Score));
    }

    public void ShowGameOverPanel(bool showRevive)
    {
        gameOverPanel?.SetActive(true);
        defaultGameOverPanel?.SetActive(false);
        reviveGameOverPanel?.SetActive(false);
        if (showRevive)
        {
            reviveGameOverPanel?.SetActive(true);
            StopReviveCountdown();
            reviveCountdown = StartCoroutine(ReviveCountdown());
            return;
        }
        defaultGameOverPanel?.SetActive(true);
        SetText(resultScoreText, "0");
        int multiplier = PlayerLevelNumber();
        SetText(bestScoreText, N(multiplier * GameController.BestScore));
        if (_counting is not null)
        {
            StopCoroutine(_counting);
        }
        _counting = StartCoroutine(CountUp(resultScoreText, multiplier * GameController.Score, 1f));
        if (GameController.instance is { } game)
        {
            game.SettleRun();
        }
        else if (DataProvider.instance?.gameData is { } state)
        {
            state.playerCoins += GameController.Score * multiplier;
        }
    }

    private IEnumerator ReviveCountdown()
    {
        int i = 5;
        skipReviveButton?.SetActive(false);
        SetText(reviveTimer, N(i));
        while (true)
        {
            yield return new WaitForSeconds(1f);
            i -= 1;
            if (i < 0)
            {
                reviveCountdown = null;
                reviveGameOverPanel?.SetActive(false);
                ShowGameOverPanel(false);
                yield break;
            }
            if (i == 3)
            {
                skipReviveButton?.SetActive(true);
            }
            SetText(reviveTimer, N(i));
        }
    }

    /// <summary>Counts the text up from 0 to the value over the given seconds.</summary>
    public static IEnumerator CountUp(Text? text, int value, float time)
    {
        float s = 0f;
        while (s < 1f)
        {
            SetText(text, N((int)Math.Round(value * s, MidpointRounding.ToEven)));
            yield return null;
            s += Time.deltaTime / time;
        }
        SetText(text, N(value));
    }

    public void SkipRevive()
    {
        StopReviveCountdown();
        reviveGameOverPanel?.SetActive(false);
        ShowGameOverPanel(false);
    }

    public void StopReviveCountdown()
    {
        if (reviveCountdown is not null)
        {
            StopCoroutine(reviveCountdown);
            reviveCountdown = null;
        }
    }

    public void DisableGameOverPanel() => gameOverPanel?.SetActive(false);

    /// <summary>Shows or hides the obstacle hint.</summary>
    public void ShowObstacleHint(bool show) => obstacleHintObject?.SetActive(show);

    public void ShowWinPanel()
    {
        ShowObstacleHint(false);
        winPanel?.SetActive(true);
        SetText(levelText, Localization.Format(LevelTextKey, N(GameController.CurrentLevelIndex + 1)));
    }

    /// <summary>Shares a screenshot with the configured message; ignored while a share runs.</summary>
    public void ShareButton()
    {
        if (_sharing)
        {
            return;
        }
        _sharing = true;
        StartCoroutine(Share());
    }

    private IEnumerator Share()
    {
        var sharing = SocialSharing.Instance;
        var before = sharing.lastSavedPath;
        try
        {
            yield return sharing.Post(Localization.Get(ShareTitleKey), Localization.Get(ShareMessageKey), SocialPlatformEnum.FACEBOOK, null);
        }
        finally
        {
            _sharing = false;
        }
        // The stage has no message box of the board's: a short note says where the picture went.
        if (shareNote is not null)
        {
            var path = sharing.lastSavedPath;
            SetText(shareNoteText, path is not null && path != before ? SocialSharing.SavedText(path) : SocialSharing.NotSavedMessage);
            shareNote.SetActive(true);
            yield return new WaitForSecondsRealtime(3f);
            shareNote.SetActive(false);
        }
    }

    /// <summary>The number of the player's level on the board.</summary>
    public int PlayerLevelNumber()
    {
        int index = DataProvider.instance?.gameData.currentPlayerLevelIndex ?? 0;
        return playerLevels[Math.Clamp(index, 0, playerLevels.Length - 1)].levelNo;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
