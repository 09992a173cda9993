using System.Collections.ObjectModel;

namespace Driftmark.Platform.Rooms;

/// <summary>Where the room-service client stands.</summary>
public enum RoomClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and answered; the lobby is being joined.</summary>
    Connected,
    InLobby,
    /// <summary>A create or join is on its way (also while being sent to the server that holds the room).</summary>
    JoiningRoom,
    InRoom,
    LeavingRoom,
    Disconnecting,
}

/// <summary>Why a connection ended or never came about.</summary>
public enum RoomDisconnectCause
{
    None,
    /// <summary>The client asked for it.</summary>
    ClientRequest,
    /// <summary>Nothing answered at the address.</summary>
    Unreachable,
    /// <summary>The server went quiet.</summary>
    Timeout,
    /// <summary>The server does not serve this protocol or game version.</summary>
    VersionRefused,
    /// <summary>The server has no room for another connection.</summary>
    ServerFull,
    /// <summary>The server refused the connection for another reason.</summary>
    Refused,
    /// <summary>The server closed the connection (shut down, or the client broke its rules).</summary>
    ClosedByServer,
}

/// <summary>A connection that ended or failed: its cause and a sentence the menu can show.</summary>
public sealed record RoomDisconnect(RoomDisconnectCause Cause, string Message);

/// <summary>Custom properties keyed by name; absent keys read as none.</summary>
public sealed class RoomProperties
{
    public static readonly RoomProperties Empty = new(new Dictionary<string, RoomValue>());

    private readonly ReadOnlyDictionary<string, RoomValue> _values;

    public RoomProperties(IDictionary<string, RoomValue> values) => _values = new ReadOnlyDictionary<string, RoomValue>(values);

    public IReadOnlyDictionary<string, RoomValue> Values => _values;

    public RoomValue this[string key] => _values.TryGetValue(key, out RoomValue v) ? v : RoomValue.None;

    public int Count => _values.Count;

    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>A copy with the given values set (a none value removes its key).</summary>
    public RoomProperties With(IEnumerable<KeyValuePair<string, RoomValue>> changes)
    {
        var d = new Dictionary<string, RoomValue>(_values, StringComparer.Ordinal);
        foreach (var (k, v) in changes)
        {
            if (v.IsNone) d.Remove(k);
            else d[k] = v;
        }
        return new RoomProperties(d);
    }
}

/// <summary>A player of the current room as last heard of; a player who left keeps the last state.</summary>
public sealed record RoomPlayer(int ActorNumber, string NickName, RoomProperties Properties, bool IsLocal);

/// <summary>One room of the lobby's list. <see cref="Tier"/> and <see cref="Area"/> are the listed "t" and "a".</summary>
public sealed record RoomListEntry(string Name, bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers, int Tier, int Area);

/// <summary>The room the client is in, as last heard of.</summary>
public sealed record RoomInfo(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, RoomProperties Properties, int MasterActorNumber, IReadOnlyList<RoomPlayer> Players)
{
    public int PlayerCount => Players.Count;
}

/// <summary>What a room is created with.</summary>
public sealed record RoomCreateOptions(int MaxPlayers, int Tier, int Area);

/// <summary>A networked object's view: its id, its owner (0 once the owner left) and whether this client owns it.</summary>
public interface INetworkView
{
    int ViewId { get; }

    /// <summary>The owner's actor number; 0 when the owner has left the room.</summary>
    int OwnerActorNumber { get; }

    bool IsMine { get; }

    /// <summary>The template name it was created from.</summary>
    string TemplateName { get; }

    System.Numerics.Vector3 Position { get; }

    System.Numerics.Quaternion Rotation { get; }
}
