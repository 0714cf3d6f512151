using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Screens;

namespace Plumfield.Board;

/// <summary>The coin amount that rises from a unit and fades each time it pays; hides itself when done.</summary>
public sealed class CoinPopUp : Behaviour, ICoinPopUp
{
    public TweenAlpha? alphaTween;
    public TweenPosition? positionTween;
    public Text? coinText;

    /// <summary>The unit whose reward is shown.</summary>
    public Unit? unit;

    // Rises over the top right of the cell and past its edge, clear of the animal's face and the level badge
    // (top left), in units of a 200-wide cell.
    public Vector3 _from = new(38f, 84f, 0f);
    public Vector3 _to = new(38f, 150f, 0f);

    // The last amount put into the label, so a repeated amount costs no new text.
    private double _shownAmount = double.NaN;

    protected override void Awake()
    {
        positionTween?.AddOnFinished(Hide);
    }

    protected override void OnEnable() => SetPoition();

    public void SetCoins(Unit _unit)
    {
        unit = _unit;
        ShowAmount();
    }

    /// <summary>Sets the rise of the position tween; only the vertical travel follows the cell size.</summary>
    public void SetPoition()
    {
        if (positionTween is null)
        {
            return;
        }
        float f = CellWidth() / 200f;
        positionTween.from = new Vector3(_from.X * f, _from.Y * f, _from.Z);
        positionTween.to = new Vector3(_to.X * f, _to.Y * f, _to.Z);
    }

    public void SetObjectActive(bool val)
    {
        if (val)
        {
            SetPoition();
            SFXManager.instance?.PlayCoinPopSound();
        }
        ShowAmount();
        gameObject.SetActive(val);
        if (val)
        {
            alphaTween?.ResetToBeginning();
            positionTween?.ResetToBeginning();
        }
        if (alphaTween is not null)
        {
            alphaTween.enabled = val;
        }
        if (positionTween is not null)
        {
            positionTween.enabled = val;
        }
    }

    private void ShowAmount()
    {
        if (coinText is null || unit is null)
        {
            return;
        }
        double amount = unit.rewardCoins;
        if (amount != _shownAmount || coinText.textLength == 0)
        {
            _shownAmount = amount;
            coinText.ShowCoins(amount);
        }
    }

    private void Hide() => gameObject.SetActive(false);

    private static float CellWidth()
    {
        float width = GridManager.instance?.cellSizes?.CURRENT_BOXSIZE.X ?? 0f;
        return width > 0f ? width : 200f;
    }
}
