namespace Driftmark.Engine;

/// <summary>
/// The game loop. One frame: input, fixed steps, updates, after-frame updates, staged tasks and delayed calls,
/// rendering, then the end-of-frame destroys and scene switches. Everything runs on the game thread. The object
/// registry, the staged tasks and the scene loading live in the partial files beside this one.
/// </summary>
public static partial class Runtime
{
    private static readonly List<Component> UpdateList = new();
    private static readonly List<Component> LateList = new();
    private static readonly List<Component> FixedList = new();
    private static readonly List<Component> PendingAdds = new();
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Component> StartBatch = new();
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

    /// <summary>Tells every active component the app was paused or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Broadcast(c => c.OnApplicationPause(paused), t => t.HasPause);
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>A picture of the window the game asked for, to be saved at the end of the next drawn frame; null when none waits.</summary>
    public static string? PendingScreenshot { get; private set; }

    /// <summary>Asks the host to save the next drawn frame to a file (a host without a window saves nothing).</summary>
    public static void RequestScreenshot(string path) => PendingScreenshot = path;

    /// <summary>The waiting picture's file, taken by the host; null when none waits.</summary>
    public static string? TakePendingScreenshot()
    {
        string? path = PendingScreenshot;
        PendingScreenshot = null;
        return path;
    }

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

    /// <summary>Drops every object, task and registration, then lets each subsystem reset itself; tests start from here.</summary>
    public static void Reset(bool clearRegistrations = true)
    {
        ResetObjects();
        ResetTasks();
        ResetScenes();
        _fixedAccumulator = 0;
        QuitRequested = false;
        PendingScreenshot = null;
        Paused = false;
        PhysicsStep = null;
        FrameStarting = null;
        EngineResets.Run(clearRegistrations);
    }
}
