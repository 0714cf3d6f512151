/*
 * Owns the game objects and behaviours and drives them through the frame. Step advances the
 * clocks, drains work from other threads, runs pending Starts, fixed steps, Update, coroutines,
 * LateUpdate and drawing, then carries out queued destruction and a requested scene change.
 * Behaviours enter through OnComponentAdded, directly or as a deferred batch, and Activate,
 * EnableBehaviour and DisableBehaviour pair their hooks through flags on the behaviour. Destroyed
 * behaviours stay in the dispatch lists until ProcessDestroyQueue compacts them, so a running pass
 * keeps its place. The lists are not locked; other threads hand in work through MainThread.
 */
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Core;

/// <summary>
/// The object world and its frame loop. One runtime is current per process; hosts create it, drive
/// <see cref="Step"/> and dispose it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    /// <summary>
    /// In order of registration, inactive objects included; the Find methods and RootIndexOf depend
    /// on this order.
    /// </summary>
    private readonly List<GameObject> _objects = new();
    /// <summary>
    /// The three dispatch lists hold only behaviours whose type overrides the hook, in the order
    /// they were added.
    /// </summary>
    private readonly List<Behaviour> _updates = new();
    private readonly List<Behaviour> _lateUpdates = new();
    private readonly List<Behaviour> _fixedUpdates = new();
    private readonly List<Behaviour> _allBehaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// The due time is on the scaled clock, so a time scale of zero holds these back.
    /// </summary>
    private readonly List<(EngineObject obj, float due)> _delayedDestroys = new();
    private readonly List<Behaviour> _deferredAwake = new();
    private readonly List<Behaviour> _scratch = new();
    /// <summary>
    /// Number of open deferrals; the batch is activated when it returns to zero.
    /// </summary>
    private int _deferDepth;
    private bool _compactNeeded;
    /// <summary>
    /// Scaled time not yet used up by fixed steps, carried over to the next frame.
    /// </summary>
    private float _fixedAccumulator;
    private bool _disposed;

    public EngineRuntime()
    {
        // Checked before the resets below, so a refused second runtime leaves the static state of
        // the running one untouched.
        if (Current is not null)
        {
            throw new InvalidOperationException("Another engine runtime is still running; dispose it first");
        }
        Time.Reset();
        Input.Reset();
        Application.Reset();
        SceneManager.ClearListeners();
        Current = this;
    }

    public static EngineRuntime? Current { get; private set; }

    internal static EngineRuntime Require() => Current ?? throw new InvalidOperationException("No engine runtime is running");

    internal SceneRegistry Scenes { get; } = new();

    internal CoroutineScheduler Coroutines { get; } = new();

    /// <summary>Work handed back from other threads; drained at the start of every frame, before Update.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>After input is read and before Update: pointer routing runs here.</summary>
    public event Action? BeforeUpdate;

    /// <summary>After each fixed step's FixedUpdate calls: physics and physics-step tweens run here.</summary>
    public event Action? AfterFixedStep;

    /// <summary>After LateUpdate: frame tweens, effects and other per-frame engine services.</summary>
    public event Action? AfterLateUpdate;

    /// <summary>Drawing of the frame, by the window host.</summary>
    public event Action? Render;

    /// <summary>Drawing over everything of <see cref="Render"/>: the canvas UI.</summary>
    public event Action? RenderOverlay;

    /// <summary>Raised just before the objects of a scene are torn down for the next one.</summary>
    public event Action? SceneUnloading;

    public int ObjectCount => _objects.Count;

    public int BehaviourCount => _allBehaviours.Count;

    public IReadOnlyList<GameObject> Objects => _objects;

    // ---- creation ----

    internal void Register(GameObject go) => _objects.Add(go);

    /// <summary>
    /// Position of t among the root objects, or -1 when it has a parent or is not registered. With
    /// A, its child B, and C registered in that order, C gives 1, since B is not counted.
    /// </summary>
    internal int RootIndexOf(Transform t)
    {
        int i = 0;
        foreach (var go in _objects)
        {
            if (go.transform.parent is null)
            {
                if (go.transform == t)
                {
                    return i;
                }
                i++;
            }
        }
        return -1;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b)
        {
            // Components that are not behaviours hear of their activity at once, even while a
            // deferral is open.
            if (c.gameObject.activeInHierarchy)
            {
                c.OnHierarchyActiveChanged(true);
            }
            return;
        }
        _allBehaviours.Add(b);
        if ((b.hooks & HookFlags.Update) != 0) { _updates.Add(b); }
        if ((b.hooks & HookFlags.LateUpdate) != 0) { _lateUpdates.Add(b); }
        if ((b.hooks & HookFlags.FixedUpdate) != 0) { _fixedUpdates.Add(b); }
        // Already in the dispatch lists, but not started, so a pass skips it until the batch has
        // been activated.
        if (_deferDepth > 0)
        {
            _deferredAwake.Add(b);
            return;
        }
        if (b.gameObject.activeInHierarchy)
        {
            // Awake and OnEnable run inside the call that adds the component; Start waits for
            // RunStarts.
            Activate(b);
        }
    }

    /// <summary>While open, Awake and OnEnable wait until every object of the batch exists (scene loading).</summary>
    public IDisposable DeferAwake()
    {
        _deferDepth++;
        return new Deferral(this);
    }

    private sealed class Deferral(EngineRuntime rt) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an outer deferral would close
            // early.
            if (_done)
            {
                return;
            }
            _done = true;
            if (--rt._deferDepth == 0)
            {
                // The depth is zero by now, so behaviours added by these Awakes activate at once.
                // The list is copied and emptied first because an Awake may open a deferral of its
                // own.
                var batch = rt._deferredAwake.ToArray();
                rt._deferredAwake.Clear();
                foreach (var b in batch)
                {
                    // An Awake earlier in the batch may have destroyed or deactivated this one. If
                    // merely inactive, it wakes when its object becomes active.
                    if (!b.IsDestroyed && b.gameObject.activeInHierarchy)
                    {
                        rt.Activate(b);
                    }
                }
            }
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            // Set before the call, so a change of activity made inside Awake cannot run Awake
            // again.
            b.awoken = true;
            Guard(b, static x => x.CallAwake());
            // Awake may have destroyed or deactivated its own object; OnEnable then waits for the
            // next activation.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy)
            {
                return;
            }
        }
        // Awake may have switched enabled off and on, which has already run OnEnable; the flag
        // prevents a second call.
        if (b.enabled && !b.enabledCalled)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        // Set before the call, so a behaviour that disables itself in OnEnable still gets its
        // OnDisable.
        b.enabledCalled = true;
        Guard(b, static x => x.CallOnEnable());
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        // OnDisable answers an earlier OnEnable only. A behaviour that never woke, or is already
        // disabled, is left alone.
        if (!b.enabledCalled)
        {
            return;
        }
        b.enabledCalled = false;
        Guard(b, static x => x.CallOnDisable());
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (_deferDepth > 0 && active)
        {
            return; // the deferred batch activates what is active when it closes
        }
        _scratch.Clear();
        // Lists are reused: a change of activity happens every frame a drag crosses cells. Handlers may
        // change activity again, so each nested call takes its own.
        var components = _subtreeLists.Count > 0 ? _subtreeLists.Pop() : new List<Component>();
        // The list is filled before any handler runs, so handlers may add components or move
        // children without disturbing the loop.
        CollectSubtree(root, components);
        if (!active)
        {
            // Done before the handlers run, so the routines have already ended when OnDisable is
            // called.
            Coroutines.StopAllOfSubtree(root);
        }
        try
        {
            NotifySubtree(components, active);
        }
        finally
        {
            // In a finally block because OnHierarchyActiveChanged on other components is not
            // guarded and may throw. Lists grown beyond 1024 entries are left to the garbage
            // collector, so one large subtree does not hold its memory for good.
            components.Clear();
            if (components.Capacity <= 1024)
            {
                _subtreeLists.Push(components);
            }
        }
    }

    private readonly Stack<List<Component>> _subtreeLists = new();

    private void NotifySubtree(List<Component> components, bool active)
    {
        foreach (var c in components)
        {
            // A handler earlier in the list may have destroyed this component.
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c is Behaviour b)
            {
                if (active)
                {
                    // Likewise, a handler may have switched the object off again since the list
                    // was made.
                    if (c.gameObject.activeInHierarchy)
                    {
                        Activate(b);
                    }
                }
                else
                {
                    DisableBehaviour(b);
                }
            }
            else
            {
                c.OnHierarchyActiveChanged(active);
            }
        }
    }

    // Components of the objects under root whose activity follows root's (children inactive themselves are skipped).
    private static void CollectSubtree(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                CollectSubtree(child, into);
            }
        }
    }

    /// <summary>
    /// Logs an exception from a script hook and returns normally, so one failing script does not
    /// keep the others from being called.
    /// </summary>
    private static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj)
    {
        // Several Destroy calls on one object in a frame queue it just once.
        if (!obj.destroyPending)
        {
            obj.destroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void QueueDelayedDestroy(EngineObject obj, float delay) => _delayedDestroys.Add((obj, Time.time + delay));

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the game object, not its transform");
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// Goes in stages: disable, stop routines, call OnDestroy across the whole subtree, and only
    /// then mark anything destroyed. OnDestroy handlers can therefore still use the other objects
    /// and components of the subtree, which would compare equal to null once marked.
    /// </summary>
    private void DestroyGameObject(GameObject go)
    {
        if (go.activeInHierarchy)
        {
            OnHierarchyActiveChanged(go, false);
        }
        // The object still counts as active during the OnDisable calls above, so a handler could
        // have started a new routine; this stops it.
        Coroutines.StopAllOfSubtree(go);
        var all = new List<GameObject>();
        CollectObjects(go, all);
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                // Only a behaviour that had its Awake gets OnDestroy.
                if (c is Behaviour b && b.awoken && !b.IsDestroyed)
                {
                    Guard(b, static x => x.CallOnDestroy());
                }
            }
        }
        go.transform.DetachFromParentForDestroy();
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                c.IsDestroyed = true;
                c.OnRemoved();
            }
            o.IsDestroyed = true;
        }
        _objects.RemoveAll(static o => o.IsDestroyed);
        // The behaviour lists are not trimmed here, because DestroyImmediate may be called from
        // inside Update; removing an entry would shift the list under Dispatch and make it skip a
        // behaviour.
        _compactNeeded = true;
    }

    private static void CollectObjects(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            CollectObjects(t.GetChild(i).gameObject, into);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledCalled)
            {
                DisableBehaviour(b);
            }
            Coroutines.StopAll(b);
            if (b.awoken)
            {
                Guard(b, static x => x.CallOnDestroy());
            }
            _compactNeeded = true;
        }
        c.IsDestroyed = true;
        c.OnRemoved();
        // Comes last, so OnRemoved runs while the component is still on its object.
        c.gameObject.RemoveComponent(c);
    }

    private void ProcessDestroyQueue()
    {
        // Walked from the end, because RemoveAt moves the later entries down and a forward loop
        // would skip one. Entries falling due in the same frame are therefore queued last added
        // first.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.time >= _delayedDestroys[i].due)
            {
                QueueDestroy(_delayedDestroys[i].obj);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Repeats until the queue stays empty, so objects that an OnDestroy handler destroys also
        // go this frame. The copy lets handlers add to the queue meanwhile.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                DestroyNow(o);
            }
        }
        if (_compactNeeded)
        {
            _compactNeeded = false;
            _updates.RemoveAll(static b => b.IsDestroyed);
            _lateUpdates.RemoveAll(static b => b.IsDestroyed);
            _fixedUpdates.RemoveAll(static b => b.IsDestroyed);
            _allBehaviours.RemoveAll(static b => b.IsDestroyed);
            _startQueue.RemoveAll(static b => b.IsDestroyed);
        }
    }

    // ---- scenes ----

    /// <summary>Builds a registered scene now (the host's first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        // Checked before anything is torn down, so an unknown index leaves the current scene
        // standing.
        if (!Scenes.IsRegistered(buildIndex))
        {
            throw new ArgumentException($"Scene {buildIndex} is not registered");
        }
        SwitchScene(buildIndex);
    }

    private void SwitchScene(int index)
    {
        SceneUnloading?.Invoke();
        // Follows the unload listeners, so preferences they set are already in place for this
        // commit.
        PlayerPrefs.Commit(durable: false);
        // Works on a copy, since each DestroyNow removes objects from the list. Only roots are
        // visited: children go with their root, and the root carries the dontDestroyOnLoad flag.
        foreach (var go in _objects.ToArray())
        {
            if (!go.IsDestroyed && go.transform.parent is null && !go.dontDestroyOnLoad)
            {
                DestroyNow(go);
            }
        }
        // Entries for objects that were kept stay queued, so a delayed destroy still reaches them
        // in the new scene.
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        _delayedDestroys.RemoveAll(static d => d.obj.IsDestroyed);
        Time.levelLoadTime = Time.time;
        Application.idleFrameRate = 0;
        // The block closes before RaiseLoaded, so listeners find the active objects awake; their
        // Start comes with the next Step.
        using (DeferAwake())
        {
            Scenes.Build(index);
        }
        SceneManager.RaiseLoaded(Scenes.Active);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        // Keeps the clocks from running backwards.
        if (realDelta < 0f)
        {
            realDelta = 0f;
        }
        Time.frameCount++;
        Time.realtimeSinceStartup += realDelta;
        // Real time takes the full delta, game time a capped one. With a cap of 0.1, a delta of
        // 0.5 and a time scale of 2, realtimeSinceStartup grows by 0.5, unscaledTime by 0.1 and
        // time by 0.2.
        float unscaled = MathF.Min(realDelta, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        float scaled = unscaled * Time.timeScale;

        Input.BeginFrame();
        Input.ApplyScriptedKeys();
        // Comes before RunStarts, so behaviours created by this work get Start before the fixed
        // steps of the same frame.
        MainThread.Drain();
        RunStarts();

        _fixedAccumulator += scaled;
        float fixedDt = Time.fixedDeltaTime;
        // The small margin lets a step run when rounding leaves the sum just short. With a step of
        // 0.02 and 0.05 of scaled time, two steps run and 0.01 carries over. The test for a
        // positive step avoids an endless loop at zero.
        while (_fixedAccumulator >= fixedDt - 1e-6f && fixedDt > 0f)
        {
            _fixedAccumulator -= fixedDt;
            Time.inFixedTimeStep = true;
            // Scripts read the step length as deltaTime here; the frame's own value is set after
            // the loop. Time.time has not advanced yet and still shows the previous frame.
            Time.deltaTime = fixedDt;
            Time.fixedTime += fixedDt;
            Dispatch(_fixedUpdates, static b => b.CallFixedUpdate());
            AfterFixedStep?.Invoke();
            Coroutines.Resume(WaitKind.FixedUpdate);
            Time.inFixedTimeStep = false;
        }

        Time.deltaTime = scaled;
        Time.time += scaled;

        BeforeUpdate?.Invoke();
        // Runs again for behaviours enabled by the fixed steps or by BeforeUpdate, since Dispatch
        // skips whatever has not started.
        RunStarts();
        Dispatch(_updates, static b => b.CallUpdate());
        Coroutines.Resume(WaitKind.NextFrame);
        Dispatch(_lateUpdates, static b => b.CallLateUpdate());
        AfterLateUpdate?.Invoke();
        Render?.Invoke();
        RenderOverlay?.Invoke();
        Coroutines.Resume(WaitKind.EndOfFrame);
        // Follows drawing and the EndOfFrame routines, so an object destroyed during Update is
        // still there for both.
        ProcessDestroyQueue();
        Input.EndFrame();
        PlayerPrefs.Tick();
        // Taken last, so the old scene finishes its frame before it is torn down.
        var request = Scenes.TakeRequest();
        if (request is not null)
        {
            SwitchScene(request.Value);
        }
    }

    private void RunStarts()
    {
        // Loops because a Start may create further behaviours; theirs run in this same call. New
        // entries go to the queue while the batch is being walked.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared even when Start is skipped, so a behaviour disabled in the meantime is
                // queued again when next enabled.
                b.startQueued = false;
                if (!b.started && b.isActiveAndEnabled)
                {
                    b.started = true;
                    Guard(b, static x => x.CallStart());
                }
            }
        }
    }

    private static void Dispatch(List<Behaviour> list, Action<Behaviour> call)
    {
        // Walks by index with a live count, since hooks may add behaviours to the list. Newcomers
        // are reached but skipped, as they have not started.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.enabledCalled || b.IsDestroyed)
            {
                continue;
            }
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    // ---- application reports ----

    public void SetFocus(bool focused)
    {
        // A repeated report of the same state is ignored, so handlers hear only changes.
        if (Application.isFocused == focused)
        {
            return;
        }
        // Changed before the broadcast, so handlers reading Application see the new state.
        Application.isFocused = focused;
        Broadcast(b => b.CallFocus(focused));
        if (!focused)
        {
            PlayerPrefs.Commit(durable: false);
        }
    }

    public void SetPaused(bool paused)
    {
        if (Application.isPaused == paused)
        {
            return;
        }
        Application.isPaused = paused;
        Broadcast(b => b.CallPause(paused));
        if (paused)
        {
            // Follows the broadcast, so preferences set by pause handlers are in place.
            PlayerPrefs.Commit(durable: false);
        }
    }

    /// <summary>Tells every behaviour the game is quitting and commits the save durably.</summary>
    public void Quit()
    {
        Broadcast(static b => b.CallQuit());
        PlayerPrefs.Commit(durable: true);
    }

    private void Broadcast(Action<Behaviour> call)
    {
        // Works on a copy because handlers may add behaviours; activity is tested just before each
        // call, so one switched off by an earlier handler is left out.
        foreach (var b in _allBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled)
            {
                Guard(b, call);
            }
        }
    }

    // ---- queries ----

    internal T? FindObjectOfType<T>() where T : class
    {
        // Returns the first match in registration order, and passes over inactive objects.
        foreach (var go in _objects)
        {
            if (!go.activeInHierarchy)
            {
                continue;
            }
            var c = go.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.activeInHierarchy)
            {
                list.AddRange(go.GetComponents<T>());
            }
        }
        return list;
    }

    internal GameObject? FindByName(string name)
    {
        // A name with a slash is a path from a root. For "Canvas/Panel/Button", each active root
        // named Canvas is asked for "Panel/Button" until one has it active.
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var first = name[..slash];
            foreach (var go in _objects)
            {
                if (go.transform.parent is null && go.name == first && go.activeInHierarchy)
                {
                    var t = go.transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy)
                    {
                        return t.gameObject;
                    }
                }
            }
            return null;
        }
        foreach (var go in _objects)
        {
            if (go.name == name && go.activeInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (go.tag == tag && go.activeInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            // Unlike a scene change, this also destroys roots marked dontDestroyOnLoad. Current is
            // still set, so OnDestroy handlers can use the runtime.
            foreach (var go in _objects.ToArray())
            {
                if (!go.IsDestroyed && go.transform.parent is null)
                {
                    DestroyNow(go);
                }
            }
            Coroutines.Clear();
        }
        finally
        {
            // Runs even when the teardown throws, so a new runtime can be created afterwards.
            MainThread.Close();
            Current = null;
        }
    }
}
