/*
 * Keeps the queue of pending scene loads and the list of loaded scenes. A load without an
 * operation is built in full by ProcessSceneSwitches during EndOfFrame; one with an operation is
 * built across frames by StepStagedLoads, then waits in the queue until its activation is allowed.
 * Both kinds build through RunBuildSteps and finish in Activate, which unloads the old scenes in
 * single mode, wakes the new roots and raises the events.
 */
namespace Driftmark.Engine;

// Scene loading: loads at once at the end of the frame, staged loads one build step a frame, and the switch-over.
public static partial class Runtime
{
    /// <summary>
    /// Kept out of Loaded, so a single-mode switch does not unload it.
    /// </summary>
    private static readonly Scene Persistent = new("DontDestroyOnLoad", persistent: true) { IsLoaded = true, Activated = true };
    private static readonly List<Scene> Loaded = new();
    private static Scene _active = null!;
    private static Scene? _buildTarget;
    private static readonly List<PendingLoad> PendingLoads = new();

    static Runtime() => ResetScenes();

    internal static Scene ActiveScene => _active;
    internal static IEnumerable<Scene> LoadedScenes => Loaded.Append(Persistent);

    internal static void QueueSceneLoad(PendingLoad load) => PendingLoads.Add(load);

    /// <summary>Runs the scene switches a frame's end would run, with the destroys they cause.</summary>
    internal static void ApplySceneSwitches() => EndOfFrame();

    private static void StepStagedLoads()
    {
        // One staged load advances one step per frame; loads at once wait for the end of the frame.
        PendingLoad? load = PendingLoads.FirstOrDefault(l => l.Operation != null);
        // Staged loads build one at a time in queue order: a built load still waiting for
        // activation holds back those behind it.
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
                    // A builder that throws still counts as built, so the scene is activated with
                    // whatever it had made so far.
                    Log.Exception(ex, $"Building scene '{load.Name}' failed");
                    more = false;
                }
                if (!more)
                {
                    load.Built = true;
                    break;
                }
                // Capped because 1 is set only on activation. A builder that yields 1 once shows
                // 0.99 after its first step; the next frame's step finds the end and marks the
                // load built.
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
            // Removed before activation, with the index stepped back; a load at once queued by an
            // event handler lands at the end and is still reached in this pass.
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
        // Must be set before the roots are refreshed, since ComputeActive reports a root inactive
        // until its scene is activated.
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

    private static void ResetScenes()
    {
        PendingLoads.Clear();
        _buildTarget = null;
        Loaded.Clear();
        _active = new Scene("Untitled") { IsLoaded = true, Activated = true };
        Loaded.Add(_active);
    }
}
