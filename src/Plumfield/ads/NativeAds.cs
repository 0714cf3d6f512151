/*
 * Fills a panel with the shared native advert a short delay after the panel is enabled. ShowNative
 * copies the advert's texts, pictures and rating into whichever elements are assigned, makes the
 * main image clickable and marks the advert as used. Without a fresh advert it asks AdsControl for
 * the medium rectangle instead. Disabling the panel undoes either outcome and lets
 * GoogleNativeManager load a replacement.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Ads;

/// <summary>
/// A native-ad panel: shortly after its screen shows, it fills itself from the shared native advert and
/// consumes it; when none is ready, it stays hidden and the medium rectangle shows in its place.
/// </summary>
public sealed class NativeAds : Behaviour
{
    /// <summary>Seconds between the panel's appearance and its advert.</summary>
    public const float ShowDelay = 1.05f;

    public static bool isNativeAdsEnabled;

    /// <summary>A native advert is on screen.</summary>
    public static bool isShowed;

    public GameObject? rootTrans;
    public RawImage? img_mainAds;
    public RawImage? img_icon;
    public Text? t_title;
    public Text? t_des;
    public Text? t_install;
    public Image? rateImage;
    public Text? t_price;
    public string page = "Native";
    public StarRatingMaterial? rateMat;

    // This panel shows an advert now.
    private bool _showing;

    protected override void Awake()
    {
        // Every panel's images are its own, so a texture set here changes only this panel.
        rootTrans?.SetActive(false);
        // Without a rating image there is no material, and the rating step in ShowNative is
        // skipped.
        rateMat = rateImage is null ? null : new StarRatingMaterial(rateImage);
        isNativeAdsEnabled = true;
    }

    protected override void OnEnable() => StartCoroutine(ShowLater());

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(ShowDelay);
        ShowNative();
    }

    public void ShowNative()
    {
        // A repeated call would find the advert already consumed and bring up the medium rectangle
        // beside the filled panel.
        if (_showing)
        {
            return;
        }
        // Both checks are needed: consuming an advert clears only the flag and leaves nativeAd
        // set, so the reference alone could be a used advert.
        if (GoogleNativeManager.unifiedNativeAdLoaded && GoogleNativeManager.nativeAd is { } ad)
        {
            _showing = true;
            isShowed = true;
            rootTrans?.SetActive(true);
            if (ad.GetIconTexture() is { } icon && img_icon is not null)
            {
                img_icon.texture = icon;
            }
            Set(t_title, ad.GetHeadlineText());
            Set(t_des, ad.GetBodyText());
            Set(t_install, ad.GetCallToActionText());
            var images = ad.GetImageTextures();
            if (images.Count > 0 && images[0] is { } main && img_mainAds is not null)
            {
                img_mainAds.texture = main;
            }
            // Scales a rating out of 5 to a fraction: 4.5 stars give 0.9.
            rateMat?.SetFloat(StarRatingMaterial.ProgressValue, (float)ad.GetStarRating() / 5f);
            Set(t_price, ad.GetPrice());
            bool registered = img_mainAds is not null && ad.RegisterIconImageGameObject(img_mainAds.gameObject);
            var log = new StringBuilder();
            log.Append("Advertiser: ").AppendLine(ad.GetAdvertiserText());
            log.Append("Body: ").AppendLine(ad.GetBodyText());
            log.Append("Call to action: ").AppendLine(ad.GetCallToActionText());
            log.Append("Headline: ").AppendLine(ad.GetHeadlineText());
            log.Append("Price: ").AppendLine(ad.GetPrice());
            log.Append("Store: ").AppendLine(ad.GetStore());
            log.Append("Star rating: ").AppendLine(ad.GetStarRating().ToString(CultureInfo.InvariantCulture));
            log.Append("Registered: ").Append(registered ? "True" : "False");
            Debug.Log(log.ToString());
            // Registering the same object again only returns true and adds no second click
            // listener; a missing main image also ends up here.
            if (img_mainAds is null || !ad.RegisterIconImageGameObject(img_mainAds.gameObject))
            {
                Debug.LogDiagnostic("Handle failure to register ad asset.");
            }
            // The cleared flag is what makes HideNativeAd request a new advert when this panel is
            // disabled.
            GoogleNativeManager.SetNativeHasUsed();
        }
        else if (AdsControl.Instance is { isMRecAdLoaded: true } ads)
        {
            // If the rectangle is not loaded either, nothing shows, and this class tries again
            // only when the panel is next enabled.
            ads.ShowMRecAds();
        }
    }

    protected override void OnDisable()
    {
        isNativeAdsEnabled = false;
        isShowed = false;
        _showing = false;
        rootTrans?.SetActive(false);
        // Requests a load only if the advert was consumed or none had arrived; an unused one stays
        // for the next panel.
        GoogleNativeManager.instance?.HideNativeAd();
        AdsControl.Instance?.HideMRecAds();
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
