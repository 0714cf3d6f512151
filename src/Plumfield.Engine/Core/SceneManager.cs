/*
 * Keeps scene-building callbacks by index and at most one pending load. The static methods forward
 * to the current runtime's registry, where Request checks and records an index, TakeRequest hands
 * it over and clears it, and Build runs the callback. A scene must be registered before it is
 * requested, because unknown ones are rejected at once.
 */
namespace Plumfield.Engine.Core;

public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>Scenes registered by build index and name; a load switches at the end of the frame.</summary>
public static class SceneManager
{
    public static event Action<Scene>? sceneLoaded;

    public static void RegisterScene(int buildIndex, string name, Action build) => EngineRuntime.Require().Scenes.Register(buildIndex, name, build);

    public static void LoadScene(int buildIndex) => EngineRuntime.Require().Scenes.Request(buildIndex, null);

    public static void LoadScene(string name) => EngineRuntime.Require().Scenes.Request(null, name);

    /// <summary>A load was asked for and accepted this frame; it happens at the end of the frame.</summary>
    public static bool isLoadPending => EngineRuntime.Current?.Scenes.HasRequest ?? false;

    /// <summary>
    /// Index -1 marks the absence of a scene, which makes IsValid false.
    /// </summary>
    public static Scene GetActiveScene() => EngineRuntime.Current?.Scenes.Active ?? new Scene(-1, "");

    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s);

    /// <summary>
    /// The event is static, so handlers outlive a runtime unless dropped here.
    /// </summary>
    internal static void ClearListeners() => sceneLoaded = null;
}

internal sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, Action build)> _byIndex = new();
    private (int? index, string? name)? _request;

    public Scene Active { get; private set; } = new(-1, "");

    public int ActiveHandle { get; private set; }

    public bool HasRequest => _request is not null;

    /// <summary>
    /// Registering an index again replaces its name and callback.
    /// </summary>
    public void Register(int index, string name, Action build) => _byIndex[index] = (name, build);

    public bool IsRegistered(int index) => _byIndex.ContainsKey(index);

    public void Request(int? index, string? name)
    {
        int? resolved = index;
        if (name is not null)
        {
            // The loop runs on after a match, so among duplicate names the last one enumerated
            // wins.
            foreach (var (i, entry) in _byIndex)
            {
                if (entry.name == name)
                {
                    resolved = i;
                }
            }
        }
        if (resolved is null || !_byIndex.ContainsKey(resolved.Value))
        {
            Debug.LogError($"Scene '{name ?? index?.ToString()}' couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        // A later accepted request overwrites an earlier one, while a rejected request leaves it
        // pending. The name is already resolved, so only the index is stored.
        _request = (resolved, null);
    }

    /// <summary>Takes the pending request, if any: the index to load.</summary>
    public int? TakeRequest()
    {
        var r = _request;
        _request = null;
        return r?.index;
    }

    public void Build(int index)
    {
        var (name, build) = _byIndex[index];
        // The handle grows on every build, so reloading the same index still yields a new one.
        // Active is set before the callback runs, so code inside it already sees the new scene.
        ActiveHandle++;
        Active = new Scene(index, name);
        build();
    }
}
