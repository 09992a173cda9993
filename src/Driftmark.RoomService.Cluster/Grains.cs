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
