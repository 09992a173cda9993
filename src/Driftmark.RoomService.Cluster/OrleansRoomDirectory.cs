using System.Collections.Concurrent;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Cluster;

/// <summary>
/// The room server's view of the cluster: its rooms go to the directory grain of their game version and the other
/// servers' rooms come back, on a background loop. The server's polling thread only swaps snapshots, so a slow or
/// broken cluster never holds up battle traffic.
/// </summary>
public sealed class OrleansRoomDirectory : IRoomDirectory
{
    private readonly IGrainFactory _grains;
    private readonly string _serverId;
    private readonly Action<string>? _log;
    private readonly TimeSpan _interval;
    private readonly ConcurrentDictionary<string, VersionState> _versions = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _wake = new(0);
    private DateTime _lastErrorLogUtc = DateTime.MinValue;
    private DateTime _lastSyncUtc = DateTime.UtcNow;

    private sealed class VersionState
    {
        public volatile RoomRecord[] Local = [];
        public volatile IReadOnlyList<RoomListing> Remote = [];
        public long Stamp;
    }

    public OrleansRoomDirectory(IGrainFactory grains, string serverId, IEnumerable<string> gameVersions, Action<string>? log = null, TimeSpan? interval = null)
    {
        _grains = grains;
        _serverId = serverId;
        _log = log;
        _interval = interval ?? TimeSpan.FromMilliseconds(500);
        foreach (string v in gameVersions) _versions[v] = new VersionState();
    }

    public void PublishLocal(string gameVersion, IReadOnlyList<RoomListing> rooms)
    {
        if (!_versions.TryGetValue(gameVersion, out VersionState? state)) return;
        state.Local = rooms.Select(r => new RoomRecord(r.Name, r.IsOpen, r.IsVisible, r.PlayerCount, r.MaxPlayers, r.Tier, r.Area, r.CreatedUnixMs, r.ServerId, r.Host, r.Port)).ToArray();
        _wake.Release();
    }

    public IReadOnlyList<RoomListing> RemoteRooms(string gameVersion, out long stamp)
    {
        if (!_versions.TryGetValue(gameVersion, out VersionState? state))
        {
            stamp = 0;
            return [];
        }
        stamp = Interlocked.Read(ref state.Stamp);
        return state.Remote;
    }

    /// <summary>Publishes and fetches until cancelled, then takes this server's rooms off the directory.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            await SyncOnceAsync().ConfigureAwait(false);
            try { await _wake.WaitAsync(_interval, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            while (_wake.CurrentCount > 0) await _wake.WaitAsync(TimeSpan.Zero, CancellationToken.None).ConfigureAwait(false);
        }
        foreach (string version in _versions.Keys)
        {
            try { await _grains.GetGrain<IRoomDirectoryGrain>(version).RemoveServer(_serverId).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { _log?.Invoke($"cluster: could not take this server's rooms off the directory: {ex.Message}"); }
        }
    }

    // Rooms nobody has vouched for lately would send players to servers that may be gone.
    private void ForgetRemoteRooms()
    {
        foreach (VersionState state in _versions.Values)
        {
            if (state.Remote.Count == 0) continue;
            state.Remote = [];
            Interlocked.Increment(ref state.Stamp);
        }
    }

    /// <summary>One round: this server's rooms out, the others' in.</summary>
    public async Task SyncOnceAsync()
    {
        try
        {
            foreach (var (version, state) in _versions)
            {
                RoomRecord[] all = await _grains.GetGrain<IRoomDirectoryGrain>(version).Publish(_serverId, state.Local).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
                var remote = all.Where(r => r.ServerId != _serverId)
                    .Select(r => new RoomListing(r.Name, r.IsOpen, r.IsVisible, r.PlayerCount, r.MaxPlayers, r.Tier, r.Area, r.CreatedUnixMs, r.ServerId, r.Host, r.Port))
                    .ToList();
                if (remote.SequenceEqual(state.Remote)) continue;
                state.Remote = remote;
                Interlocked.Increment(ref state.Stamp);
            }
            _lastSyncUtc = DateTime.UtcNow;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The cluster may be electing or restarting: keep the last lists for a while, say so now and then, try again next round.
            if (DateTime.UtcNow - _lastSyncUtc > RoomDirectoryGrain.Expiry) ForgetRemoteRooms();
            if (DateTime.UtcNow - _lastErrorLogUtc > TimeSpan.FromSeconds(10))
            {
                _lastErrorLogUtc = DateTime.UtcNow;
                _log?.Invoke($"cluster: the room directory did not answer: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
