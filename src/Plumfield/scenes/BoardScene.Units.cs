using System.Numerics;

namespace Plumfield;

public static partial class BoardScene
{
    /// <summary>The unit catalogue's templates: units on cells and icon models.</summary>
    private static void BuildUnits(BoardSceneParts scene)
    {
        var unitManager = scene.Managers.AddComponent<UnitManager>();
        unitManager.units = scene.Board.units;
        unitManager.unitPrefab = UnitTemplate();
        unitManager.offset = new Vector2(0f, 6f);
        for (int id = 0; id < scene.Board.units.Count; id++)
        {
            unitManager.unitItemObjects.Add(IconTemplate(id));
        }
    }

    private static Prefab UnitTemplate() => new("Unit", parent =>
    {
        var rt = Ui.Node("Unit", parent!);
        var unit = rt.gameObject.AddComponent<DragableUnit>();
        unit.model = Ui.Picture("Model", rt, UnitArt.Board(0));
        unit.model.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        return rt.gameObject;
    });

    private static Prefab IconTemplate(int id) => new("UnitIcon_" + id, parent =>
    {
        var rt = Ui.Node("UnitIcon", parent!);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);
        Ui.Picture("RawImage", rt, UnitArt.Icon(id)).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);
        return rt.gameObject;
    });
}
