/*
 * Builds the TKUtilities library object in code and wires it to its screens. Ensure is the usual
 * entry: it returns the live instance or calls Build, which creates the object, adds the ad
 * adapters, copies the settings across and then builds the canvases one after another. Each canvas
 * comes from Screen, which keeps it across scene loads and lists it in the library's screens. The
 * buttons call back into the TKUtilities instance passed to each builder, so that instance has to
 * exist before any screen is made. The pop-ups, banners and panels are built hidden and wait to be
 * shown.
 */
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Engine.Video;
using Plumfield.Screens;
using Plumfield.Services;
using Tallowick.UI;

namespace Plumfield.Scenes;

/// <summary>
/// The in-house library's object as the editor would author it: <see cref="TKUtilities"/> with the six ad
/// adapters, and its screens (the consent pop-ups, the promotion banner and video, the message pop-up, the
/// pre-loader, the share panel and the log view). The engine draws only root canvases, so each screen is a
/// root object of its own that the library owns and keeps across scenes.
/// </summary>
internal static class TKLibraryScene
{
    /// <summary>
    /// The canvas orders form one stack: banners 45, video 46, share 799, pre-loader 801, log 950,
    /// consent 1000, message 1010. Changing one value means checking it against its neighbours,
    /// because the order decides which screen covers which.
    /// </summary>
    public const int BannerCanvasOrder = 45;
    public const int VideoCanvasOrder = 46;
    /// <summary>The library's plain pop-up, above the consent pop-up (a link it could not open is told there).</summary>
    public const int MessageCanvasOrder = 1010;

    /// <summary>The loading and sharing screens, under the log view and the consent pop-up.</summary>
    public const int PreLoaderCanvasOrder = 801;
    public const int ShareCanvasOrder = 799;
    public const int LogCanvasOrder = 950;
    public const int ConsentCanvasOrder = 1000;

    /// <summary>Width of a promotion banner (4 : 1).</summary>
    public const float BannerWidth = 580f;

    /// <summary>
    /// The top row fits the board's offer strip between its three left and two right buttons, and moves with the top
    /// banner strip as the board does.
    /// </summary>
    public const float TopBannerWidth = 270f;

    /// <summary>Left and right edges of the offer strip's free middle, in reference units.</summary>
    public const float TopRowLeft = 478f;
    /// <summary>
    /// 748 - 478 = 270, exactly TopBannerWidth, so the free middle holds one banner and the three
    /// top places land on the same spot. Change the three constants together.
    /// </summary>
    public const float TopRowRight = 748f;
    /// <summary>
    /// Centres the top banner in the offer strip: a banner 270 wide is 67.5 high, and half of the
    /// height left over in OfferBarHeight is added to the strip's upper edge, taken as 4 units
    /// above the bottom of the top bar.
    /// </summary>
    public const float BannerTopOffset = BoardScene.TopBarHeight - 4f + (BoardScene.OfferBarHeight - TopBannerWidth / 4f) / 2f;

    public const string ConsentTitle = "YOUR PRIVACY";
    public const string ConsentMessage =
        "Plumfield is free to play because of adverts. With your consent, our advertising partners may use "
        + "information about this device to show adverts that suit you better. Without it you still see adverts, "
        + "only less personal ones.\n\nOur privacy policy tells what is collected and how to ask us to delete it.";
    public const string ConsentYes = "I AGREE";
    public const string ConsentNo = "NO, THANKS";
    public const string PrivacyPolicy = "PRIVACY POLICY";

    // Shown until a promotion's picture or video frame arrives.
    private static readonly Texture2D Placeholder = new(1, 1, [40, 44, 52, 255]) { name = "TKPlaceholder" };

    /// <summary>The live library, built from the settings on the network when there is none.</summary>
    public static TKUtilities Ensure(ServiceSettings settings, SimulatedAdNetwork network) =>
        TKUtilities.Instance is { IsDestroyed: false } live ? live : Build(settings.gameServices, network, settings.StorePageUrl);

    /// <summary>
    /// Makes a new library without looking for a live one, so callers that may run twice should go
    /// through Ensure. It needs a current EngineRuntime.
    /// </summary>
    public static TKUtilities Build(TKSettings settings, SimulatedAdNetwork network, string storePageUrl)
    {
        // The deferral is released when the method returns, so it spans the component additions
        // and field assignments below. Components therefore wake with their settings and screens
        // in place, not halfway through the build.
        using var _ = EngineRuntime.Current!.DeferAwake();
        var go = new GameObject("TKUtilities");
        Plumfield.Engine.Core.EngineObject.DontDestroyOnLoad(go);
        AddAdapters(go, settings, network);
        var tk = go.AddComponent<TKUtilities>();
        tk.gameBundle_Android = settings.gameBundle_Android;
        tk.gameBundle_IOS = settings.gameBundle_IOS;
        tk.domain = settings.domain;
        // A missing address becomes an empty string, so baseUrl is not null after the build.
        tk.baseUrl = settings.ConfigBaseUrl() ?? "";
        // Only the exact lower-case text "landscape" selects landscape; anything else, null or
        // "Landscape" included, gives portrait.
        tk.orientation = settings.orientation == "landscape" ? TKUtilities.AppOrientation.landscape : TKUtilities.AppOrientation.portrait;
        tk.privacyPolicyFernhollow = settings.privacyPolicyFernhollow;
        tk.privacyPolicyTallowick = settings.privacyPolicyTallowick;
        tk.privacyPolicyQuarrystep = settings.privacyPolicyQuarrystep;
        tk.downloadPage = settings.downloadPage;
        tk.storePageUrl = storePageUrl;
        // SocialSharing.Instance is looked up when a share is requested, not here, so the service
        // need not exist yet while the library is built.
        tk.share = static (done, title, message, platform) => SocialSharing.Instance.ShareOnSocialPlatform(done, title, message, platform);
        // ToList makes a separate list, so later additions to the settings' list do not reach the
        // library.
        tk.builtInTestDeviceIds = settings.admobTestDevices.ToList();

        // Both consent layouts live on this one canvas, which stays active; each pop-up root is
        // switched off separately.
        var consent = Screen(tk, "TKConsentCanvas", ConsentCanvasOrder);
        tk.consentPopUpPortrait = ConsentPopUp(tk, consent, "ConsentPopUpPortrait", new Vector2(920f, 1100f), portrait: true);
        tk.consentPopUpLandscape = ConsentPopUp(tk, consent, "ConsentPopUpLandscape", new Vector2(1040f, 760f), portrait: false);
        BuildBannerCanvas(tk);
        BuildVideoCanvas(tk);
        tk.tkMessagePanel = BuildMessagePanel(tk);
        BuildPreLoader(tk);
        BuildShareCanvas(tk);
        BuildLogView(tk, go);
        return tk;
    }

    /// <summary>
    /// Copies the ids from the settings into each adapter. The simulated network is handed to the
    /// AdMob adapter alone, and the Chartboost adapter is added without any ids.
    /// </summary>
    private static void AddAdapters(GameObject go, TKSettings s, SimulatedAdNetwork network)
    {
        var admob = go.AddComponent<TKAdmobImplementation>();
        admob.network = network;
        admob.appIDAndroid = s.admobAppId;
        admob.bannerIDAndroid = s.admobBannerId;
        admob.interstitialIDAndroid = s.admobInterstitialId;
        admob.rewardedVideoIDAndroid = s.admobRewardedVideoId;
        var adColony = go.AddComponent<TKAdColonyImplementation>();
        adColony.ANDROID_APP_ID = s.adColonyAppId;
        adColony.ANDROID_INT_ZONE_ID = s.adColonyInterstitialZone;
        adColony.ANDROID_REWARDED_ZONE_ID = s.adColonyRewardedZone;
        go.AddComponent<TKAppLovinImplementation>().SDKKEY = s.appLovinSdkKey;
        go.AddComponent<TKChartboostImplementation>();
        go.AddComponent<TKUnityAdsImplementation>().ANDROIDID = s.unityAdsGameId;
        var vungle = go.AddComponent<TKVungleImplementation>();
        vungle.ANDROID_APP_ID = s.vungleAppId;
        vungle.ANDROID_INT_PLCMT_ID = s.vungleInterstitialPlacement;
        vungle.ANDROID_REWARDED_PLCMT_ID = s.vungleRewardedPlacement;
    }

    /// <summary>
    /// Screens should be created through here: a canvas made another way would be lost on a scene
    /// change and be absent from tk.screens.
    /// </summary>
    private static Canvas Screen(TKUtilities tk, string name, int order)
    {
        var canvas = Ui.Canvas(name, order);
        Plumfield.Engine.Core.EngineObject.DontDestroyOnLoad(canvas.gameObject);
        tk.screens.Add(canvas.gameObject);
        return canvas;
    }

    // A dimmed full-screen blocker with a card: title, message, both answers and the privacy-policy link.
    private static GameObject ConsentPopUp(TKUtilities tk, Canvas canvas, string name, Vector2 size, bool portrait)
    {
        var root = Ui.Node(name, canvas.transform).Fill();
        // The dim panel takes raycasts, so clicks beside the card do not reach what lies behind
        // it.
        Ui.Panel("Dim", root, Color.black.WithAlpha(0.72f), raycast: true).rectTransform.Fill();
        var card = Ui.Panel("Card", root, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Ui.Label("Title", card, ConsentTitle, 72, Color.Hex("#E8833A")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(size.X - 80f, 120f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        var message = Ui.Label("Message", card, ConsentMessage, 44, Ui.Ink, TextAnchor.UpperCenter);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.BestFit(28, 44);
        message.lineSpacing = 1.1f;
        // Height kept free for the buttons and link at the card's foot. In portrait the message is
        // 1100 - 180 - 420 = 500 high and starts 170 below the top, so it ends 430 above the
        // bottom edge, 30 clear of the yes button's top at 270 + 130 = 400. In landscape it is 760
        // - 180 - 260 = 320 high and ends 20 above the buttons. Recheck these sums when a size
        // changes.
        float buttonsHeight = portrait ? 420f : 260f;
        message.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 120f, size.Y - 180f - buttonsHeight), new Vector2(0f, -170f), new Vector2(0.5f, 1f));
        // Both answers go to ConsentReceived and differ only in the flag. The handlers do not hide
        // the pop-up themselves.
        var yes = Ui.Button("Button_Yes", card, ConsentYes, Ui.Leaf, () => tk.ConsentReceived(true), 52).gameObject.rectTransform;
        var no = Ui.Button("Button_No", card, ConsentNo, Color.Hex("#9AA3AD"), () => tk.ConsentReceived(false), 48).gameObject.rectTransform;
        if (portrait)
        {
            // Stacked from the bottom: link 40 to 120, no 140 to 250, yes 270 to 400.
            yes.Place(new Vector2(0.5f, 0f), new Vector2(620f, 130f), new Vector2(0f, 270f), new Vector2(0.5f, 0f));
            no.Place(new Vector2(0.5f, 0f), new Vector2(620f, 110f), new Vector2(0f, 140f), new Vector2(0.5f, 0f));
        }
        else
        {
            // Side by side: centres 240 either side of the middle and widths of 440 leave a gap of
            // 40 between the buttons. Both start at 120, above the link, which ends at 104.
            yes.Place(new Vector2(0.5f, 0f), new Vector2(440f, 130f), new Vector2(240f, 120f), new Vector2(0.5f, 0f));
            no.Place(new Vector2(0.5f, 0f), new Vector2(440f, 130f), new Vector2(-240f, 120f), new Vector2(0.5f, 0f));
        }
        var link = Ui.Label("Button_PrivacyPolicy", card, PrivacyPolicy, 38, Ui.Sky);
        // The link is a plain label with a Button added, so the label itself must accept raycasts
        // for clicks to arrive.
        link.raycastTarget = true;
        link.gameObject.AddComponent<Button>().onClick.AddListener(tk.Button_PrivacyPolicyLinkClicked);
        link.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520f, 80f), new Vector2(0f, portrait ? 40f : 24f), new Vector2(0.5f, 0f));
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    // One place per banner value, named like it, each showing the promotion image and opening its store page.
    private static void BuildBannerCanvas(TKUtilities tk)
    {
        var canvas = Screen(tk, TKUtilities.BannerCanvasName, BannerCanvasOrder);
        canvas.gameObject.AddComponent<TKCrossPromoBannerCanvasScript>();
        var size = new Vector2(BannerWidth, BannerWidth / 4f);
        foreach (var place in Enum.GetValues<CrossPromoAdType>())
        {
            // The video value has no banner place; BuildVideoCanvas gives it a canvas of its own.
            if (place == CrossPromoAdType.Video)
            {
                continue;
            }
            int index = (int)place;
            // Reads the enum value as a cell in a grid of three columns, filled row by row from
            // the top left. The division is on integers: 5 gives column 2 and row 1, so anchor (1,
            // 0.5); 7 gives (0.5, 0). Reordering the enum's values moves the banners.
            var anchor = new Vector2(index % 3 * 0.5f, 1f - index / 3 * 0.5f);
            // Exact comparison works here and in the switches below because 0, 0.5 and 1 have
            // exact float values.
            bool top = anchor.Y == 1f;
            // The top row sits in the offer strip's free middle, the bottom row on the bottom edge; all clear of the sides.
            float y = anchor.Y switch
            {
                1f => -BannerTopOffset,
                0f => 24f,
                _ => 0f,
            };
            // Top row offsets are measured from the anchor on a canvas 1080 wide: left 478, right
            // 748 - 1080 = -332, centre 613 - 540 = 73. The other rows are inset by 24 from the
            // side they are anchored to, and by 0 in the middle column.
            var offset = top
                ? new Vector2(anchor.X switch { 0f => TopRowLeft, 1f => TopRowRight - 1080f, _ => (TopRowLeft + TopRowRight) / 2f - 540f }, y)
                : new Vector2((1f - anchor.X * 2f) * 24f, y);
            var banner = Ui.Picture(place.ToString(), canvas.transform, Placeholder);
            banner.raycastTarget = true;
            banner.gameObject.AddComponent<Button>().onClick.AddListener(tk.ItemClicked);
            banner.gameObject.AddComponent<TKCrossPromoPlacement>();
            banner.rectTransform.Place(anchor, top ? new Vector2(TopBannerWidth, TopBannerWidth / 4f) : size, offset);
            if (top)
            {
                // Takes the same distance as the y offset above, so that the banner's resting
                // place and the position it follows agree.
                banner.gameObject.AddComponent<BelowTopBanner>().offset = BannerTopOffset;
            }
            var tag = Ui.Panel("AdTag", banner.rectTransform, Ui.Ink.WithAlpha(0.75f), 14f).rectTransform
                .Place(new Vector2(1f, 1f), new Vector2(56f, 34f), new Vector2(-10f, -10f), new Vector2(1f, 1f));
            Ui.Label("Text", tag, "AD", 24, Color.white).rectTransform.Fill();
            banner.gameObject.SetActive(false);
        }
    }

    private static void BuildVideoCanvas(TKUtilities tk)
    {
        var canvas = Screen(tk, "TKCrossPromoVideoCanvas", VideoCanvasOrder);
        // In the bottom-left corner, beside the crate button and under the board.
        var holder = Ui.Panel("CrossPromoVideoHolder", canvas.transform, Ui.Ink.WithAlpha(0.92f), 22f, raycast: true).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(360f, 262f), new Vector2(16f, 14f), new Vector2(0f, 0f));
        // The picture is 336 by 189, a 16:9 frame with 12 to spare on each side. It ends 201 below
        // the holder's top, which leaves 61 for the name and close button.
        var screen = Ui.Picture("Video", holder, Placeholder);
        screen.raycastTarget = true;
        screen.gameObject.AddComponent<Button>().onClick.AddListener(tk.ItemClicked);
        screen.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(336f, 189f), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        Ui.Label(TKUtilities.GameNameLabel, holder, "", 30, Ui.Cream, TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(260f, 56f), new Vector2(16f, 4f), new Vector2(0f, 0f));
        Ui.CloseButton(TKUtilities.CloseButtonName, holder, tk.HideCrossPromo).gameObject.rectTransform
            .Place(new Vector2(1f, 0f), new Vector2(52f, 52f), new Vector2(-10f, 6f), new Vector2(1f, 0f));
        holder.gameObject.SetActive(false);
        // The player sits beside the holder, not inside it, so hiding the holder does not
        // deactivate the player.
        var playerObject = Ui.Node("CrossPromoVideoPlayer", canvas.transform);
        var player = playerObject.gameObject.AddComponent<VideoPlayer>();
        player.targetImage = screen;
        player.isLooping = true;
    }

    private static GameObject BuildMessagePanel(TKUtilities tk)
    {
        var canvas = Screen(tk, "TKMessageCanvas", MessageCanvasOrder);
        var root = Ui.Node("TKMessagePanel", canvas.transform).Fill();
        Ui.Panel("Dim", root, Color.black.WithAlpha(0.6f), raycast: true).rectTransform.Fill();
        var card = Ui.Panel("Card", root, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 720f), Vector2.Zero);
        var panel = root.gameObject.AddComponent<TKMessagePanel>();
        panel.text_title = Ui.Label("Title", card, "", 68, Color.Hex("#E8833A"));
        panel.text_title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, 120f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        panel.text_message = Ui.Label("Message", card, "", 44, Ui.Ink);
        panel.text_message.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.text_message.BestFit(28, 44);
        panel.text_message.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(740f, 340f), new Vector2(0f, 20f));
        // The panel handles the click first, while the pop-up is still up; only then is the pop-up
        // hidden.
        Ui.Button("Button_Okay", card, "OK", Ui.Leaf, () =>
        {
            panel.Button_OkayClicked();
            tk.HideMessagePopUp();
        }).gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(360f, 130f), new Vector2(0f, 50f), new Vector2(0.5f, 0f));
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static void BuildPreLoader(TKUtilities tk)
    {
        var canvas = Screen(tk, "TKPreLoaderCanvas", PreLoaderCanvasOrder);
        Ui.Panel("Dim", canvas.transform, Color.black.WithAlpha(0.6f), raycast: true).rectTransform.Fill();
        Ui.Label("Loading", canvas.transform, "LOADING…", 64, Color.white).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 140f), Vector2.Zero);
        // Here the whole canvas object is switched off, so showing the screen means activating the
        // canvas, not a child. The share canvas works the same way.
        canvas.gameObject.SetActive(false);
    }

    private static void BuildShareCanvas(TKUtilities tk)
    {
        var canvas = Screen(tk, "TKSocialShareCanvas", ShareCanvasOrder);
        var panel = Ui.Panel("SocialSharePanel", canvas.transform, Ui.Cream, 40f).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 900f), Vector2.Zero);
        Ui.Panel("Image_SocialShareTexture", panel, Color.white, 24f).rectTransform.Fill(40f);
        canvas.gameObject.SetActive(false);
    }

    // The log view: the view's first child is the scrolled viewport, whose first child is the log's text.
    private static void BuildLogView(TKUtilities tk, GameObject library)
    {
        var canvas = Screen(tk, TK.LogViewName, LogCanvasOrder);
        var viewport = Ui.Panel("Viewport", canvas.transform, Color.Hex("#14181E").WithAlpha(0.9f), raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(1040f, 1500f), new Vector2(0f, -60f));
        // Clips the text to the viewport, since the label is allowed to overflow downwards.
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 120f;
        var text = Ui.Label("Content", viewport, "", 28, Color.Hex("#FFE27A"), TextAnchor.UpperLeft);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        var content = text.rectTransform;
        // Anchored along the viewport's top edge with the pivot at the top, so the text grows
        // downwards as lines are added. The width is the viewport's less 40, and the height of 0
        // is replaced by the size fitter.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(-40f, 0f);
        content.anchoredPosition = new Vector2(0f, -10f);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        // Added after the viewport so that the viewport stays the canvas's first child. The
        // viewport's top is at -60 + 750 = 690 and the title's bottom at 750 - 55 = 695, so they
        // do not overlap.
        var title = Ui.Panel("Title", canvas.transform, Color.Hex("#E8833A"), 24f).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(1040f, 110f), new Vector2(0f, 750f));
        Ui.Label("Text", title, "GAME SERVICES LOG  ·  F9 HIDES IT", 40, Color.white).rectTransform.Fill(10f);
        // The toggle lives on the library object, apart from the canvas it controls.
        var toggle = library.AddComponent<TKLogViewToggle>();
        toggle.view = canvas;
        toggle.scroll = scroll;
        // Only the Canvas component is disabled; its object stays active, unlike the pre-loader
        // and share screens.
        canvas.enabled = false;
    }
}
