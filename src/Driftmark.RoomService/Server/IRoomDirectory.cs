namespace Driftmark.RoomService.Server;

/// <summary>A room as the cluster lists it: the lobby entry and the server that holds it.</summary>
public sealed record RoomListing(
    string Name, bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers, int Tier, int Area,
    long CreatedUnixMs, string ServerId, string Host, int Port);

/// <summary>
/// The rooms of the other servers of a cluster, and where this server tells it about its own. Called from the
/// server's polling thread only; an implementation does its network work elsewhere and answers from snapshots.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>This server's rooms of one game version changed; the full list as it stands now.</summary>
    void PublishLocal(string gameVersion, IReadOnlyList<RoomListing> rooms);

    /// <summary>The other servers' rooms of one game version, and a stamp that changes whenever they do.</summary>
    IReadOnlyList<RoomListing> RemoteRooms(string gameVersion, out long stamp);
}
