/*
 * Checks that object pools reuse instances in their built state, that pools live and die with
 * their scene, and that resources are found by path. Shell counts the calls it gets and burns fuel
 * on each update, so a test can tell a reset instance from a used one. ShellTemplate builds it
 * with a child at a known place, which a test disturbs before returning the object to its pool.
 * Failed lookups are checked by a null result and, for pools and templates, by a log line that
 * names what was asked for.
 */
using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

public class PoolAndResourceTests : EngineTest
{
    private sealed class Shell : Component, IPoolable
    {
        public int Updates, Spawns, Despawns;
        /// <summary>
        /// Restored by OnSpawned: three updates take it from 10 to 7, and the next spawn must bring
        /// it back to 10.
        /// </summary>
        public float Fuel = 10f;
        public override void Update()
        {
            Updates++;
            Fuel -= 1f;
        }
        public void OnSpawned()
        {
            Spawns++;
            Fuel = 10f;
        }
        public void OnDespawned() => Despawns++;
    }

    /// <summary>
    /// Tip is placed at local (0, 0, 1) to give the pool a child pose, besides the root's, that it
    /// has to restore.
    /// </summary>
    private static ObjectTemplate ShellTemplate() => new("Shell", () =>
    {
        var o = new SceneObject("Shell");
        o.AddComponent<Shell>();
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(o.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        return o;
    });

    [Fact]
    public void Spawned_object_is_reset_and_despawned_one_gets_no_calls()
    {
        Pools.Create("ShellPool", ShellTemplate(), preload: 2);
        Assert.Equal(2, Pools.FreeCount("ShellPool"));

        var a = Pools.Spawn("ShellPool", new Vector3(3, 0, 0), Quaternion.Identity)!;
        var shell = a.GetComponent<Shell>()!;
        // One and not more: building the spare during preload did not count as a spawn.
        Assert.Equal(1, shell.Spawns);
        Frames(3);
        Assert.Equal(3, shell.Updates);

        // Disturb the instance, then return it.
        a.Transform.Find("Tip")!.LocalPosition = new Vector3(9, 9, 9);
        a.Transform.Find("Tip")!.SceneObject.SetActive(false);
        Pools.Despawn(a);
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal(1, shell.Despawns);
        Frames(5);
        // Still 3 after five more frames, so a returned object gets no Update while it waits in
        // the pool.
        Assert.Equal(3, shell.Updates);

        // The next spawn of that pool hands the same object back, as built.
        var b = Pools.Spawn("ShellPool", new Vector3(0, 5, 0), Quaternion.Identity)!;
        // Two were preloaded, so another spare was free as well; the one returned last is handed
        // out first.
        Assert.Same(a, b);
        Assert.Equal(10f, shell.Fuel);
        Assert.Equal(new Vector3(0, 5, 0), b.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 1), b.Transform.Find("Tip")!.LocalPosition);
        Assert.True(b.Transform.Find("Tip")!.SceneObject.ActiveInHierarchy);
        Assert.True(Pools.IsSpawned(b));
        Pools.Despawn(b);
        Pools.Despawn(b); // twice is harmless
        // Two spawns and two real returns make 2. The repeated call must not notify the component
        // again, or this would be 3.
        Assert.Equal(2, shell.Despawns);
    }

    [Fact]
    public void Pool_grows_when_empty_and_unknown_pool_is_logged()
    {
        // No preload, so the pool starts empty and has to build an instance for each spawn.
        Pools.Create("ShellPool", ShellTemplate());
        // ToList runs the five spawns once. Left lazy, the query would spawn five more each time
        // it was enumerated.
        var spawned = Enumerable.Range(0, 5).Select(i => Pools.Spawn("ShellPool", Vector3.Zero)!).ToList();
        Assert.Equal(5, spawned.Distinct().Count());
        Assert.Equal(5, Pools.SpawnedCount("ShellPool"));
        Assert.Null(Pools.Spawn("NoSuchPool", Vector3.Zero));
        Assert.True(Log.Contains("NoSuchPool"));
    }

    [Fact]
    public void Pools_go_with_their_scene()
    {
        SceneManager.Register("Next", _ => { });
        Pools.Create("ShellPool", ShellTemplate(), 1);
        // The switch takes place when the frame ends, so a frame must be stepped before the old
        // scene's pool is gone.
        SceneManager.LoadScene("Next");
        Frames(1);
        Assert.False(Pools.Exists("ShellPool"));
        Assert.Null(Pools.Spawn("ShellPool", Vector3.Zero));
    }

    [Fact]
    public void A_scene_reloaded_over_itself_keeps_the_pools_its_build_creates()
    {
        // Reloading a level builds the new copy while the old one still stands; the new copy's pools must be the
        // ones that stay when the old copy and its pools go.
        SceneManager.Register("Level", _ => Pools.Create("ShellPool", ShellTemplate(), 1));
        Assert.True(SceneManager.LoadScene("Level"));
        Frames(2);
        Assert.True(SceneManager.LoadScene("Level"));
        Frames(2);
        Assert.True(Pools.Exists("ShellPool"));
        Assert.NotNull(Pools.Spawn("ShellPool", Vector3.Zero));
        // The second build creates a pool under a name still in use by the old copy, which must
        // not be treated as a duplicate.
        Assert.False(Log.Contains("already exists"));
    }

    [Fact]
    public void Resources_load_templates_by_path_and_report_missing_ones()
    {
        Resources.Register("Vessels/Test", ShellTemplate());
        Resources.RegisterAsset("Curves/Flat", Driftmark.Engine.Mathematics.AnimationCurve.Constant(0, 1, 2));
        var t = Resources.Load("Vessels/Test");
        Assert.NotNull(t);
        var inst = SceneObject.Instantiate(t!, new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.NotNull(inst.GetComponent<Shell>());
        // Slashes at either end of the path are ignored, so this finds "Curves/Flat". The curve is
        // constant, so it gives 2 at 0.5 as anywhere in its range.
        Assert.Equal(2f, Resources.Load<Driftmark.Engine.Mathematics.AnimationCurve>("/Curves/Flat/")!.Evaluate(0.5f));
        Assert.Null(Resources.Load("Vessels/Missing"));
        Assert.True(Log.Contains("Vessels/Missing"));
        // The path exists but holds a curve, so asking for another type gives null rather than a
        // failed cast.
        Assert.Null(Resources.Load<ObjectTemplate>("Curves/Flat"));
    }
}
