/*
 * Checks the ways to change scene: at the end of the frame, at once, and in stages over several
 * frames. RegisterTwoScenes supplies "One", built in one go, and "Two", built by an iterator that
 * yields its progress. Tests then look at which objects survive, which scene is active, and what
 * the Recorder components wrote to their shared journal. TaskHost gives coroutines a component to
 * run on.
 */
using System.Collections;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

public class SceneTests : EngineTest
{
    /// <summary>
    /// The journal is static and shared with the lifecycle tests, so it may still hold their
    /// entries.
    /// </summary>
    public SceneTests() => Recorder.Journal.Clear();

    private static void RegisterTwoScenes()
    {
        SceneManager.Register("One", _ =>
        {
            // The id is set after AddComponent, yet the journal shows "one.Awake": objects of a
            // scene being built wake after the builder has finished.
            new SceneObject("oneThing").AddComponent<Recorder>().Id = "one";
        });
        SceneManager.RegisterStaged("Two", Staged);
    }

    /// <summary>
    /// Each yield reports the share done and lets the load pause there. The last value is 0.75; the
    /// operation itself goes to 1 when the scene is activated.
    /// </summary>
    private static IEnumerable<float> Staged(Scene s)
    {
        new SceneObject("twoA");
        yield return 0.25f;
        new SceneObject("twoB");
        yield return 0.5f;
        new SceneObject("twoC").AddComponent<Recorder>().Id = "two";
        yield return 0.75f;
    }

    [Fact]
    public void Load_at_once_replaces_the_scene_and_keeps_persistent_objects()
    {
        RegisterTwoScenes();
        var keeper = new SceneObject("keeper");
        // Exempts the object from the clearing that destroys "loose" in the same switch.
        SceneObject.DontDestroyOnLoad(keeper);
        var loose = new SceneObject("loose");
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);

        Assert.True(SceneManager.LoadScene("One"));
        Assert.False(loose.IsDestroyed); // nothing happens until the frame ends
        Frames(1);
        Assert.Equal("One", SceneManager.ActiveScene!.Name);
        Assert.True(loose.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(SceneObject.Find("oneThing"));
        Assert.Equal(new[] { "Untitled" }, unloaded);
        // The switch came at the end of the previous frame, so Start has to wait for this one.
        Frames(1);
        Assert.Contains("one.Start", Recorder.Journal);
    }

    [Fact]
    public void A_scene_loaded_now_is_active_before_any_frame_and_starts_in_the_first()
    {
        RegisterTwoScenes();
        var loose = new SceneObject("loose");
        Assert.True(SceneManager.LoadSceneNow("One"));
        Assert.Equal("One", SceneManager.ActiveScene!.Name);
        Assert.True(loose.IsDestroyed);
        Assert.Equal(["one.Awake", "one.OnEnable"], Recorder.Journal);
        Frames(1);
        // Fixed steps are left out because whether one falls into a given frame depends on the
        // time built up so far.
        Assert.Equal(["one.Awake", "one.OnEnable", "one.Start", "one.Update", "one.LateUpdate"], Recorder.Journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.False(SceneManager.LoadSceneNow("Nowhere"));
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line()
    {
        Assert.False(SceneManager.LoadScene("Nowhere"));
        // The asynchronous call has no operation to give back, so it refuses with null where the
        // other returns false.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(Log.Contains("Nowhere"));
    }

    [Fact]
    public void Staged_load_reports_progress_and_wakes_the_new_scene_only_when_done()
    {
        RegisterTwoScenes();
        SceneManager.LoadScene("One");
        Frames(1);
        Recorder.Journal.Clear();

        var op = SceneManager.LoadSceneAsync("Two")!;
        var progress = new List<float>();
        // Bounded, so a load that gets stuck fails the IsDone check instead of looping for ever.
        for (int i = 0; i < 6 && !op.IsDone; i++)
        {
            Frames(1);
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(progress.OrderBy(p => p), progress); // never goes backwards
        // 0.5 is the second value the builder yields. Seeing it after a frame shows that the
        // stages are spread out and not run together.
        Assert.Contains(0.5f, progress);
        Assert.Equal("Two", SceneManager.ActiveScene!.Name);
        Assert.Null(SceneObject.Find("oneThing"));
        Assert.NotNull(SceneObject.Find("twoB"));
        // Nothing of the new scene woke while it was being built in the background.
        Assert.Equal(new[] { "one.OnDisable", "one.OnDestroy", "two.Awake", "two.OnEnable" }, Recorder.Journal.Where(j => !j.EndsWith("Update", StringComparison.Ordinal) && !j.EndsWith("Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Staged_load_can_hold_activation()
    {
        RegisterTwoScenes();
        var op = SceneManager.LoadSceneAsync("Two")!;
        // Set before any frame is stepped, as the scene would otherwise go live as soon as its
        // stages are done.
        op.AllowSceneActivation = false;
        // Ten frames are far more than the three stages need, so the flag alone is what keeps the
        // old scene active.
        Frames(10);
        Assert.False(op.IsDone);
        Assert.Equal("Untitled", SceneManager.ActiveScene!.Name);
        op.AllowSceneActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Two", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void Task_waits_for_a_staged_load()
    {
        RegisterTwoScenes();
        var keeper = new SceneObject("keeper");
        // The host must outlive the switch: a coroutine stops with its object, and finished would
        // then stay false.
        SceneObject.DontDestroyOnLoad(keeper);
        var host = keeper.AddComponent<TaskHost>();
        bool finished = false;
        host.StartCoroutine(WaitLoad());
        Frames(10);
        Assert.True(finished);

        IEnumerator WaitLoad()
        {
            var op = SceneManager.LoadSceneAsync("Two");
            yield return op;
            finished = op!.IsDone && SceneManager.ActiveScene!.Name == "Two";
        }
    }
}

/// <summary>
/// Has no behaviour of its own; tests add it where they need a component to start coroutines on.
/// </summary>
internal sealed class TaskHost : Component
{
}
