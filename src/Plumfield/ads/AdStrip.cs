/*
 * Builds and drives the on-screen view of a banner or medium rectangle advert. Build makes the
 * whole node tree once and returns it inactive, SetAd fills the texts, picture and accent colour
 * from a loaded advert, and Show and Hide switch the game object on and off. An advert must be set
 * before Show has any effect, because SetVisible drops a show request while there is none.
 * DestroyView ends the view's life: it takes the strip out of its owner and destroys the object,
 * after which Show and Hide do nothing.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Ads;

/// <summary>
/// The view of a banner (a strip the width of the canvas at its top or bottom) or a medium rectangle (a
/// card at the bottom centre). It shows the advert it was last given; a tap on it opens the game's page.
/// </summary>
public sealed class AdStrip : Behaviour
{
    /// <summary>Size of a medium rectangle in canvas units.</summary>
    public static readonly Vector2 MediumRectangleSize = new(456f, 380f);

    /// <summary>
    /// The parts are nullable because the component exists before Build fills them in; SetAd and
    /// SetBackground rely on Build having run. Only _body may stay null afterwards, as a medium
    /// rectangle has no body text.
    /// </summary>
    private Image? _back;
    private RawImage? _icon;
    private Text? _headline;
    private Text? _body;
    private Image? _cta;
    private Text? _ctaText;
    private bool _visible;

    public AdKind kind { get; private set; }

    public AdPosition position { get; private set; }

    public string adUnitId { get; private set; } = "";

    /// <summary>The advert the view shows, or none before its first load.</summary>
    public SimulatedAd? ad { get; private set; }

    /// <summary>
    /// Reads false once the object is destroyed, whatever the flag last held.
    /// </summary>
    public bool visible => _visible && !IsDestroyed;

    /// <summary>
    /// Raised after every Show or Hide that is carried out, even when the state stays the same.
    /// DestroyView does not raise it; the owner hears of that through RemoveStrip.
    /// </summary>
    internal event Action? VisibilityChanged;

    /// <summary>The screens that hold the strip.</summary>
    internal AdScreens? owner;

    internal static AdStrip Build(Transform parent, AdKind kind, string adUnitId, AdPosition position, Action onClick)
    {
        bool banner = kind == AdKind.Banner;
        var rt = Ui.Node(banner ? "Banner" : "MediumRectangle", parent);
        if (banner)
        {
            // The same edge value goes into both the first and last argument, so the strip sits
            // flush against its side of the canvas: 1 for the top, 0 for the bottom.
            float edge = position == AdPosition.Top ? 1f : 0f;
            rt.Place(new Vector2(0.5f, edge), new Vector2(1080f, AdLayout.BannerHeight), Vector2.Zero, new Vector2(0.5f, edge));
        }
        else
        {
            float edge = position == AdPosition.Top ? 1f : 0f;
            // The 30 unit gap must point into the canvas, hence -30 at the top and +30 at the
            // bottom.
            rt.Place(new Vector2(0.5f, edge), MediumRectangleSize, new Vector2(0f, position == AdPosition.Top ? -30f : 30f), new Vector2(0.5f, edge));
        }
        var strip = rt.gameObject.AddComponent<AdStrip>();
        strip.kind = kind;
        strip.position = position;
        strip.adUnitId = adUnitId;
        var bg = Ui.Panel("Back", rt, banner ? Color.black : Color.Hex("#FFF8EC"), banner ? 0f : 36f, raycast: true);
        bg.rectTransform.Fill();
        strip._back = bg;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick.AddListener(onClick);
        // Reachable by Tab and the arrows, never where the keyboard starts on a screen.
        bg.gameObject.AddComponent<FocusHint>().neverFirst = true;
        var inner = Ui.Panel("Inner", bg.transform, Color.Hex("#2B2247"), banner ? 0f : 30f);
        inner.rectTransform.Fill(banner ? 6f : 8f);
        if (banner)
        {
            // The icon spans 40 to 164 from the left and the texts start at 180, leaving 16 units
            // between them. Widening the icon means moving both texts.
            strip._icon = Ui.Picture("Icon", inner.transform, BoardArt.Coin());
            strip._icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(124f, 124f), new Vector2(40f, 0f), new Vector2(0f, 0.5f));
            strip._headline = Ui.Label("Headline", inner.transform, "", 44, Color.white, TextAnchor.MiddleLeft);
            strip._headline.rectTransform.Place(new Vector2(0f, 1f), new Vector2(600f, 64f), new Vector2(180f, -10f), new Vector2(0f, 1f));
            strip._body = Ui.Label("Body", inner.transform, "", 28, Color.Hex("#D9D1F0"), TextAnchor.UpperLeft);
            strip._body.horizontalOverflow = HorizontalWrapMode.Wrap;
            strip._body.rectTransform.Place(new Vector2(0f, 0f), new Vector2(600f, 70f), new Vector2(180f, 6f), new Vector2(0f, 0f));
            strip._cta = Ui.Panel("CallToAction", inner.transform, Ui.Leaf, 30f);
            strip._cta.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(230f, 96f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        }
        else
        {
            strip._icon = Ui.Picture("Image", inner.transform, BoardArt.Coin());
            strip._icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2(0f, -18f), new Vector2(0.5f, 1f));
            strip._headline = Ui.Label("Headline", inner.transform, "", 38, Color.white);
            strip._headline.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420f, 56f), new Vector2(0f, 104f), new Vector2(0.5f, 0f));
            // Measured from the bottom, the button covers 20 to 98 and the headline 104 to 160, so
            // only 6 units separate them.
            strip._cta = Ui.Panel("CallToAction", inner.transform, Ui.Leaf, 30f);
            strip._cta.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(260f, 78f), new Vector2(0f, 20f), new Vector2(0.5f, 0f));
        }
        strip._ctaText = Ui.Label("Label", strip._cta.transform, "", banner ? 40 : 40, Color.white);
        strip._ctaText.rectTransform.Fill(6f);
        var tag = Ui.Panel("Tag", inner.transform, Color.Hex("#FFC83D"), 10f).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(64f, 38f), Vector2.Zero, new Vector2(0f, 1f));
        Ui.Label("Ad", tag, "AD", 26, BoardArt.Ink).rectTransform.Fill();
        // Starts inactive to agree with _visible, which is false until the first successful Show.
        rt.gameObject.SetActive(false);
        return strip;
    }

    /// <summary>Puts a newly loaded advert into the view.</summary>
    public void SetAd(SimulatedAd newAd)
    {
        // Only the content changes here; a hidden strip stays hidden and a visible one swaps its
        // advert in place.
        ad = newAd;
        var c = newAd.creative;
        _icon!.texture = kind == AdKind.Banner ? c.icon : c.image;
        _headline!.text = c.headline;
        if (_body is not null)
        {
            _body.text = c.body;
        }
        _ctaText!.text = c.callToAction;
        _cta!.color = c.accent;
    }

    /// <summary>The colour around the advert.</summary>
    public void SetBackground(Color color) => _back!.color = color;

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    /// <summary>Removes the view for good.</summary>
    public void DestroyView()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Cleared before the owner is called, so visible already reads false while RemoveStrip
        // runs.
        _visible = false;
        gameObject.SetActive(false);
        if (owner is { IsDestroyed: false } screens)
        {
            screens.RemoveStrip(this);
        }
        Destroy(gameObject);
    }

    private void SetVisible(bool show)
    {
        // A Show without an advert is forgotten, not kept for later: the caller has to call Show
        // again after SetAd. Hide needs no advert.
        if (IsDestroyed || (show && ad is null))
        {
            return;
        }
        _visible = show;
        gameObject.SetActive(show);
        // The height is worked out afresh at each Show, so an inset of 100 gives y = 130 and an
        // inset of 0 gives the 30 set in Build. A rectangle at the top keeps its place from Build.
        if (show && kind == AdKind.MediumRectangle && position == AdPosition.Bottom)
        {
            // Stands on a bottom banner when one shows.
            gameObject.rectTransform.anchoredPosition = new Vector2(0f, 30f + AdLayout.BottomInset);
        }
        // Comes last so that handlers see the new state and position.
        VisibilityChanged?.Invoke();
    }
}
