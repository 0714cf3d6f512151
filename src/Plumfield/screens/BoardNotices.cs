using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Services;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>
/// The board's notices about its save and the desktop: a strip that says when a damaged save was set aside
/// (and where it was kept) and while progress is not being saved, and a message with any link the desktop
/// could not open.
/// </summary>
public sealed class BoardNotices : Behaviour
{
    public const string LinkTitle = TKUtilities.LinkTitle;

    /// <summary>What the player is told when no browser opened a link.</summary>
    public static string LinkMessage(string url) => TKUtilities.LinkMessage(url);

    private const float PollSeconds = 0.5f;
    private const float OneLineHeight = 96f;
    private const float FullHeight = 190f;

    // The set-aside save this process has told of; a board loaded again (back from the stage) does not repeat it.
    private static string? _damageToldFor;

    public GameObject? strip;
    public Text? text;
    public GameObject? closeButton;

    private string? _damage;
    private string? _shown;
    private float _poll;

    /// <summary>The notice the strip shows, or null when it is hidden.</summary>
    public string? Shown => _shown;

    protected override void Start()
    {
        if (PlayerPrefs.damagedSaveMovedTo is { } moved && moved != _damageToldFor)
        {
            _damageToldFor = moved;
            _damage = $"Your saved game could not be read. It was kept as {moved} and a new game starts.";
        }
        Refresh();
    }

    protected override void Update()
    {
        while (Application.TryTakeUnopenedUrl(out string url))
        {
            // The consent pop-up's privacy link: told on top of the pop-up, not behind it.
            if (TKUtilities.Instance is { waitingForConsent: true } tk)
            {
                tk.ShowMessagePopUp(LinkTitle, LinkMessage(url));
            }
            else
            {
                GUIManager.Instance?.ShowMessage(LinkTitle, LinkMessage(url), "", null, null, false);
            }
        }
        _poll -= Time.unscaledDeltaTime;
        if (_poll <= 0f)
        {
            _poll = PollSeconds;
            Refresh();
        }
    }

    /// <summary>Hides the damaged-save notice; a notice that progress is not saved stays.</summary>
    public void Close()
    {
        _damage = null;
        Refresh();
    }

    private void Refresh()
    {
        string? unsaved = PlayerPrefs.notSavedReason is { } reason ? $"Progress will not be saved: {reason}." : null;
        string? notice = (_damage, unsaved) switch
        {
            (null, null) => null,
            ({ } d, null) => d,
            (null, { } u) => u,
            ({ } d, { } u) => d + "\n" + u,
        };
        if (notice == _shown)
        {
            return;
        }
        _shown = notice;
        if (text is not null)
        {
            text.text = notice ?? "";
        }
        closeButton?.SetActive(unsaved is null);
        if (strip?.transform is RectTransform rt)
        {
            // One line for the lasting notice alone; room for the set-aside save's path otherwise.
            rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, _damage is null ? OneLineHeight : FullHeight);
        }
        strip?.SetActive(notice is not null);
    }
}
