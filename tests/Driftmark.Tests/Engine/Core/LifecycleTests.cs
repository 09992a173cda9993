/*
 * Checks when the engine calls a component's lifecycle methods and how objects are activated,
 * found and destroyed. Recorder components append "id.method" lines to one static journal, and
 * tests compare that journal with the expected order. A test builds objects, steps frames through
 * Frames or Runtime.Frame, and clears the journal between phases so that an assertion sees just
 * the calls made since. The small private components provoke one situation apiece, such as a
 * destroy or an exception in the middle of a frame.
 */
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

/// <summary>Records every call a component receives, in order, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Static, so entries outlive a test and are shared with the scene tests. Whoever asserts on it
    /// must clear it first, and two tests that use it must not run at the same time.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read at the moment of each call, so whatever runs before the id is assigned is noted under
    /// "?".
    /// </summary>
    public string Id = "?";

    private void Note(string what) => Journal.Add($"{Id}.{what}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    public override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// The negative order puts this Update ahead of components with the default order, even those added
/// earlier.
/// </summary>
[ExecutionOrder(-100)]
internal sealed class EarlyRecorder : Component
{
    public override void Update() => Recorder.Journal.Add("early.Update");
}

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one and drops what
    /// earlier tests left in the static list.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    private static Recorder Make(string id, SceneObject? on = null)
    {
        var o = on ?? new SceneObject(id);
        // Set the id before the object wakes: build it inside a template so Awake sees the field.
        var r = o.AddComponent<Recorder>();
        // The id is set after AddComponent has returned, so a call made during AddComponent is
        // noted as "?.Awake" and the like. Callers therefore clear the journal, filter it by
        // prefix or check for a single later entry.
        r.Id = id;
        return r;
    }

    [Fact]
    public void Inactive_object_defers_awake_and_start_until_activated()
    {
        var obj = new SceneObject("late");
        // Deactivated before the component is added, so nothing wakes yet and the id is in place
        // when Awake finally runs.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Id = "late";
        Frames(2);
        Assert.Empty(Recorder.Journal);

        // Awake and OnEnable run inside this call, as no frame is stepped before the check.
        obj.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        Runtime.Frame(1f / 60f);
        // Start runs once, before the first Update, and LateUpdate follows Update.
        Assert.Equal("late.Start", Recorder.Journal[0]);
        Assert.Equal(1, Recorder.Journal.Count(j => j == "late.Start"));
        // IndexOf gives -1 for a missing entry. Start holds index 0, so requiring update > 0 and
        // late > update also proves that both calls happened.
        int update = Recorder.Journal.IndexOf("late.Update"), late = Recorder.Journal.IndexOf("late.LateUpdate");
        Assert.True(update > 0 && late > update);

        Recorder.Journal.Clear();
        obj.SetActive(false);
        Frames(1);
        Assert.Equal(new[] { "late.OnDisable" }, Recorder.Journal);
    }

    /// <summary>
    /// Awake must wait until the template's builder has returned. Were it to run inside
    /// AddComponent, OnAwake would still be null and seenInAwake would stay null instead of
    /// becoming "configured".
    /// </summary>
    [Fact]
    public void Template_builder_sets_fields_before_awake()
    {
        string? seenInAwake = null;
        var template = new ObjectTemplate("T", () =>
        {
            var o = new SceneObject("T");
            var p = o.AddComponent<Probe>();
            p.Value = "configured";
            p.OnAwake = v => seenInAwake = v;
            var child = new SceneObject("Child");
            child.Transform.SetParent(o.Transform, false);
            return o;
        });
        var inst = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("configured", seenInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), inst.Transform.Position);
        Assert.NotNull(inst.Transform.Find("Child"));
        // The child was never activated by hand; it becomes active together with the instance.
        Assert.True(inst.Transform.Find("Child")!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Hands out Value as it stands when Awake runs, which shows whether the builder's assignments
    /// came first.
    /// </summary>
    private sealed class Probe : Component
    {
        public string Value = "";
        public Action<string>? OnAwake;
        public override void Awake() => OnAwake?.Invoke(Value);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_with_disable_then_destroy()
    {
        var r = Make("d");
        Frames(1);
        Recorder.Journal.Clear();
        // Not a Recorder, so the destroyer itself leaves no entries in the journal.
        var d = new SceneObject("destroyer").AddComponent<DestroyOnUpdate>();
        d.Target = r.SceneObject;
        Frames(1);
        // Still updated in the frame it was destroyed in, then taken down after the frame.
        Assert.Contains("d.Update", Recorder.Journal);
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, Recorder.Journal.Where(j => j is "d.OnDisable" or "d.OnDestroy"));
        Assert.True(r.SceneObject.IsDestroyed);
        Recorder.Journal.Clear();
        Frames(2);
        Assert.Empty(Recorder.Journal);
        // A destroyed object can no longer be found by name; Make named it after the id "d".
        Assert.Null(SceneObject.Find("d"));
    }

    private sealed class DestroyOnUpdate : Component
    {
        public SceneObject? Target;
        public override void Update()
        {
            SceneObject.Destroy(Target);
            // Cleared so that the destroy is requested for the target once; later updates pass
            // null.
            Target = null;
        }
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_delayed_destroy_waits_game_time()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        SceneObject.Destroy(parent, 0.5f);
        Frames(20); // 0.33 s
        Assert.False(child.IsDestroyed);
        // 40 frames in total make 0.67 s, past the 0.5 s delay. The child goes too, although only
        // the parent was named in the call.
        Frames(20);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Execution_order_attribute_runs_first_and_disabled_components_get_no_update()
    {
        var r = Make("r");
        // Added after r on purpose: by order of creation its Update would come second, so coming
        // first can be due only to the attribute.
        new SceneObject("e").AddComponent<EarlyRecorder>();
        Frames(1);
        // The suffix also matches FixedUpdate and LateUpdate, so an earlier "r.FixedUpdate" would
        // fail this check as well.
        Assert.Equal("early.Update", Recorder.Journal.First(j => j.EndsWith("Update", StringComparison.Ordinal)));
        Recorder.Journal.Clear();
        r.Enabled = false;
        Frames(2);
        // Filtered by prefix because the early recorder is still enabled and keeps writing to the
        // journal.
        Assert.Equal(new[] { "r.OnDisable" }, Recorder.Journal.Where(j => j.StartsWith("r.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        a.SetActive(false);
        // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also needs the
        // parents to be active, and Find by name skips an object that is not.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("c"));
        a.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
        Assert.Same(c, SceneObject.Find("c"));
        Assert.Same(c, SceneObject.Find("a/b/c"));
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Same(c.Transform, a.Transform.FindDeep("c"));
        // Transform.Find with a plain name looks at direct children, and c is a grandchild of a.
        // It takes the path "b/c" or FindDeep to reach it.
        Assert.Null(a.Transform.Find("c"));
        // Moving c out from under b keeps its world pose and makes it a root again.
        b.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        c.Transform.SetParent(null);
        // c sits at local zero under b, so moving b to x = 5 puts c at world x = 5, and that must
        // survive the detaching.
        Assert.Equal(5f, c.Transform.Position.X, 4);
        Assert.Contains(c, SceneManager.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Pause_and_quit_reach_active_components()
    {
        Make("p");
        Frames(1);
        Recorder.Journal.Clear();
        Runtime.SetPaused(true);
        // The repeated call changes nothing and must not be reported: the journal holds one Pause.
        // The callbacks run inside these calls, with no frame stepped.
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Runtime.NotifyQuit();
        Assert.Equal(new[] { "p.Pause", "p.Resume", "p.Quit" }, Recorder.Journal);
    }

    [Fact]
    public void Exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        // Created before the recorder, so a frame cut short by the exception would be likely to
        // miss "ok.Update".
        new SceneObject("bad").AddComponent<Throws>();
        var r = Make("ok");
        Frames(1);
        Assert.Contains("ok.Update", Recorder.Journal);
        Assert.True(Log.Contains("boom"));
    }

    private sealed class Throws : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
