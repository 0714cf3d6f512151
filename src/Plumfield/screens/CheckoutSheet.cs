using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>The checkout's sheet: the pack's picture, name, what it gives and its price, with BUY and CANCEL.</summary>
public sealed class CheckoutSheet : Behaviour, ICheckoutView
{
    public const string WaitingText = "Waiting for the store";

    // The sheet's measures in canvas units: the lines start below the picture (and the question, if any), the
    // price and buttons stand at the bottom; the card is as tall as its lines need.
    public const float LinesTop = 450f;
    public const float QuestionHeight = 80f;
    public const float LineHeight = 90f;
    public const float LineGap = 14f;
    public const float BottomPart = 420f;

    public Text? titleText;
    public Text? questionText;
    public Text? priceText;
    public Text? waitingText;
    public RawImage? picture;

    /// <summary>The card, sized to the lines shown, and the box of the lines.</summary>
    public RectTransform? card;
    public RectTransform? linesBox;

    /// <summary>The lines of what the pack gives, top first; unused lines are hidden.</summary>
    public List<Text> lines = new();

    public GameObject? buyButton;
    public GameObject? cancelButton;
    public GameObject? closeButton;

    /// <summary>The pack pictures by pack id; packs without one show the fallback.</summary>
    public Dictionary<string, Texture2D> pictures = new();

    public Texture2D? fallbackPicture;

    private float _waitingSince;

    public void Show(CheckoutProduct product, string price, IReadOnlyList<string> gives)
    {
        SetText(titleText, product.title);
        SetText(questionText, product.question);
        questionText?.gameObject.SetActive(product.question.Length > 0);
        SetText(priceText, price);
        for (int i = 0; i < lines.Count; i++)
        {
            bool used = i < gives.Count;
            // Each line's text sits on its own row panel.
            lines[i].transform.parent!.gameObject.SetActive(used);
            lines[i].text = used ? gives[i] : "";
        }
        Fit(product.question.Length > 0, Math.Min(gives.Count, lines.Count));
        var shown = pictures.TryGetValue(product.id, out var texture) ? texture : fallbackPicture;
        if (picture is not null && shown is not null)
        {
            picture.texture = shown;
        }
        SetWaiting(false);
        var gui = GUIManager.Instance;
        if (gui is not null && gui.CURRENTPANEL != gameObject)
        {
            gui.OpenScreenExplicitly(ScreenName.Checkout);
        }
    }

    public void ShowWaiting()
    {
        _waitingSince = Time.unscaledTime;
        SetWaiting(true);
    }

    public void Close()
    {
        SetWaiting(false);
        var gui = GUIManager.Instance;
        if (gui is not null && gui.CURRENTPANEL == gameObject)
        {
            gui.Back();
        }
    }

    public void Tell(string title, string message) => GUIManager.Instance?.ShowMessage(title, message, "", null, null, false);

    public void Button_Buy() => Checkout.instance?.Buy();

    public void Button_Cancel()
    {
        if (Checkout.instance is { step: CheckoutStep.Asking } checkout)
        {
            checkout.Cancel();
        }
        else
        {
            Close();
        }
    }

    // Escape or any other way off the stack before BUY is a cancel.
    protected override void OnDisable()
    {
        var gui = GUIManager.Instance;
        if (Checkout.instance is { step: CheckoutStep.Asking } checkout && (gui is null || !gui.navPanel.Contains(gameObject)))
        {
            checkout.Cancel();
        }
    }

    protected override void Update()
    {
        if (waitingText is not null && waitingText.gameObject.activeSelf)
        {
            int dots = (int)((Time.unscaledTime - _waitingSince) * 3f) % 4;
            waitingText.text = WaitingText + new string('.', dots);
        }
    }

    private void Fit(bool question, int lineCount)
    {
        if (card is null || linesBox is null)
        {
            return;
        }
        float top = LinesTop + (question ? QuestionHeight : 0f);
        float height = Math.Max(0, lineCount) * LineHeight + Math.Max(0, lineCount - 1) * LineGap;
        linesBox.anchoredPosition = new System.Numerics.Vector2(0f, -top);
        linesBox.sizeDelta = new System.Numerics.Vector2(linesBox.sizeDelta.X, height);
        card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, top + height + BottomPart);
    }

    private void SetWaiting(bool waiting)
    {
        buyButton?.SetActive(!waiting);
        cancelButton?.SetActive(!waiting);
        closeButton?.SetActive(!waiting);
        waitingText?.gameObject.SetActive(waiting);
        if (waiting && waitingText is not null)
        {
            waitingText.text = WaitingText;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
