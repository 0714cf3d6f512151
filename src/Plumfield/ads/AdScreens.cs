using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Ads;

/// <summary>
/// Where the simulated network draws its adverts: a canvas above every other layer that survives scene
/// changes. It holds the full-screen advert (interstitial or rewarded video), the banner strips and medium
/// rectangles, and runs the network's timers on unscaled time. While a full-screen advert shows, game time
/// and sound are paused and the game below takes no input.
/// </summary>
public sealed class AdScreens : Behaviour
{
    public const int CanvasOrder = 900;


    private SimulatedAdNetwork? _network;
    private readonly List<AdStrip> _strips = new();

    // The full-screen advert.
    private RectTransform? _full;
    private RawImage? _picture;
    private RawImage? _rays;
    private Text? _headline;
    private Text? _body;
    private Text? _countdown;
    private Text? _kindLabel;
    private Image? _cta;
    private Text? _ctaText;
    private Image? _progress;
    private GameObject? _progressBar;
    private GameObject? _closeButton;
    private SimulatedAd? _showing;
    private FullScreenReports? _reports;
    private float _elapsed;
    private (bool done, int left)? _countdownShown;
    private bool _rewardSent;
    private int _closedFrame = -1;
    private float _savedTimeScale = 1f;
    private bool _savedAudioPause;

    /// <summary>True while a full-screen advert is on screen (the game below is paused).</summary>
    public bool fullScreenShowing => _showing is not null;

    /// <summary>The full-screen advert on screen, or none.</summary>
    public SimulatedAd? fullScreenAd => _showing;

    /// <summary>True once the full-screen advert on screen may be closed.</summary>
    public bool closable => _closeButton is { } b && b.activeSelf;

    /// <summary>Seconds the full-screen advert has shown.</summary>
    public float elapsed => _elapsed;

    /// <summary>The banners and medium rectangles created so far.</summary>
    public IReadOnlyList<AdStrip> strips => _strips;

    /// <summary>True while a full-screen advert shows (or closed this frame); the game's own keys stand still then.</summary>
    public bool blocksGame => fullScreenShowing || _closedFrame == Time.frameCount;

    /// <summary>The network's screens, surviving scene changes.</summary>
    internal static AdScreens Create(SimulatedAdNetwork network)
    {
        var go = GameObject.CreateUI("AdScreens");
        go.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        var screens = go.AddComponent<AdScreens>();
        DontDestroyOnLoad(go);
        screens._network = network;
        return screens;
    }

    protected override void OnDestroy()
    {
        if (_showing is not null)
        {
            Resume();
        }
        AdLayout.Set(0f, 0f);
    }

    /// <summary>Runs an action after unscaled seconds (adverts keep loading while the game is paused).</summary>
    public void After(float seconds, Action action) => StartCoroutine(Wait(seconds, action));

    private static IEnumerator Wait(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    internal AdStrip CreateStrip(AdKind kind, string adUnitId, AdPosition position)
    {
        var strip = AdStrip.Build(transform, kind, adUnitId, position, OpenStorePageFromStrip);
        strip.owner = this;
        strip.VisibilityChanged += UpdateRoom;
        _strips.Add(strip);
        return strip;
    }

    internal void RemoveStrip(AdStrip strip)
    {
        _strips.Remove(strip);
        UpdateRoom();
    }

    // Visible banners take room at their edge; medium rectangles sit over the screen's own space for them.
    private void UpdateRoom()
    {
        float top = 0f, bottom = 0f;
        foreach (var s in _strips)
        {
            if (s.kind == AdKind.Banner && s.visible)
            {
                if (s.position == AdPosition.Top)
                {
                    top = AdLayout.BannerHeight;
                }
                else
                {
                    bottom = AdLayout.BannerHeight;
                }
            }
        }
        AdLayout.Set(top, bottom);
    }

    internal void ShowFullScreen(SimulatedAd ad, FullScreenReports reports)
    {
        BuildFullScreen();
        _showing = ad;
        _reports = reports;
        _elapsed = 0f;
        _rewardSent = false;
        _countdownShown = null;
        var c = ad.creative;
        bool video = ad.kind == AdKind.Rewarded;
        _picture!.texture = c.image;
        _headline!.text = c.headline;
        _body!.text = c.body;
        _ctaText!.text = c.callToAction;
        _cta!.color = c.accent;
        _kindLabel!.text = video ? "AD  -  VIDEO" : "AD";
        _progressBar!.SetActive(video);
        _progress!.fillAmount = 0f;
        // A video may be closed at any time, for nothing; an interstitial only after its wait.
        _closeButton!.SetActive(video || _network!.settings.interstitialCloseAfter <= 0f);
        UpdateCountdown();
        _full!.gameObject.SetActive(true);
        _full.SetAsLastSibling();
        _savedTimeScale = Time.timeScale;
        _savedAudioPause = AudioListener.pause;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        reports.opened?.Invoke();
    }

    /// <summary>Closes the full-screen advert when it may be closed; a video closed before its end pays nothing.</summary>
    public void Close()
    {
        if (_showing is null || !closable)
        {
            return;
        }
        var reports = _reports;
        _showing = null;
        _reports = null;
        _closedFrame = Time.frameCount;
        _closedAt = Time.unscaledTime;
        _full!.gameObject.SetActive(false);
        Resume();
        reports?.closed?.Invoke();
    }

    private void Resume()
    {
        Time.timeScale = _savedTimeScale;
        AudioListener.pause = _savedAudioPause;
    }

    protected override void Update()
    {
        if (_showing is null)
        {
            return;
        }
        _elapsed += Time.unscaledDeltaTime;
        var settings = _network!.settings;
        // The advert's motion runs on unscaled time while the game stands still.
        float t = _elapsed;
        bool video = _showing.kind == AdKind.Rewarded;
        float bob = video ? 26f * MathF.Sin(t * 5f) : 10f * MathF.Sin(t * 2.5f);
        _picture!.rectTransform.anchoredPosition = new Vector2(video ? 40f * MathF.Sin(t * 2.2f) : 0f, 160f + bob);
        float pulse = 1f + (video ? 0.06f : 0.03f) * MathF.Sin(t * 7f);
        _picture.rectTransform.localScale = new Vector3(pulse, pulse, 1f);
        _rays!.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * 0.6f);
        if (video)
        {
            _progress!.fillAmount = Math.Clamp(t / settings.videoSeconds, 0f, 1f);
            if (!_rewardSent && t >= settings.videoSeconds)
            {
                _rewardSent = true;
                _reports?.rewarded?.Invoke();
            }
        }
        else if (!_closeButton!.activeSelf && t >= settings.interstitialCloseAfter)
        {
            _closeButton.SetActive(true);
        }
        UpdateCountdown();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
        }
    }

    private void UpdateCountdown()
    {
        if (_showing is null)
        {
            return;
        }
        var settings = _network!.settings;
        bool video = _showing.kind == AdKind.Rewarded;
        bool done = video ? _rewardSent : closable;
        int left = (int)MathF.Ceiling((video ? settings.videoSeconds : settings.interstitialCloseAfter) - _elapsed);
        // The text changes once a second at most: it is made only then.
        if (_countdownShown == (done, left))
        {
            return;
        }
        _countdownShown = (done, left);
        if (video)
        {
            _countdown!.text = done
                ? "REWARD EARNED! CLOSE TO COLLECT"
                : "REWARD IN " + left.ToString(CultureInfo.InvariantCulture) + "  -  CLOSING NOW EARNS NOTHING";
        }
        else
        {
            _countdown!.text = done ? "" : "CLOSE IN " + left.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void OpenStorePage() => AdsControl.Instance?.OpenStorePage();

    /// <summary>Seconds after a full-screen advert closes in which a tap on a strip is not taken.</summary>
    public const float StripGuardSeconds = 0.6f;

    private float _closedAt = float.NegativeInfinity;

    // The close button sits over the top banner: a second tap meant for it lands on the banner once the advert is gone.
    private void OpenStorePageFromStrip()
    {
        if (Time.unscaledTime - _closedAt < StripGuardSeconds)
        {
            return;
        }
        OpenStorePage();
    }

    private void BuildFullScreen()
    {
        if (_full is not null)
        {
            return;
        }
        _full = Ui.Node("FullScreenAd", transform).Fill();
        Ui.Panel("Backdrop", _full, Color.Hex("#1B1530"), raycast: true).rectTransform.Fill();
        _rays = Ui.Picture("Rays", _full, BoardArt.Rays());
        _rays.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1500f, 1500f), new Vector2(0f, 160f));
        _rays.color = Color.white.WithAlpha(0.5f);
        _picture = Ui.Picture("Picture", _full, BoardArt.Coin());
        _picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 560f), new Vector2(0f, 160f));

        _kindLabel = Ui.Label("Kind", Ui.Panel("Tag", _full, Color.Hex("#FFC83D"), 20f).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(260f, 70f), new Vector2(40f, -40f), new Vector2(0f, 1f)), "AD", 36, BoardArt.Ink);
        _kindLabel.rectTransform.Fill();

        _headline = Ui.Label("Headline", _full, "", 84, Color.white);
        _headline.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(980f, 120f), new Vector2(0f, -240f));
        _body = Ui.Label("Body", _full, "", 46, Color.Hex("#E4DDF5"));
        _body.horizontalOverflow = HorizontalWrapMode.Wrap;
        _body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 170f), new Vector2(0f, -380f));

        var cta = Ui.Button("CallToAction", _full, "", Ui.Leaf, OpenStorePage, 60);
        cta.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600f, 150f), new Vector2(0f, 260f), new Vector2(0.5f, 0f));
        _cta = cta.GetComponent<Image>();
        _ctaText = cta.GetComponentInChildren<Text>();

        var bar = Ui.Panel("ProgressBar", _full, Color.white.WithAlpha(0.2f), 16f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(900f, 32f), new Vector2(0f, 170f), new Vector2(0.5f, 0f));
        _progress = Ui.Panel("Fill", bar, Color.Hex("#FFC83D"));
        _progress.rectTransform.Fill();
        _progress.type = Image.Type.Filled;
        _progress.fillMethod = Image.FillMethod.Horizontal;
        _progressBar = bar.gameObject;

        _countdown = Ui.Label("Countdown", _full, "", 40, Color.white);
        _countdown.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 70f), new Vector2(0f, 80f), new Vector2(0.5f, 0f));

        _closeButton = Ui.CloseButton("CloseButton", _full, Close).gameObject;
        _closeButton.rectTransform.Place(new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-40f, -40f), new Vector2(1f, 1f));
        _full.gameObject.SetActive(false);
    }
}
