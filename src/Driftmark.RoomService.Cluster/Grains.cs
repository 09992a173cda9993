using Orleans;

namespace Driftmark.RoomService.Cluster;

/// <summary>A room as the directory keeps it.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomRecord(
    [property: Id(0)] string Name,
    [property: Id(1)] bool IsOpen,
    [property: Id(2)] bool IsVisible,
    [property: Id(3)] int PlayerCount,
    [property: Id(4)] int MaxPlayers,
    [property: Id(5)] int Tier,
    [property: Id(6)] int Area,
    [property: Id(7)] long CreatedUnixMs,
    [property: Id(8)] string ServerId,
    [property: Id(9)] string Host,
    [property: Id(10)] int Port);

/// <summary>Where a player is: the server it is connected to and its room (empty in the lobby).</summary>
[GenerateSerializer, Immutable]
public sealed record PresenceRecord(
    [property: Id(0)] string ServerId,
    [property: Id(1)] string NickName,
    [property: Id(2)] string RoomName,
    [property: Id(3)] DateTime SinceUtc);

/// <summary>
/// The rooms of every server for one game version (the grain's key). Each server publishes its whole list every
/// little while and gets everyone's back; a server that stops publishing drops out after <see cref="RoomDirectoryGrain.Expiry"/>.
/// </summary>
public interface IRoomDirectoryGrain : IGrainWithStringKey
{
    Task<RoomRecord[]> Publish(string serverId, RoomRecord[] rooms);

    Task RemoveServer(string serverId);

    Task<RoomRecord[]> GetRooms();
}

/// <summary>One player's presence, keyed by its session.</summary>
public interface IPlayerPresenceGrain : IGrainWithStringKey
{
    /// <summary>Records where the player is; the previous record (null when none).</summary>
    Task<PresenceRecord?> Enter(PresenceRecord presence);

    /// <summary>The player left this server (a record of another server stays: the player moved there).</summary>
    Task Leave(string serverId);

    Task<PresenceRecord?> Get();
}

public sealed class RoomDirectoryGrain : Grain, IRoomDirectoryGrain
{
    public static readonly TimeSpan Expiry = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, (RoomRecord[] Rooms, DateTime SeenUtc)> _servers = new(StringComparer.Ordinal);

    public Task<RoomRecord[]> Publish(string serverId, RoomRecord[] rooms)
    {
        _servers[serverId] = (rooms, DateTime.UtcNow);
        return GetRooms();
    }

    public Task RemoveServer(string serverId)
    {
        _servers.Remove(serverId);
        return Task.CompletedTask;
    }

    public Task<RoomRecord[]> GetRooms()
    {
        DateTime now = DateTime.UtcNow;
        foreach (string gone in _servers.Where(s => now - s.Value.SeenUtc > Expiry).Select(s => s.Key).ToList()) _servers.Remove(gone);
        return Task.FromResult(_servers.Values.SelectMany(s => s.Rooms)
            .OrderBy(r => r.CreatedUnixMs).ThenBy(r => r.Name, StringComparer.Ordinal).ToArray());
    }
}

public sealed class PlayerPresenceGrain : Grain, IPlayerPresenceGrain
{
    private PresenceRecord? _presence;

    public Task<PresenceRecord?> Enter(PresenceRecord presence)
    {
        PresenceRecord? before = _presence;
        _presence = presence;
        return Task.FromResult(before);
    }

    public Task Leave(string serverId)
    {
        if (_presence?.ServerId == serverId) _presence = null;
        return Task.CompletedTask;
    }

    public Task<PresenceRecord?> Get() => Task.FromResult(_presence);
}
