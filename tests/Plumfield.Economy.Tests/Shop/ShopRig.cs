using System.Numerics;
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Stage;
using Plumfield.Tests.Level;
using Plumfield.Tests.Play;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Shop;

/// <summary>
/// The real board scene with its own data and managers, headless, tutorials done, the starter offer already
/// shown unless the seed deletes its key, and a fake ad client behind the real facade.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    public ShopRig(string testName, Action? seed = null)
    {
        Game = new GameHost(testName, services =>
        {
            SceneManager.RegisterScene(SceneList.Board, "Board", () => SceneList.BuildBoard(services));
            SceneManager.RegisterScene(SceneList.Stage, "Game", () => new GameObject("Stage"));
        });
        PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
        PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
        PlayerPrefs.SetInt(ShopManager.FirstTimeStarterPackShownKey, 1);
        PlayerPrefs.SetInt(LevelManager.AutoFillTutorialShownKey, 1);
        seed?.Invoke();
        Load();
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public FakeAds Ads { get; } = new();

    public AchievementsManager Achievements => AchievementsManager.instance!;

    public ShopManager Shop => ShopManager.instance!;

    public StarterPackManager Starter => StarterPackManager.instance!;

    public LevelManager Levels => LevelManager.instance!;

    public GUIManager Gui => GUIManager.Instance!;

    public GameData State => DataProvider.instance!.gameData;

    public ScreenName Current => Gui.CURRENTSCREENNAME;

    /// <summary>Loads the board scene (again, as after a restart) and lets it start.</summary>
    public void Load()
    {
        Host.Runtime.LoadSceneNow(SceneList.Board);
        Host.StepFrames(2);
        AdsControl.Instance!.client = Ads;
        // The store answers at once unless a test asks otherwise: the board's income would run on meanwhile.
        Checkout.settings = new CheckoutSettings { answer = CheckoutAnswer.Approve, delaySeconds = 0f };
        // The list is first built half a second after start.
        Host.StepSeconds(0.6f);
    }

    /// <summary>Puts the player at a level number (levels are numbered from 1 in order) with some points.</summary>
    public static void SeedLevel(int levelNo, int points = 0) => LevelRig.SeedLevel(levelNo - 1, points);

    public static void SeedCounter(string key, int value) => PlayerPrefs.SetInt(key, value);

    public GameObject Panel(ScreenName name) => Gui.panels.Single(p => p.GetComponent<Screen>()!.screenName == name);

    /// <summary>An object by its path from its canvas: "CanvasName/Child/...".</summary>
    public RectTransform Find(string path)
    {
        int cut = path.IndexOf('/');
        var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == path[..cut]);
        return (RectTransform)(canvas.transform.Find(path[(cut + 1)..]) ?? throw new InvalidOperationException("No " + path));
    }

    /// <summary>The list row of a set, by its position.</summary>
    public Transform Row(int set) => Achievements.gridRoot!.GetChild(set);

    public string RowText(int set, string child) => AchievementsManager.FindChild(Row(set), child)!.GetComponent<Text>()!.text;

    /// <summary>Taps a visible interface object through the pointer.</summary>
    public void Tap(Component c)
    {
        var rt = (RectTransform)c.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        Host.Tap(rt.GetComponentInParent<Canvas>()!.CanvasToScreen(centre));
        Host.StepFrames(2);
    }

    public void Tap(string path) => Tap(Find(path));

    public Checkout Checkout => Checkout.instance!;

    public CheckoutSheet Sheet => Panel(ScreenName.Checkout).GetComponent<CheckoutSheet>()!;

    /// <summary>Taps BUY on the open checkout sheet and waits for the store's answer.</summary>
    public void Buy()
    {
        Assert.Equal(ScreenName.Checkout, Current);
        Tap(Sheet.buyButton!.transform);
        if (Checkout.settings.delaySeconds > 0f)
        {
            Host.StepSeconds(Checkout.settings.delaySeconds + 0.2f);
        }
    }

    /// <summary>The text of the badge on the achievements button, or null while the badge is hidden.</summary>
    public string? Badge
    {
        get
        {
            var badge = Achievements.achievementsButton!.transform.GetChild(0);
            return badge.gameObject.activeSelf ? badge.GetChild(0).GetComponent<Text>()!.text : null;
        }
    }

    public void Dispose() => Game.Dispose();
}
