using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// World settings, the layer collision matrix, per-pair ignores and the scene queries. Queries see every transform as
/// it is now (moved objects are synced first), skip triggers unless asked, and report a miss as false.
/// </summary>
public static partial class Physics
{
    static Physics() => EngineResets.Register(_ => Reset());

    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;


    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    private static Vector3 _gravity = DefaultGravity;
    private static int _substeps = 1;
    private static readonly uint[] LayerCollides = NewMatrix();
    private static readonly HashSet<(long, long)> IgnoredPairs = new();

    /// <summary>Gravity acting on bodies that use it (m/s²).</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsMath.Finite(value))
            {
                Log.Warning($"Physics: gravity {value} is not finite; kept {_gravity}");
                return;
            }
            _gravity = value;
            PhysicsWorld.Current?.ApplySettings();
        }
    }

    /// <summary>Solver substeps per physics step (1–8); more is steadier for stiff stacks and costs time.</summary>
    public static int Substeps
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 8);
            PhysicsWorld.Current?.ApplySettings();
        }
    }

    /// <summary>Drops the physics world and every setting; the engine calls this when it resets.</summary>
    public static void Reset()
    {
        PhysicsWorld.Shutdown();
        _gravity = DefaultGravity;
        _substeps = 1;
        Array.Fill(LayerCollides, ~0u);
        IgnoredPairs.Clear();
    }

    // ---------------- layers ----------------

    private static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, ~0u);
        return m;
    }

    /// <summary>An object's layer as a physics layer; anything outside 0–31 counts as layer 0.</summary>
    internal static int LayerOf(Collider c)
    {
        int layer = c.SceneObject.Layer;
        return (uint)layer < 32u ? layer : 0;
    }

    private static bool ValidLayer(int layer, string caller)
    {
        if ((uint)layer < 32u) return true;
        Log.Error($"Physics.{caller}: layer {layer} is outside 0–31");
        return false;
    }

    /// <summary>Stops (or restarts) contacts between every collider of layer a and every collider of layer b.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!ValidLayer(a, nameof(IgnoreLayerCollision)) || !ValidLayer(b, nameof(IgnoreLayerCollision))) return;
        if (ignore)
        {
            LayerCollides[a] &= ~(1u << b);
            LayerCollides[b] &= ~(1u << a);
            FilterChanged();
        }
        else
        {
            LayerCollides[a] |= 1u << b;
            LayerCollides[b] |= 1u << a;
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        ValidLayer(a, nameof(GetIgnoreLayerCollision)) && ValidLayer(b, nameof(GetIgnoreLayerCollision)) &&
        (LayerCollides[a] & (1u << b)) == 0;

    // ---------------- per-pair ignores ----------------

    private static (long, long) PairKey(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    /// <summary>
    /// Stops (or restarts) contacts between two colliders. Cheap enough to switch every frame: the pair filter looks
    /// it up in a set, and contacts already made are dropped before the next step.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null)
        {
            Log.Warning("Physics.IgnoreCollision: a collider is missing");
            return;
        }
        if (ReferenceEquals(a, b)) return;
        if (ignore)
        {
            if (!IgnoredPairs.Add(PairKey(a, b))) return;
            FilterChanged();
            (a.IgnoredWith ??= new()).Add(b);
            (b.IgnoredWith ??= new()).Add(a);
        }
        else
        {
            if (!IgnoredPairs.Remove(PairKey(a, b))) return;
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
        }
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        a != null && b != null && IgnoredPairs.Contains(PairKey(a, b));

    /// <summary>A destroyed collider leaves the ignore set, so the set does not grow with every spawned object.</summary>
    internal static void ForgetIgnores(Collider c)
    {
        if (c.IgnoredWith == null) return;
        foreach (Collider other in c.IgnoredWith)
        {
            IgnoredPairs.Remove(PairKey(c, other));
            other.IgnoredWith?.Remove(c);
        }
        c.IgnoredWith = null;
    }

    /// <summary>Whether the layer matrix and the pair ignores let two colliders touch.</summary>
    internal static bool MayTouch(Collider a, Collider b)
    {
        if ((LayerCollides[LayerOf(a)] & (1u << LayerOf(b))) == 0) return false;
        return IgnoredPairs.Count == 0 || !IgnoredPairs.Contains(PairKey(a, b));
    }

    internal static int IgnoredPairCount => IgnoredPairs.Count;

    /// <summary>Bumped when some pair that could touch may no longer (an ignore, a layer rule, a trigger), so the world drops their contacts.</summary>
    internal static int FilterVersion { get; private set; }

    internal static void FilterChanged() => FilterVersion++;
}
