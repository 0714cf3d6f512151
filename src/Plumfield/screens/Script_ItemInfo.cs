using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Scenes;

namespace Plumfield.Screens;

/// <summary>
/// The item information card shown while a unit is held: name, coins per payment, icon, and the store
/// price, or "LOCKED" while the unit is beyond the store's reach.
/// </summary>
public sealed class Script_ItemInfo : Behaviour
{
    public const int IconSize = 300;
    public const string LockedText = "LOCKED";

    /// <summary>Units this far below the highest one reached are sold in the store.</summary>
    public const int StoreReach = 3;

    public Text? text_label_itemName;
    public Text? text_label_coinsPerSecond;
    public Text? text_label_storePrice;

    /// <summary>Where the unit's icon is placed.</summary>
    public RectTransform? image_item;

    public GameObject? informationPanel;

    public UITweener? fadeTween;
    public UITweener? scaleTween;

    /// <summary>Fills the card on a panel from a unit (the scene hands it to the screens' manager).</summary>
    public static void Fill(GameObject panel, Unit unit) => panel.GetComponent<Script_ItemInfo>()?.SetInformation(unit, 0f);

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
        SFXManager.instance?.PlaySound(Sound.ButtonTap);
    }

    /// <summary>Fills the card; the position is not used.</summary>
    public void SetInformation(Unit p_unit, float p_posY)
    {
        if (text_label_itemName is not null)
        {
            text_label_itemName.text = p_unit.name;
        }
        if (text_label_coinsPerSecond is not null)
        {
            text_label_coinsPerSecond.text = CurrencyShortHand.ToShortHandString(p_unit.rewardCoins);
        }
        if (image_item is not null)
        {
            UnitManager.instance?.SpawnUnitIconSprite(p_unit.id, IconSize, image_item);
        }
        if (text_label_storePrice is not null)
        {
            int highest = DataProvider.instance?.gameData.highestUnitUnlocked ?? 0;
            text_label_storePrice.text = p_unit.id > highest - StoreReach
                ? LockedText
                : CurrencyShortHand.ToShortHandString(p_unit.price);
        }
    }
}
