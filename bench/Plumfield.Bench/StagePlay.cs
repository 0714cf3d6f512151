
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Services;
using Plumfield.Stage;

namespace Plumfield.Bench;

/// <summary>
/// A stage in full play for the benchmarks: the game's stage scene on a very long tower (the last authored
/// level's rings repeated), the ball held down in fire mode, so that every frame has a window of live rings
/// turning, rings bursting into flying pieces, and the fire and trail effects running.
/// </summary>
internal static class StagePlay
{
    public const int EmptyScene = 90;
    private const int Rings = 200_000;

    public static void Register()
    {
        SceneList.Register(GameServices.FromData());
        SceneManager.RegisterScene(EmptyScene, "Empty", static () => new GameObject("Nothing"));
    }

    /// <summary>Loads the stage, holds the ball in fire mode and lets the flying pieces build up.</summary>
    public static void Start(EngineRuntime runtime, Action<int> runFrames)
    {
        PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 0);
        // The consent question holds the game until it is answered: answered already.
        PlayerPrefs.SetInt(TKUtilities.UserConsentKey, 1);
        runtime.LoadSceneNow(SceneList.Stage);
        var db = GameController.instance!.levelDatabase!;
        var source = db.levels[99];
        var rings = new Level.LevelBytes[Rings];
        for (int i = 0; i < Rings; i++)
        {
            rings[i] = source.levelPlatformsData[i % source.levelPlatformsData.Length];
        }
        db.levels[0] = new Level { levelPlatformTypeID = source.levelPlatformTypeID, levelPlatformsData = rings, levelPlatformType = source.levelPlatformType };
        runFrames(1);
        var ball = PlayerController.instance!;
        ball.gameObject.AddComponent<KeepFire>().Keep();
        ball.MouseDown();
        runFrames(120);
    }

    /// <summary>Keeps the gauge full, so fire mode never ends while the ball is held.</summary>
    private sealed class KeepFire : Behaviour
    {
        protected override void Update() => Keep();

        public void Keep()
        {
            var ball = PlayerController.instance;
            if (ball is null)
            {
                return;
            }
            if (!ball.isComboReached)
            {
                ball.isComboReached = true;
                ball.isComboEnabled = true;
                ball.comboObject?.SetActive(true);
                ball.comboParticleSystem?.Play();
            }
            ball.comboTimer = 1f;
        }
    }

    public static string Describe()
    {
        var tower = GameController.instance!.levelController!;
        int flying = EngineObject.FindObjectsOfType<Platform>().Count(p => p.gameObject.activeInHierarchy && !p.platformColliders[0]!.enabled);
        return $"{tower.PlatformsQueueCount} live rings, {flying} rings flying apart, score {GameController.Score}, fire {PlayerController.instance!.isComboReached}";
    }
}
