/*
 * Joins the finished scene objects to one another by subscribing to events and assigning
 * callbacks. Connect reads the grid, crates, tutorial, achievements, store, shop and levels from
 * the scene context, so those must be filled in before it runs. From then on control comes back
 * through the handlers attached here: a merge on the board, for instance, raises Happened and ends
 * as an achievement count.
 */
using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Board;
using Plumfield.Economy;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>
    /// The scene's wiring: the board's needs (crates, message box, player level) and reports (tutorial step,
    /// awards, store marker, interstitial chances) and the economy's (purchases, coin shop, level ups) are
    /// connected here to the parts above them, once the scene's managers exist.
    /// </summary>
    private static void Connect(BoardSceneContext scene)
    {
        var grid = scene.Grid;
        grid.crates = scene.Crates;
        grid.screens = scene.Gui;
        grid.FirstTutorialTaskDone += scene.Tutorial.CompleteTask_TUT1;
        // Evaluated on each call rather than now, so the grid gets the level of that moment; while
        // there is no LevelManager the answer is 1.
        grid.playerLevelNumber = static () => LevelManager.instance?.currentLevel.levelNo ?? 1;
        var achievements = scene.Achievements;
        // Subscribing adds a handler, so connecting the same scene twice would count each event
        // twice.
        grid.Happened += what =>
        {
            switch (what)
            {
                case BoardEvent.CrateOpened:
                    achievements.IncrementAchievementEvent(AchievementType.OPENCRATE);
                    break;
                case BoardEvent.MysteryCrateOpened:
                    achievements.IncrementAchievementEvent(AchievementType.OPENMYSTERY);
                    break;
                case BoardEvent.CrateButtonTapped:
                    achievements.IncrementAchievementEvent(AchievementType.TAP);
                    break;
                case BoardEvent.UnitsMerged:
                    achievements.IncrementAchievementEvent(AchievementType.MERGE);
                    break;
                case BoardEvent.UnitUnlocked:
                    achievements.IncrementAchievementEvent(AchievementType.UNLOCK);
                    break;
                // The one case that counts no achievement: it only raises the store marker.
                case BoardEvent.StoreChanged:
                    StoreChangeIcon.Raise();
                    break;
            }
        };
        scene.Levels.LevelReached += static level => FireBaseManager.Instance?.LogLevelUp(level);
        scene.Store.UnitBought += () => achievements.IncrementAchievementEvent(AchievementType.BUY);
        var gui = scene.Gui;
        scene.Store.openCoinShop = () => gui.OpenScreenExplicitly(ScreenName.CoinsShop);

        // One delegate serves the five sources below. It looks up AdsControl when raised, so a
        // chance that comes while there is no instance passes without an advert.
        Action interstitial = static () => AdsControl.Instance?.ShowInterialAdsInStack();
        grid.InterstitialChance += interstitial;
        gui.InterstitialChance += interstitial;
        scene.Levels.InterstitialChance += interstitial;
        scene.Shop.InterstitialChance += interstitial;
        achievements.InterstitialChance += interstitial;
    }
}
