using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;

namespace Plumfield.Stage;

/// <summary>
/// The tower: which rings exist (a window below the ball that grows downward as rings are smashed), the
/// order they are smashed in, and the tower's turn.
/// </summary>
public sealed class LevelController : Behaviour
{
    /// <summary>Degrees of twist per ring.</summary>
    public const float PLATFORM_ROTATE_VALUE = 5f;

    /// <summary>Height of one ring.</summary>
    public const float PLATFORM_POSITION_VALUE = 0.5f;

    public ProjectData projectData = new();

    /// <summary>The turning parent of all rings.</summary>
    public Transform? platformsContainer;

    public Transform? pillarTransform;

    public ObjectPool? platformPool;

    public Level? level;

    /// <summary>Index of the next ring to create, counting down; negative when all rings exist.</summary>
    public int lastSpawnedPlatformIndex = -1;

    /// <summary>Live rings, top first; the first is the ring under the ball.</summary>
    public readonly List<Platform> platformsQueue = new();

    public Platform? NextPlatform => platformsQueue.Count > 0 ? platformsQueue[0] : null;

    public int PlatformsQueueCount => platformsQueue.Count;

    private int RingCount => level?.levelPlatformsData.Length ?? 0;

    public void Init(ObjectPool pool, Level level)
    {
        platformPool = pool;
        this.level = level;
        int n = level.levelPlatformsData.Length;
        if (pillarTransform is not null)
        {
            pillarTransform.localScale = new Vector3(1f, n, 1f);
            pillarTransform.localPosition = new Vector3(0f, n - 1, 0f);
        }
    }

    /// <summary>Creates the top rings: all of them when the level has fewer than count, else count - 1.</summary>
    public void SpawnPlatforms(int count)
    {
        int n = RingCount;
        lastSpawnedPlatformIndex = n - 1;
        int last = n < count ? 0 : n - count + 1;
        for (int index = n - 1; index >= last; index--)
        {
            SpawnPlatform(index);
        }
    }

    private void SpawnPlatform(int index)
    {
        if (platformPool is null || level is null || platformsContainer is null)
        {
            return;
        }
        var go = platformPool.Take();
        if (go is null)
        {
            return;
        }
        go.transform.SetParent(platformsContainer, false);
        go.transform.position = new Vector3(0f, index * PLATFORM_POSITION_VALUE, 0f);
        go.transform.localRotation = MathUtil.Euler(0f, index * PLATFORM_ROTATE_VALUE, 0f);
        go.SetActive(true);
        go.name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var platform = go.GetComponent<Platform>()!;
        float t = index / (float)RingCount;
        var preset = level.levelColorPreset ?? new LevelColorPreset();
        var color = Color.Lerp(preset.endColor, preset.startColor, t);
        platform.Init(index, level.levelPlatformsData[index].data, color, t, GameController.DefaultPlatformMaterial, GameController.ObstaclePlatformMaterial);
        platformsQueue.Add(platform);
        lastSpawnedPlatformIndex--;
    }

    /// <summary>Breaks a ring, drops the first of the queue and creates the next ring below.</summary>
    public void DestructPlatform(Platform platform)
    {
        platform.DestructObject();
        if (platformsQueue.Count > 0)
        {
            platformsQueue.RemoveAt(0);
        }
        if (lastSpawnedPlatformIndex >= 0)
        {
            SpawnPlatform(lastSpawnedPlatformIndex);
        }
    }

    protected override void FixedUpdate()
    {
        platformsContainer?.Rotate(new Vector3(0f, projectData.platformsRotationSpeed * Time.fixedDeltaTime, 0f));
    }
}
