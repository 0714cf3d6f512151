using System.Collections;
using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Screens;

namespace Plumfield.Economy;

/// <summary>One row of the unit store: locked ("????") or open with its price, buy button and maybe a video button.</summary>
public sealed class Item_UnitStore : Behaviour
{
    public const string LockedName = "????";
    public const int IconSize = 120;

    /// <summary>Clip index of the coins-short sound; no named sound has it, so the sound player ignores it.</summary>
    public const int CoinsShortSound = 11;

    public const string NoLandTitle = "SORRY";
    public const string NoLandMessage = "NOT ENOUGH LAND!";

    public Unit? unit;
    public GameObject? item_ImageBG;
    public GameObject? default_Image;
    public Image? item_Image;
    public Text? itemName_Text;
    public Text? price_Text;
    public GameObject? locked_Button;
    public Button? buy_Button;
    public GameObject? buyText;
    public GameObject? free_Button;
    public GameObject? new_Item;
    public Sprite[] buySprites = Array.Empty<Sprite>();
    public bool canBuyFromVideo;

    private Image? _buyImage;

    // The balance this row's buy button follows while the row is enabled.
    private IDisposable? _coins;

    private static GameData? State => DataProvider.instance?.gameData;

    /// <summary>The message shown whenever no cell is free: the current screen closes first.</summary>
    public static void ShowNoLand()
    {
        var screens = GridManager.instance?.screens;
        screens?.Back();
        screens?.ShowMessage(NoLandTitle, NoLandMessage, "", null, null, false);
    }

    public void SetItem(bool unlocked, bool _canBuyFromVideo, bool newItem)
    {
        canBuyFromVideo = _canBuyFromVideo;
        if (!unlocked)
        {
            new_Item?.SetActive(false);
            SetText(itemName_Text, LockedName);
            item_ImageBG?.SetActive(false);
            default_Image?.SetActive(true);
            locked_Button?.SetActive(true);
            buy_Button?.gameObject.SetActive(false);
            free_Button?.SetActive(false);
            return;
        }
        new_Item?.SetActive(newItem);
        if (item_Image is not null)
        {
            item_Image.enabled = false;
            if (gameObject.activeInHierarchy)
            {
                StartCoroutine(ShowIcon());
            }
        }
        item_ImageBG?.SetActive(true);
        default_Image?.SetActive(false);
        SetText(itemName_Text, unit?.name ?? "");
        locked_Button?.SetActive(false);
        SetText(price_Text, unit is null ? "" : CurrencyShortHand.ToShortHandString(unit.price));
        free_Button?.SetActive(canBuyFromVideo);
        buy_Button?.gameObject.SetActive(true);
        ShowAffordable();
    }

    /// <summary>Buys the unit for coins: a unit crate on a free cell, the price paid and raised.</summary>
    public void BuyItem_Unit()
    {
        if (unit is null || State is not { } state)
        {
            return;
        }
        Debug.Log(gameObject.name);
        Debug.Log(unit.id.ToString(CultureInfo.InvariantCulture) + " - " + unit.name);
        float price = unit.price;
        if (price > state.playerCoins)
        {
            SFXManager.instance?.PlaySound(CoinsShortSound);
            UnitStore.instance?.CoinsShort();
            return;
        }
        if (GridManager.instance?.hasFreeSlot() != true || BoxManager.instance is not { } boxes)
        {
            ShowNoLand();
            return;
        }
        UnitStore.instance?.ReportUnitBought();
        boxes.CreateUnitBox(unit, false);
        // Never below zero, whatever the balance and price were.
        state.playerCoins = Math.Max(0d, state.playerCoins - price);
        unit.BuyUnit();
        SetItem(true, canBuyFromVideo, false);
        SFXManager.instance?.PlaySound(Sound.ItemPurchased);
    }

    /// <summary>Gives the unit for a rewarded video; coins and price stay.</summary>
    public void FreeItem_Unit()
    {
        SFXManager.instance?.PlaySound(Sound.ButtonTap);
        if (unit is null)
        {
            return;
        }
        // The reward runs later, so the unit is held here in case the field points to another one
        // by then.
        var target = unit;
        if (GridManager.instance?.hasFreeSlot() != true)
        {
            ShowNoLand();
            return;
        }
        // Room on the board but no video: say so, not that land is missing.
        RewardVideo.PlayOrTell(() =>
        {
            // The crate is given even if the row was destroyed during the video; only the redraw
            // needs a living row.
            BoxManager.instance?.CreateUnitBox(target, true);
            if (!IsDestroyed)
            {
                SetItem(true, canBuyFromVideo, false);
            }
        });
    }

    protected override void OnEnable() => WatchCoins();

    // A row enabled while the scene is still being made finds the saved state at its start.
    protected override void Start() => WatchCoins();

    protected override void OnDisable()
    {
        _coins?.Dispose();
        _coins = null;
    }

    private void WatchCoins() => _coins ??= State?.Coins.Bind(_ => ShowAffordable());

    // The buy button's look: its first sprite and caption when the price is at most the balance.
    private void ShowAffordable()
    {
        if (buy_Button is null || unit is null || State is not { } state || !buy_Button.gameObject.activeInHierarchy)
        {
            return;
        }
        bool affordable = unit.price <= state.playerCoins;
        _buyImage ??= buy_Button.GetComponent<Image>();
        if (_buyImage is not null && buySprites.Length >= 2)
        {
            var sprite = buySprites[affordable ? 0 : 1];
            if (!ReferenceEquals(_buyImage.sprite, sprite))
            {
                _buyImage.sprite = sprite;
            }
        }
        if (buyText is not null && buyText.activeSelf != affordable)
        {
            buyText.SetActive(affordable);
        }
    }

    private IEnumerator ShowIcon()
    {
        // The random wait spreads the icon requests of rows opened together. Unit and image are
        // read only afterwards, so the icon matches the unit set at that time.
        yield return new WaitForSeconds(Random.Range(0.1f, 0.3f));
        if (unit is not null && item_Image is not null)
        {
            UnitManager.instance?.SpawnUnitIconSprite(unit.id, IconSize, item_Image);
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
