using System.Numerics;

namespace Driftmark.Engine;

/// <summary>Components that want to hear when their object leaves or returns to a pool.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}

/// <summary>Named pools of objects built from templates; a despawned object is inactive and gets no calls.</summary>
public static class Pools
{
    static Pools() => EngineResets.Register(_ => Reset());

    private sealed class Pool(string name, ObjectTemplate template, SceneObject holder)
    {
        public readonly string Name = name;
        public readonly ObjectTemplate Template = template;
        public readonly SceneObject Holder = holder;
        public readonly Stack<SceneObject> Free = new();
        public readonly HashSet<SceneObject> Spawned = new();
    }

    /// <summary>The pose and active flag of every object of an instance as built, restored at each spawn.</summary>
    private sealed class Snapshot
    {
        public required Pool Pool;
        public required (Transform T, Vector3 P, Quaternion R, Vector3 S, bool Active)[] Parts;
    }

    private static readonly Dictionary<string, Pool> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<SceneObject, Snapshot> Instances = new();

    /// <summary>
    /// Creates a pool in the scene being built or the active one (it goes with that scene) and builds preload
    /// instances. A pool of the same name in another scene, such as the one a reload replaces, gives way to it.
    /// </summary>
    public static void Create(string name, ObjectTemplate template, int preload = 0)
    {
        if (ByName.TryGetValue(name, out Pool? old) && old.Holder.IsAlive() && old.Holder.Scene == Runtime.TargetScene)
        {
            Log.Warning($"Pool '{name}' already exists");
            return;
        }
        var holder = new SceneObject("Pool " + name);
        var pool = new Pool(name, template, holder);
        ByName[name] = pool;
        for (int i = 0; i < preload; i++)
        {
            SceneObject o = Build(pool);
            o.SetActive(false);
            pool.Free.Push(o);
        }
    }

    public static bool Exists(string name) => ByName.TryGetValue(name, out Pool? p) && p.Holder.IsAlive();

    /// <summary>Whether the pool exists in the scene being built or the active one, rather than in a scene on its way out.</summary>
    public static bool ExistsInScene(string name) => ByName.TryGetValue(name, out Pool? p) && p.Holder.IsAlive() && p.Holder.Scene == Runtime.TargetScene;

    private static SceneObject Build(Pool pool)
    {
        SceneObject o = pool.Template.Instantiate(Vector3.Zero, Quaternion.Identity, pool.Holder.Transform, keepTemplatePose: true);
        var parts = new List<(Transform, Vector3, Quaternion, Vector3, bool)>();
        Capture(o.Transform, parts);
        Instances[o] = new Snapshot { Pool = pool, Parts = parts.ToArray() };
        return o;
    }

    private static void Capture(Transform t, List<(Transform, Vector3, Quaternion, Vector3, bool)> into)
    {
        into.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale, t.SceneObject.ActiveSelf));
        foreach (Transform c in t.Children) Capture(c, into);
    }

    /// <summary>Takes an object from the pool (building one when none is free), placed and reset; null if no such pool.</summary>
    public static SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!ByName.TryGetValue(name, out Pool? pool) || !pool.Holder.IsAlive())
        {
            ByName.Remove(name);
            Log.Error($"Pool '{name}' does not exist");
            return null;
        }
        SceneObject? o = null;
        while (pool.Free.Count > 0)
        {
            o = pool.Free.Pop();
            if (o.IsAlive()) break;
            Instances.Remove(o);
            o = null;
        }
        if (o == null)
        {
            o = Build(pool);
            o.SetActive(false);
        }
        Snapshot snap = Instances[o];
        // Children back to their built pose and flags; the root is deactivated until it is placed.
        foreach (var (t, p, r, s, active) in snap.Parts)
        {
            t.SetLocalPositionAndRotation(p, r);
            t.LocalScale = s;
            if (t != o.Transform) t.SceneObject.SetActive(active);
        }
        o.Transform.SetParent(parent ?? pool.Holder.Transform, false);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        pool.Spawned.Add(o);
        o.SetActive(true);
        foreach (IPoolable p in o.GetComponentsInChildren<IPoolable>(includeInactive: true))
        {
            try { p.OnSpawned(); }
            catch (Exception ex) { Log.Exception(ex, $"OnSpawned of '{o.Name}'"); }
        }
        return o;
    }

    public static SceneObject? Spawn(string name, Vector3 position) => Spawn(name, position, Quaternion.Identity);

    /// <summary>Returns an object to its pool; objects that no pool made are destroyed instead.</summary>
    public static void Despawn(SceneObject? o)
    {
        if (!o.IsAlive()) return;
        if (!Instances.TryGetValue(o!, out Snapshot? snap) || !snap.Pool.Holder.IsAlive())
        {
            Instances.Remove(o!);
            SceneObject.Destroy(o);
            return;
        }
        if (!snap.Pool.Spawned.Remove(o!)) return; // already in the pool
        foreach (IPoolable p in o!.GetComponentsInChildren<IPoolable>(includeInactive: true))
        {
            try { p.OnDespawned(); }
            catch (Exception ex) { Log.Exception(ex, $"OnDespawned of '{o.Name}'"); }
        }
        o.SetActive(false);
        o.Transform.SetParent(snap.Pool.Holder.Transform, false);
        snap.Pool.Free.Push(o);
    }

    public static bool IsSpawned(SceneObject? o) =>
        o != null && Instances.TryGetValue(o, out Snapshot? s) && s.Pool.Spawned.Contains(o);

    public static int SpawnedCount(string name) => ByName.TryGetValue(name, out Pool? p) ? p.Spawned.Count : 0;
    public static int FreeCount(string name) => ByName.TryGetValue(name, out Pool? p) ? p.Free.Count : 0;

    internal static void Reset()
    {
        ByName.Clear();
        Instances.Clear();
    }
}
