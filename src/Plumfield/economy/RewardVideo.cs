using Plumfield.Ads;
using Plumfield.Board;

namespace Plumfield.Economy;

/// <summary>The rewarded-video pattern of the economy's buttons: play when one is ready, else say there is none.</summary>
internal static class RewardVideo
{
    public const string MissingTitle = "VIDEO NOT AVAILABLE";
    public const string MissingMessage = "TRY AGAIN LATER !";

    public static bool Ready => AdsControl.Instance?.GetRewardAvailable() ?? false;

    /// <summary>Plays a video and runs the reward only when it was earned; false when none was ready.</summary>
    public static bool TryPlay(Action onReward)
    {
        var ads = AdsControl.Instance;
        if (ads is null || !ads.GetRewardAvailable())
        {
            return false;
        }
        ads.PlayDelegateRewardVideo(rewarded =>
        {
            if (rewarded)
            {
                onReward();
            }
        });
        return true;
    }

    /// <summary>Plays a video for the reward, or shows the video-missing message.</summary>
    public static void PlayOrTell(Action onReward)
    {
        if (!TryPlay(onReward))
        {
            ShowMissing();
        }
    }

    public static void ShowMissing() =>
        GridManager.instance?.screens?.ShowMessage(MissingTitle, MissingMessage, "", null, null, false);
}
