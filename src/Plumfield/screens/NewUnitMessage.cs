/*
 * Announces a newly reached unit and handles the confirming click. ShowMessage must run first,
 * because it stores the unit's id in index, which ClickConfirmBack reads after the panel closes.
 */
using Plumfield.Analytics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield;

namespace Tallowick.UI;

/// <summary>The announcement of a unit level reached for the first time.</summary>
public sealed class NewUnitMessage : Behaviour
{
    public const int IconSize = 400;

    public RectTransform? unit_Image;
    public Text? unitName_Text;

    /// <summary>The id of the unit announced last.</summary>
    public int index;

    public void ShowMessage(Unit unit)
    {
        index = unit.id;
        if (unit_Image is not null)
        {
            UnitManager.instance?.SpawnUnitIconSprite(unit.id, IconSize, unit_Image);
        }
        if (unitName_Text is not null)
        {
            unitName_Text.text = unit.name;
        }
        FireBaseManager.Instance?.LogAnimalLevelUp(index + 1);
        // Opens one slot at most per announcement: id 4 with 4 slots gives 5 > 4 and unlocks, with
        // 5 slots it does not.
        var grid = GridManager.instance;
        if (grid is not null && index + 1 > grid.maxGridSlots)
        {
            grid.UnlockNewGridSlot();
        }
        GUIManager.Instance?.InitStackButton();
    }

    public void ClickConfirmBack()
    {
        GUIManager.Instance?.Back();
        UnitManager.StartPlayJumpAlert(index);
        // Ids 0 to 5 close without reporting an ad chance.
        if (index >= 6)
        {
            GUIManager.Instance?.ReportInterstitialChance();
        }
    }
}
