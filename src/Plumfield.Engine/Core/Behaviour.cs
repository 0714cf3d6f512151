/*
 * Gives scripted components their overridable hooks and the flags by which EngineRuntime pairs and
 * orders the calls. The constructor asks HookCache which per-frame hooks the concrete type
 * overrides, so the runtime lists a behaviour only where it has work to do. The runtime reaches
 * the protected hooks through the Call wrappers; a change of enabled goes the other way, from the
 * behaviour to the runtime. Coroutines and delayed Invoke calls are handed to the runtime's
 * scheduler.
 */
using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;

namespace Plumfield.Engine.Core;

/// <summary>
/// A scripted component. The runtime calls Awake and OnEnable when it becomes active, Start before its
/// first Update, then Update, LateUpdate and FixedUpdate each frame or step while it is active and enabled,
/// and OnDisable and OnDestroy on the way out.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// True while the behaviour sits in the runtime's start queue; keeps a quick off and on from
    /// queuing Start twice.
    /// </summary>
    internal bool startQueued;
    /// <summary>
    /// True between OnEnable and its matching OnDisable. The frame loop tests this flag, not
    /// enabled.
    /// </summary>
    internal bool enabledCalled;
    internal readonly HookFlags hooks;

    protected Behaviour()
    {
        hooks = HookCache.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // Before Awake, or on an inactive object, only the field changes; the runtime reads it
            // when it later activates the behaviour.
            if (IsDestroyed || !awoken || !gameObject.activeInHierarchy)
            {
                return;
            }
            if (value)
            {
                EngineRuntime.Require().EnableBehaviour(this);
            }
            else
            {
                EngineRuntime.Require().DisableBehaviour(this);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && awoken && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        // Reduces to awoken and active in the hierarchy, so a disabled behaviour can still start
        // routines.
        if (!isActiveAndEnabled && !(awoken && gameObject.activeInHierarchy))
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return Coroutine.Finished;
        }
        return EngineRuntime.Require().Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            EngineRuntime.Require().Coroutines.Stop(routine);
        }
    }

    /// <summary>
    /// Does nothing when no runtime is current, where StartCoroutine would throw.
    /// </summary>
    public void StopAllCoroutines() => EngineRuntime.Current?.Coroutines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        // Looks the method up now, so a wrong name throws at the call and not after the delay.
        // Only a parameterless method matches, and private methods of a base class are not found.
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{GetType().Name} has no method {methodName}");
        StartCoroutine(InvokeLater(() => m.Invoke(this, null), delay));
    }

    public void Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        // Even a delay of zero waits for the scheduler's next NextFrame pass.
        yield return new WaitForSeconds(delay);
        action();
    }
}

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class HookCache
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    public static HookFlags For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var flags = HookFlags.None;
        if (Overrides(type, "Update")) { flags |= HookFlags.Update; }
        if (Overrides(type, "LateUpdate")) { flags |= HookFlags.LateUpdate; }
        if (Overrides(type, "FixedUpdate")) { flags |= HookFlags.FixedUpdate; }
        return flags;
    });

    private static bool Overrides(Type type, string method)
    {
        // GetMethod returns the most derived version. If A overrides Update and B derives from A,
        // the lookup on B gives A as declaring type, so B counts too; without an override it gives
        // Behaviour.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
