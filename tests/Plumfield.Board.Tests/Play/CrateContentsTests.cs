using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Xunit;

namespace Plumfield.Tests.Play;

/// <summary>A crate holding a given animal (bought, or free for a video) shows that animal, also after a restart.</summary>
public sealed class CrateContentsTests
{
    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 3)]
    public void A_unit_crate_shows_the_animal_it_holds_and_keeps_showing_it_after_a_restart(bool freeFromVideo, int unitId)
    {
        using var rig = new CratesRig(nameof(A_unit_crate_shows_the_animal_it_holds_and_keeps_showing_it_after_a_restart) + freeFromVideo);
        rig.ClearBoard();
        rig.Boxes.CreateUnitBox(rig.Units.units[unitId], freeFromVideo);
        rig.Boxes.CreateBox();
        var kind = freeFromVideo ? BoxType.FreeVideo : BoxType.UnitSpawner;
        for (int pass = 0; pass < 2; pass++)
        {
            var crate = rig.Grid.slots.Select(s => s.item?.GetComponent<Box>()).Single(b => b?.boxType == kind)!;
            var contents = crate.picture!.Find(Box.ContentsName)!;
            Assert.True(contents.gameObject.activeInHierarchy);
            Assert.Same(UnitArt.Icon(unitId), contents.GetComponent<RawImage>()!.texture);
            if (!freeFromVideo)
            {
                // Not the numbered crate of level 1 it is made from.
                Assert.Same(CrateArt.DeliveryCrate(), crate.picture.GetComponent<RawImage>()!.texture);
            }
            // A normal crate shows its level and nothing inside.
            var normal = rig.Grid.slots.Select(s => s.item?.GetComponent<Box>()).Single(b => b?.boxType == BoxType.Normal)!;
            Assert.Null(normal.picture!.Find(Box.ContentsName));
            Assert.Same(BoardArt.Crate(normal.boxlevel), normal.picture.GetComponent<RawImage>()!.texture);

            PlayerPrefs.Save();
            rig.Host.Runtime.LoadSceneNow(SceneList.Board);
            rig.Host.StepFrames(2);
        }
    }
}
