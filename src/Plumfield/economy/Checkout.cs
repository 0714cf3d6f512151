using System.Collections;
using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Economy;

/// <summary>What the checkout shows: the sheet of one pack, its waiting state, and short messages.</summary>
public interface ICheckoutView
{
    /// <summary>Opens the sheet: what the pack gives, its price, BUY and CANCEL.</summary>
    void Show(CheckoutProduct product, string price, IReadOnlyList<string> gives);

    /// <summary>BUY was pressed: the sheet waits for the store.</summary>
    void ShowWaiting();

    /// <summary>Closes the sheet if it is still open.</summary>
    void Close();

    /// <summary>A short message to the player.</summary>
    void Tell(string title, string message);
}

/// <summary>Where a purchase stands.</summary>
public enum CheckoutStep
{
    Idle,
    Asking,
    Waiting,
}

/// <summary>
/// The simulated checkout in front of every shop pack. A pack is offered on a sheet; BUY asks the sandbox
/// store, which answers after its delay as the settings say. An approved purchase is written to the ledger
/// before it is granted, and its grant is recorded after the save holds it; an approval whose grant never
/// happened (the game was killed in between) is granted once when the board next starts. Cancel, decline and
/// failure grant nothing and tell the player so.
/// </summary>
public sealed class Checkout : Behaviour
{
    /// <summary>Ids of purchases granted in the save whose "granted" line is not yet in the ledger.</summary>
    public const string GrantedUnloggedKey = "checkoutGrantedUnlogged";

    public const string CancelledTitle = "PURCHASE CANCELLED";
    public const string CancelledMessage = "Nothing was bought and nothing was charged.";
    public const string DeclinedTitle = "PAYMENT DECLINED";
    public const string DeclinedMessage = "The store declined the payment. Nothing was charged and nothing was granted.";
    public const string FailedTitle = "PURCHASE FAILED";
    public const string FailedMessage = "The store could not be reached. Nothing was charged; please try again later.";
    public const string NotRecordedMessage = "The purchase could not be recorded on this computer. Nothing was granted.";
    public const string NotForSaleTitle = "NOT AVAILABLE";
    public const string NotForSaleMessage = "This pack cannot be bought right now.";
    public const string RestoredTitle = "PURCHASE COMPLETED";
    public const string BusyTitle = "ONE MOMENT";
    public const string BusyMessage = "The store is still answering your last purchase.";

    public static Checkout? instance;

    public CheckoutSettings settings = new();

    public CheckoutProducts products = new();

    public ICheckoutView? view;

    private Action? _afterGrant;

    public CheckoutStep step { get; private set; }

    /// <summary>The pack on the sheet, or none.</summary>
    public CheckoutProduct? product { get; private set; }

    public PurchaseLedger ledger => new(Path.Combine(Application.persistentDataPath, PurchaseLedger.FileName));

    protected override void Awake() => instance = this;

    // The board's managers and cells have started by the next frame: owed grants are applied then.
    protected override void Start() => StartCoroutine(ApplyPendingSoon());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private IEnumerator ApplyPendingSoon()
    {
        yield return null;
        ApplyPending();
    }

    /// <summary>Opens the sheet of a pack; afterGrant runs once the pack is granted from this sheet. False while another purchase runs.</summary>
    public bool Offer(string productId, Action? afterGrant = null)
    {
        if (step != CheckoutStep.Idle)
        {
            if (step == CheckoutStep.Waiting)
            {
                view?.Tell(BusyTitle, BusyMessage);
            }
            return false;
        }
        var found = products.Find(productId);
        if (found is null)
        {
            Debug.LogError($"The checkout sells no pack \"{productId}\"");
            view?.Tell(NotForSaleTitle, NotForSaleMessage);
            return false;
        }
        step = CheckoutStep.Asking;
        product = found;
        _afterGrant = afterGrant;
        view?.Show(found, products.PriceText(found.price), Describe(found));
        return true;
    }

    /// <summary>BUY: the sandbox store answers after its delay.</summary>
    public void Buy()
    {
        if (step != CheckoutStep.Asking || product is null)
        {
            return;
        }
        step = CheckoutStep.Waiting;
        view?.ShowWaiting();
        if (settings.delaySeconds <= 0f)
        {
            Complete(settings.answer);
        }
        else
        {
            StartCoroutine(AnswerLater(settings.delaySeconds, settings.answer));
        }
    }

    /// <summary>CANCEL (or the sheet closed) before BUY: nothing is bought. Once BUY was pressed the store's answer still comes.</summary>
    public void Cancel()
    {
        if (step != CheckoutStep.Asking)
        {
            return;
        }
        step = CheckoutStep.Idle;
        product = null;
        _afterGrant = null;
        view?.Close();
        view?.Tell(CancelledTitle, CancelledMessage);
    }

    private IEnumerator AnswerLater(float seconds, CheckoutAnswer answer)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Complete(answer);
    }

    private void Complete(CheckoutAnswer answer)
    {
        var bought = product!;
        var after = _afterGrant;
        step = CheckoutStep.Idle;
        product = null;
        _afterGrant = null;
        view?.Close();
        switch (answer)
        {
            case CheckoutAnswer.Decline:
                view?.Tell(DeclinedTitle, DeclinedMessage);
                return;
            case CheckoutAnswer.Fail:
                view?.Tell(FailedTitle, FailedMessage);
                return;
        }
        var purchase = new PurchaseRecord(Guid.NewGuid().ToString("N"), bought.id, bought.price, products.currency, PurchaseLedger.Now(), false);
        if (!ledger.RecordApproved(purchase))
        {
            view?.Tell(FailedTitle, NotRecordedMessage);
            return;
        }
        if (Grant(purchase))
        {
            after?.Invoke();
        }
    }

    /// <summary>Grants the approved purchases the ledger still owes; each once.</summary>
    public void ApplyPending()
    {
        var restored = new List<string>();
        var unlogged = Unlogged();
        foreach (var purchase in ledger.Pending())
        {
            if (unlogged.Contains(purchase.id))
            {
                // Granted and saved before the game stopped; only its line is missing.
                if (ledger.RecordGranted(purchase))
                {
                    SetUnlogged(purchase.id, false);
                }
                continue;
            }
            if (Grant(purchase))
            {
                restored.Add(products.Find(purchase.product)?.title ?? purchase.product);
            }
        }
        if (restored.Count > 0)
        {
            view?.Tell(RestoredTitle, "Your last purchase did not finish before the game closed. It is yours now: " + string.Join(", ", restored) + ".");
        }
    }

    // The pack's effects, saved with the purchase's id so that a second start cannot grant it again; then the ledger's line.
    private bool Grant(PurchaseRecord purchase)
    {
        var shop = ShopManager.instance;
        if (shop is null)
        {
            Debug.LogError($"The purchase {purchase.id} ({purchase.product}) waits: there is no shop to grant it");
            return false;
        }
        if (!Apply(shop, purchase.product))
        {
            Debug.LogError($"The purchase {purchase.id} names the unknown pack \"{purchase.product}\"; it stays in the ledger ungranted");
            return false;
        }
        SetUnlogged(purchase.id, true);
        PlayerPrefs.Save();
        if (ledger.RecordGranted(purchase))
        {
            SetUnlogged(purchase.id, false);
        }
        return true;
    }

    /// <summary>Applies a pack's effects; false for an unknown pack.</summary>
    public static bool Apply(ShopManager shop, string productId)
    {
        switch (productId)
        {
            case CheckoutProducts.RemoveAds: shop.RemoveAdsWorker(); return true;
            case CheckoutProducts.MoreCoins: shop.Button_MoreCoins(); return true;
            case CheckoutProducts.BetterCrates: shop.Button_BetterCrates(); return true;
            case CheckoutProducts.FasterCrates: shop.Button_FasterCrates(); return true;
            case CheckoutProducts.MoreMystery: shop.Button_MoreMystery(); return true;
            case CheckoutProducts.InstantCoins: shop.Button_InstantCoins(); return true;
            case CheckoutProducts.MegaCoins: shop.Button_MegaCoins(); return true;
            case CheckoutProducts.StarterPack: shop.Button_StarterPack(); return true;
            case CheckoutProducts.MegaPack: shop.Button_MegaPack(); return true;
            case CheckoutProducts.VipMember: shop.Button_VipMember(); return true;
        }
        int pack = CheckoutProducts.LandFillPack(productId);
        if (pack >= 0 && pack < shop.landFillPacks.Length)
        {
            shop.Button_LandFillPack(pack);
            return true;
        }
        return false;
    }

    /// <summary>The sheet's lines of a pack, with the amounts it gives now.</summary>
    public IReadOnlyList<string> Describe(CheckoutProduct p)
    {
        var state = DataProvider.instance?.gameData;
        int box = state?.currentBoxLevel ?? 0;
        double coins = state?.playerCoins ?? 0d;
        int pack = CheckoutProducts.LandFillPack(p.id);
        var fills = ShopManager.instance?.landFillPacks;
        string Fill(string line) => line
            .Replace("{instantCoins}", CurrencyShortHand.ToShortHandString(ShopManager.TopPrice * ShopManager.InstantCoinsFactor), StringComparison.Ordinal)
            .Replace("{megaCoins}", CurrencyShortHand.ToShortHandString(ShopManager.TopPrice * ShopManager.MegaCoinsFactor), StringComparison.Ordinal)
            .Replace("{starterCoins}", CurrencyShortHand.ToShortHandString(coins * 3d), StringComparison.Ordinal)
            .Replace("{megaPackCoins}", CurrencyShortHand.ToShortHandString(coins * 6d), StringComparison.Ordinal)
            .Replace("{crateNow}", N(box + 1), StringComparison.Ordinal)
            .Replace("{crateNext}", N(Math.Min(box + 2, ShopManager.TopCrateLevel + 1)), StringComparison.Ordinal)
            .Replace("{starterCrate}", N(box + 1) + " --> " + (box > 1 ? "5" : N(box + 3)), StringComparison.Ordinal)
            .Replace("{fills}", fills is not null && pack >= 0 && pack < fills.Length ? N(fills[pack]) : "", StringComparison.Ordinal);
        return p.gives.Select(Fill).ToList();
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static HashSet<string> Unlogged() =>
        PlayerPrefs.GetString(GrantedUnloggedKey, "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

    private static void SetUnlogged(string id, bool on)
    {
        var ids = Unlogged();
        if (on ? !ids.Add(id) : !ids.Remove(id))
        {
            return;
        }
        if (ids.Count == 0)
        {
            PlayerPrefs.DeleteKey(GrantedUnloggedKey);
        }
        else
        {
            PlayerPrefs.SetString(GrantedUnloggedKey, string.Join(' ', ids));
        }
    }
}
