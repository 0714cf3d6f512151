using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>
/// The shop: its pack rows and video boxes, the packs themselves, the coin packs' sizes, the starter offer's
/// texts and the main screen's shop-related buttons, all refreshed by <see cref="UpdateShop"/>.
/// </summary>
public sealed class ShopManager : Behaviour
{
    public const string FirstAdImpressionsShownKey = "firstAdImprssionsShown";
    public const string FirstTimeStarterPackShownKey = "firstTime_StarterPackSHOWN";
    public const string RemoveAdsKey = "RemoveAds";

    /// <summary>1 once the more-coins pack was taken: its doubling of the income lasts.</summary>
    public const string MoreCoinsBoughtKey = "moreCoinsPackBought";

    /// <summary>Highest crate level the shop gives.</summary>
    public const int TopCrateLevel = 4;

    /// <summary>Rewarded videos that raise the crate level from level 0, 1, 2 and 3.</summary>
    public static readonly int[] BetterCratesGoals = GameData.BetterCratesVideoGoals;

    public const int FasterCratesGoal = GameData.FasterCratesVideoGoal;
    public const int MoreMysteryGoal = GameData.MoreMysteryVideoGoal;

    /// <summary>The coin packs, in prices of the best unit the crates give.</summary>
    public const double InstantCoinsFactor = 15d;
    public const double MegaCoinsFactor = 150d;

    public const int LandFillRowsLevelIndex = 7;
    public const int RemoveAdsButtonMaxLevel = 4;
    public const int LandFillButtonAboveLevel = 7;
    public const int ShopButtonAboveLevel = 4;
    public const int InterstitialMinLevel = 13;
    public const int InterstitialRoll = 71;
    public const int VipDays = 4;

    public static ShopManager? instance;

    /// <summary>Raised where the shop offers a chance for a stacked interstitial; the scene connects the ad facade.</summary>
    public event Action? InterstitialChance;

    /// <summary>Raised when advertisements are removed for good.</summary>
    public static event Action? AllAdsRemoved;

    public GameObject? removeAdsButton;
    public GameObject? shopButton;
    public GameObject? starterPackButton;
    public GameObject? doubleCoinButton;
    public GameObject? landFillButton;

    public GameObject? removeAds;
    public GameObject? moreCoins;
    public GameObject? betterCrates;
    public GameObject? fasterCrates;
    public GameObject? moreMystry;
    public GameObject? autoFillWatch;
    public GameObject? autoFill100;
    public GameObject? autoFill300;
    public GameObject? autoFill1000;

    public Text? betterCrate_Disc;
    public Text? coin_Disc;
    public Text? megaCoin_Disc;
    public Text? boxLevel_SP;
    public Text? bonusCoin_SP;
    public Text? bonusCoin_MP;
    public Text? betterGratesVideoText;
    public Text? fasterCreatesText;
    public Text? moreMysteryText;

    public Image? crateImage;
    public Sprite[] crateSprites = Array.Empty<Sprite>();

    public GameObject? fasterCrate_Banner;
    public GameObject? moreMystry_Banner;

    /// <summary>Land fills of the three land-fill packs (rows autoFill100, autoFill300, autoFill1000).</summary>
    public int[] landFillPacks = { 10, 30, 100 };

    public double instantCoinsToBuy;
    public double megaCoinsToBuy;

    public static bool FIRSTADIMPRESSIONSHOWN
    {
        get => PlayerPrefs.HasKey(FirstAdImpressionsShownKey);
        set => SetFlag(FirstAdImpressionsShownKey, value);
    }

    public static bool firstTime_StarterPackSHOWN
    {
        get => PlayerPrefs.HasKey(FirstTimeStarterPackShownKey);
        set => SetFlag(FirstTimeStarterPackShownKey, value);
    }

    public static bool MoreCoinsBought
    {
        get => PlayerPrefs.GetInt(MoreCoinsBoughtKey, 0) == 1;
        set => SetFlag(MoreCoinsBoughtKey, value);
    }

    /// <summary>
    /// Advertisements were removed: the board's saved state says so, or, where there is no board (the stage),
    /// the key the removal also writes.
    /// </summary>
    public static bool AdsRemoved =>
        DataProvider.instance?.gameData is { } state ? state.removeAds != 0 : PlayerPrefs.GetInt(RemoveAdsKey, 0) == 1;

    /// <summary>The coin multiplier while no double-income period runs: 2 once the more-coins pack was taken.</summary>
    public static int RestingCoinsMultiplier => MoreCoinsBought ? 2 : 1;

    internal static void SetFlag(string key, bool value)
    {
        if (value)
        {
            PlayerPrefs.SetInt(key, 1);
        }
        else
        {
            PlayerPrefs.DeleteKey(key);
        }
    }

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start() => UpdateShop();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // The balance the pack texts were last drawn for.
    private double _packCoinsShown = double.NaN;

    private static GameData? State => DataProvider.instance?.gameData;

    private static int LevelNo => LevelManager.instance?.currentLevel.levelNo ?? 1;

    private static int LevelIndex => LevelManager.instance?.currentLevelIndex ?? 0;

    /// <summary>Price of the best unit the crates give now; 0 without a catalogue.</summary>
    public static double TopPrice
    {
        get
        {
            var units = UnitManager.instance;
            return units is null || units.units.Count == 0 ? 0d : units.units[units.MaxItemID].price;
        }
    }

    /// <summary>Refreshes every row, button and text of the shop and the main screen's shop buttons.</summary>
    public void UpdateShop()
    {
        Debug.Log("UpdateShop level index " + LevelIndex.ToString(CultureInfo.InvariantCulture));
        var state = State;
        int levelNo = LevelNo;
        int removed = state?.removeAds ?? 0;

        bool fillRows = LevelIndex >= LandFillRowsLevelIndex;
        autoFillWatch?.SetActive(fillRows);
        autoFill100?.SetActive(fillRows);
        autoFill300?.SetActive(fillRows);
        autoFill1000?.SetActive(fillRows);

        removeAdsButton?.SetActive(FIRSTADIMPRESSIONSHOWN && levelNo <= RemoveAdsButtonMaxLevel && removed == 0);
        landFillButton?.SetActive(levelNo > LandFillButtonAboveLevel);
        UpdateStarterPackUI();
        // A player who took the more-coins pack earns double for good: the double-income button would add nothing.
        doubleCoinButton?.SetActive(TutorialManager.TUTCompleted && !MoreCoinsBought);
        shopButton?.SetActive(levelNo > ShopButtonAboveLevel);

        int box = state?.currentBoxLevel ?? 0;
        betterCrates?.SetActive(box < TopCrateLevel);
        if (box < TopCrateLevel)
        {
            if (crateImage is not null && box + 1 < crateSprites.Length)
            {
                crateImage.sprite = crateSprites[box + 1];
            }
            SetText(betterGratesVideoText, N(state?.playerBetterGratesVideoCount ?? 0) + "/" + N(BetterCratesGoals[Math.Max(0, box)]));
            SetText(betterCrate_Disc, "Level " + N(box + 1) + " --> " + N(box + 2));
        }

        bool fasterOwned = (state?.boxIAPMultiplier ?? 1) != 1;
        fasterCrates?.SetActive(!fasterOwned);
        fasterCrate_Banner?.SetActive(fasterOwned);
        if (!fasterOwned)
        {
            SetText(fasterCreatesText, N(state?.playerFasterCreateVideoCount ?? 0) + "/" + N(FasterCratesGoal));
        }

        bool mysteryOwned = (state?.giftProbMultiplier ?? 1) != 1;
        moreMystry?.SetActive(!mysteryOwned);
        moreMystry_Banner?.SetActive(mysteryOwned);
        if (!mysteryOwned)
        {
            SetText(moreMysteryText, N(state?.playerMoreMysteryVideoCount ?? 0) + "/" + N(MoreMysteryGoal));
        }

        removeAds?.SetActive(removed != 1);
        moreCoins?.SetActive(!MoreCoinsBought);

        double p = TopPrice;
        instantCoinsToBuy = p * InstantCoinsFactor;
        SetText(coin_Disc, CurrencyShortHand.ToShortHandString(instantCoinsToBuy));
        megaCoinsToBuy = p * MegaCoinsFactor;
        SetText(megaCoin_Disc, CurrencyShortHand.ToShortHandString(megaCoinsToBuy));
    }

    /// <summary>The starter offer's button and texts; opens the offer the first time it is due.</summary>
    public void UpdateStarterPackUI()
    {
        var levels = LevelManager.instance;
        int levelNo = LevelNo;
        bool halfOfLevel5 = levels is not null && levelNo == LevelManager.StarterOfferLevelNo
            && levels.currentLevelValue > levels.currentLevel.MaxRange / 2;
        if (StarterPackManager.StarterPackBought || (levelNo < LevelManager.StarterOfferLevelNo + 1 && !halfOfLevel5))
        {
            starterPackButton?.SetActive(false);
            return;
        }
        int box = State?.currentBoxLevel ?? 0;
        SetText(boxLevel_SP, box > 1 ? "Level " + N(box + 1) + " --> 5" : "Level " + N(box + 1) + " --> " + N(box + 3));
        ShowPackCoins();
        if (firstTime_StarterPackSHOWN)
        {
            starterPackButton?.SetActive(true);
        }
        else
        {
            firstTime_StarterPackSHOWN = true;
            StarterPackManager.instance?.SaveStarterPackEndTime();
            InterruptionQueue.Show(Interruption.StarterOffer, static () => GUIManager.Instance?.OpenScreenExplicitly(ScreenName.StarterPack));
            starterPackButton?.SetActive(true);
        }
        StarterPackManager.instance?.UpdateStarterPack();
    }

    /// <summary>The coins the starter and mega packs would give now: three and six times the balance.</summary>
    public void ShowPackCoins()
    {
        double coins = State?.playerCoins ?? 0d;
        if (coins == _packCoinsShown)
        {
            return;
        }
        _packCoinsShown = coins;
        SetText(bonusCoin_SP, CurrencyShortHand.ToShortHandString(coins * 3d));
        SetText(bonusCoin_MP, CurrencyShortHand.ToShortHandString(coins * 6d));
    }

    /// <summary>An interface control's advert: the first call only marks the first impression.</summary>
    public void ShowInterstitialAd()
    {
        if (!FIRSTADIMPRESSIONSHOWN)
        {
            FIRSTADIMPRESSIONSHOWN = true;
        }
        else if (LevelNo >= InterstitialMinLevel && Random.Range(0, 100) >= InterstitialRoll)
        {
            InterstitialChance?.Invoke();
        }
        UpdateShop();
    }

    public void Button_OpenShop()
    {
        GUIManager.Instance?.OpenScreenExplicitly(ScreenName.Shop);
        UpdateShop();
    }

    /// <summary>A video box's button: 0 better crates, 1 faster crates, any other more mystery crates.</summary>
    public void WatchBoxAdsVideo(int ads_type) => RewardVideo.PlayOrTell(() =>
    {
        if (!IsDestroyed)
        {
            GetPrizeType(ads_type, 1);
        }
    });

    /// <summary>Adds videos to a box and grants its prize when the goal is reached.</summary>
    public void GetPrizeType(int ads_type, int count)
    {
        if (State is not { } state)
        {
            return;
        }
        switch (ads_type)
        {
            case 0:
                state.playerBetterGratesVideoCount += count;
                int box = state.currentBoxLevel;
                if (box < BetterCratesGoals.Length && box < TopCrateLevel && state.playerBetterGratesVideoCount >= BetterCratesGoals[box])
                {
                    state.currentBoxLevel = box + 1;
                    state.playerBetterGratesVideoCount = 0;
                    BoxManager.instance?.UpdateBoxSprite();
                    GridManager.instance?.ReplaceUpdatedItems();
                }
                break;
            case 1:
                state.playerFasterCreateVideoCount += count;
                if (state.playerFasterCreateVideoCount == FasterCratesGoal)
                {
                    state.boxIAPMultiplier = 2;
                }
                break;
            default:
                state.playerMoreMysteryVideoCount += count;
                if (state.playerMoreMysteryVideoCount == MoreMysteryGoal)
                {
                    state.giftProbMultiplier = 2;
                }
                break;
        }
        UpdateShop();
        PlayerPrefs.Save();
    }

    /// <summary>Removes advertisements for good.</summary>
    public void RemoveAdsWorker()
    {
        PlayerPrefs.SetInt(RemoveAdsKey, 1);
        if (State is { } state)
        {
            state.removeAds = 1;
        }
        AllAdsRemoved?.Invoke();
        UpdateShop();
    }

    /// <summary>The remove-ads row and button: the checkout's sheet asks first, then the pack is taken.</summary>
    public void Button_RemoveAds() => Checkout.instance?.Offer(CheckoutProducts.RemoveAds);

    /// <summary>The more-coins pack: income doubled for good.</summary>
    public void Button_MoreCoins()
    {
        RemoveAdsWorker();
        MoreCoinsBought = true;
        if (State is { } state)
        {
            state.playerCoinsMultiplier = 2;
        }
        UpdateShop();
    }

    /// <summary>The better-crates pack: the next crate level.</summary>
    public void Button_BetterCrates()
    {
        RemoveAdsWorker();
        if (State is { } state)
        {
            int box = state.currentBoxLevel;
            state.currentBoxLevel = Math.Max(box, Math.Min(box + 1, TopCrateLevel));
        }
        BoxManager.instance?.UpdateBoxSprite();
        UpdateShop();
        GridManager.instance?.ReplaceUpdatedItems();
    }

    /// <summary>The faster-crates pack: crates come twice as often.</summary>
    public void Button_FasterCrates()
    {
        RemoveAdsWorker();
        if (State is { } state)
        {
            state.boxIAPMultiplier = 2;
        }
        UpdateShop();
    }

    /// <summary>The more-mystery pack: mystery crates come more often.</summary>
    public void Button_MoreMystery()
    {
        RemoveAdsWorker();
        if (State is { } state)
        {
            state.giftProbMultiplier = 2;
        }
        UpdateShop();
    }

    /// <summary>A land-fill pack: 0, 1 or 2 for the three rows.</summary>
    public void Button_LandFillPack(int pack)
    {
        if (pack >= 0 && pack < landFillPacks.Length)
        {
            LandFillManager.Instance?.AddLandFills(landFillPacks[pack]);
        }
    }

    /// <summary>The land-fill row for a video.</summary>
    public void Button_LandFillVideo() => LandFillManager.Instance?.WatchVideoToFillLand();

    /// <summary>The instant-coins pack of the coin shop: 15 prices of the best unit the crates give.</summary>
    public void Button_InstantCoins()
    {
        RemoveAdsWorker();
        if (State is { } state)
        {
            state.playerCoins += TopPrice * InstantCoinsFactor;
        }
    }

    /// <summary>The mega-coins pack of the coin shop: 150 prices of the best unit the crates give.</summary>
    public void Button_MegaCoins()
    {
        RemoveAdsWorker();
        megaCoinsToBuy = TopPrice * MegaCoinsFactor;
        if (State is { } state)
        {
            state.playerCoins += megaCoinsToBuy;
        }
    }

    /// <summary>The starter pack: coins tripled, crates two levels up (at most 4), no adverts.</summary>
    public void Button_StarterPack()
    {
        if (StarterPackManager.StarterPackBought)
        {
            return;
        }
        CloseIfCurrent(ScreenName.StarterPack);
        if (State is { } state)
        {
            state.playerCoins *= 3d;
            int box = state.currentBoxLevel;
            state.currentBoxLevel = box <= 2 ? box + 2 : TopCrateLevel;
        }
        BoxManager.instance?.UpdateBoxSprite();
        RemoveAdsWorker();
        StarterPackManager.StarterPackBought = true;
        UpdateShop();
        GridManager.instance?.ReplaceUpdatedItems();
    }

    /// <summary>The mega pack: coins times six, top crates, faster and more mystery crates, no adverts.</summary>
    public void Button_MegaPack()
    {
        if (StarterPackManager.StarterPackBought)
        {
            return;
        }
        CloseIfCurrent(ScreenName.StarterPack);
        if (State is { } state)
        {
            state.playerCoins *= 6d;
            state.currentBoxLevel = TopCrateLevel;
        }
        BoxManager.instance?.UpdateBoxSprite();
        RemoveAdsWorker();
        if (State is { } s)
        {
            s.giftProbMultiplier = 2;
            s.boxIAPMultiplier = 2;
        }
        StarterPackManager.StarterPackBought = true;
        UpdateShop();
        GridManager.instance?.ReplaceUpdatedItems();
    }

    /// <summary>The VIP membership: more mystery crates, at least level-2 crates, for four more days.</summary>
    public void Button_VipMember()
    {
        if (State is { } state)
        {
            state.giftProbMultiplier = 2;
            // A running membership is extended, not cut back to four days from now.
            var from = DataProvider.IsVipMember && !DataProvider.VipOverdue ? DataProvider.RemindVIPTime : Clock.Now;
            DataProvider.RemindVIPTime = from.AddDays(VipDays);
            DataProvider.IsVipMember = true;
            if (state.currentBoxLevel <= 0)
            {
                state.currentBoxLevel = 1;
                BoxManager.instance?.UpdateBoxSprite();
            }
        }
        GridManager.instance?.ReplaceUpdatedItems();
        CloseIfCurrent(ScreenName.VipMember);
        UpdateShop();
    }

    private static void CloseIfCurrent(ScreenName screen)
    {
        var gui = GUIManager.Instance;
        if (gui is not null && gui.navPanel.Count > 0 && gui.CURRENTSCREENNAME == screen)
        {
            gui.Back();
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
