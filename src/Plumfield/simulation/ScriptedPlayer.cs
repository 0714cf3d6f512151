/*
 * Plays the game one Look at a time: each look reads the live state afresh and handles the first
 * thing that claims it, in the order advert, library pop-up, stage, tutorial, open panel, board.
 * Moves go through the host as pointer or key input at points worked out from the drawn layout,
 * and most then step frames so that the game can react. Because a move may open another screen,
 * the longer routines check the current screen again and leave the rest to a later look.
 * Cool-downs run on playedSeconds, which EndSession, Attach and BeginSession carry across
 * launches. Chance decisions draw from the one random generator passed in.
 */
using System.Globalization;
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Services;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Simulation;

/// <summary>
/// A player made of rules that plays the real game on a headless host. It looks at what is on screen (the
/// current panel, the board's cells, the store's rows, the stage's tower) and acts only through the pointer
/// and the keys: taps, drags and scrolls at the screen points where the game drew its controls.
/// </summary>
internal sealed class ScriptedPlayer
{
    private const int MaxTapsPerLook = 2;
    private const int MaxMergesPerLook = 3;
    private const int MaxBuysPerVisit = 4;
    private const double StoreLookSeconds = 20;
    private const double ShopLookSeconds = 180;
    /// <summary>
    /// The first look at a panel counts as 0 and Escape needs a count above 20, so it is pressed on
    /// the 22nd look in a row at the same panel.
    /// </summary>
    private const int StuckLooks = 20;

    private HeadlessHost _host;
    private readonly SimulationSettings _settings;
    private readonly SimulationRun _run;
    private readonly System.Random _rng;

    /// <summary>
    /// Compared by reference, so an advert that stays up over many looks is counted once.
    /// </summary>
    private SimulatedAd? _lastAd;
    /// <summary>
    /// Both cool-downs are moments on the playedSeconds clock, not calendar times; starting at 0,
    /// they are due on the first board look.
    /// </summary>
    private double _nextStoreLook;
    private double _nextShopLook;
    private bool _doubleAskedThisSession;
    private bool _welcomeDoubleTried;
    /// <summary>
    /// The stage a gate message asked for, and the towers tried since that message. The target
    /// stays 0 until a gate is met.
    /// </summary>
    private int _stageTarget;
    private int _stageAttempts;
    private GameObject? _lastPanel;
    private int _samePanelLooks;

    /// <summary>
    /// Does not start the session clock: Attach or BeginSession has to set _sessionStart before
    /// playedSeconds means anything.
    /// </summary>
    public ScriptedPlayer(HeadlessHost host, SimulationSettings settings, SimulationRun run, System.Random rng)
    {
        _host = host;
        _settings = settings;
        _run = run;
        _rng = rng;
    }

    private double _playedBefore;
    private DateTime _sessionStart;

    /// <summary>Seconds of game time this player has played, over all sessions (its clock for cool-downs).</summary>
    public double playedSeconds => _playedBefore + (_host.Clock.Now - _sessionStart).TotalSeconds;

    /// <summary>Full-screen adverts seen so far.</summary>
    public int adsSeen { get; private set; }

    /// <summary>The session ends: its time is added to the time played.</summary>
    public void EndSession()
    {
        // The total must be taken before _sessionStart moves, since playedSeconds depends on both.
        // With 100 seconds before and 50 in this session, the total becomes 150 and the running
        // part restarts at 0.
        _playedBefore = playedSeconds;
        _sessionStart = _host.Clock.Now;
    }

    /// <summary>The game was launched again: the player plays on the new host.</summary>
    public void Attach(HeadlessHost host)
    {
        _host = host;
        // Restarting from the new host's clock keeps the time the game was closed out of
        // playedSeconds. EndSession has to come first, or the time of the previous session is
        // lost.
        _sessionStart = host.Clock.Now;
    }

    /// <summary>A new session begins: the per-session choices start afresh.</summary>
    public void BeginSession()
    {
        // The store and shop cool-downs are left alone on purpose of the clock: they are measured
        // in played time, which continues over sessions.
        _sessionStart = _host.Clock.Now;
        _doubleAskedThisSession = false;
        _welcomeDoubleTried = false;
        _lastPanel = null;
        _samePanelLooks = 0;
    }

    /// <summary>Receives a line per look when set (diagnostics).</summary>
    public static Action<string>? trace;

    /// <summary>Looks at the screen once and does what it calls for.</summary>
    public void Look()
    {
        trace?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"{playedSeconds:0.0} scene {SceneManager.GetActiveScene().name} screen {GUIManager.Instance?.CURRENTSCREENNAME} ad {AdsControl.Instance?.network.existingScreens?.fullScreenShowing} tut1 {TutorialManager.TUT_1_Inprogress} tut2 {TutorialManager.TUT_2_Inprogress} coins {DataProvider.instance?.gameData.playerCoins:0} free {GridManager.instance?.FREESLOTS} ts {Time.timeScale}"));
        // Must come before the advert branch, which returns early; otherwise an advert would go
        // uncounted while it is showing.
        NoteAdvert();
        if (AdsControl.Instance?.network.existingScreens is { fullScreenShowing: true } ads)
        {
            FinishAdvert(ads);
            return;
        }
        if (AnswerLibraryPopUps())
        {
            return;
        }
        // The stage is handled before the board's objects are required, because its controls come
        // from GameController and not from GUIManager.
        if (SceneManager.GetActiveScene().buildIndex == SceneList.Stage)
        {
            PlayStage();
            return;
        }
        if (GUIManager.Instance is not { } gui || GridManager.instance is null)
        {
            return;
        }
        if (FollowTutorial())
        {
            return;
        }
        if (gui.CURRENTSCREENNAME != ScreenName.WelcomeBack)
        {
            // Each showing of the welcome-back screen gets its own choice of the double.
            _welcomeDoubleTried = false;
        }
        // PlayBoard expects the main menu to be the current screen, so another panel is answered
        // first and takes up the whole look.
        if (gui.CURRENTSCREENNAME != ScreenName.MainMenu)
        {
            AnswerScreen(gui);
            return;
        }
        _samePanelLooks = 0;
        PlayBoard();
    }

    /// <summary>Runs frames for the given game seconds, counting them.</summary>
    public void Wait(float seconds)
    {
        float dt = _host.FrameTime;
        // Rounds to whole frames but steps at least one. At 0.05 seconds a frame, 0.3 seconds is 6
        // frames, and 0.01 seconds, which rounds to 0, still gives 1.
        int frames = Math.Max(1, (int)MathF.Round(seconds / dt));
        _host.StepFrames(frames, dt);
    }

    // ---- adverts ----

    private void NoteAdvert()
    {
        var ad = AdsControl.Instance?.network.existingScreens?.fullScreenAd;
        if (ad is not null && !ReferenceEquals(ad, _lastAd))
        {
            adsSeen++;
            _run.Count(ad.kind == AdKind.Rewarded ? "rewarded videos seen" : "interstitials seen");
        }
        // Also stored when null, so an advert shown after a gap counts as a new one.
        _lastAd = ad;
    }

    // A video is watched to its reward, an interstitial closed as soon as it lets itself be closed.
    private void FinishAdvert(AdScreens ads)
    {
        var ad = ads.fullScreenAd!;
        var settings = AdsControl.Instance!.network.settings;
        // A rewarded video is judged by elapsed time, 0.2 seconds past its set length, and not by
        // closable. When it is too early nothing is tapped and no frame is stepped here, so the
        // caller has to advance the game between looks.
        bool done = ad.kind == AdKind.Rewarded ? ads.elapsed >= settings.videoSeconds + 0.2f : ads.closable;
        if (done && Find(ads.transform, "CloseButton") is { } close)
        {
            Tap(close);
        }
    }

    // ---- the services library's pop-ups (consent, its message box) ----

    private bool AnswerLibraryPopUps()
    {
        if (TKUtilities.Instance is not { } tk)
        {
            return false;
        }
        foreach (var screen in tk.screens)
        {
            if (screen is null || !screen.activeInHierarchy)
            {
                continue;
            }
            // Agreeing comes before closing when a pop-up offers both. A pop-up with none of these
            // buttons is passed over, so it does not hold up the look.
            var answer = Find(screen.transform, "Button_Yes") ?? Find(screen.transform, "Button_Okay") ?? Find(screen.transform, "CloseButton");
            if (answer is not null)
            {
                Tap(answer);
                return true;
            }
        }
        return false;
    }

    // ---- tutorials ----

    private bool FollowTutorial()
    {
        if (TutorialManager.instance is not { } tutorial)
        {
            return false;
        }
        // An active panel of the first tutorial takes precedence over one of the second.
        var panel = tutorial.Tut1_Panel.FirstOrDefault(static p => p.activeInHierarchy)
            ?? tutorial.Tut2_Panel.FirstOrDefault(static p => p.activeInHierarchy);
        if (panel is null)
        {
            return false;
        }
        // A visible button on the panel is pressed before any hint is considered.
        if (Find(panel.transform, "Button") is { } next)
        {
            Tap(next);
            return true;
        }
        // The hint points at what it asks for: drag when it shows a drag, else tap where it points.
        var hint = panel.GetComponent<TutorialHint>();
        // A drag needs both ends. When either delegate is missing or returns null, the next branch
        // taps the target alone if there is one.
        if (hint?.dragTarget?.Invoke() is { } dragTo && hint.target?.Invoke() is { } dragFrom)
        {
            // The layout is brought up to date first, because ScreenOf reads the corners as they
            // are at that moment.
            Canvas.ForceUpdateCanvases();
            _host.Drag(ScreenOf(dragFrom), ScreenOf(dragTo), steps: 6);
            Wait(_host.FrameTime);
        }
        else if (hint?.target?.Invoke() is { } target)
        {
            Tap(target);
        }
        else if (BestPair() is { } pair)
        {
            // With no usable hint, the guess is a merge if a pair exists, else a tap on the crate
            // button.
            DragCells(pair.from, pair.to);
        }
        else if (CrateButton() is { } button)
        {
            Tap(button);
        }
        // True even when no move was possible, which keeps PlayBoard from running while a tutorial
        // panel shows.
        return true;
    }

    // ---- panels over the board ----

    private void AnswerScreen(GUIManager gui)
    {
        // Relies on a current panel existing whenever the current screen is something other than
        // the main menu.
        var panel = gui.CURRENTPANEL!;
        _samePanelLooks = ReferenceEquals(panel, _lastPanel) ? _samePanelLooks + 1 : 0;
        _lastPanel = panel;
        if (_samePanelLooks > StuckLooks)
        {
            // Nothing on this panel answered: back out as a player would.
            _run.Count("stuck panels left with Escape");
            _host.PressKey(KeyCode.Escape);
            _samePanelLooks = 0;
            return;
        }
        var root = panel.transform;
        switch (gui.CURRENTSCREENNAME)
        {
            case ScreenName.MessagePanel:
                AnswerMessage(panel.GetComponent<MessagePanel>()!);
                break;
            case ScreenName.NewUnit:
                TapFirst(root, "ConfirmButton");
                break;
            case ScreenName.WelcomeBack:
                if (!_welcomeDoubleTried && WantsVideo())
                {
                    // Set before the tap, so if the same screen is still there on a later look the
                    // player collects the plain coins instead of asking again.
                    _welcomeDoubleTried = true;
                    _run.Count("welcome-back doubles asked");
                    TapFirst(root, "DoubleButton");
                }
                else
                {
                    _run.Count("welcome-back coins taken");
                    TapFirst(root, "CollectButton", "CloseButton");
                }
                break;
            case ScreenName.MystryGiftBox:
                // The draw happens only when the upgrade button shows. A refusal falls through to
                // the take button within the same look.
                if (Find(root, "UpgradeButton") is { } upgrade && WantsVideo())
                {
                    _run.Count("gift upgrades asked");
                    Tap(upgrade);
                }
                else if (Find(root, "TakeButton") is { } take)
                {
                    Tap(take);
                }
                break;
            case ScreenName.AchievementUnlocked:
            case ScreenName.ShowAdsTip:
                // These close themselves after a few seconds.
                break;
            default:
                // Screens without a case of their own are acknowledged or closed; if none of these
                // names is found, the count above leads to Escape in the end.
                TapFirst(root, "OkButton", "CloseButton", "CollectButton");
                break;
        }
    }

    private void AnswerMessage(MessagePanel message)
    {
        string title = message.title_Text?.text ?? "";
        if (title == UnitManager.StageGateTitle)
        {
            // "You need to pass stack stage N": the player goes to play until stage N is passed.
            string digits = new((message.message_Text?.text ?? "").Where(char.IsDigit).ToArray());
            _stageTarget = int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : UnitManager.GetStackStage() + 1;
            // A new gate gives the player a full allowance of attempts.
            _stageAttempts = 0;
            _run.Count("stage gates met");
        }
        // The first active button is used, in the order text, default, back. With none active
        // nothing is tapped, and the stuck count in AnswerScreen takes over.
        if (message.textButton is { activeInHierarchy: true } text)
        {
            Tap(text.transform);
        }
        else if (message.defaultButton is { activeInHierarchy: true } ok)
        {
            Tap(ok.transform);
        }
        else if (message.backButton is { activeInHierarchy: true } back)
        {
            Tap(back.transform);
        }
    }

    // ---- the board ----

    private void PlayBoard()
    {
        var grid = GridManager.instance!;
        // The crates are copied into a list first, because tapping one changes the slots that the
        // lazy query reads.
        foreach (var crate in Crates().Take(4).ToList())
        {
            TapCell(crate);
            // A tap can bring up a panel or an advert, which would then receive the taps meant for
            // the board. CurrentScreen is null under an advert, so that case stops here too.
            if (CurrentScreen() != ScreenName.MainMenu)
            {
                return;
            }
        }
        // The pair is looked up again on each pass, since a merge changes the board and may create
        // a higher pair.
        for (int i = 0; i < MaxMergesPerLook && BestPair() is { } pair; i++)
        {
            // Only the cell the drag starts from has to be reachable, so when the first is covered
            // the same pair is tried from the other end. The result tells that the drag was made,
            // not what the game did with it.
            if (!DragCells(pair.from, pair.to) && !DragCells(pair.to, pair.from))
            {
                break;
            }
            _run.Count("merges");
            if (CurrentScreen() != ScreenName.MainMenu)
            {
                return;
            }
        }
        if (AchievementsWaiting() && MainButton("AchievementsButton") is { } trophies)
        {
            ClaimAchievements(trophies);
            return;
        }
        if (playedSeconds >= _nextStoreLook)
        {
            // Moved on before the visit, so a visit that finds nothing to buy also waits the full
            // interval.
            _nextStoreLook = playedSeconds + StoreLookSeconds;
            if (VisitStore())
            {
                return;
            }
        }
        // Asks only when the time left is at least a minute below the limit for another video: if
        // the limit were 2 hours, at 7140 seconds or less.
        if (!_doubleAskedThisSession && Coin2XManager.instance is { } twice
            && twice.remainingSeconds <= Coin2XManager.MaxHoursLeftForVideo * 3600d - 60d
            && MainButton("DoubleCoinButton") is { } doubleButton)
        {
            // Set before the draw, so a refusal also stands for the rest of the session.
            _doubleAskedThisSession = true;
            if (WantsVideo())
            {
                _run.Count("double income asked");
                Tap(doubleButton);
                return;
            }
        }
        // Missing game data counts as level 4, which skips the shop just as reaching that level
        // does.
        if (playedSeconds >= _nextShopLook && (DataProvider.instance?.gameData.currentBoxLevel ?? 4) < 4)
        {
            _nextShopLook = playedSeconds + ShopLookSeconds;
            if (WantsVideo() && MainButton("ShopButton") is { } shop)
            {
                WatchShopVideo(shop);
                return;
            }
        }
        if (grid.FREESLOTS >= 4 && (LandFillManager.Instance?.TotalFills ?? 0) > 0 && MainButton("LandFillButton") is { } fill)
        {
            _run.Count("land fills");
            Tap(fill);
            return;
        }
        if (grid.hasFreeSlot() && CrateButton() is { } button)
        {
            for (int i = 0; i < MaxTapsPerLook; i++)
            {
                Tap(button);
            }
            _run.Count("crate button taps", MaxTapsPerLook);
        }
    }

    /// <summary>Open cells holding a crate.</summary>
    private static IEnumerable<Slot> Crates() =>
        GridManager.instance!.slots.Where(static s => s.type == SlotType.Box && s.item?.GetComponent<Box>() is not null);

    /// <summary>The pair of equal animals of the highest level that can still merge, or none.</summary>
    private static (Slot from, Slot to)? BestPair()
    {
        // Remembers the first slot seen for each id and pairs later ones with it; a strictly
        // higher id replaces the best. For ids 2, 5, 2, 5, 5 the third and first slots are chosen,
        // then the fourth and second, and the fifth changes nothing.
        var units = UnitManager.instance?.units;
        if (units is null)
        {
            return null;
        }
        var byLevel = new Dictionary<int, Slot>();
        (Slot from, Slot to)? best = null;
        int bestId = -1;
        foreach (var slot in GridManager.instance!.slots)
        {
            // The top of the unit list has nothing to merge into: with 10 units, ids from 9 up are
            // skipped.
            if (slot.type != SlotType.Unit || slot.CurrentUnit is not { } unit || unit.id >= units.Count - 1)
            {
                continue;
            }
            if (byLevel.TryGetValue(unit.id, out var other))
            {
                if (unit.id > bestId)
                {
                    bestId = unit.id;
                    best = (slot, other);
                }
            }
            else
            {
                byLevel[unit.id] = slot;
            }
        }
        return best;
    }

    private static bool AchievementsWaiting()
    {
        var button = AchievementsManager.instance?.achievementsButton;
        // The button's first child serves as the sign that a reward waits, so moving another child
        // to the front would break this test.
        return button is { activeInHierarchy: true } && button.transform.childCount > 0 && button.transform.GetChild(0).gameObject.activeSelf;
    }

    private void ClaimAchievements(Transform trophies)
    {
        Tap(trophies);
        // The panel needs frames to open before CurrentScreen can confirm it.
        Wait(0.3f);
        if (CurrentScreen() != ScreenName.Achievements || AchievementsManager.instance is not { } manager)
        {
            return;
        }
        for (int claims = 0; claims < 10; claims++)
        {
            Transform? ready = null;
            // Rows are searched afresh for each claim, because claiming one can change the list.
            // The limit of 10 ends the loop if a button keeps its claimable look.
            foreach (var row in Children(manager.gridRoot))
            {
                if (Find(row, AchievementsManager.RewardButtonName) is { } reward
                    && reward.GetComponent<Image>() is { } face && ReferenceEquals(face.sprite, manager.rewardClaim))
                {
                    ready = reward;
                    break;
                }
            }
            if (ready is null)
            {
                break;
            }
            Tap(ready);
            _run.Count("achievements claimed");
            Wait(0.2f);
            if (CurrentScreen() != ScreenName.Achievements)
            {
                return;
            }
        }
        CloseCurrent();
    }

    // The store: the hourly gift when it is free, then the best unit whose income pays its price back in time.
    private bool VisitStore()
    {
        var data = DataProvider.instance!.gameData;
        var grid = GridManager.instance!;
        // The comparison is false when there is no LevelManager, so the gift then counts as
        // locked.
        bool gift = GiftBoxTimer.instance is { giftAvailable: true } && LevelManager.instance?.currentLevel.levelNo > UnitStore.GiftLockedUpToLevel;
        var candidates = UnitStore.instance?.lockedItems;
        if (candidates is null || !grid.hasFreeSlot())
        {
            return false;
        }
        // A rough check on price and level before the store is opened. The payback rule is applied
        // only inside, so a visit can end without a purchase.
        bool affordable = gift || candidates.Any(r => r.unit is { } u && u.price <= data.playerCoins && u.id >= data.currentBoxLevel);
        if (!affordable || MainButton("StoreButton") is not { } storeButton)
        {
            // False means nothing was tapped and PlayBoard may go on. Once the store button has
            // been tapped the result is true, even if the store did not open, because the screen
            // may have changed.
            return false;
        }
        Tap(storeButton);
        Wait(0.4f);
        if (CurrentScreen() != ScreenName.Store)
        {
            return true;
        }
        if (GUIManager.Instance?.CURRENTPANEL is not { } storePanel)
        {
            return true;
        }
        var store = storePanel.transform;
        if (gift && Find(store, "GiftButton") is { } giftButton)
        {
            Tap(giftButton);
            _run.Count("free gifts taken");
            Wait(0.2f);
            if (CurrentScreen() != ScreenName.Store)
            {
                return true;
            }
        }
        // Each pass picks again, since a purchase changes the coins, the free slots and perhaps
        // the rows.
        for (int buys = 0; buys < MaxBuysPerVisit && grid.hasFreeSlot(); buys++)
        {
            Item_UnitStore? pick = null;
            foreach (var row in UnitStore.instance?.availableitems ?? new List<Item_UnitStore>())
            {
                if (row.unit is not { } unit || row.buy_Button is not { } buy || !buy.gameObject.activeInHierarchy)
                {
                    continue;
                }
                double income = unit.perSecondReward;
                // Zero income is rejected before the division. A unit costing 1000 that earns 10 a
                // second pays back in 100 seconds, so it passes when paybackSeconds is 100 or
                // more.
                if (unit.price > data.playerCoins || income <= 0 || unit.price / income > _settings.paybackSeconds)
                {
                    continue;
                }
                // The highest id wins among the rows that pass, not the quickest payback.
                if (pick is null || unit.id > pick.unit!.id)
                {
                    pick = row;
                }
            }
            if (pick is null)
            {
                break;
            }
            // A row can be active and yet lie outside the visible part of the list, where a tap
            // would miss it.
            ScrollIntoView(pick.buy_Button!.transform);
            Tap(pick.buy_Button.transform);
            _run.Count("units bought");
            if (CurrentScreen() != ScreenName.Store)
            {
                return true;
            }
        }
        CloseCurrent();
        return true;
    }

    private void WatchShopVideo(Transform shopButton)
    {
        Tap(shopButton);
        Wait(0.3f);
        if (CurrentScreen() != ScreenName.Shop)
        {
            return;
        }
        // The better-crates row comes first of the three video boxes.
        var box = GUIManager.Instance?.CURRENTPANEL is { } shopPanel ? Find(shopPanel.transform, "VideoBox") : null;
        if (box is not null)
        {
            ScrollIntoView(box);
            _run.Count("shop videos asked");
            Tap(box);
            Wait(0.2f);
        }
        // If the video has started, the shop is left open beneath it; the advert is finished by
        // later looks, and AnswerScreen then deals with the shop.
        if (CurrentScreen() == ScreenName.Shop && AdsControl.Instance?.network.existingScreens is not { fullScreenShowing: true })
        {
            CloseCurrent();
        }
    }

    private void CloseCurrent()
    {
        if (GUIManager.Instance?.CURRENTPANEL is { } panel && Find(panel.transform, "CloseButton") is { } close)
        {
            Tap(close);
        }
        else
        {
            // Escape stands in when the panel has no visible close button.
            _host.PressKey(KeyCode.Escape);
        }
    }

    // ---- the stage ----

    private void PlayStage()
    {
        if (GameController.instance is not { } game || game.uiController is not { } ui || PlayerController.instance is not { } ball)
        {
            return;
        }
        // Checked before the result panels, so that a notice shown together with one of them is
        // answered first.
        if (game.notice is { IsShown: true } notice)
        {
            // "UPGRADE NOW": the player goes home to level up.
            TapFirst(notice.transform, "NoticeButton");
            return;
        }
        if (ui.winPanel is { activeInHierarchy: true } win)
        {
            // Goes on only while the target is unmet and attempts remain. With target 5, current
            // stage 4, 1 attempt used and 3 allowed, it taps NextButton; at stage 5 it taps
            // HomeButton.
            bool more = UnitManager.GetStackStage() < _stageTarget && _stageAttempts < _settings.stageAttemptsPerVisit;
            TapFirst(win.transform, more ? "NextButton" : "HomeButton");
            return;
        }
        if (ui.gameOverPanel is { activeInHierarchy: true } over)
        {
            // The revive offer is looked for first, and its answer ends the look, so the retry or
            // home choice waits until the offer is gone.
            if (ui.reviveGameOverPanel is { activeInHierarchy: true } revive)
            {
                // Drawn once and kept, because a second draw could make the count disagree with
                // the button tapped.
                bool take = WantsVideo();
                _run.Count(take ? "revives asked" : "revives refused");
                TapFirst(revive.transform, take ? "ReviveButton" : "SkipButton");
                return;
            }
            if (ui.defaultGameOverPanel is { activeInHierarchy: true } result)
            {
                bool more = UnitManager.GetStackStage() < _stageTarget && _stageAttempts < _settings.stageAttemptsPerVisit;
                TapFirst(result.transform, more ? "RetryButton" : "HomeButton");
            }
            return;
        }
        // While the ball does not accept play and no panel is up, the look does nothing and a
        // later one tries again.
        if (!ball.isEnabled)
        {
            return;
        }
        PlayTower(game, ball);
    }

    // One attempt at a tower: hold while the ring below is safe, let go over an obstacle. A run the player is
    // to lose holds on regardless from a ring chosen at random.
    private void PlayTower(GameController game, PlayerController ball)
    {
        // Counts each entry into this method, including one made after a revive or after the time
        // limit below ran out.
        _stageAttempts++;
        _run.Count("stage attempts");
        int rings = game.level?.levelPlatformsData.Length ?? 20;
        bool toWin = _rng.NextDouble() < _settings.stageWinChance;
        // A winning run gets a threshold its score will not reach. A losing run draws from 1 to
        // rings - 1, as the upper bound is exclusive; Math.Max keeps the range valid, so a single
        // ring gives 1.
        int recklessFrom = toWin ? int.MaxValue : _rng.Next(1, Math.Max(2, rings));
        int startScore = GameController.Score;
        var middle = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
        bool held = false;
        float limit = 90f;
        // Each pass adds one frame time, which bounds the loop at about 5400 passes for 60 frames
        // a second, even if neither result panel appears.
        for (float t = 0f; t < limit; t += _host.FrameTime)
        {
            if (!ball.isEnabled || game.uiController?.winPanel is { activeInHierarchy: true } || game.uiController?.gameOverPanel is { activeInHierarchy: true })
            {
                break;
            }
            var next = game.levelController?.NextPlatform;
            // Progress is the score gained since this attempt began, so points carried over from
            // an earlier tower do not trigger the reckless phase early.
            bool reckless = GameController.Score - startScore >= recklessFrom;
            // An obstacle is no danger while the combo is reached. With no next platform there is
            // nothing to avoid, so the player holds.
            bool danger = next is not null && !ball.isComboReached && ball.CheckPlatformGround(next);
            bool hold = reckless || !danger;
            // The host is told only about changes; a steady hold or release just steps a frame.
            if (hold != held)
            {
                held = hold;
                if (hold)
                {
                    _host.PointerDown(middle);
                }
                else
                {
                    _host.PointerUp(middle);
                }
            }
            else
            {
                Wait(_host.FrameTime);
            }
        }
        // Lets go when the loop ends in mid-hold, so the next tap does not begin with the pointer
        // already down.
        if (held)
        {
            _host.PointerUp(middle);
        }
        // Gives the result panel time to appear before the next look.
        Wait(0.5f);
    }

    // ---- what the player reads and touches ----

    /// <summary>The board's current screen; none off the board or while a full-screen advert covers it.</summary>
    private static ScreenName? CurrentScreen() =>
        AdsControl.Instance?.network.existingScreens is { fullScreenShowing: true } || SceneManager.GetActiveScene().buildIndex != SceneList.Board ? null : GUIManager.Instance?.CURRENTSCREENNAME;

    /// <summary>
    /// NextDouble is at least 0 and below 1, so a chance of 1 always accepts and 0 never does. Each
    /// call is a new draw, so a caller needing one decision twice has to store it.
    /// </summary>
    private bool WantsVideo() => _rng.NextDouble() < _settings.kind.VideoChance();

    private static Transform? CrateButton() => MainButton("CrateButtonRoom/CrateButton");

    /// <summary>A control of the main screen by its path under the main menu, when it shows.</summary>
    private static Transform? MainButton(string path)
    {
        if (GUIManager.Instance?.panels.FirstOrDefault(static p => p.GetComponent<Screen>()?.screenName == ScreenName.MainMenu) is not { } menu)
        {
            return null;
        }
        // A name with a slash is an exact path from the menu; a plain name is searched for at any
        // depth. The path lookup does not go through Find's activity checks, hence the test on the
        // next line.
        var found = path.Contains('/') ? menu.transform.Find(path) : Find(menu.transform, path);
        return found is { gameObject.activeInHierarchy: true } ? found : null;
    }

    /// <summary>The first active object of that name under root, depth first.</summary>
    private static Transform? Find(Transform root, string name)
    {
        if (!root.gameObject.activeInHierarchy)
        {
            return null;
        }
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            // Testing the child's own flag is enough, since the root was found active in the
            // hierarchy and inactive branches are not entered.
            if (!child.gameObject.activeSelf)
            {
                continue;
            }
            // The child itself is compared before its descendants, and its whole subtree before
            // the next sibling, so the order of siblings decides between equal names.
            if (child.gameObject.name == name)
            {
                return child;
            }
            if (Find(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    private static IEnumerable<Transform> Children(Transform? root)
    {
        if (root is null)
        {
            yield break;
        }
        for (int i = 0; i < root.childCount; i++)
        {
            yield return root.GetChild(i);
        }
    }

    private void TapFirst(Transform root, params string[] names)
    {
        // The names are in order of preference: a later one is tried only if no active object
        // bears the earlier ones. With no match nothing is tapped.
        foreach (var name in names)
        {
            if (Find(root, name) is { } target)
            {
                Tap(target);
                return;
            }
        }
    }

    /// <summary>Screen point (pixels, y up) of the centre of an interface object.</summary>
    public static Vector2 ScreenOf(Transform t)
    {
        // The cast throws for a plain Transform, so only interface objects may be passed in.
        var rt = (RectTransform)t;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their average is the centre: (10, 20) and (110, 60)
        // give (60, 40). The canvas then converts it to pixels; without a canvas it is returned
        // unconverted.
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        return Canvas.Of(rt) is { } canvas ? canvas.CanvasToScreen(centre) : centre;
    }

    /// <summary>
    /// Aims at the centre without testing whether something covers it, unlike TapCell. The frame
    /// stepped afterwards lets the game respond before the caller reads the screen again.
    /// </summary>
    private void Tap(Transform target)
    {
        trace?.Invoke("  tap " + target.gameObject.name + (target.parent is { } p ? " in " + p.gameObject.name : ""));
        Canvas.ForceUpdateCanvases();
        _host.Tap(ScreenOf(target));
        Wait(_host.FrameTime);
    }

    // A cell is touched where it shows: its centre, or another part of it when a control covers the centre.
    private bool TapCell(Slot slot)
    {
        if (VisiblePoint(slot.transform) is not { } at)
        {
            _run.Count("cells under another control");
            return false;
        }
        trace?.Invoke("  tap " + slot.gameObject.name);
        _host.Tap(at);
        Wait(_host.FrameTime);
        return true;
    }

    private bool DragCells(Slot from, Slot to)
    {
        if (VisiblePoint(from.transform) is not { } start)
        {
            _run.Count("cells under another control");
            return false;
        }
        trace?.Invoke("  drag " + from.gameObject.name + " to " + to.gameObject.name);
        // The end of the drag may be covered: it then falls back to the cell's centre, whereas a
        // covered start gives up.
        _host.Drag(start, VisiblePoint(to.transform) ?? ScreenOf(to.transform), steps: 6);
        Wait(_host.FrameTime);
        return true;
    }

    /// <summary>
    /// Offsets as fractions of the cell's size, tried in this order. In a 100 by 100 cell the
    /// second spot lies 30 left of the centre and 30 above it.
    /// </summary>
    private static readonly Vector2[] CellSpots = { Vector2.Zero, new(-0.3f, 0.3f), new(0.3f, 0.3f), new(-0.3f, -0.3f), new(0.3f, -0.3f) };
    /// <summary>
    /// One list reused by every raycast, so its contents hold only until the next one.
    /// </summary>
    private readonly List<RaycastResult> _hits = new();

    /// <summary>A screen point inside the object where the topmost thing hit is the object or part of it.</summary>
    private Vector2? VisiblePoint(Transform target)
    {
        Canvas.ForceUpdateCanvases();
        // Without an event system nothing can be tested for cover, so the centre is taken as it
        // is.
        if (EventSystem.current is not { } events)
        {
            return ScreenOf(target);
        }
        var rt = (RectTransform)target;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = Canvas.Of(rt);
        foreach (var spot in CellSpots)
        {
            var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
            var size = new Vector2(corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
            var world = centre + spot * size;
            var at = canvas is not null ? canvas.CanvasToScreen(world) : world;
            events.RaycastAll(at, _hits);
            // The first hit is taken as the topmost. A hit on a child counts as well, so whatever
            // is parented to a cell does not hide it.
            if (_hits.Count > 0 && _hits[0].gameObject is { } top && (ReferenceEquals(top.transform, target) || top.transform.IsChildOf(target)))
            {
                return at;
            }
        }
        // Null tells the caller that something else covers all five spots.
        return null;
    }

    // Scrolls the list holding the target with the wheel, a row at a time, until the target is inside its view.
    private void ScrollIntoView(Transform target)
    {
        var scroll = target.GetComponentInParent<ScrollRect>();
        // A target outside a scrolling list, or in one without a viewport, needs no scrolling.
        if (scroll?.viewport is not { } view)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        // Stops after 60 steps even if the target never came into view; the caller then taps where
        // it is.
        for (int i = 0; i < 60; i++)
        {
            Canvas.ForceUpdateCanvases();
            var at = ScreenOf(target);
            view.GetWorldCorners(corners);
            var canvas = Canvas.Of(view)!;
            float bottom = canvas.CanvasToScreen(new Vector2(corners[0].X, corners[0].Y)).Y;
            float top = canvas.CanvasToScreen(new Vector2(corners[2].X, corners[2].Y)).Y;
            // Keeps the target's centre 8 percent of the view's height away from either edge. For
            // a view from 100 to 600 the margin is 40, so a centre between 140 and 560 is
            // accepted.
            float margin = (top - bottom) * 0.08f;
            if (at.Y >= bottom + margin && at.Y <= top - margin)
            {
                return;
            }
            // The pointer is put over the list first, so that the wheel movement goes to it.
            _host.PointerMove(ScreenOf(view));
            // Screen y grows upwards, so a target below the view gets -1 and one above it gets 1.
            Input.FeedScroll(new Vector2(0f, at.Y < bottom + margin ? -1f : 1f));
            // The scroll takes effect in a stepped frame; only then does the next pass measure the
            // new position.
            Wait(_host.FrameTime);
        }
    }
}
