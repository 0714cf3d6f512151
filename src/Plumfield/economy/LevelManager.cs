using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>The player's level: points collected, level-ups that open cells, and the level badge.</summary>
public sealed class LevelManager : Behaviour
{
    public const int MaxLevelPointsPerAdd = 40;
    public const int LastLevelNo = 35;
    public const string AutoFillTutorialShownKey = "AutoFillTutorialShown";
    public const string RateGameKey = "RateGame";

    /// <summary>The level at which the starter offer may open before it is complete.</summary>
    public const int StarterOfferLevelNo = 5;

    public static LevelManager? instance;

    /// <summary>The land fill tutorial screen has been shown once.</summary>
    public static bool AutoFillTutorialShown => PlayerPrefs.HasKey(AutoFillTutorialShownKey);

    /// <summary>The player went to the store page to rate the game; the rating prompt stops.</summary>
    public static bool GameRated => PlayerPrefs.GetInt(RateGameKey, 0) > 0;

    public static void MarkGameRated() => PlayerPrefs.SetInt(RateGameKey, 1);

    /// <summary>Raised where a level up offers a chance for a stacked interstitial; the scene connects the ad facade.</summary>
    public event Action? InterstitialChance;

    /// <summary>Raised with the new level number on every level up; the scene connects the analytics.</summary>
    public event Action<int>? LevelReached;

    public const string LevelUpTitle = "LEVEL UP";

    /// <summary>Shows the current level number.</summary>
    public Text? levelNo_Text;

    /// <summary>The badge; its scale tween makes it pulse.</summary>
    public GameObject? LevelNoObject;

    /// <summary>Shows the points against the points needed, or "MAX".</summary>
    public Text? levelVal_Text;

    /// <summary>The points bar.</summary>
    public Image? levelVal_Image;

    public PlayerLevel[] playerLevels = { new() };

    protected override void Awake()
    {
        instance = this;
        Application.targetFrameRate = 60;
        Display.sleepTimeout = SleepTimeout.NeverSleep;
    }

    protected override void Start()
    {
        if (currentLevel.levelNo > 7 && !AutoFillTutorialShown)
        {
            OpenLandFillTutorial();
        }
        UpdateLevelValUI();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static GameData? State => DataProvider.instance?.gameData;

    /// <summary>Points collected within the current level.</summary>
    public int currentLevelValue
    {
        get => State?.playerLevelValue ?? 0;
        set
        {
            if (State is { } s)
            {
                s.playerLevelValue = value;
            }
        }
    }

    public int currentLevelIndex
    {
        get => State?.currentPlayerLevelIndex ?? 0;
        set
        {
            if (State is { } s)
            {
                s.currentPlayerLevelIndex = value;
            }
        }
    }

    // A saved index past the table (a shorter table after an update) reads as the last level.
    public PlayerLevel currentLevel => playerLevels[Math.Clamp(currentLevelIndex, 0, playerLevels.Length - 1)];

    public bool LastLevel => currentLevelIndex >= playerLevels.Length - 1;

    /// <summary>Points that fill the current level: the base scaled by the level number's band, truncated.</summary>
    public int curLevelMaxRange() => ScaledMaxRange(currentLevel);

    public static int ScaledMaxRange(PlayerLevel level)
    {
        int n = level.levelNo;
        double factor = n switch
        {
            >= 12 and <= 15 => 1.7,
            >= 16 and <= 18 => 2.3,
            >= 19 and <= 23 => 2.4,
            >= 24 and <= 35 => 2.5,
            _ => 1.0,
        };
        return (int)(level.MaxRange * factor);
    }

    /// <summary>Makes the badge pulse.</summary>
    public void AnimateLevelNo()
    {
        var tween = LevelNoObject?.GetComponent<TweenScale>();
        if (tween is not null)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    /// <summary>Adds level points (fewer than 40 at a time); a full level carries the surplus into the next one.</summary>
    public void IncLevelValue(int inc)
    {
        if (inc >= MaxLevelPointsPerAdd)
        {
            return;
        }
        int value = currentLevelValue;
        int max = curLevelMaxRange();
        if (value + inc > max)
        {
            if (LastLevel)
            {
                currentLevelValue = max;
            }
            else
            {
                currentLevelValue = value + inc - max;
                AnimateLevelNo();
                UpgradeLevel();
            }
        }
        else
        {
            currentLevelValue = value + inc;
        }
        // Past half of level 5 the shop decides whether to offer the starter pack, until it was shown once.
        if (currentLevel.levelNo == StarterOfferLevelNo && currentLevelValue > currentLevel.MaxRange / 2 && !ShopManager.firstTime_StarterPackSHOWN)
        {
            ShopManager.instance?.UpdateShop();
        }
        UpdateLevelValUI();
    }

    /// <summary>Raises the level by one; opens a cell and says so while fewer than 40 are open.</summary>
    public void UpgradeLevel()
    {
        currentLevelIndex++;
        SFXManager.instance?.PlaySound(Sound.LevelUp);
        AchievementsManager.instance?.IncrementAchievementEvent(AchievementType.REACH);
        ShopManager.instance?.UpdateShop();
        if ((State?.maxGridSlots ?? GameData.MaxGridSlotsLimit) < GameData.MaxGridSlotsLimit)
        {
            GridManager.instance?.UnlockNewGridSlot();
            InterruptionQueue.Show(Interruption.LevelUp,
                () => GUIManager.Instance?.ShowMessage(LevelUpTitle, "MORE SPACE HAS BEEN UNLOCKED", "", AfterLevelUp, null, true));
        }
        LevelReached?.Invoke(currentLevel.levelNo);
    }

    // Runs when the player confirms the level-up message.
    private void AfterLevelUp()
    {
        GUIManager.Instance?.Back();
        DoLevelCompleteAction();
        int levelNo = currentLevel.levelNo;
        if (levelNo > 6 && !AutoFillTutorialShown)
        {
            OpenLandFillTutorial();
        }
        if (levelNo > 3)
        {
            InterstitialChance?.Invoke();
        }
    }

    /// <summary>Asks for a rating at level 4 and from level 8 on, until the player has gone to rate.</summary>
    public void DoLevelCompleteAction()
    {
        int levelNo = currentLevel.levelNo;
        if ((levelNo == 4 || levelNo >= 8) && !GameRated)
        {
            InterruptionQueue.Show(Interruption.RatePrompt, () =>
            {
                // The player may have rated while the prompt waited its turn.
                if (!GameRated)
                {
                    GUIManager.Instance?.OpenScreenExplicitly(ScreenName.RateUs);
                }
            });
        }
    }

    private static void OpenLandFillTutorial()
    {
        GUIManager.Instance?.OpenScreenExplicitly(ScreenName.LandFillTUT);
        PlayerPrefs.SetInt(AutoFillTutorialShownKey, 1);
    }

    /// <summary>Refreshes the badge: points text (or "MAX"), level number and bar.</summary>
    public void UpdateLevelValUI()
    {
        int value = currentLevelValue;
        int max = curLevelMaxRange();
        if (levelVal_Text is not null)
        {
            levelVal_Text.text = currentLevel.levelNo == LastLevelNo && value >= max
                ? "MAX"
                : value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }
        if (levelNo_Text is not null)
        {
            levelNo_Text.text = currentLevel.levelNo.ToString(CultureInfo.InvariantCulture);
        }
        if (levelVal_Image is not null)
        {
            levelVal_Image.fillAmount = max > 0 ? value / (float)max : 1f;
        }
    }
}
