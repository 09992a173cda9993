/*
 * Keeps each object's cached active flag and each component's lifecycle flags in step with the
 * scene tree, and makes the calls a change brings. Registration, reparenting, activation and the
 * end of a hold lead to Wake or Disable, whose flags make repeated requests harmless. Destroy only
 * queues, while DestroyNow and DestroyComponentNow tear down on the spot and raise _listsDirty.
 * Callbacks may create, move or destroy objects, so flags are set before a callback runs and
 * checked again after it. A callback that throws is logged and the walk goes on.
 */
namespace Driftmark.Engine;

// The registry of live objects and components: their wake, enable and start calls, activation, destroys and lookups.
public static partial class Runtime
{
    /// <summary>
    /// Depth of nested holds. A template whose builder instantiates another goes 1, 2, 1, 0, and
    /// only the return to 0 wakes anything.
    /// </summary>
    private static int _hold;
    private static readonly List<SceneObject> HeldObjects = new();
    private static readonly List<SceneObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    private static readonly List<(SceneObject Obj, float Due)> DelayedDestroys = new();
    private static bool _listsDirty;
    /// <summary>
    /// Last number given out; it only grows, so a lower Sequence means an earlier component.
    /// </summary>
    private static long _sequence;

    internal static void RegisterObject(SceneObject o)
    {
        if (_hold > 0)
        {
            o.Held = true;
            HeldObjects.Add(o);
        }
        // A scene under construction takes new objects ahead of the active one. Each object starts
        // as a root, and OnParentChanged takes it off the root list when it gets a parent.
        Scene s = _buildTarget ?? _active;
        o.OwnScene = s;
        s.Roots.Add(o);
        o.ActiveCached = o.ComputeActive();
    }

    internal static void RegisterComponent(Component c)
    {
        c.Sequence = ++_sequence;
        c.Traits = ComponentTraits.Of(c.GetType());
        // A type that overrides none of the three per-frame calls is not queued here, yet still
        // gets Awake, OnEnable and Start.
        if (c.Traits.HasUpdate || c.Traits.HasLateUpdate || c.Traits.HasFixedUpdate) PendingAdds.Add(c);
        // On an inactive object the wake is left to a later RefreshActive.
        if (c.SceneObject.ActiveCached) Wake(c);
    }

    /// <summary>Awake once, then OnEnable when enabled, then queue Start.</summary>
    private static void Wake(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that toggles its own component cannot run twice,
            // and one that throws is not retried.
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.Awake on '{c.Name}'"); }
        }
        // Awake may have destroyed, disabled or deactivated the component, or already enabled it
        // through a nested Wake, so everything is tested again.
        if (c.Destroyed || !c.Enabled || !c.SceneObject.ActiveCached || c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnEnable on '{c.Name}'"); }
        // StartQueued keeps a component that is switched off and on before its Start from entering
        // the queue twice.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            StartQueue.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        // OnDisable only answers an earlier OnEnable; a component that was never enabled gets
        // none.
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        try { c.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnDisable on '{c.Name}'"); }
    }

    internal static void RefreshEnabled(Component c)
    {
        if (c.Destroyed) return;
        // Enabling a component under an inactive object falls through to Disable, which does
        // nothing; RefreshActive wakes it later.
        if (c.Enabled && c.SceneObject.ActiveCached) Wake(c);
        else Disable(c);
    }

    /// <summary>
    /// Shared by nested refreshes as a stack: each call handles and removes only the entries it
    /// added.
    /// </summary>
    private static readonly List<(SceneObject Obj, bool Now)> Transitions = new();

    /// <summary>Recomputes active-in-hierarchy under an object and runs the enable and disable calls.</summary>
    internal static void RefreshActive(SceneObject root)
    {
        // With three outer entries at 0 to 2, a callback that activates two more objects adds 3
        // and 4 and removes them before returning, so the outer range stays valid.
        int start = Transitions.Count;
        Recompute(root);
        int end = Transitions.Count;
        for (int i = start; i < end; i++)
        {
            var (obj, now) = Transitions[i];
            // An earlier callback may have flipped the object again; the nested refresh has then
            // made the newer calls and this entry is stale.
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
                    // Deactivating the object ends its staged tasks, whereas RefreshEnabled, used
                    // when only the component is disabled, leaves them running.
                    StopCoroutines(c);
                }
            }
        }
        Transitions.RemoveRange(start, end - start);
    }

    /// <summary>
    /// Updates the whole subtree before any callback runs, listing parents ahead of children. It
    /// descends even where a flag is unchanged, since a child's may still differ.
    /// </summary>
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
            // A detached object stays in the scene it came from, and goes to the active one only
            // when it had none.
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
        // Copied and cleared first, because waking these objects can begin a new hold that fills
        // the list again.
        var held = HeldObjects.ToArray();
        HeldObjects.Clear();
        // All flags drop before the first refresh, so no wake call meets a tree that is still
        // partly held.
        foreach (SceneObject o in held) o.Held = false;
        foreach (SceneObject o in held)
            if (!o.IsDestroyed) RefreshActive(o);
    }

    internal static void DontDestroyOnLoad(SceneObject obj)
    {
        // Scenes list only roots, so the whole tree has to move together.
        SceneObject root = obj.Transform.Root.SceneObject;
        if (root != obj) Log.Warning($"Keeping '{obj.Name}' across loads keeps its root '{root.Name}'");
        if (root.OwnScene == Persistent) return;
        root.OwnScene?.Roots.Remove(root);
        root.OwnScene = Persistent;
        Persistent.Roots.Add(root);
        RefreshActive(root);
    }


    internal static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            // Due in game time: a delay of 2.5 at frame time 10 falls due at 12.5. Zero or
            // negative delays go straight to the queue.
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
        // Every OnDisable in the subtree runs before the first OnDestroy, while no object in it is
        // marked destroyed yet.
        foreach (SceneObject o in subtree)
            foreach (Component c in o.Components.ToArray()) Disable(c);
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                // A component that never woke gets no OnDestroy.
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
        // Read before detaching, as a fallback for finding the root list when the object has no
        // scene of its own.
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
        // Runs backwards so that removing an entry does not shift those still to be visited.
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


    internal static SceneObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            // "A/B/C" looks for active roots named "A" and then "B/C" beneath each, so a second
            // root of the same name is tried when the first lacks the path.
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
        // An inactive object hides its whole subtree; otherwise the search goes depth first and
        // the first match wins.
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

    /// <summary>
    /// Drops everything without OnDisable or OnDestroy calls. The hold depth returns to zero too,
    /// so an unfinished build cannot keep later objects asleep.
    /// </summary>
    private static void ResetObjects()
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
        HeldObjects.Clear();
        Transitions.Clear();
        _hold = 0;
        _listsDirty = false;
    }
}
