using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Plumfield.Stage;

namespace Plumfield.Scenes;

/// <summary>
/// The tower-ball stage's object tree: the board's records (for the ball's animal and the coins), the
/// camera, the tower and its ring templates, the ball with its broken model and effects, and the interface.
/// </summary>
internal static partial class StageScene
{
    /// <summary>Ring geometry: the ball rests over the middle of the ring, toward the camera.</summary>
    public const float InnerRadius = 0.55f;
    public const float OuterRadius = 1.75f;
    public const float RingThickness = 0.3f;
    public const float PillarRadius = 0.5f;
    public const float BallRadius = 0.3f;

    /// <summary>Where the ball sits: the ring's middle radius, on the camera's side (-z).</summary>
    public static readonly Vector3 BallPlace = new(0f, 0f, -(InnerRadius + OuterRadius) * 0.5f);

    public static void Build()
    {
        var board = DataAssets.LoadBoard();
        var db = StageData.LoadLevels();
        var settings = StageData.LoadSettings();
        var playerLevels = PlayerLevelTable.Load();
        EventSystem.Ensure();
        // Space holds the ball; Enter presses the focused button.
        BoardScene.StyleFocusRing(spaceSubmits: false);

        var managers = new GameObject("Managers");
        var provider = managers.AddComponent<DataProvider>();
        provider.gameData = board.gameData;
        provider.slots = board.slots;
        provider.units = board.units;
        var unitManager = managers.AddComponent<UnitManager>();
        unitManager.units = board.units;
        for (int id = 0; id < board.units.Count; id++)
        {
            unitManager.unitItemObjects.Add(AnimalRider(id));
        }

        var audio = settings.audioSettings;
        audio.destructClip = StageSounds.Destruct;
        audio.bounceClip = StageSounds.BallBounce;
        audio.playerHitClip = StageSounds.PlayerHit;
        audio.gameOverClip = StageSounds.GameOver;
        audio.winClip = StageSounds.Won;
        audio.musicClips = GameSounds.MusicClips();

        foreach (var type in db.levelPlatformTypes)
        {
            type.ringTemplate = RingTemplate(type.elementsAmount);
        }
        db.Init();

        var controllerObject = new GameObject("GameController");
        var gc = controllerObject.AddComponent<GameController>();
        gc.projectData = settings.projectData;
        gc.audioSettings = audio;
        gc.adsSettings = settings.adsSettings;
        var press = controllerObject.AddComponent<ButtonPressSound>();
        press.clip = GameSounds.Press();
        press.UseAudioController();
        gc.levelDatabase = db;
        gc.defaultPlatformMaterial = new Material("Platform") { color = Color.white };
        gc.obstaclePlatformMaterial = new Material("Obstacle") { color = StageArt.Obstacle };

        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.transform.rotation = MathUtil.LookRotation(new Vector3(0.3f, -0.8f, 0.55f), Vector3.UnitY);
        RenderSettings.ambientLight = new Color(0.55f, 0.55f, 0.58f);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        cameraObject.transform.position = new Vector3(0f, 8f, -8.6f);
        cameraObject.transform.rotation = MathUtil.Euler(18f, 0f, 0f);
        gc.mainCamera = camera;

        var tower = BuildTower(settings.projectData);
        gc.levelController = tower;

        var player = BuildPlayer(settings.projectData, audio, tower);
        gc.playerController = player;

        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.target = player.playerTransform;
        gc.cameraFollow = follow;
        gc.winParticle = WinConfetti(cameraObject.transform);

        BuildInterface(gc, player, playerLevels);
    }

    // The animal that rides the ball: the unit's icon as a picture facing the camera, a little in front of
    // and above the ball's centre.
    private static Prefab AnimalRider(int id) => new("AnimalRider_" + id, parent =>
    {
        var root = GameObject.Create("AnimalRider", parent);
        var picture = GameObject.Create("Animal", root.transform);
        picture.transform.localPosition = new Vector3(0f, BallRadius * 1.25f, -BallRadius * 0.9f);
        var billboard = picture.AddComponent<Billboard>();
        billboard.sprite = BoardArt.Sprite(StageArt.Rider(id));
        billboard.size = 0.75f;
        return root;
    });

    private static Prefab RingTemplate(int segments) => new("Ring" + segments, parent =>
    {
        var ring = GameObject.Create("Ring", parent);
        // The ring gathers its parts when it wakes, so it wakes once they exist.
        ring.SetActive(false);
        var platform = ring.AddComponent<Platform>();
        var parts = new Transform[segments];
        float step = 360f / segments;
        for (int j = 0; j < segments; j++)
        {
            var part = GameObject.Create("Part" + j.ToString(System.Globalization.CultureInfo.InvariantCulture), ring.transform);
            part.transform.localPosition = StageMeshes.SegmentMiddle(j * step, step) - new Vector3(0f, RingThickness * 0.5f, 0f);
            var mesh = StageMeshes.Segment(segments, j * step, step);
            part.AddComponent<MeshFilter>().sharedMesh = mesh;
            part.AddComponent<MeshRenderer>();
            part.AddComponent<MeshCollider>().sharedMesh = mesh;
            parts[j] = part.transform;
        }
        platform.platformParts = parts;
        ring.SetActive(true);
        return ring;
    });

    private static LevelController BuildTower(ProjectData projectData)
    {
        var tower = new GameObject("Tower");
        var level = tower.AddComponent<LevelController>();
        level.projectData = projectData;
        var container = GameObject.Create("PlatformsContainer", tower.transform);
        level.platformsContainer = container.transform;
        // The pillar's holder halves its height so that the pillar, scaled by the ring count and placed
        // at n - 1, spans the tower from just below ring 0 to the top ring.
        var holder = GameObject.Create("PillarHolder", tower.transform);
        holder.transform.localScale = new Vector3(1f, LevelController.PLATFORM_POSITION_VALUE, 1f);
        var pillar = GameObject.Create("Pillar", holder.transform);
        pillar.AddComponent<MeshFilter>().sharedMesh = StageMeshes.Pillar();
        pillar.AddComponent<MeshRenderer>().sharedMaterial = new Material("Pillar") { color = StageArt.Pillar };
        level.pillarTransform = pillar.transform;
        return level;
    }
}
