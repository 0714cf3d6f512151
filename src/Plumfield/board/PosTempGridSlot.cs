using Plumfield.Engine.Core;

namespace Plumfield.Board;

/// <summary>The first tutorial's hidden crate: placed invisibly in a cell, shown and opened by a tap on the hint.</summary>
public sealed class PosTempGridSlot : Behaviour
{
    public Slot? targetSlot;

    /// <summary>When set, the hint only shows its hand and places no crate.</summary>
    public bool handsOnly;

    protected override void OnEnable()
    {
        if (handsOnly || targetSlot is null)
        {
            return;
        }
        GridManager.instance?.crates?.SpawnBox(targetSlot, BoxType.Normal);
        SetCrateAlpha(0f);
    }

    /// <summary>Shows the crate, opens it as if tapped and reports the tutorial task done.</summary>
    public void OnClick()
    {
        SetCrateAlpha(1f);
        targetSlot?.item?.GetComponentInParent<IBoardCrate>()?.BoxClick_Button();
        GridManager.instance?.ReportFirstTutorialTask();
    }

    private void SetCrateAlpha(float alpha)
    {
        var crate = targetSlot?.item;
        if (crate is null)
        {
            return;
        }
        var target = crate.GetComponent<IAlphaTarget>() ?? crate.GetComponentInChildren<IAlphaTarget>(true);
        if (target is not null)
        {
            target.alpha = alpha;
        }
    }
}
