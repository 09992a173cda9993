namespace Driftmark.Engine;

/// <summary>
/// The one background writer for saves that must not hold up a frame: the caller copies what it saves (encodes it)
/// on its own thread and queues the write; one worker writes the queue in order. Every synchronous save and every
/// read of a save file waits for the queue first (<see cref="Flush"/>), so none overtakes a queued write and none
/// reads a file a queued write is about to replace; the quit waits for it too. A write that fails is logged.
/// </summary>
public static class SaveWriter
{
    private static readonly object Gate = new();
    private static readonly Queue<(string What, Action Write)> Jobs = new();
    private static Thread? _worker;
    private static bool _writing;

    static SaveWriter() => EngineResets.Register(_ => Flush());

    /// <summary>Writes queued or being written.</summary>
    public static int Pending
    {
        get { lock (Gate) return Jobs.Count + (_writing ? 1 : 0); }
    }

    /// <summary>Queues a write; it runs after every write queued before it, on the writer's thread.</summary>
    public static void Queue(string what, Action write)
    {
        lock (Gate)
        {
            Jobs.Enqueue((what, write));
            if (_worker == null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "Save writer" };
                _worker.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every queued write has been written; at once when none is queued.</summary>
    public static void Flush()
    {
        if (Thread.CurrentThread == _worker) return; // a write that saves again runs in order anyway
        lock (Gate)
            while (Jobs.Count > 0 || _writing) Monitor.Wait(Gate);
    }

    private static void Work()
    {
        while (true)
        {
            (string What, Action Write) job;
            lock (Gate)
            {
                while (Jobs.Count == 0) Monitor.Wait(Gate);
                job = Jobs.Dequeue();
                _writing = true;
            }
            try
            {
                job.Write();
            }
            catch (Exception ex)
            {
                // The writer outlives any one save: what went wrong is logged, the next write still runs.
                Log.Exception(ex, $"Writing {job.What} in the background");
            }
            finally
            {
                lock (Gate)
                {
                    _writing = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
