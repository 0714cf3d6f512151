/*
 * Holds the process-wide clock values that game code reads. Nothing here advances them: engine
 * code writes them through internal setters, while the step length, frame limit and time scale are
 * open to any caller. Reset puts clocks and settings back to their starting values.
 */
namespace Plumfield.Engine.Core;

/// <summary>Frame timing, as set by the runtime each frame.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float realtimeSinceStartup { get; internal set; }
    /// <summary>
    /// levelLoadTime must be taken from the same clock as time for this difference to hold.
    /// </summary>
    public static float timeSinceLevelLoad => time - levelLoadTime;
    public static int frameCount { get; internal set; }

    /// <summary>The longest frame the game logic sees; longer frames are clamped to it.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static bool inFixedTimeStep { get; internal set; }

    internal static float levelLoadTime;

    public static float timeScale
    {
        get => _timeScale;
        // Negative scales become 0, so -2 is stored as 0.
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>
    /// Static values survive a runtime, so without this caller-changed settings would carry over to
    /// the next.
    /// </summary>
    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = realtimeSinceStartup = levelLoadTime = 0f;
        frameCount = 0;
        _timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
