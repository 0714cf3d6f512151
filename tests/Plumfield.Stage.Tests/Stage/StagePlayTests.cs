
/*
 * Plays whole runs of the stage and checks how they end: deaths, streaks and fire, wins, revives,
 * coin payment, the stage limit, stored levels and interstitials. A test builds a StageRig with
 * prefs set beforehand and often a level written ring by ring, holds or releases the ball over
 * counted steps, then compares panels, score, tower queue and coins. Coins are noted before the
 * run, since the central rule is that a run is paid exactly once however it ends. Score, level
 * index and PlayerPrefs are shared static state, so tests with several rigs dispose one before
 * creating the next and give each a different name.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Stage;

namespace Plumfield.Tests.Stage;

using Level = Plumfield.Stage.Level;

public class StagePlayTests
{
    /// <summary>
    /// All eight places are alike, so the ring acts the same however far the tower has turned when
    /// the ball arrives. That keeps the step counts in these tests repeatable.
    /// </summary>
    private const string Wall = "11111111";
    private const string Open = "00000000";

    /// <summary>Rings bottom first from a top-first list (easier to read as the ball meets them).</summary>
    private static Level TopDown(params string[] rings) => StageRig.MakeLevel(rings.Reverse().ToArray());

    [Fact]
    public void Pressing_over_an_obstacle_kills_the_ball_at_once_and_ends_the_run()
    {
        using var rig = new StageRig(nameof(Pressing_over_an_obstacle_kills_the_ball_at_once_and_ends_the_run),
            () => PlayerPrefs.SetInt(GameController.BEST_SCORE_PREFS_NAME, 3), TopDown(Wall, Open, Open));
        Assert.True(rig.Visible("TapToPlay"));
        rig.Press();
        // Two steps are enough, as the ball starts on top of the wall and has no ring to drop
        // through first. No rewarded video is ready, so the final panel comes up without a revive
        // offer.
        rig.Steps(2);
        Assert.False(rig.Ball.isEnabled);
        Assert.False(rig.Ball.playerTransform!.gameObject.activeSelf);
        Assert.True(rig.Ball.playerDestructedModel!.activeSelf);
        Assert.False(rig.Visible("TapToPlay"));
        Assert.Equal(0, GameController.Score);
        Assert.True(rig.Visible("DefaultGameOverPanel"));
        // A deadly press removes nothing: all three rings are still queued.
        Assert.Equal(3, rig.Tower.PlatformsQueueCount);

        // The pieces fly apart.
        var pieces = rig.Ball.destructRigidbodies;
        // ToArray fixes the positions now. Left lazy, the query would read them again after the
        // steps and every distance would come out as zero.
        var before = pieces.Select(p => p.transform.position).ToArray();
        rig.Steps(20);
        Assert.All(pieces.Zip(before), pair => Assert.True(System.Numerics.Vector3.Distance(pair.First.transform.position, pair.Second) > 0.05f));
    }

    [Fact]
    public void A_streak_landing_on_an_obstacle_survives_a_quick_release_and_dies_when_held()
    {
        // The open top ring gives the ball a streak of one before it reaches the wall. That
        // differs from a first press made directly over a wall, which kills at once.
        using (var rig = new StageRig(nameof(A_streak_landing_on_an_obstacle_survives_a_quick_release_and_dies_when_held), level: TopDown(Open, Wall, Open, Open)))
        {
            rig.Press();
            rig.Steps(4);
            Assert.Equal(1, GameController.Score);
            Assert.Equal(1, rig.Ball.destructInARow);
            rig.Release();
            rig.Steps(30);
            Assert.True(rig.Ball.isEnabled);
            // One of four rings is gone and the wall is still in place, so the ball came to rest
            // on it without breaking it.
            Assert.Equal(3, rig.Tower.PlatformsQueueCount);
        }
        using (var rig = new StageRig(nameof(A_streak_landing_on_an_obstacle_survives_a_quick_release_and_dies_when_held) + "2", level: TopDown(Open, Wall, Open, Open)))
        {
            rig.Press();
            // Same level as above, but never released: the hold that goes on after landing on the
            // wall is what kills. The score stays at 1 because the wall was not smashed.
            rig.Steps(12);
            Assert.False(rig.Ball.isEnabled);
            Assert.Equal(1, GameController.Score);
            Assert.True(rig.Visible("GameOverPanel"));
        }
    }

    [Fact]
    public void Releasing_during_a_drop_still_smashes_that_ring()
    {
        using var rig = new StageRig(nameof(Releasing_during_a_drop_still_smashes_that_ring), level: StageRig.Plain(6));
        rig.Press();
        // Released before any step has run, so only the drop begun by the press can account for
        // the smashed ring.
        rig.Release();
        rig.Steps(6);
        Assert.Equal(1, GameController.Score);
        // Five rings are left, so the top one has index 4. At 0.5 per ring that puts it at height
        // 2, and the ball sits its own offset above.
        Assert.Equal(5, rig.Tower.PlatformsQueueCount);
        // The ball rests on the next ring.
        Assert.Equal(4 * 0.5f + rig.Ball.playerOffset, rig.Ball.playerTransform!.position.Y, 3);
    }

    [Fact]
    public void A_long_streak_shows_the_gauge_with_the_third_ring_and_fire_with_the_twenty_second_which_smashes_obstacles()
    {
        // Twenty-two open rings are just enough to reach fire before the first wall. One fewer and
        // the ball would meet the wall unprotected and die. The total is 22 + 2 + 2 = 26 rings.
        var rings = Enumerable.Repeat(Open, 22).Concat(new[] { Wall, Wall, Open, Open }).ToArray();
        using var rig = new StageRig(nameof(A_long_streak_shows_the_gauge_with_the_third_ring_and_fire_with_the_twenty_second_which_smashes_obstacles), level: TopDown(rings));
        var ball = rig.Ball;
        rig.Press();
        int gaugeAt = -1, fireAt = -1;
        // The loop also stops on death or an empty tower, and the cap of 400 steps ends it if the
        // ball gets stuck.
        for (int i = 0; i < 400 && ball.isEnabled && rig.Tower.PlatformsQueueCount > 0; i++)
        {
            rig.Steps(1);
            // Stepping one at a time and recording only while the value is still -1 catches the
            // score at the moment the gauge first shows, not some later score.
            if (gaugeAt < 0 && ball.comboObject!.activeSelf)
            {
                gaugeAt = GameController.Score;
            }
            if (fireAt < 0 && ball.isComboReached)
            {
                fireAt = GameController.Score;
                Assert.Equal(PlayerController.FireColor, ball.comboFillbarImage!.color);
            }
        }
        Assert.Equal(3, gaugeAt);
        Assert.Equal(22, fireAt);
        // Fire smashed both walls and the ball went on to the end.
        Assert.True(rig.Visible("WinPanel"));
        // One point per ring, walls included, so 26 means that nothing was skipped.
        Assert.Equal(26, GameController.Score);
    }

    [Fact]
    public void The_gauge_drains_in_its_active_time_after_release_and_the_streak_then_starts_over()
    {
        using var rig = new StageRig(nameof(The_gauge_drains_in_its_active_time_after_release_and_the_streak_then_starts_over), level: StageRig.Plain(30));
        var ball = rig.Ball;
        rig.Press();
        // Waits on the score instead of a step count, so the streak is exactly five deep at
        // release. It ends only because a plain tower has no wall to stop the ball.
        while (GameController.Score < 5)
        {
            rig.Steps(1);
        }
        rig.Release();
        // These steps let the drop in progress finish, so the gauge is read once it has begun to
        // drain and no longer grows.
        rig.Steps(4);
        float filled = ball.comboTimer;
        Assert.True(ball.isComboEnabled);
        Assert.InRange(filled, 0.1f, 0.2f);
        // 2.5 s drain a full gauge: this one empties in about filled x 2.5 s.
        rig.Steps((int)(filled * 2.5f / StageRig.FixedStep) - 3);
        // The wait above stopped three steps short of the expected end, and six more steps go
        // three past it. A fill of 0.15, for instance, lasts 0.375 s, so the gauge must still show
        // just before that and be gone just after.
        Assert.True(ball.isComboEnabled);
        rig.Steps(6);
        Assert.False(ball.isComboEnabled);
        Assert.False(ball.comboObject!.activeSelf);
        Assert.Equal(0, ball.destructInARow);
    }

    [Fact]
    public void A_win_stores_the_next_level_and_the_score_and_shows_the_level_won()
    {
        using var rig = new StageRig(nameof(A_win_stores_the_next_level_and_the_score_and_shows_the_level_won), () =>
        {
            PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 11);
            PlayerPrefs.SetInt(GameController.CURRENT_SCORE_PREFS_NAME, 40);
        }, StageRig.Plain(3));
        // Index 11 shows as 012, since labels count from one.
        Assert.Equal("012", rig.Text("Number"));
        rig.Press();
        rig.Steps(30);
        // The carried 40 plus one point for each of the three rings.
        Assert.Equal(43, GameController.Score);
        Assert.Equal(12, PlayerPrefs.GetInt(GameController.LAST_LEVEL_PREFS_NAME));
        Assert.Equal(43, PlayerPrefs.GetInt(GameController.CURRENT_SCORE_PREFS_NAME));
        Assert.Equal(12, GameController.CurrentStackLevel());
        // The stored index has already moved on to 12, which is level 13, so the panel has to name
        // the level just won and not the current one.
        Assert.Equal("LEVEL 12", rig.Text("Level"));
        // From stage 10 on every end of a run asks for an interstitial.
        Assert.Equal(1, rig.Ads.Interstitials);
        Assert.Equal(1f, rig.Ui.levelProgressImage!.fillAmount, 3);

        // Next: the scene reloads with the next level and the score carried over.
        var first = rig.Controller;
        rig.Release();
        rig.Tap("NextButton");
        rig.Host.StepSeconds(1.5f);
        // A different controller object proves that the scene was really rebuilt, not just that
        // its panels were hidden.
        Assert.NotSame(first, rig.Controller);
        Assert.Equal(12, GameController.CurrentLevelIndex);
        Assert.Equal(43, GameController.Score);
        Assert.False(rig.Visible("WinPanel"));
    }

    [Fact]
    public void Game_over_keeps_the_best_score_clears_the_stored_one_and_pays_the_coins_times_the_player_level()
    {
        // Twelve open rings show the gauge but fall well short of the twenty-two needed for fire,
        // so the wall still kills.
        var rings = Enumerable.Repeat(Open, 12).Append(Wall).Append(Open).ToArray();
        using var rig = new StageRig(nameof(Game_over_keeps_the_best_score_clears_the_stored_one_and_pays_the_coins_times_the_player_level), () =>
        {
            PlayerPrefs.SetInt(GameController.BEST_SCORE_PREFS_NAME, 20);
            // Player level index 2 is level number 3.
            PlayerPrefs.SetInt("currentPlayerLevelIndexGameData", 2);
            PlayerPrefs.SetInt("PollishSDKVerGameData", 2);
        }, TopDown(rings));
        var state = DataProvider.instance!.gameData;
        var coins = state.playerCoins;
        rig.Press();
        rig.Steps(200);
        Assert.Equal(12, GameController.Score);
        Assert.Equal(20, GameController.BestScore);
        Assert.Equal(0, PlayerPrefs.GetInt(GameController.CURRENT_SCORE_PREFS_NAME, -1));
        // The panel shows the best score in coins, 20 times 3, while the stored best stays at the
        // plain 20.
        Assert.Equal("60", rig.Text("BestScore"));
        // Paid in full at once: 12 points times player level 3 is 36.
        Assert.Equal(coins + 36, state.playerCoins);
        // The result counts up on screen, so right after the run any value from 0 to 36 is valid.
        // After another 1.2 seconds it must have reached the sum already paid.
        var counted = int.Parse(rig.Text("ResultScore"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(counted, 0, 36);
        rig.Host.StepSeconds(1.2f);
        Assert.Equal("36", rig.Text("ResultScore"));
    }

    [Fact]
    public void A_revive_is_offered_once_and_an_unanswered_offer_ends_in_the_paid_result()
    {
        var rings = new[] { Open, Open, Open, Open, Open, Open, Wall, Open, Wall, Open };
        using var rig = new StageRig(nameof(A_revive_is_offered_once_and_an_unanswered_offer_ends_in_the_paid_result), level: TopDown(rings));
        // The revive is offered only while a rewarded video is ready; without this the run would
        // go straight to the final panel.
        rig.Ads.RewardReady = true;
        var state = DataProvider.instance!.gameData;
        var coins = state.playerCoins;
        rig.Press();
        rig.Steps(60);
        Assert.Equal(6, GameController.Score);
        Assert.True(rig.Visible("ReviveGameOverPanel"));
        // Skip is held back for the first two seconds of the five-second countdown. After 2.05 s
        // there are 2.95 s left, which the timer rounds up to 3.
        Assert.False(rig.Visible("SkipButton"));
        Assert.Equal("5", rig.Text("ReviveTimer"));
        // Nothing is paid while the offer is open, because a revive would let the same run go on.
        Assert.Equal(coins, state.playerCoins);
        rig.Host.StepSeconds(2.05f);
        Assert.True(rig.Visible("SkipButton"));
        Assert.Equal("3", rig.Text("ReviveTimer"));

        // Revive: the ball is whole where it died, the panel goes, nothing is paid.
        rig.Release();
        rig.Tap("ReviveButton");
        Assert.Equal(1, rig.Ads.Videos);
        Assert.True(rig.Controller.revived);
        Assert.False(rig.Visible("GameOverPanel"));
        Assert.True(rig.Ball.isEnabled);
        Assert.True(rig.Ball.playerTransform!.gameObject.activeSelf);
        Assert.Equal(coins, state.playerCoins);
        // Six seconds is longer than the whole countdown, so a timer still running after the
        // revive would show itself by bringing the panel back.
        rig.Host.StepSeconds(6f);
        Assert.False(rig.Visible("GameOverPanel"));

        // The next death offers nothing more: the final panel pays at once.
        rig.Press();
        rig.Steps(60);
        Assert.True(rig.Visible("DefaultGameOverPanel"));
        Assert.False(rig.Visible("ReviveGameOverPanel"));
        // A video is still ready, so it is the used revive that rules out a second offer. The
        // coins were noted before the run, so this covers one payment for all of it.
        Assert.Equal(coins + GameController.Score, state.playerCoins);
    }

    [Fact]
    public void A_revive_offer_that_runs_out_or_is_refused_shows_the_result()
    {
        var rings = new[] { Open, Open, Open, Open, Open, Wall, Open };
        using (var rig = new StageRig(nameof(A_revive_offer_that_runs_out_or_is_refused_shows_the_result), level: TopDown(rings)))
        {
            rig.Ads.RewardReady = true;
            rig.Press();
            rig.Steps(60);
            Assert.True(rig.Visible("ReviveGameOverPanel"));
            // Just past the five-second countdown, with no button touched.
            rig.Host.StepSeconds(6.1f);
            Assert.False(rig.Visible("ReviveGameOverPanel"));
            Assert.True(rig.Visible("DefaultGameOverPanel"));
        }
        using (var rig = new StageRig(nameof(A_revive_offer_that_runs_out_or_is_refused_shows_the_result) + "2", level: TopDown(rings)))
        {
            rig.Ads.RewardReady = true;
            // The video still plays but reports no reward, which must not count as a revive.
            rig.Ads.Rewards = false;
            rig.Press();
            rig.Steps(60);
            rig.Release();
            rig.Tap("ReviveButton");
            rig.Host.StepFrames(2);
            // Not rewarded: game over again, and the offer comes back while a video is ready.
            Assert.False(rig.Controller.revived);
            Assert.True(rig.Visible("ReviveGameOverPanel"));
            // The returned offer starts its own countdown, so skip is hidden again for two
            // seconds.
            rig.Host.StepSeconds(2.1f);
            rig.Tap("SkipButton");
            Assert.True(rig.Visible("DefaultGameOverPanel"));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revive_skipped_or_left_to_run_out_pays_the_run_once(bool skip)
    {
        var rings = new[] { Open, Open, Open, Open, Open, Wall, Open };
        // Adding the flag gives the two cases different rig names.
        using var rig = new StageRig(nameof(A_revive_skipped_or_left_to_run_out_pays_the_run_once) + skip, level: TopDown(rings));
        rig.Ads.RewardReady = true;
        var state = DataProvider.instance!.gameData;
        var coins = state.playerCoins;
        rig.Press();
        rig.Steps(60);
        rig.Release();
        Assert.True(rig.Visible("ReviveGameOverPanel"));
        if (skip)
        {
            // The skip button cannot be tapped until two seconds into the offer.
            rig.Host.StepSeconds(2.1f);
            rig.Tap("SkipButton");
        }
        // Past the end of the countdown, whichever way the offer ended.
        rig.Host.StepSeconds(8f);
        Assert.True(rig.Visible("DefaultGameOverPanel"));
        // With a score of zero, paying once, twice or not at all would look the same, so the
        // payment check below needs this.
        Assert.True(GameController.Score > 0);
        // The first player level pays the score once.
        Assert.Equal(coins + GameController.Score, state.playerCoins);
    }

    /// <summary>
    /// The rows are a player below the limit level on a late stage, one who has reached it, and a
    /// low player on an early stage. Player index 20 is level 21, the level the message asks for,
    /// so only the first row is turned away.
    /// </summary>
    [Theory]
    [InlineData(85, 5, SceneList.Board)]
    [InlineData(85, 20, SceneList.Stage)]
    [InlineData(40, 5, SceneList.Stage)]
    public void Replay_past_the_stage_limit_says_why_and_returns_a_low_level_player_to_the_board(int stage, int levelIndex, int scene)
    {
        using var rig = new StageRig(nameof(Replay_past_the_stage_limit_says_why_and_returns_a_low_level_player_to_the_board), () =>
        {
            PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, stage);
            PlayerPrefs.SetInt("currentPlayerLevelIndexGameData", levelIndex);
            PlayerPrefs.SetInt("PollishSDKVerGameData", levelIndex);
        });
        // Called directly because the run has not ended and no panel offering a replay is open.
        rig.Controller.ReplayLevelButton();
        rig.Host.StepSeconds(1.5f);
        if (scene == SceneList.Board)
        {
            // The board's own message, on the stage: the level goes home only with LET'S GO.
            Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
            Assert.True(rig.Visible("NoticePanel"));
            var notice = rig.Controller.notice!;
            Assert.Equal(("UPGRADE NOW", "Upgrade level to 21", "LET'S GO"), (notice.titleText!.text, notice.messageText!.text, notice.buttonText!.text));
            rig.Tap("NoticeButton");
            rig.Host.StepFrames(2);
        }
        // Checked for every row: the notice was closed by its button in the first and must never
        // have appeared in the others.
        Assert.False(rig.Visible("NoticePanel"));
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        Assert.DoesNotContain(rig.Errors, e => e.Contains("couldn't be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void Winning_stage_86_below_level_21_answers_next_level_with_the_upgrade_message()
    {
        using var rig = new StageRig(nameof(Winning_stage_86_below_level_21_answers_next_level_with_the_upgrade_message), () =>
        {
            // Index 85 is stage 86, and player index 5 is level 6, well below the required 21.
            PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 85);
            PlayerPrefs.SetInt("currentPlayerLevelIndexGameData", 5);
            PlayerPrefs.SetInt("PollishSDKVerGameData", 5);
        }, StageRig.Plain(2));
        rig.Press();
        rig.Steps(20);
        rig.Release();
        Assert.True(rig.Visible("WinPanel"));
        // The win itself counts as usual; the limit is applied only when the player asks for the
        // next level.
        rig.Tap("NextButton");
        rig.Host.StepFrames(2);
        Assert.True(rig.Visible("NoticePanel"));
        Assert.Equal("UPGRADE NOW", rig.Controller.notice!.titleText!.text);
        // Escape closes the message and leaves the win panel as it was.
        rig.Host.PressKey(KeyCode.Escape);
        Assert.False(rig.Visible("NoticePanel"));
        Assert.True(rig.Visible("WinPanel"));
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Closing_the_game_mid_run_or_during_the_revive_offer_pays_the_run_once_and_nothing_else_pays_twice()
    {
        const string name = nameof(Closing_the_game_mid_run_or_during_the_revive_offer_pays_the_run_once_and_nothing_else_pays_twice);
        // Thirty rings are far more than twelve steps can clear, so the game closes in the middle
        // of a run.
        using (var rig = new StageRig(name, level: StageRig.Plain(30)))
        {
            var state = DataProvider.instance!.gameData;
            double coins = state.playerCoins;
            rig.Press();
            rig.Steps(12);
            rig.Release();
            rig.Steps(6);
            int score = GameController.Score;
            // A zero score would make the payment checks below pass without any coins moving.
            Assert.True(score > 0);
            rig.Host.Runtime.Quit();
            Assert.Equal(coins + score, state.playerCoins);
            Assert.Equal(0, PlayerPrefs.GetInt(GameController.CURRENT_SCORE_PREFS_NAME, -1));
            // The first quit stored a score of 0 and closed the run, so a second one finds nothing
            // left to pay.
            rig.Host.Runtime.Quit();
            Assert.Equal(coins + score, state.playerCoins);
        }
        using (var rig = new StageRig(name + "2", level: TopDown(Open, Open, Open, Open, Open, Open, Wall, Open)))
        {
            rig.Ads.RewardReady = true;
            var state = DataProvider.instance!.gameData;
            double coins = state.playerCoins;
            rig.Press();
            rig.Steps(60);
            Assert.True(rig.Visible("ReviveGameOverPanel"));
            rig.Host.Runtime.Quit();
            // Six rings were smashed before the wall, and the first player level pays one coin per
            // point. Closing the game settles the run although the offer was still unanswered.
            Assert.Equal(coins + 6, state.playerCoins);
            // The offer running out afterwards shows the result but pays nothing more.
            rig.Release();
            // Lets the countdown run out after the payment, the moment at which the ordinary
            // game-over path would pay.
            rig.Host.StepSeconds(6.5f);
            Assert.True(rig.Visible("DefaultGameOverPanel"));
            Assert.Equal(coins + 6, state.playerCoins);
        }
        // The board this block goes home to has its tutorials done (a first tutorial starts a fresh save).
        using (var rig = new StageRig(name + "3", () =>
        {
            PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
            PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        }, TopDown(Open, Open, Open, Wall, Open)))
        {
            // A final game over pays; home from its panel pays nothing more.
            var state = DataProvider.instance!.gameData;
            double coins = state.playerCoins;
            rig.Press();
            rig.Steps(60);
            rig.Release();
            Assert.True(rig.Visible("DefaultGameOverPanel"));
            Assert.Equal(coins + 3, state.playerCoins);
            // Going home pays a run left from the pause panel, but this one was settled at game
            // over and must not be paid again.
            rig.Controller.BackToHomeScene();
            rig.Host.StepFrames(2);
            Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
            Assert.Equal(coins + 3, DataProvider.instance!.gameData.playerCoins);
        }
        using (var rig = new StageRig(name + "4", () => PlayerPrefs.SetInt(GameController.CURRENT_SCORE_PREFS_NAME, 9), StageRig.Plain(2)))
        {
            // Before the first press the carried score waits for the next visit; after a win it is stored.
            var state = DataProvider.instance!.gameData;
            double coins = state.playerCoins;
            rig.Host.PressKey(KeyCode.Escape);
            Assert.True(rig.Visible("PausePanel"));
            // With no press made yet there is no run to cash in, so the panel hides both coin
            // fields and shows a note instead.
            Assert.False(rig.Visible("Coins"));
            Assert.False(rig.Visible("CoinsLabel"));
            Assert.Equal(StagePause.NothingToPayText, rig.Text("Note"));
            // The pause has to be lifted first, or the press and steps below would run with time
            // stopped.
            rig.Host.PressKey(KeyCode.Escape);
            rig.Press();
            rig.Steps(20);
            rig.Release();
            Assert.True(rig.Visible("WinPanel"));
            rig.Host.Runtime.Quit();
            // After a win the run continues into the next level, so quitting stores 9 + 2 = 11 and
            // pays no coins. Paying here as well would count the same points twice.
            Assert.Equal(coins, state.playerCoins);
            Assert.Equal(11, PlayerPrefs.GetInt(GameController.CURRENT_SCORE_PREFS_NAME, -1));
        }
    }

    [Fact]
    public void A_stored_level_without_data_starts_over_at_level_one()
    {
        using (var rig = new StageRig(nameof(A_stored_level_without_data_starts_over_at_level_one),
            () => PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, -4)))
        {
            // A negative index is replaced by 0, both in memory and in the prefs, so the bad value
            // does not come back on the next start.
            Assert.Equal(0, GameController.CurrentLevelIndex);
            Assert.Equal(0, PlayerPrefs.GetInt(GameController.LAST_LEVEL_PREFS_NAME));
            Assert.Equal("001", rig.Text("Number"));
        }
        using (var past = new StageRig(nameof(A_stored_level_without_data_starts_over_at_level_one) + "2",
            () => PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 500)))
        {
            // Too high an index is treated differently: it is kept, its label is still 500 + 1,
            // and the tower is filled with rings all the same.
            Assert.Equal(500, GameController.CurrentLevelIndex);
            Assert.True(past.Tower.PlatformsQueueCount > 0);
            Assert.Equal("501", past.Text("Number"));
        }
    }

    /// <summary>
    /// The stage is the stored zero-based index, and each row asks 200 times. At even odds about
    /// 100 ads are expected with a spread of about 7, so 60 to 140 leaves over five spreads either
    /// way and chance failures are very unlikely. Below 3 and from 10 on the count is exact.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 60, 140)]
    [InlineData(9, 60, 140)]
    [InlineData(10, 200, 200)]
    public void Interstitials_come_never_below_stage_three_about_half_the_time_to_nine_and_always_from_ten(int stage, int min, int max)
    {
        using var rig = new StageRig(nameof(Interstitials_come_never_below_stage_three_about_half_the_time_to_nine_and_always_from_ten),
            () => PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, stage));
        for (int i = 0; i < 200; i++)
        {
            // Called directly, so the odds are measured without playing 200 runs to their end.
            GameController.ShowInterialsAds();
        }
        Assert.InRange(rig.Ads.Interstitials, min, max);
    }
}
