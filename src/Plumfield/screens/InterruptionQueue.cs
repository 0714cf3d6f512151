using Plumfield.Ads;
using Plumfield.Engine.Core;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>The board's full-screen interruptions that take turns.</summary>
public enum Interruption
{
    LevelUp,
    Interstitial,
    RatePrompt,
    StarterOffer,
    Achievement,
    NewAnimal,
}

/// <summary>
/// Puts full-screen interruptions in front of the player one at a time. Each keeps its own trigger; one
/// that comes while another is showing, or within <see cref="PlaySeconds"/> of play after the last one
/// closed (play: time on the board's main screen), waits its turn on the board (first come, first served; a new-animal card, the answer to the merge
/// just made, goes ahead of the waiting ones). The rate prompt never comes within a minute of an advert,
/// nor an interstitial within a minute of the rate prompt (that interstitial is dropped). On the stage an
/// interstitial that may not show at once is dropped rather than kept for the middle of the next run.
/// While the first tutorial waits for the new-animal card, the card opens at once. The queue survives scene
/// changes, so the pause after an interruption holds across them; what waits for the board (all but
/// interstitials, which belong to their moment) waits through a stage visit and comes when the board is back.
/// </summary>
public sealed class InterruptionQueue : Behaviour
{
    /// <summary>Seconds of play, with nothing in front of the board, between two interruptions.</summary>
    public const float PlaySeconds = 10f;

    /// <summary>Seconds that keep the rate prompt and adverts apart.</summary>
    public const float RateAdvertSeconds = 60f;

    private static InterruptionQueue? _instance;

    /// <summary>The live queue, or none before it is set up.</summary>
    public static InterruptionQueue? instance => _instance is { IsDestroyed: false } live ? live : null;

    private sealed record Entry(Interruption kind, Action open);

    private readonly List<Entry> _waiting = new();
    private Entry? _current;
    private GameObject? _currentPanel;
    private float _quiet = PlaySeconds;
    private float? _lastAdvertAt;
    private float? _lastRateAt;
    private GUIManager? _gui;

    /// <summary>Raised when an interruption is put on screen.</summary>
    public event Action<Interruption>? Shown;

    /// <summary>The interruptions waiting their turn, in the order they will be tried.</summary>
    public IReadOnlyList<Interruption> waiting => _waiting.Select(static e => e.kind).ToList();

    /// <summary>The interruption on screen, or none.</summary>
    public Interruption? current => _current?.kind;

    /// <summary>The live queue; creates it (surviving scene changes) when there is none.</summary>
    public static InterruptionQueue Ensure(Func<bool> adBlocksGame)
    {
        if (instance is { } live)
        {
            live._adBlocksGame = adBlocksGame;
            return live;
        }
        var go = new GameObject("InterruptionQueue");
        DontDestroyOnLoad(go);
        var queue = go.AddComponent<InterruptionQueue>();
        queue._adBlocksGame = adBlocksGame;
        return queue;
    }

    // True while a full-screen advert holds the game; given by the lasting services.
    private Func<bool>? _adBlocksGame;

    private bool AdBlocksGame => _adBlocksGame?.Invoke() ?? false;

    /// <summary>Shows the interruption through the live queue, or at once where there is none.</summary>
    public static void Show(Interruption kind, Action open)
    {
        if (instance is { } queue)
        {
            queue.Enqueue(kind, open);
        }
        else
        {
            open();
        }
    }

    protected override void Awake()
    {
        if (instance is { } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        _gui = GUIManager.Instance;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Shows the interruption now when nothing is in the way, else keeps it for its turn.</summary>
    public void Enqueue(Interruption kind, Action open)
    {
        FollowScene();
        var entry = new Entry(kind, open);
        if (kind == Interruption.NewAnimal && TutorialManager.TUT_1_Inprogress)
        {
            Present(entry);
            return;
        }
        // One advert waiting is enough; more asks in the meantime add nothing.
        if (kind == Interruption.Interstitial && _waiting.Any(static e => e.kind == Interruption.Interstitial))
        {
            return;
        }
        // Off the board, what waits for the board is not in the way.
        if ((_waiting.Count == 0 || _gui is null) && Ready() && Allowed(entry))
        {
            Present(entry);
            return;
        }
        if (_gui is null)
        {
            // Nothing waits off the board.
            return;
        }
        if (kind == Interruption.NewAnimal)
        {
            _waiting.Insert(0, entry);
        }
        else
        {
            _waiting.Add(entry);
        }
    }

    protected override void LateUpdate()
    {
        float now = Time.unscaledTime;
        FollowScene();
        if (AdBlocksGame)
        {
            _lastAdvertAt = now;
            _quiet = 0f;
            return;
        }
        if (_current is not null)
        {
            if (StillOpen())
            {
                // The rate prompt's minute apart from adverts counts from when it closes.
                if (_current.kind == Interruption.RatePrompt)
                {
                    _lastRateAt = now;
                }
                _quiet = 0f;
                return;
            }
            _current = null;
            _currentPanel = null;
            _quiet = 0f;
        }
        // Play is the board's main screen (or the stage); time in another screen the player opened does not count.
        if (_gui is null || _gui.CURRENTSCREENNAME == ScreenName.MainMenu)
        {
            _quiet += Time.unscaledDeltaTime;
        }
        // What waits is for the board's screens.
        if (!Ready() || _gui is null)
        {
            return;
        }
        for (int i = 0; i < _waiting.Count; i++)
        {
            var entry = _waiting[i];
            if (entry.kind == Interruption.Interstitial && RateShownWithin(RateAdvertSeconds))
            {
                _waiting.RemoveAt(i--);
                continue;
            }
            if (!Allowed(entry))
            {
                continue;
            }
            _waiting.RemoveAt(i);
            Present(entry);
            if (_current is not null)
            {
                return;
            }
            i--;
        }
    }

    // A new scene: a screen that was showing is gone with the old one, and a waiting advert lost its moment.
    private void FollowScene()
    {
        var gui = GUIManager.Instance;
        if (ReferenceEquals(gui, _gui))
        {
            return;
        }
        _gui = gui;
        _waiting.RemoveAll(static e => e.kind == Interruption.Interstitial);
        if (_current is not null && _current.kind != Interruption.Interstitial)
        {
            _current = null;
            _currentPanel = null;
            _quiet = 0f;
        }
    }

    private bool Ready() => _current is null && !AdBlocksGame && _quiet >= PlaySeconds;

    private bool Allowed(Entry entry) => entry.kind switch
    {
        Interruption.RatePrompt => !AdvertWithin(RateAdvertSeconds),
        Interruption.Interstitial => !RateShownWithin(RateAdvertSeconds),
        _ => true,
    };

    private bool AdvertWithin(float seconds) => LastAdvertAt() is float at && Time.unscaledTime - at < seconds;

    private bool RateShownWithin(float seconds) => _lastRateAt is float at && Time.unscaledTime - at < seconds;

    private float? LastAdvertAt()
    {
        float? facade = AdsControl.Instance?.lastFullScreenAdAt;
        if (_lastAdvertAt is float seen && (facade is null || seen > facade))
        {
            return seen;
        }
        return facade;
    }

    private void Present(Entry entry)
    {
        var gui = GUIManager.Instance;
        var before = gui?.CURRENTPANEL;
        int depth = gui?.navPanel.Count ?? 0;
        float? advertBefore = AdsControl.Instance?.lastFullScreenAdAt;
        entry.open();
        bool shown;
        if (entry.kind == Interruption.Interstitial)
        {
            shown = AdBlocksGame || AdsControl.Instance?.lastFullScreenAdAt != advertBefore;
            _currentPanel = null;
        }
        else
        {
            var top = gui?.CURRENTPANEL;
            shown = top is not null && (!ReferenceEquals(top, before) || gui!.navPanel.Count > depth);
            _currentPanel = shown ? top : null;
        }
        if (!shown)
        {
            return;
        }
        _current = entry;
        _quiet = 0f;
        if (entry.kind == Interruption.Interstitial)
        {
            _lastAdvertAt = Time.unscaledTime;
        }
        else if (entry.kind == Interruption.RatePrompt)
        {
            _lastRateAt = Time.unscaledTime;
        }
        Shown?.Invoke(entry.kind);
    }

    private bool StillOpen()
    {
        if (_current?.kind == Interruption.Interstitial)
        {
            return AdBlocksGame;
        }
        return _currentPanel is { } panel && GUIManager.Instance is { } gui && gui.navPanel.Contains(panel);
    }
}
