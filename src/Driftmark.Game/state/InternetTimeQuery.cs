using System.Diagnostics;
using Driftmark.Engine;

namespace Driftmark.Game.State;

/// <summary>How a look at the background time query came out.</summary>
public enum InternetTimeQueryState
{
    /// <summary>No query has been started, or its outcome was taken earlier.</summary>
    Idle,
    /// <summary>The query is still waiting for the server.</summary>
    Running,
    /// <summary>The query has just ended with a good answer, now in <see cref="GameGlobals.internetTimeUtc"/>.</summary>
    Answered,
    /// <summary>The query has just ended without an answer; the device clock stands in.</summary>
    Failed,
}

/// <summary>
/// Asks the time server on a worker thread, so the frame loop never waits on a slow or absent network; the answer is
/// taken into <see cref="GameGlobals"/> on the game thread, advanced by the time that passed since it came.
/// </summary>
public static class InternetTimeQuery
{
    private sealed record Outcome(bool Ok, DateTime Utc, long ReceivedStamp);

    static InternetTimeQuery() => EngineResets.Register(_ => Forget());

    private static Task<Outcome>? _running;

    /// <summary>Starts a query when no internet time is known and none is under way; returns at once.</summary>
    public static void Begin()
    {
        if (GameGlobals.internetTimeKnown || _running != null) return;
        _running = Task.Run(() =>
        {
            bool ok = InternetTime.TryQuery(out DateTime utc);
            return new Outcome(ok, utc, Stopwatch.GetTimestamp());
        });
    }

    public static bool IsRunning => _running is { IsCompleted: false };

    /// <summary>Takes a finished query's outcome; call it on the game thread (every frame is cheap).</summary>
    public static InternetTimeQueryState Poll()
    {
        Task<Outcome>? task = _running;
        if (task == null) return InternetTimeQueryState.Idle;
        if (!task.IsCompleted) return InternetTimeQueryState.Running;
        _running = null;
        if (!task.IsCompletedSuccessfully || !task.Result.Ok) return InternetTimeQueryState.Failed;
        if (GameGlobals.internetTimeKnown) return InternetTimeQueryState.Answered;
        Outcome o = task.Result;
        GameGlobals.internetTimeUtc = o.Utc;
        GameGlobals.internetTimeKnown = true;
        GameGlobals.AdvanceInternetTime((float)Stopwatch.GetElapsedTime(o.ReceivedStamp).TotalSeconds);
        return InternetTimeQueryState.Answered;
    }

    /// <summary>The internet time when one is known, else the device's UTC time; never asks the server.</summary>
    public static DateTime CurrentOrDeviceTime => GameGlobals.internetTimeKnown ? GameGlobals.internetTimeUtc : DateTime.UtcNow;

    /// <summary>Drops a query under way (its outcome is never taken); for a fresh run and tests.</summary>
    public static void Forget() => _running = null;
}
