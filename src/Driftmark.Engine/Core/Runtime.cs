using System.Collections;

namespace Driftmark.Engine;

/// <summary>
/// The game loop and the registry of live objects. One frame: input, fixed steps, updates, after-frame updates,
/// staged tasks and delayed calls, rendering, then the end-of-frame destroys and scene switches.
/// Everything runs on the game thread.
/// </summary>
public static class Runtime
{
    private static readonly Scene Persistent = new("DontDestroyOnLoad", persistent: true) { IsLoaded = true, Activated = true };
    private static readonly List<Scene> Loaded = new();
    private static Scene _active = null!;
    private static Scene? _buildTarget;
    private static int _hold;
    private static readonly List<SceneObject> HeldObjects = new();

    private static readonly List<Component> UpdateList = new();
    private static readonly List<Component> LateList = new();
    private static readonly List<Component> FixedList = new();
    private static readonly List<Component> PendingAdds = new();
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Component> StartBatch = new();
    private static readonly List<SceneObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    private static readonly List<(SceneObject Obj, float Due)> DelayedDestroys = new();
    private static readonly List<Coroutine> Coroutines = new();
    private static readonly List<InvokeEntry> Invokes = new();
    private static readonly List<PendingLoad> PendingLoads = new();
    private static bool _listsDirty;
    private static long _sequence;
    private static double _fixedAccumulator;

    /// <summary>Called once per physics step after the components' fixed updates (the physics world steps here).</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>Raised at the start of every frame, before any component runs (input polling hooks here).</summary>
    public static event Action? FrameStarting;

    /// <summary>True once the game asked to quit.</summary>
    public static bool QuitRequested { get; private set; }

    public static bool Paused { get; private set; }

    /// <summary>Most physics steps run in one frame; a longer stall is dropped rather than caught up.</summary>
    public const int MaxFixedStepsPerFrame = 20;

    static Runtime() => ResetScenes();

    internal static Scene ActiveScene => _active;
    internal static IEnumerable<Scene> LoadedScenes => Loaded.Append(Persistent);

    // ---------------- frame ----------------

    /// <summary>Runs one frame of unscaled length; render is called between the staged tasks and the destroys.</summary>
    public static void Frame(float unscaledDeltaTime, Action? render = null)
    {
        Time.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        FrameStarting?.Invoke();

        FlushPending();
        RunStarts();

        _fixedAccumulator += Math.Min(Time.FrameDeltaTime, Time.MaximumDeltaTime);
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            FixedStep();
        }

        FlushPending();
        RunStarts();
        Dispatch(UpdateList, static c => c.Update());
        FlushPending();
        Dispatch(LateList, static c => c.LateUpdate());

        RunCoroutines();
        RunInvokes();
        RunDelayedDestroys();
        StepStagedLoads();

        if (render != null)
        {
            try { render(); }
            catch (Exception ex) { Log.Exception(ex, "Rendering failed"); }
        }

        EndOfFrame();
    }

    /// <summary>Runs frames of a fixed length; for tests and headless runs.</summary>
    public static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(dt);
    }

    private static void FixedStep()
    {
        Time.AdvanceFixed();
        Time.InFixedStep = true;
        try
        {
            FlushPending();
            RunStarts();
            Dispatch(FixedList, static c => c.FixedUpdate());
            try { PhysicsStep?.Invoke(Time.FixedDeltaTime); }
            catch (Exception ex) { Log.Exception(ex, "Physics step failed"); }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private static void Dispatch(List<Component> list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.SceneObject.ActiveCached) continue;
            try { call(c); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on '{c.Name}'"); }
        }
    }

    private static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        StartBatch.Clear();
        for (int i = StartQueue.Count - 1; i >= 0; i--)
        {
            Component c = StartQueue[i];
            if (c.Destroyed) { c.StartQueued = false; StartQueue.RemoveAt(i); continue; }
            if (!c.IsActiveAndEnabled) continue; // deferred until the object is active
            StartQueue.RemoveAt(i);
            StartBatch.Add(c);
        }
        StartBatch.Sort(CompareOrder);
        foreach (Component c in StartBatch)
        {
            c.StartQueued = false;
            if (c.Destroyed || c.Started) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.Start on '{c.Name}'"); }
        }
        StartBatch.Clear();
    }

    private static int CompareOrder(Component a, Component b)
    {
        int o = a.Traits.Order.CompareTo(b.Traits.Order);
        return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
    }

    private static void FlushPending()
    {
        if (PendingAdds.Count == 0) return;
        foreach (Component c in PendingAdds)
        {
            if (c.Destroyed) continue;
            if (c.Traits.HasUpdate) Insert(UpdateList, c);
            if (c.Traits.HasLateUpdate) Insert(LateList, c);
            if (c.Traits.HasFixedUpdate) Insert(FixedList, c);
        }
        PendingAdds.Clear();
    }

    private static void Insert(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    private static void EndOfFrame()
    {
        // Destroying can queue more destroys (OnDestroy of a component); run until the queue is empty.
        while (DestroyQueue.Count > 0 || ComponentDestroyQueue.Count > 0)
        {
            var objs = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (SceneObject o in objs) DestroyNow(o);
            var comps = ComponentDestroyQueue.ToArray();
            ComponentDestroyQueue.Clear();
            foreach (Component c in comps) DestroyComponentNow(c);
        }
        ProcessSceneSwitches();
        if (_listsDirty)
        {
            UpdateList.RemoveAll(static c => c.Destroyed);
            LateList.RemoveAll(static c => c.Destroyed);
            FixedList.RemoveAll(static c => c.Destroyed);
            _listsDirty = false;
        }
    }

    // ---------------- registry ----------------

    internal static void RegisterObject(SceneObject o)
    {
        if (_hold > 0)
        {
            o.Held = true;
            HeldObjects.Add(o);
        }
        Scene s = _buildTarget ?? _active;
        o.OwnScene = s;
        s.Roots.Add(o);
        o.ActiveCached = o.ComputeActive();
    }

    internal static void RegisterComponent(Component c)
    {
        c.Sequence = ++_sequence;
        c.Traits = ComponentTraits.Of(c.GetType());
        if (c.Traits.HasUpdate || c.Traits.HasLateUpdate || c.Traits.HasFixedUpdate) PendingAdds.Add(c);
        if (c.SceneObject.ActiveCached) Wake(c);
    }

    /// <summary>Awake once, then OnEnable when enabled, then queue Start.</summary>
    private static void Wake(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.Awake on '{c.Name}'"); }
        }
        if (c.Destroyed || !c.Enabled || !c.SceneObject.ActiveCached || c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnEnable on '{c.Name}'"); }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            StartQueue.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        try { c.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnDisable on '{c.Name}'"); }
    }

    internal static void RefreshEnabled(Component c)
    {
        if (c.Destroyed) return;
        if (c.Enabled && c.SceneObject.ActiveCached) Wake(c);
        else Disable(c);
    }

    private static readonly List<(SceneObject Obj, bool Now)> Transitions = new();

    /// <summary>Recomputes active-in-hierarchy under an object and runs the enable and disable calls.</summary>
    internal static void RefreshActive(SceneObject root)
    {
        int start = Transitions.Count;
        Recompute(root);
        int end = Transitions.Count;
        for (int i = start; i < end; i++)
        {
            var (obj, now) = Transitions[i];
            if (obj.IsDestroyed || obj.ActiveCached != now) continue;
            var comps = obj.Components.ToArray();
            if (now)
            {
                foreach (Component c in comps) Wake(c);
            }
            else
            {
                foreach (Component c in comps)
                {
                    Disable(c);
                    StopCoroutines(c);
                }
            }
        }
        Transitions.RemoveRange(start, end - start);
    }

    private static void Recompute(SceneObject o)
    {
        bool now = o.ComputeActive();
        if (now != o.ActiveCached)
        {
            o.ActiveCached = now;
            Transitions.Add((o, now));
        }
        foreach (Transform child in o.Transform.Children) Recompute(child.SceneObject);
    }

    internal static void OnParentChanged(SceneObject o, bool wasRoot, Scene? oldScene)
    {
        bool isRoot = o.Transform.Parent == null;
        if (wasRoot && !isRoot) oldScene?.Roots.Remove(o);
        if (!wasRoot && isRoot)
        {
            Scene s = oldScene ?? _active;
            o.OwnScene = s;
            s.Roots.Add(o);
        }
        RefreshActive(o);
    }

    internal static void BeginHold() => _hold++;

    internal static void EndHold()
    {
        if (--_hold > 0) return;
        var held = HeldObjects.ToArray();
        HeldObjects.Clear();
        foreach (SceneObject o in held) o.Held = false;
        foreach (SceneObject o in held)
            if (!o.IsDestroyed) RefreshActive(o);
    }

    internal static void DontDestroyOnLoad(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        if (root != obj) Log.Warning($"Keeping '{obj.Name}' across loads keeps its root '{root.Name}'");
        if (root.OwnScene == Persistent) return;
        root.OwnScene?.Roots.Remove(root);
        root.OwnScene = Persistent;
        Persistent.Roots.Add(root);
        RefreshActive(root);
    }

    // ---------------- destroy ----------------

    internal static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            DelayedDestroys.Add((obj, Time.FrameTime + delay));
            return;
        }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void Destroy(Component? c)
    {
        if (c == null || c.Destroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        ComponentDestroyQueue.Add(c);
    }

    internal static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var subtree = new List<SceneObject>();
        Collect(obj, subtree);
        foreach (SceneObject o in subtree)
            foreach (Component c in o.Components.ToArray()) Disable(c);
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                if (c.Awoken)
                {
                    try { c.OnDestroy(); }
                    catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnDestroy on '{c.Name}'"); }
                }
            }
            o.IsDestroyed = true;
            o.ActiveCached = false;
        }
        _listsDirty = true;
        Scene? s = obj.Scene;
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, false);
        (obj.OwnScene ?? s)?.Roots.Remove(obj);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (Transform c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        Disable(c);
        c.Destroyed = true;
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnDestroy on '{c.Name}'"); }
        }
        c.SceneObject.RemoveComponentEntry(c);
        _listsDirty = true;
    }

    private static void RunDelayedDestroys()
    {
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = DelayedDestroys[i];
            if (o.IsDestroyed) { DelayedDestroys.RemoveAt(i); continue; }
            if (Time.FrameTime >= due)
            {
                DelayedDestroys.RemoveAt(i);
                Destroy(o, 0f);
            }
        }
    }

    // ---------------- find ----------------

    internal static SceneObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/', 2);
            foreach (Scene s in LoadedScenes)
                foreach (SceneObject r in s.Roots)
                    if (r.Name == parts[0] && r.ActiveInHierarchy)
                    {
                        Transform? t = r.Transform.Find(parts[1]);
                        if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    }
            return null;
        }
        foreach (Scene s in LoadedScenes)
            foreach (SceneObject r in s.Roots.ToArray())
            {
                SceneObject? f = FindIn(r, name);
                if (f != null) return f;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (Transform c in o.Transform.Children)
        {
            SceneObject? f = FindIn(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>() where T : class
    {
        foreach (Scene s in LoadedScenes)
            foreach (SceneObject r in s.Roots)
            {
                T? c = r.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    internal static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (Scene s in LoadedScenes)
            foreach (SceneObject r in s.Roots)
                list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>All root objects of every loaded scene, the persistent ones last.</summary>
    public static IEnumerable<SceneObject> AllRoots() => LoadedScenes.SelectMany(s => s.Roots).ToArray();

    // ---------------- staged tasks and delayed calls ----------------

    internal static Coroutine StartCoroutine(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine) { StartFrame = Time.FrameCount };
        if (owner != null && (owner.Destroyed || !owner.SceneObject.ActiveCached))
        {
            Log.Warning($"Staged task not started: '{owner.Name}' is inactive");
            co.Stop();
            return co;
        }
        Coroutines.Add(co);
        co.Step();
        return co;
    }

    /// <summary>Starts a staged task that belongs to no component (it runs until it ends).</summary>
    public static Coroutine StartTask(IEnumerator routine) => StartCoroutine(null, routine);

    internal static void StopCoroutines(Component c)
    {
        foreach (Coroutine co in Coroutines)
            if (co.Owner == c) co.Stop();
    }

    private static void RunCoroutines()
    {
        int count = Coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = Coroutines[i];
            if (co.IsFinished) continue;
            if (co.Owner != null && (co.Owner.Destroyed || !co.Owner.SceneObject.ActiveCached)) { co.Stop(); continue; }
            if (co.StartFrame == Time.FrameCount && co.Waiting == null) continue; // its first step ran this frame
            if (co.IsWaiting()) continue;
            co.Step();
        }
        Coroutines.RemoveAll(static c => c.IsFinished);
    }

    private sealed class InvokeEntry(Component owner, Action action, float due, float repeat)
    {
        public Component Owner = owner;
        public Action Action = action;
        public float Due = due;
        public float Repeat = repeat;
        public bool Cancelled;
    }

    internal static void AddInvoke(Component owner, Action action, float delay, float repeat) =>
        Invokes.Add(new InvokeEntry(owner, action, Time.FrameTime + Math.Max(0f, delay), repeat));

    private static bool Same(Action a, Action b) => a.Method == b.Method && ReferenceEquals(a.Target, b.Target);

    internal static bool IsInvoking(Component owner, Action? action) =>
        Invokes.Any(e => !e.Cancelled && e.Owner == owner && (action == null || Same(e.Action, action)));

    internal static void CancelInvoke(Component owner, Action? action)
    {
        foreach (InvokeEntry e in Invokes)
            if (e.Owner == owner && (action == null || Same(e.Action, action))) e.Cancelled = true;
    }

    private static void RunInvokes()
    {
        int count = Invokes.Count;
        for (int i = 0; i < count; i++)
        {
            InvokeEntry e = Invokes[i];
            if (e.Cancelled) continue;
            if (e.Owner.Destroyed) { e.Cancelled = true; continue; }
            if (Time.FrameTime < e.Due) continue;
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { Log.Exception(ex, $"Delayed call on '{e.Owner.Name}'"); }
        }
        Invokes.RemoveAll(static e => e.Cancelled);
    }

    // ---------------- scenes ----------------

    internal static void QueueSceneLoad(PendingLoad load) => PendingLoads.Add(load);

    private static void StepStagedLoads()
    {
        // One staged load advances one step per frame; loads at once wait for the end of the frame.
        PendingLoad? load = PendingLoads.FirstOrDefault(l => l.Operation != null);
        if (load == null || load.Built) return;
        RunBuildSteps(load, oneStep: true);
    }

    private static void RunBuildSteps(PendingLoad load, bool oneStep)
    {
        load.Target ??= new Scene(load.Name);
        load.Steps ??= load.Build(load.Target).GetEnumerator();
        Scene? previous = _buildTarget;
        _buildTarget = load.Target;
        try
        {
            do
            {
                bool more;
                try { more = load.Steps.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Building scene '{load.Name}' failed");
                    more = false;
                }
                if (!more)
                {
                    load.Built = true;
                    break;
                }
                if (load.Operation != null) load.Operation.Progress = Math.Clamp(load.Steps.Current, 0f, 0.99f);
            } while (!oneStep);
        }
        finally
        {
            _buildTarget = previous;
        }
    }

    private static void ProcessSceneSwitches()
    {
        for (int i = 0; i < PendingLoads.Count; i++)
        {
            PendingLoad load = PendingLoads[i];
            if (load.Operation == null)
            {
                RunBuildSteps(load, oneStep: false);
            }
            else if (!load.Built || !load.Operation.AllowSceneActivation)
            {
                continue;
            }
            PendingLoads.RemoveAt(i--);
            Activate(load);
        }
    }

    private static void Activate(PendingLoad load)
    {
        Scene target = load.Target!;
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (Scene s in Loaded.ToArray())
            {
                if (s == target) continue;
                UnloadNow(s);
            }
        }
        Loaded.Add(target);
        target.IsLoaded = true;
        target.Activated = true;
        if (load.Mode == LoadSceneMode.Single) _active = target;
        foreach (SceneObject root in target.Roots.ToArray())
            if (!root.IsDestroyed) RefreshActive(root);
        if (load.Operation != null)
        {
            load.Operation.Progress = 1f;
            load.Operation.IsDone = true;
        }
        SceneManager.RaiseLoaded(target);
        load.Operation?.RaiseCompleted();
    }

    private static void UnloadNow(Scene s)
    {
        foreach (SceneObject root in s.Roots.ToArray()) DestroyNow(root);
        s.Roots.Clear();
        s.IsLoaded = false;
        s.Activated = false;
        Loaded.Remove(s);
        SceneManager.RaiseUnloaded(s);
    }

    // ---------------- application ----------------

    /// <summary>Tells every active component the app was paused or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Broadcast(c => c.OnApplicationPause(paused), t => t.HasPause);
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every active component the app is quitting.</summary>
    public static void NotifyQuit() => Broadcast(c => c.OnApplicationQuit(), t => t.HasQuit);

    private static void Broadcast(Action<Component> call, Func<ComponentTraits, bool> has)
    {
        foreach (SceneObject root in AllRoots())
            foreach (Component c in root.GetComponentsInChildren<Component>())
            {
                if (!has(c.Traits) || !c.IsActiveAndEnabled) continue;
                try { call(c); }
                catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on '{c.Name}'"); }
            }
    }

    /// <summary>Drops every object, task and registration; tests start from here.</summary>
    public static void Reset(bool clearRegistrations = true)
    {
        foreach (Scene s in Loaded.ToArray()) s.Roots.Clear();
        Persistent.Roots.Clear();
        UpdateList.Clear();
        LateList.Clear();
        FixedList.Clear();
        PendingAdds.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        DelayedDestroys.Clear();
        Coroutines.Clear();
        Invokes.Clear();
        PendingLoads.Clear();
        HeldObjects.Clear();
        Transitions.Clear();
        _hold = 0;
        _buildTarget = null;
        _fixedAccumulator = 0;
        _listsDirty = false;
        QuitRequested = false;
        Paused = false;
        PhysicsStep = null;
        FrameStarting = null;
        Time.Reset();
        Input.Reset();
        ResetScenes();
        SceneManager.Reset(clearRegistrations);
        Pools.Reset();
        Rendering.RenderRegistry.ResetAll();
        Audio.AudioSystem.Reset();
        UI.UiSystem.Reset();
        if (clearRegistrations) Resources.Reset();
    }

    private static void ResetScenes()
    {
        Loaded.Clear();
        _active = new Scene("Untitled") { IsLoaded = true, Activated = true };
        Loaded.Add(_active);
    }
}
