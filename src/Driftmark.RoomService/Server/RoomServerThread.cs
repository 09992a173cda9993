using System.Collections.Concurrent;

namespace Driftmark.RoomService.Server;

/// <summary>
/// A room server polled on a thread of its own, every millisecond or so, as the server program polls its own: a
/// game that serves rooms for itself keeps serving its players while its frames take their time. Only that thread
/// touches the server until it is disposed; its log lines wait in a queue for the owner's thread.
/// </summary>
public sealed class RoomServerThread : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Thread _thread;
    private volatile bool _stop;

    private RoomServerThread(RoomServerOptions options)
    {
        Server = new RoomServerCore(options, null, _lines.Enqueue);
        _thread = new Thread(() =>
        {
            while (!_stop)
            {
                try { Server.Poll(); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // A fault of the transport must not end the thread and with it every player's room.
                    _lines.Enqueue($"room server: error while polling: {ex.GetType().Name}: {ex.Message}");
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "room server" };
    }

    /// <summary>A server on <paramref name="options"/>' port, running; null with the reason when it cannot listen there.</summary>
    public static RoomServerThread? Start(RoomServerOptions options, out string error)
    {
        var host = new RoomServerThread(options);
        if (!host.Server.Start(out error))
        {
            host.Server.Dispose();
            return null;
        }
        host._thread.Start();
        return host;
    }

    /// <summary>The server, for its port and counts; its methods belong to its thread.</summary>
    public RoomServerCore Server { get; }

    /// <summary>Hands the server's log lines written since the last call to <paramref name="sink"/>, on the caller's thread.</summary>
    public void DrainLog(Action<string>? sink)
    {
        while (_lines.TryDequeue(out string? line)) sink?.Invoke(line);
    }

    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive) _thread.Join(5000);
        Server.Dispose();
    }
}
