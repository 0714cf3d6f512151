using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Board;

/// <summary>
/// The reward panel of mystery and gift crates: a present shakes, then opens on the unit on offer, with
/// an upgrade button for a raisable offer or the best-offer mark for a final one.
/// </summary>
public sealed class GiftboxPanel : Behaviour
{
    public const float RevealDelay = 1f;
    public const int IconSize = 400;

    /// <summary>The highest unit id that earns the best-offer mark on a final offer.</summary>
    public const int MaxMarkedUnit = 34;

    public Text? title_Text;
    public Text? unitName_Text;
    public Text? message_Text;

    /// <summary>Frame that holds the offered unit's icon model.</summary>
    public RectTransform? unit_Image;

    public GameObject? upgrade_Button;
    public GameObject? maxButton;
    public GameObject? giftAnimation;
    public GameObject? rays;

    /// <summary>The take button, shown with the offered unit.</summary>
    public GameObject? take_Button;

    /// <summary>The present shown while the offer is being revealed.</summary>
    public RawImage? present_Image;

    public int unitID;

    public ConfirmationActions? confirmedAction;
    public ConfirmationActions? cancelAction;

    private Coroutine? _reveal;

    /// <summary>True while the present is still closed.</summary>
    public bool revealing => _reveal is not null;

    protected override void OnEnable() => ShowAnimation();

    protected override void OnDisable() => _reveal = null;

    public void ShowGift(string title, int _unitID, string message, ConfirmationActions? _confirmedAction, ConfirmationActions? _cancelAction)
    {
        if (title_Text is not null)
        {
            title_Text.text = title;
        }
        unitID = _unitID;
        Animate();
        if (message_Text is not null)
        {
            message_Text.text = message;
        }
        confirmedAction = _confirmedAction;
        cancelAction = _cancelAction;
    }

    /// <summary>Shows this present while the panel reveals; keeps the current one when none is given.</summary>
    public void ShowPresent(Texture2D? present)
    {
        if (present_Image is not null && present is not null)
        {
            present_Image.texture = present;
        }
    }

    public void Button_Confirm() => Run(confirmedAction);

    public void Button_Cancel() => Run(cancelAction);

    /// <summary>Restarts the reveal.</summary>
    public void Animate()
    {
        if (_reveal is not null)
        {
            StopCoroutine(_reveal);
            _reveal = null;
        }
        ShowAnimation();
        if (isActiveAndEnabled)
        {
            _reveal = StartCoroutine(Reveal());
        }
    }

    public void ShowAnimation()
    {
        maxButton?.SetActive(false);
        rays?.SetActive(false);
        unitName_Text?.gameObject.SetActive(false);
        unit_Image?.gameObject.SetActive(false);
        upgrade_Button?.SetActive(false);
        take_Button?.SetActive(false);
        if (giftAnimation is not null)
        {
            giftAnimation.SetActive(false);
            giftAnimation.SetActive(true);
        }
    }

    public void ShowItem()
    {
        var units = UnitManager.instance;
        if (unitName_Text is not null && units is not null && unitID >= 0 && unitID < units.units.Count)
        {
            unitName_Text.text = units.units[unitID].name;
        }
        if (unit_Image is not null)
        {
            unit_Image.gameObject.SetActive(true);
            units?.SpawnUnitIconSprite(unitID, IconSize, unit_Image);
            unit_Image.localScale = new System.Numerics.Vector3(0.4f, 0.4f, 1f);
            Tween.Scale(unit_Image.gameObject, System.Numerics.Vector3.One, 0.35f).SetEase(Ease.OutBack);
        }
        unitName_Text?.gameObject.SetActive(true);
        rays?.SetActive(true);
        bool final = string.IsNullOrEmpty(message_Text?.text);
        if (final)
        {
            upgrade_Button?.SetActive(false);
            maxButton?.SetActive(unitID <= MaxMarkedUnit);
        }
        else
        {
            upgrade_Button?.SetActive(true);
            maxButton?.SetActive(false);
        }
        take_Button?.SetActive(true);
        giftAnimation?.SetActive(false);
    }

    private IEnumerator Reveal()
    {
        SFXManager.instance?.PlaySound(Sound.MystryBoxAnimation);
        yield return new WaitForSeconds(RevealDelay);
        _reveal = null;
        ShowItem();
        SFXManager.instance?.PlaySound(Sound.MystryBoxItem);
    }

    private static void Run(ConfirmationActions? action)
    {
        if (action is not null)
        {
            action();
        }
        else
        {
            GUIManager.Instance?.Back();
        }
    }
}
