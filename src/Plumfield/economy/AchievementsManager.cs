using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>
/// The seven lifetime counters, the achievement list, the achievements button with its badge and the
/// once-only pop-up of a completed step.
/// </summary>
public sealed class AchievementsManager : Behaviour
{
    /// <summary>
    /// These strings are the save keys of the counters. Changing one leaves the player's stored
    /// count behind, and the counter starts again from its fallback.
    /// </summary>
    public const string ItemsUnlockedKey = "ACH_DATA_ITEMSUNLOCKED";
    public const string LevelReachedKey = "ACH_DATA_LEVELREACHED";
    public const string ItemsBoughtKey = "ACH_DATA_ITEMSBOUGHT";
    public const string MergesKey = "ACH_DATA_MERGES";
    public const string TapsKey = "ACH_DATA_TAPS";
    public const string CratesOpenedKey = "ACH_DATA_CRATESOPENED";
    public const string MysteriesOpenedKey = "ACH_DATA_MYSTERIESOPENED";

    /// <summary>Sound clip of a claimed reward.</summary>
    public const int ClaimSound = 10;

    /// <summary>Delay of the first list build after start, in seconds.</summary>
    public const float FirstBuildDelay = 0.5f;

    /// <summary>Level number from which a claim may be followed by an interstitial.</summary>
    public const int InterstitialMinLevel = 11;

    /// <summary>A random 0-99 at or above this asks for the interstitial after a claim.</summary>
    public const int InterstitialRoll = 71;

    /// <summary>The order in which the sets are checked and announced (list positions).</summary>
    public static readonly int[] VisitingOrder = { 2, 3, 5, 6, 1, 4, 0 };

    /// <summary>
    /// Object names that FindChild looks up inside a row. If the template has no object of that
    /// name, that part of the row is left unwritten and no error is raised.
    /// </summary>
    public const string RibbonName = "Image_AchivementRibbon";
    public const string NameTextName = "Text_AchievementName";
    public const string DescriptionTextName = "Text_AchivementDescription";
    public const string ProgressTextName = "Text_Label_Progress";
    public const string ProgressFillName = "Image_ProgressFg";
    public const string RewardButtonName = "Button_Reward";
    public static readonly string[] StarNames = { "Star1", "Star2", "Star3" };

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null outside the component's life and
    /// callers need a null check.
    /// </summary>
    public static AchievementsManager? instance;

    /// <summary>Raised where collecting an award offers a chance for a stacked interstitial; the scene connects the ad facade.</summary>
    public event Action? InterstitialChance;

    /// <summary>
    /// List positions matter: VisitingOrder refers to sets by index, so reordering this list
    /// changes which set is checked and announced first.
    /// </summary>
    public List<AchievementSet> achievementSets = new();

    /// <summary>The object copied for each list row.</summary>
    public Prefab? rowTemplate;

    /// <summary>Parent of the list rows.</summary>
    public Transform? gridRoot;

    /// <summary>
    /// A sprite left null is skipped by SetSprite, and the image then keeps what the template
    /// shows.
    /// </summary>
    public Sprite? rewardClaim;
    public Sprite? rewardNotAvailble;
    public Sprite? achievementSetComplete;
    public Sprite? ribbon1;
    public Sprite? ribbon2;
    public Sprite? ribbon3;
    public Sprite? starGrey;
    public Sprite? starGold;

    /// <summary>The main screen's button; its first child is the badge, whose first child holds the count.</summary>
    public GameObject? achievementsButton;

    /// <summary>
    /// Pairs each counter with its save key and start value. UNLOCK and REACH start at 1, so on a
    /// new save a REACH target of 2 is met after one event, while a BUY target of 2 needs two.
    /// </summary>
    private static readonly Dictionary<AchievementType, (string key, int fallback)> Counters = new()
    {
        [AchievementType.UNLOCK] = (ItemsUnlockedKey, 1),
        [AchievementType.REACH] = (LevelReachedKey, 1),
        [AchievementType.BUY] = (ItemsBoughtKey, 0),
        [AchievementType.MERGE] = (MergesKey, 0),
        [AchievementType.TAP] = (TapsKey, 0),
        [AchievementType.OPENCRATE] = (CratesOpenedKey, 0),
        [AchievementType.OPENMYSTERY] = (MysteriesOpenedKey, 0),
    };

    public int ACH_DATA_ITEMSUNLOCKED
    {
        get => GetCounter(AchievementType.UNLOCK);
        set => SetCounter(AchievementType.UNLOCK, value);
    }

    public int ACH_DATA_LEVELREACHED
    {
        get => GetCounter(AchievementType.REACH);
        set => SetCounter(AchievementType.REACH, value);
    }

    public int ACH_DATA_ITEMSBOUGHT
    {
        get => GetCounter(AchievementType.BUY);
        set => SetCounter(AchievementType.BUY, value);
    }

    public int ACH_DATA_MERGES
    {
        get => GetCounter(AchievementType.MERGE);
        set => SetCounter(AchievementType.MERGE, value);
    }

    public int ACH_DATA_TAPS
    {
        get => GetCounter(AchievementType.TAP);
        set => SetCounter(AchievementType.TAP, value);
    }

    public int ACH_DATA_CRATESOPENED
    {
        get => GetCounter(AchievementType.OPENCRATE);
        set => SetCounter(AchievementType.OPENCRATE, value);
    }

    public int ACH_DATA_MYSTERIESOPENED
    {
        get => GetCounter(AchievementType.OPENMYSTERY);
        set => SetCounter(AchievementType.OPENMYSTERY, value);
    }

    /// <summary>The counter of a type; a missing key is first written with its default. Any other value reads 0.</summary>
    public static int GetCounter(AchievementType type)
    {
        if (!Counters.TryGetValue(type, out var c))
        {
            return 0;
        }
        if (!PlayerPrefs.HasKey(c.key))
        {
            PlayerPrefs.SetInt(c.key, c.fallback);
            return c.fallback;
        }
        return PlayerPrefs.GetIntInRange(c.key, c.fallback, 0, int.MaxValue, "achievement counter");
    }


    /// <summary>
    /// Stores the value as given and refreshes nothing. A counter assigned through one of the
    /// properties reaches the badge and the pop-ups only at the next pass of GetRewardsAvailable.
    /// </summary>
    private static void SetCounter(AchievementType type, int value)
    {
        if (Counters.TryGetValue(type, out var c))
        {
            PlayerPrefs.SetInt(c.key, value);
        }
    }

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        // Missing counters take their start values now, before any event counts.
        foreach (var type in Counters.Keys)
        {
            GetCounter(type);
        }
        StartCoroutine(BuildList(FirstBuildDelay));
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this component; a newer one that has already
        // run Awake keeps its place.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// Without a LevelManager the level counts as 1, which hides the button and rules out the
    /// interstitial in Claim.
    /// </summary>
    private static int LevelNo => LevelManager.instance?.currentLevel.levelNo ?? 1;

    private static bool ButtonShown => LevelNo > 1;

    /// <summary>Counts one player action and refreshes the badge and the pop-ups.</summary>
    public void IncrementAchievementEvent(AchievementType p_achievementType)
    {
        if (Counters.ContainsKey(p_achievementType))
        {
            // Counters only grow; one past the largest integer stays there.
            int value = GetCounter(p_achievementType);
            if (value < int.MaxValue)
            {
                SetCounter(p_achievementType, value + 1);
            }
        }
        // GetRewardsAvailable runs whether or not the button is shown, so a step completed on
        // level 1 is still announced while the button stays hidden.
        ShowBadge(GetRewardsAvailable());
        achievementsButton?.SetActive(ButtonShown);
    }

    /// <summary>The number of sets whose current step is complete; announces steps found complete for the first time.</summary>
    public int GetRewardsAvailable()
    {
        int count = 0;
        foreach (int index in VisitingOrder)
        {
            // Positions beyond a shorter list are skipped, so the result is 0 while the list is
            // still empty.
            if (index >= achievementSets.Count)
            {
                continue;
            }
            var set = achievementSets[index];
            // This test must come before the lookup below: with all steps claimed,
            // CURRENTACHIEVEMENTINDEX equals the number of steps and would be out of range.
            if (set.isACHIEVEMENTSETCOMPLETE)
            {
                continue;
            }
            var step = set.ACHIEVEMENTS[set.CURRENTACHIEVEMENTINDEX];
            if (!IsAchievementProgressCompleted(step))
            {
                continue;
            }
            // A set adds at most one, however far its counter has run. With targets 10, 50 and 100
            // and a counter of 60, only the first step counts; once it is claimed, the second
            // does.
            count++;
            if (!step.isREPORTED)
            {
                // The flag is saved before the pop-up opens, so another pass set off by that
                // screen finds the step already reported.
                step.isREPORTED = true;
                Announce(step.NAME);
            }
        }
        return count;
    }

    // Each step gets its own pop-up: one finished while another shows waits its turn.
    private static void Announce(string name) => InterruptionQueue.Show(Interruption.Achievement, () =>
    {
        var gui = GUIManager.Instance;
        if (gui is null)
        {
            return;
        }
        gui.OpenScreenExplicitly(ScreenName.AchievementUnlocked);
        gui.CURRENTPANEL?.GetComponent<Script_AchievementUnlocked>()?.SetAchivementName(name);
    });

    /// <summary>
    /// Uses the step's own TYPE, not the set's. The integer counter is compared as a float, which
    /// is exact up to 16,777,216.
    /// </summary>
    public bool IsAchievementProgressCompleted(Achievement p_ach) => GetCounter(p_ach.TYPE) >= p_ach.TARGET;

    /// <summary>Writes a step's progress into a list row: "c / target" (c at most the target) and the bar's fill.</summary>
    public void SetProgress(Achievement p_ach, GameObject row)
    {
        if (!Counters.ContainsKey(p_ach.TYPE))
        {
            return;
        }
        float c = GetCounter(p_ach.TYPE);
        if (FindChild(row.transform, ProgressTextName)?.GetComponent<Text>() is { } text)
        {
            // The count is capped for display only: a counter of 37 against a target of 25 reads
            // "25 / 25".
            text.text = Number(Math.Min(c, p_ach.TARGET)) + " / " + Number(p_ach.TARGET);
        }
        if (FindChild(row.transform, ProgressFillName)?.GetComponent<Image>() is { } fill)
        {
            // A counter of 3 with a target of 12 gives 0.25. A counter of 0 is taken as 0.1, so a
            // target of 10 gives 0.01 instead of an empty bar.
            fill.fillAmount = (c <= 0f ? 0.1f : c) / p_ach.TARGET;
        }
    }

    /// <summary>Shows the button from level 2 on, with the count of rewards waiting on its badge.</summary>
    public void CaterAchivementsButton()
    {
        if (achievementsButton is null)
        {
            return;
        }
        if (ButtonShown)
        {
            achievementsButton.SetActive(true);
            ShowBadge(GetRewardsAvailable());
        }
        else
        {
            achievementsButton.SetActive(false);
        }
    }

    /// <summary>Rebuilds the list now.</summary>
    public void AchivementsManagerWorker() => StartCoroutine(BuildList(0f));

    /// <summary>Opens the list, built afresh so its progress and rewards are current.</summary>
    public void Button_OpenAchievements()
    {
        GUIManager.Instance?.OpenScreenExplicitly(ScreenName.Achievements);
        Rebuild();
    }

    private void ShowBadge(int n)
    {
        if (achievementsButton is null || achievementsButton.transform.childCount == 0)
        {
            return;
        }
        var badge = achievementsButton.transform.GetChild(0);
        badge.gameObject.SetActive(n > 0);
        if (n > 0 && badge.childCount > 0 && badge.GetChild(0).GetComponent<Text>() is { } label)
        {
            label.text = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator BuildList(float delay)
    {
        // The wait comes before the work even for a delay of 0, so a rebuild started by Claim does
        // not remove the clicked row while its handler is still running.
        yield return new WaitForSeconds(delay);
        Rebuild();
    }

    // The list rows, one per set in list order.
    private void Rebuild()
    {
        // Done before the null check, so the button and badge are refreshed even when no list is
        // wired up.
        CaterAchivementsButton();
        if (gridRoot is null || rowTemplate is null)
        {
            return;
        }
        // The rows are collected first because detaching one changes childCount and the indices of
        // the rest.
        var old = new List<GameObject>();
        for (int i = 0; i < gridRoot.childCount; i++)
        {
            old.Add(gridRoot.GetChild(i).gameObject);
        }
        foreach (var row in old)
        {
            row.SetActive(false);
            // Destroy takes effect only later, so the old row is hidden and detached now;
            // otherwise it would sit in the grid beside the new rows.
            row.transform.SetParent(null, false);
            Destroy(row);
        }
        foreach (var set in achievementSets)
        {
            var row = Instantiate(rowTemplate, gridRoot);
            if (row.transform.parent != gridRoot)
            {
                row.transform.SetParent(gridRoot, false);
            }
            row.transform.localPosition = Vector3.Zero;
            row.transform.localScale = Vector3.One;
            FillRow(set, row);
        }
    }

    private void FillRow(AchievementSet set, GameObject row)
    {
        var t = row.transform;
        var button = FindChild(t, RewardButtonName);
        if (set.isACHIEVEMENTSETCOMPLETE)
        {
            var last = set.ACHIEVEMENTS[AchievementTable.StepsPerSet - 1];
            SetSprite(t, RibbonName, ribbon3);
            if (button is not null)
            {
                for (int i = 0; i < button.childCount; i++)
                {
                    button.GetChild(i).gameObject.SetActive(false);
                }
                SetSprite(button, achievementSetComplete);
                if (button.GetComponent<Button>() is { } done)
                {
                    done.interactable = false;
                }
            }
            Stars(t, 3);
            SetTexts(t, last);
            Rename(row, Number(last.ID));
            SetProgress(last, row);
            return;
        }

        int index = set.CURRENTACHIEVEMENTINDEX;
        var step = set.ACHIEVEMENTS[index];
        Rename(row, Number(step.ID));
        SetSprite(t, RibbonName, index switch { 0 => ribbon1, 1 => ribbon2, _ => ribbon3 });
        Stars(t, index);
        double reward = (GridManager.instance?.CoinsPerSec ?? 0d) * step.REWARD;
        if (button is not null)
        {
            for (int i = 0; i < button.childCount; i++)
            {
                button.GetChild(i).gameObject.SetActive(true);
            }
            if (button.childCount > 2 && button.GetChild(2).GetComponentInChildren<Text>() is { } amount)
            {
                amount.text = CurrencyShortHand.ToShortHandString(reward);
            }
            SetSprite(button, IsAchievementProgressCompleted(step) ? rewardClaim : rewardNotAvailble);
            if (button.GetComponent<Button>() is { } claim)
            {
                var from = button;
                claim.onClick.AddListener(() => Claim(step, reward, from.position));
            }
        }
        SetTexts(t, step);
        SetProgress(step, row);
    }

    /// <summary>Claims a step with the reward fixed when its row was built; an unfinished step opens the coin shop.</summary>
    public void Claim(Achievement step, double reward, System.Numerics.Vector3? from = null)
    {
        if (!IsAchievementProgressCompleted(step))
        {
            GUIManager.Instance?.OpenScreenExplicitly(ScreenName.CoinsShop);
            return;
        }
        // A second tap before the rebuild pays nothing more.
        if (step.isACHIEVED)
        {
            return;
        }
        if (DataProvider.instance?.gameData is { } data)
        {
            data.playerCoins += reward;
            CoinFlight.instance?.Collect(from, reward);
        }
        step.isACHIEVED = true;
        SFXManager.instance?.PlaySound(ClaimSound);
        AchivementsManagerWorker();
        if (LevelNo >= InterstitialMinLevel && Random.Range(0, 100) >= InterstitialRoll)
        {
            InterstitialChance?.Invoke();
        }
    }

    // Test controls of the hidden screen.
    public void DummyButton_IncrementBuy() => Raise(AchievementType.BUY, 450);

    public void DummyButton_IncrementMerge() => Raise(AchievementType.MERGE, 5999);

    public void DummyButton_IncrementOpenCrate() => Raise(AchievementType.OPENCRATE, 2999);

    public void DummyButton_IncrementOpenMystery() => Raise(AchievementType.OPENMYSTERY, 159);

    public void DummyButton_IncrementOpenTap() => Raise(AchievementType.TAP, 5999);

    public void DummyButton_IncrementOpenReach() => Raise(AchievementType.REACH, 1);

    public void DummyButton_IncrementOpenUnlock() => Raise(AchievementType.UNLOCK, 1);

    /// <summary>
    /// Goes through the normal event path one count at a time, so steps passed on the way are
    /// announced as in play.
    /// </summary>
    private void Raise(AchievementType type, int times)
    {
        for (int i = 0; i < times; i++)
        {
            IncrementAchievementEvent(type);
        }
    }

    private void Stars(Transform row, int gold)
    {
        for (int i = 0; i < StarNames.Length; i++)
        {
            // With gold at 2, Star1 and Star2 turn gold and Star3 stays grey.
            SetSprite(row, StarNames[i], i < gold ? starGold : starGrey);
        }
    }

    private static void SetTexts(Transform row, Achievement step)
    {
        if (FindChild(row, NameTextName)?.GetComponent<Text>() is { } title)
        {
            title.text = step.NAME;
        }
        if (FindChild(row, DescriptionTextName)?.GetComponent<Text>() is { } description)
        {
            description.text = step.DESCRIPTION;
        }
    }

    private static void SetSprite(Transform row, string child, Sprite? sprite)
    {
        if (FindChild(row, child) is { } found)
        {
            SetSprite(found, sprite);
        }
    }

    private static void SetSprite(Transform target, Sprite? sprite)
    {
        if (sprite is not null && target.GetComponent<Image>() is { } image)
        {
            image.sprite = sprite;
        }
    }

    private static void Rename(GameObject row, string name)
    {
        row.name = name;
        row.transform.name = name;
    }

    /// <summary>The first object of that name under a root, depth first.</summary>
    public static Transform? FindChild(Transform root, string name)
    {
        // The root itself is not tested, and one child's whole subtree is searched before the next
        // sibling, so a deeply nested match under the first child wins over a direct second child.
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child;
            }
            if (FindChild(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    // Shortest decimal form: 37, 2.5.
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
