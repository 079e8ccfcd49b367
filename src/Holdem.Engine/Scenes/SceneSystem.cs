/*
 * Keeps the named scene builders, the active and kept scenes, and the flat list of behaviours, and
 * turns changes to objects into component hooks. Scene objects report added components, activation
 * changes and destroy requests here. Waking is held back while a build is open (`buildDepth` above
 * zero), and destroys and loads wait in `destroyQueue` and `pendingLoad`. Each frame the runtime
 * calls `RunStartsAndUpdates`, `RunLateUpdates`, `ProcessDestroyQueue` and `ProcessPendingLoad`,
 * in that order. An exception from a hook goes to `Runtime.ReportException`, which logs it and
 * throws again only if `RethrowExceptions` is set.
 */
namespace Holdem.Engine.Scenes;

/// <summary>
/// A runtime's scenes: registration by name, loading (replacing the active scene at the end of the
/// frame, keeping kept objects), and the component hooks that go with objects being built,
/// activated, deactivated and destroyed.
/// </summary>
public sealed class SceneSystem
{
    private readonly Runtime runtime;
    /// <summary>
    /// Ordinal comparison makes scene names case-sensitive; registering a name again replaces its
    /// builder.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Component> pendingWake = new();
    /// <summary>
    /// Holds both `SceneObject` and `Component` entries, told apart by type when the queue is
    /// processed.
    /// </summary>
    private readonly List<object> destroyQueue = new();
    private long nextOrder;
    /// <summary>
    /// Number of open build scopes. A template instantiated inside a scene builder raises it from 1
    /// to 2, so the template's components wait for the scene's scope to close.
    /// </summary>
    private int buildDepth;
    private string? pendingLoad;
    private bool behavioursDirty;

    internal SceneSystem(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("");
        KeptScene = new Scene("DontDestroyOnLoad");
    }

    /// <summary>The scene most recently loaded (an unnamed empty scene before any load).</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyCollection<string> RegisteredScenes => builders.Keys;

    /// <summary>The name of the scene whose load is waiting for the end of the frame, if any.</summary>
    public string? PendingLoad => pendingLoad;

    /// <summary>Registers the builder that creates a scene's objects ("authored content").</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene to replace the active one at the end of the current frame.</summary>
    public void Load(string name)
    {
        // An unknown name is logged and leaves an earlier request in place; a second registered
        // name replaces the first, so the last request in a frame wins.
        if (!builders.ContainsKey(name))
        {
            runtime.Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        pendingLoad = name;
    }

    /// <summary>Replaces the active scene at once (start-up and tests, outside a frame's hooks).</summary>
    public void LoadNow(string name)
    {
        // Checked before any teardown, so an unknown name leaves the active scene as it was.
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        // Cleared before any hook runs, so a `Load` called from `OnDestroy`, the builder, `Awake`
        // or a loaded handler stays pending for the next `ProcessPendingLoad`.
        pendingLoad = null;
        using var scope = runtime.Enter();
        // Iterates over a copy because `TearDown` detaches each root from this list.
        foreach (var root in ActiveScene.roots.ToArray()) TearDown(root);
        ProcessDestroyQueue();
        var scene = new Scene(name);
        // Must be set before the builder runs: an object created without a parent adds itself to
        // the roots of `ActiveScene`.
        ActiveScene = scene;
        // Holding back the waking lets an `Awake` find objects that the builder creates later than
        // its own.
        using (BeginBuild())
        {
            builder(scene);
        }
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, "scene loaded handler");
        }
    }

    /// <summary>The first active object of that name (or root-relative path) in the active and kept scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in AllRoots())
        {
            if (!root.ActiveInHierarchy) continue;
            if (name.Contains('/'))
            {
                // For "Canvas/Panel/Words" the root must be named "Canvas", and "Panel/Words" is
                // then looked up below it.
                int slash = name.IndexOf('/');
                if (root.Name == name[..slash])
                {
                    var found = root.Find(name[(slash + 1)..]);
                    if (found is { ActiveInHierarchy: true }) return found;
                }
                continue;
            }
            if (root.Name == name) return root;
            // `root.Find` would also return inactive objects, so names are searched with a walk
            // that skips inactive branches.
            var deep = FindActive(root, name);
            if (deep != null) return deep;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but also finds inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var root in AllRoots())
        {
            if (root.IsDestroyed) continue;
            if (root.Name == name) return root;
            var deep = root.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Roots of the active scene, then of the kept scene.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        // The copies let callers create or destroy roots while iterating. The kept roots are
        // copied only when reached, so an active root moved to the kept scene during the loop is
        // returned twice.
        foreach (var r in ActiveScene.roots.ToArray()) yield return r;
        foreach (var r in KeptScene.roots.ToArray()) yield return r;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var c in o.ChildList)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var deeper = FindActive(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    internal BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal readonly struct BuildScope : IDisposable
    {
        private readonly SceneSystem owner;
        internal BuildScope(SceneSystem owner) => this.owner = owner;
        public void Dispose() => owner.EndBuild();
    }

    private void EndBuild()
    {
        // Only the outermost scope wakes components; inner ones just lower the count.
        if (--buildDepth > 0) return;
        // Components of a finished build wake in creation order; those on inactive objects wait for activation.
        var batch = pendingWake.ToArray();
        // Emptied before waking, since an `Awake` may open and close a build of its own, which
        // uses this list again.
        pendingWake.Clear();
        foreach (var c in batch)
        {
            // An earlier `Awake` in the batch may have activated this component's object and so
            // woken it already.
            if (c.IsTornDown || c.Awoken) continue;
            if (c.SceneObject.ActiveInHierarchy) Wake(c);
        }
    }

    internal void Register(Behaviour b)
    {
        b.Order = nextOrder++;
        behaviours.Add(b);
    }

    internal void OnComponentAdded(Component c)
    {
        if (buildDepth > 0) pendingWake.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        // Set before the call so that activation changes made inside `Awake` cannot run it a
        // second time. A component whose `Awake` throws still counts as awoken.
        c.Awoken = true;
        try
        {
            c.Awake();
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"{c.GetType().Name}.Awake");
        }
        // Everything is tested again because `Awake` may have disabled the behaviour, deactivated
        // its object, or already caused it to be enabled.
        if (c is Behaviour b && !b.IsTornDown && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledState)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // Set before the hook, so an `OnEnable` that sets `Enabled` to false leads straight to
        // `OnDisable`.
        b.EnabledState = true;
        try
        {
            b.OnEnable();
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"{b.GetType().Name}.OnEnable");
        }
    }

    private void Disable(Behaviour b)
    {
        b.EnabledState = false;
        try
        {
            b.OnDisable();
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"{b.GetType().Name}.OnDisable");
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // Hooks run only when the wanted state differs from `EnabledState`. Disabling this way
        // leaves the behaviour's routines running, unlike `Deactivate`.
        bool should = b.Enabled && b.SceneObject.ActiveInHierarchy && !b.SceneObject.IsDestroyed;
        if (should && !b.EnabledState) Enable(b);
        else if (!should && b.EnabledState) Disable(b);
    }

    internal void OnHierarchyActivationChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(SceneObject o)
    {
        // A child whose own flag is off stays inactive under an active parent, and its branch is
        // skipped.
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c.IsTornDown) continue;
            if (!c.Awoken)
            {
                if (buildDepth == 0) Wake(c);
            }
            else if (c is Behaviour b) RefreshEnabled(b);
        }
        foreach (var child in o.ChildList.ToArray()) Activate(child);
    }

    private void Deactivate(SceneObject o)
    {
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c is Behaviour b && b.EnabledState)
            {
                Disable(b);
                // Stopped routines do not resume on reactivation; they have to be started again.
                runtime.Routines.StopAll(b);
            }
        }
        foreach (var child in o.ChildList.ToArray()) Deactivate(child);
    }

    internal void RunStartsAndUpdates()
    {
        // Both loops share this snapshot, so a behaviour created during them gets its first
        // `Start` and `Update` in the next frame.
        var snapshot = behaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (b.Started || b.IsTornDown || !b.IsActiveAndEnabled) continue;
            // Set before the call, so a `Start` that throws is not retried and `Update` still
            // follows.
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, $"{b.GetType().Name}.Start");
            }
        }
        foreach (var b in snapshot)
        {
            // A behaviour activated after the first loop has passed it is not started yet and
            // waits for the next frame.
            if (!b.Started || b.IsTornDown || !b.IsActiveAndEnabled) continue;
            try
            {
                b.Update();
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, $"{b.GetType().Name}.Update");
            }
        }
    }

    internal void RunLateUpdates()
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.Started || b.IsTornDown || !b.IsActiveAndEnabled) continue;
            try
            {
                b.LateUpdate();
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, $"{b.GetType().Name}.LateUpdate");
            }
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        // The flag keeps an object from being queued twice. Until the queue is processed, its
        // hooks go on running.
        if (obj.IsDestroyed || obj.IsDestroying) return;
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsTornDown || destroyQueue.Contains(c)) return;
        destroyQueue.Add(c);
    }

    internal void ProcessDestroyQueue()
    {
        // Repeats because `OnDestroy` may queue more: if A's hook destroys B, the first round
        // handles A and the second B, within the same call.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) TearDown(o);
                else if (item is Component c) TearDownComponent(c);
            }
        }
        if (behavioursDirty)
        {
            behaviours.RemoveAll(b => b.IsTornDown);
            behavioursDirty = false;
        }
    }

    private void TearDown(SceneObject root)
    {
        // A queued child may already have been torn down with its parent.
        if (root.IsDestroyed) return;
        var all = new List<SceneObject>();
        Collect(root, all);
        // Runs each `OnDisable` in the branch before the first `OnDestroy`, so these hooks still
        // see the branch's objects intact.
        foreach (var o in all)
            foreach (var c in o.ComponentList)
                if (c is Behaviour b && b.EnabledState) Disable(b);
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is Behaviour b) runtime.Routines.StopAll(b);
                // A component that never woke gets no `OnDestroy`, but is still marked as torn
                // down.
                if (c.Awoken && !c.IsTornDown)
                {
                    try
                    {
                        c.OnDestroy();
                    }
                    catch (Exception ex)
                    {
                        runtime.ReportException(ex, $"{c.GetType().Name}.OnDestroy");
                    }
                }
                c.IsTornDown = true;
            }
            o.IsDestroyed = true;
            o.IsDestroying = false;
        }
        root.Detach();
        behavioursDirty = true;

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var c in o.ChildList) Collect(c, into);
        }
    }

    private void TearDownComponent(Component c)
    {
        if (c.IsTornDown) return;
        if (c is Behaviour b)
        {
            if (b.EnabledState) Disable(b);
            runtime.Routines.StopAll(b);
        }
        if (c.Awoken)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, $"{c.GetType().Name}.OnDestroy");
            }
        }
        c.IsTornDown = true;
        // The object lives on here, so the component must leave its list; `TearDown` leaves the
        // lists of destroyed objects alone.
        c.SceneObject.ComponentList.Remove(c);
        behavioursDirty = true;
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is { } name) LoadNow(name);
    }

    internal void KeepAlive(SceneObject obj)
    {
        // A root of the kept scene keeps its place. A child is detached from its parent and
        // becomes a kept root, so it outlives that parent.
        if (obj.Scene == KeptScene && obj.Parent == null) return;
        obj.MoveToScene(KeptScene);
    }

    internal void DestroyEverything()
    {
        foreach (var root in AllRoots().ToArray()) TearDown(root);
        // Handles what was queued before or by the teardown hooks, then drops the torn-down
        // behaviours from the list.
        ProcessDestroyQueue();
    }
}
