/*
 * Keeps the running staged tasks and the delayed calls, both driven once per frame by Frame
 * through RunCoroutines and then RunInvokes. Stopping or cancelling only marks an entry; the run
 * methods drop marked entries after their loop, so indexes stay valid while callbacks add or
 * cancel work. Entries added during a pass lie beyond the count taken at its start and are first
 * visited next frame.
 */
using System.Collections;

namespace Driftmark.Engine;

// Staged tasks and delayed calls, resumed once a frame after the after-frame updates.
public static partial class Runtime
{
    private static readonly List<Coroutine> Coroutines = new();
    private static readonly List<InvokeEntry> Invokes = new();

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
        // The first step runs inside this call, before the caller gets the task back.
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
            // An inactive owner ends the task for good; reactivating the object does not resume
            // it.
            if (co.Owner != null && (co.Owner.Destroyed || !co.Owner.SceneObject.ActiveCached)) { co.Stop(); continue; }
            // A task started in frame 10 that waits on nothing takes its second step in frame 11;
            // one with a wait goes on to the check below.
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

    /// <summary>
    /// A negative delay counts as zero, and a repeat of zero or less means the call runs once.
    /// </summary>
    internal static void AddInvoke(Component owner, Action action, float delay, float repeat) =>
        Invokes.Add(new InvokeEntry(owner, action, Time.FrameTime + Math.Max(0f, delay), repeat));

    /// <summary>
    /// Matches by method and target instance, so a delegate newly made from the same method of the
    /// same object still finds its entry.
    /// </summary>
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
            // Only destruction drops a call; an inactive owner still gets it.
            if (e.Owner.Destroyed) { e.Cancelled = true; continue; }
            if (Time.FrameTime < e.Due) continue;
            // Rescheduled before the call, so the action can cancel its own repeat and a throw
            // does not end it. Counting from the due time avoids drift: due 1.0, repeat 0.5, run
            // at 1.2 gives 1.5. Missed repeats are made up one per frame.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { Log.Exception(ex, $"Delayed call on '{e.Owner.Name}'"); }
        }
        Invokes.RemoveAll(static e => e.Cancelled);
    }

    private static void ResetTasks()
    {
        Coroutines.Clear();
        Invokes.Clear();
    }
}
