using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Services;

// Showing the cross-promotion: a banner at one of the canvas's places, or a video.
public sealed partial class TKUtilities
{
    public const string BannerCanvasName = "TKCrossPromoBannerCanvas";
    public const string GameNameLabel = "Text_Label_Name";
    public const string CloseButtonName = "CloseButton";

    /// <summary>
    /// Puts the downloaded image into the canvas's place of that name and shows it; a promotion that is not
    /// consistent hides the canvas until <see cref="ShowCrossPromo"/>. Waits for the canvas while it is not there.
    /// </summary>
    public IEnumerator SetBannerOnCanvas(CrossPromoGame game, CrossPromoAdType p_cpat, bool p_isCons)
    {
        if (bannerCanvas is null || bannerCanvas.IsDestroyed)
        {
            yield return new WaitForSeconds(2f);
            bannerCanvas = GameObject.Find(BannerCanvasName) ?? Part(BannerCanvasName);
            StartCoroutine(SetBannerOnCanvas(game, p_cpat, p_isCons));
            yield break;
        }
        if (!p_isCons)
        {
            bannerCanvas.SetActive(false);
        }
        if (bannerCanvas.transform.Find(p_cpat.ToString()) is { } place)
        {
            place.gameObject.SetActive(true);
            if (place.GetComponent<RawImage>() is { } picture)
            {
                picture.texture = crossPromoImage;
            }
        }
    }

    /// <summary>Points the video player at the kept video and names the game on the holder and on the extra places.</summary>
    public void SetVideoOnCanvas(CrossPromoGame p_game, bool p_isCons)
    {
        if (crossPromoVideoHolder is null)
        {
            return;
        }
        if (crossPromoVideoPlayer is not null)
        {
            crossPromoVideoPlayer.url = PromoVideoPath(p_game.videoName);
        }
        SetName(crossPromoVideoHolder.transform.Find(GameNameLabel), p_game.Name);
        // A consistent promotion cannot be closed, so it shows no close button.
        crossPromoVideoHolder.transform.Find(CloseButtonName)?.gameObject.SetActive(!p_isCons);
        if (p_isCons)
        {
            ShowCrossPromo();
        }
        foreach (var place in customVideoCrossPromoObjects)
        {
            if (place is null || place.IsDestroyed)
            {
                continue;
            }
            crossPromoVideoPlayer?.Play();
            if (place.transform.childCount > 0)
            {
                SetName(place.transform.GetChild(0).Find(GameNameLabel), p_game.Name);
            }
            place.SetActive(true);
        }
    }

    public void ShowCrossPromo()
    {
        if (fetchedGameCrossPromoAdType == CrossPromoAdType.Video)
        {
            if (crossPromoVideoHolder is not null)
            {
                crossPromoVideoHolder.SetActive(true);
                crossPromoVideoPlayer?.Play();
            }
        }
        else
        {
            bannerCanvas?.SetActive(true);
        }
    }

    /// <summary>Hides the promotion, unless it is consistent.</summary>
    public void HideCrossPromo()
    {
        var target = fetchedGameCrossPromoAdType == CrossPromoAdType.Video ? crossPromoVideoHolder : bannerCanvas;
        if (target is not null && !local_isConsistent)
        {
            target.SetActive(false);
            if (fetchedGameCrossPromoAdType == CrossPromoAdType.Video)
            {
                crossPromoVideoPlayer?.Stop();
            }
        }
    }

    /// <summary>
    /// Keeps the promotion, consistent or not, off the screen while a scene that needs the whole window runs (the
    /// stage); false lets it show again as it stands. A promotion that arrives meanwhile waits too.
    /// </summary>
    public void SuspendCrossPromo(bool suspended)
    {
        foreach (var canvas in new[] { bannerCanvas, crossPromoVideoHolder?.transform.parent?.gameObject })
        {
            if (canvas is null || canvas.IsDestroyed)
            {
                continue;
            }
            var group = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
            group.alpha = suspended ? 0f : 1f;
            group.blocksRaycasts = !suspended;
            group.interactable = !suspended;
        }
    }

    /// <summary>The promotion's button: the promoted game's store page.</summary>
    public void ItemClicked()
    {
        if (Games is { Count: > 0 } games)
        {
            OpenStorePage(games[0].Bundle);
        }
    }

    private static void SetName(Transform? label, string name)
    {
        if (label?.GetComponent<Text>() is { } text)
        {
            text.text = name;
        }
    }
}
