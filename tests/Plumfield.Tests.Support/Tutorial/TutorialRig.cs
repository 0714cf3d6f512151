/*
 * Boots the board scene in a headless host so that a test can look up tutorial panels, screens and
 * canvas objects and tap them. The constructor makes the host, runs the seed, loads the board and
 * steps two frames, so saved state the board should start from belongs in the seed. The properties
 * read the scene's static instances afresh at each use, and a tap goes from object to canvas
 * centre to screen point before it reaches the host.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Tests.Tutorial;

/// <summary>The real board scene, headless, on its own data folder; the tutorial keys are whatever the seed leaves.</summary>
internal sealed class TutorialRig : IDisposable
{
    public TutorialRig(string testName, Action? seed = null)
    {
        Game = new GameHost(testName, services =>
        {
            SceneManager.RegisterScene(SceneList.Board, "Board", () => SceneList.BuildBoard(services));
            // A bare object stands under the stage's name, so a switch to that scene has something
            // to load without building the tower.
            SceneManager.RegisterScene(SceneList.Stage, "Game", () => new GameObject("Stage"));
        });
        // The seed needs the host's storage in place and must finish before the board loads, or
        // the board would start on the old keys.
        seed?.Invoke();
        Host.Runtime.LoadSceneNow(SceneList.Board);
        Host.StepFrames(2);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public TutorialManager Tutorial => TutorialManager.instance!;

    public GUIManager Gui => GUIManager.Instance!;

    public GridManager Grid => GridManager.instance!;

    public GameData State => DataProvider.instance!.gameData;

    /// <summary>
    /// A false argument leaves that key as it is; it does not clear it.
    /// </summary>
    public static void SeedTutorialsDone(bool first = true, bool second = true)
    {
        if (first)
        {
            PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
        }
        if (second)
        {
            PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
        }
    }

    /// <summary>Index of the one hint panel shown, or -1.</summary>
    public int ShownTut1 => Array.FindIndex(Tutorial.Tut1_Panel, p => p.activeSelf);

    /// <summary>
    /// Gives the first active panel's index, or -1 when none is active.
    /// </summary>
    public int ShownTut2 => Array.FindIndex(Tutorial.Tut2_Panel, p => p.activeSelf);

    /// <summary>
    /// Throws unless exactly one panel carries the name.
    /// </summary>
    public GameObject Panel(ScreenName name) => Gui.panels.Single(p => p.GetComponent<Screen>()!.screenName == name);

    /// <summary>An object by its path from its canvas: "CanvasName/Child/...".</summary>
    public RectTransform Find(string path)
    {
        // The first slash parts canvas from child path: "Hud/Top/Close" gives "Hud" and
        // "Top/Close". A path without a slash is not accepted.
        int cut = path.IndexOf('/');
        var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == path[..cut]);
        return (RectTransform)(canvas.transform.Find(path[(cut + 1)..]) ?? throw new InvalidOperationException("No " + path));
    }

    /// <summary>Screen point (pixels, y up) of the centre of a UI object.</summary>
    public static Vector2 ScreenOf(Component c)
    {
        var rt = (RectTransform)c.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are taken as opposite, so their mean is the centre: x of 100 and 300
        // gives 200.
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        return rt.GetComponentInParent<Canvas>()!.CanvasToScreen(centre);
    }

    public void Tap(Component c)
    {
        Host.Tap(ScreenOf(c));
        // Two frames let the interface act on the tap before the caller looks at it.
        Host.StepFrames(2);
    }

    public void Tap(string path) => Tap(Find(path));

    public void Dispose() => Game.Dispose();
}
