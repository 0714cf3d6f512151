using System.Numerics;
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Tests.Board;
using Tallowick.UI;

namespace Plumfield.Tests.Play;

/// <summary>An ad client whose video availability and reward the test decides.</summary>
internal sealed class FakeAds : IAdsClient
{
    public bool available = true;
    public bool reward = true;
    public int plays;
    public int interstitials;

    public bool GetRewardAvailable() => available;

    public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed)
    {
        plays++;
        onVideoPlayed(reward);
    }

    public void ShowInterialAdsInStack() => interstitials++;
}

/// <summary>The real board scene, headless, with its own data folder, tutorials done unless told, and a fake ad client.</summary>
internal sealed class CratesRig : IDisposable
{
    public CratesRig(string testName, Action? seed = null, bool tutorialsDone = true, Action? afterBuild = null, SimulatedAdNetwork? network = null)
    {
        Game = new GameHost(testName, services =>
        {
            // The hook runs after the objects exist and before any of them wakes.
            SceneManager.RegisterScene(SceneList.Board, "Board", () =>
            {
                SceneList.BuildBoard(services);
                afterBuild?.Invoke();
            });
            SceneManager.RegisterScene(SceneList.Stage, "Game", () => new GameObject("Stage"));
        }, network: network);
        if (tutorialsDone)
        {
            PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
            PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        }
        // The starter offer has been shown, so it does not open over these tests.
        PlayerPrefs.SetInt(ShopManager.FirstTimeStarterPackShownKey, 1);
        seed?.Invoke();
        Host.Runtime.LoadSceneNow(SceneList.Board);
        Host.StepFrames(2);
        AdsControl.Instance!.client = Ads;
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public FakeAds Ads { get; } = new();

    public BoxManager Boxes => BoxManager.instance!;

    public GridManager Grid => GridManager.instance!;

    public UnitManager Units => UnitManager.instance!;

    public GameData State => DataProvider.instance!.gameData;

    public GUIManager Gui => GUIManager.Instance!;

    public GiftboxPanel Gift => Gui.panels.Single(p => p.GetComponent<Screen>()!.screenName == ScreenName.MystryGiftBox).GetComponent<GiftboxPanel>()!;

    public Slot Cell(int index) => Grid.gridSlots[index];

    public Box? CrateOn(int cell) => Cell(cell).item?.GetComponent<Box>();

    public int? UnitOn(int cell) => Cell(cell).CurrentUnit?.id;

    public int CrateCount => Grid.slots.Count(s => s.item?.GetComponent<Box>() is not null);

    public int CrateCountOf(BoxType kind) => Grid.slots.Count(s => s.item?.GetComponent<Box>() is { } b && b.boxType == kind);

    /// <summary>Puts the player at a level number; the shop refreshes its buttons as after a level-up.</summary>
    public void SetPlayerLevel(int levelNo)
    {
        LevelManager.instance!.playerLevels = new[] { new PlayerLevel { levelNo = levelNo } };
        ShopManager.instance?.UpdateShop();
    }

    /// <summary>Empties every open cell (and its record) so a test starts from a clear board.</summary>
    public void ClearBoard()
    {
        foreach (var slot in Grid.slots)
        {
            slot.RemoveItem();
            slot.SaveData();
        }
        Boxes.FreeSlotCheck();
    }

    /// <summary>Opens cells until that many are open.</summary>
    public void OpenCells(int count)
    {
        while (Grid.slots.Count < count)
        {
            Grid.UnlockNewGridSlot();
        }
        Host.StepFrames(1);
    }

    /// <summary>Screen point (pixels, y up) of the centre of a UI object.</summary>
    public static Vector2 ScreenOf(Component c)
    {
        var rt = (RectTransform)c.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        return rt.GetComponentInParent<Canvas>()!.CanvasToScreen(centre);
    }

    public void Tap(Component c) => Host.Tap(ScreenOf(c));

    public void TapCrate(int cell) => Tap(CrateOn(cell)!.picture!);

    public void TapCrateButton() => Tap(Boxes.timebar_Image!.transform.parent!);

    public void Dispose() => Game.Dispose();

    public static void SeedUnit(int cell, int id) => BoardRig.SeedUnit(cell, id);

    public static void SeedCrate(int cell, string kind, int level = 0) => BoardRig.SeedCrate(cell, kind, level);

    public static void SeedEmpty(int cell) => BoardRig.SeedEmpty(cell);
}
