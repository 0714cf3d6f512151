using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Scenes;

namespace Plumfield.Board;

/// <summary>
/// The card a long press on a unit opens: the unit's icon, name, coins per payment and the time between
/// payments. It pops in each time it is shown and lets every touch through.
/// </summary>
public sealed class ItemInformationCard : Behaviour
{
    public const int IconSize = 300;

    public Text? nameText;
    public Text? rewardText;
    public Text? cycleText;

    /// <summary>Where the unit's icon is placed.</summary>
    public RectTransform? iconFrame;

    public UITweener? fadeTween;
    public UITweener? scaleTween;

    /// <summary>The id whose icon the frame holds, so a repeated press does not rebuild it.</summary>
    private int _iconId = -1;

    /// <summary>Fills the card on a panel from a unit (the scene hands it to the screens' manager).</summary>
    public static void Fill(GameObject panel, Unit unit) => panel.GetComponent<ItemInformationCard>()?.SetInformation(unit);

    public void SetInformation(Unit unit)
    {
        if (nameText is not null)
        {
            nameText.text = unit.name;
        }
        if (rewardText is not null)
        {
            rewardText.text = "+" + CurrencyShortHand.ToShortHandString(unit.rewardCoins);
        }
        if (cycleText is not null)
        {
            cycleText.text = "every " + unit.rewardTime.ToString("0.##", CultureInfo.InvariantCulture) + " s";
        }
        if (iconFrame is not null && (unit.id != _iconId || iconFrame.childCount == 0))
        {
            _iconId = UnitManager.instance?.SpawnUnitIconSprite(unit.id, IconSize, iconFrame) is null ? -1 : unit.id;
        }
    }

    protected override void OnEnable()
    {
        foreach (var tween in new[] { fadeTween, scaleTween })
        {
            if (tween is not null)
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
    }
}
