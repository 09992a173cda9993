namespace Driftmark.RoomService.Protocol;

/// <summary>The first byte of every message after the handshake.</summary>
public enum Op : byte
{
    // Client to server.
    SetNickName = 1,
    SetProperties = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    SetRoomState = 6,
    RaiseEvent = 7,
    Instantiate = 8,
    Rpc = 9,
    Stream = 10,
    TimeRequest = 11,
    /// <summary>Several stream messages of one client in one datagram: a count, then each with a 16-bit length.</summary>
    StreamBatch = 12,
    /// <summary>
    /// Sent on the events channel and on every view lane after a leave: what follows there belongs to the room
    /// joined next, whatever was still on its way.
    /// </summary>
    RoomBoundary = 13,

    // Server to client.
    Welcome = 64,
    RoomList = 65,
    RoomJoined = 66,
    CreateFailed = 67,
    JoinFailed = 68,
    LeftRoom = 69,
    PlayerJoined = 70,
    PlayerLeft = 71,
    MasterChanged = 72,
    PlayerProperties = 73,
    RoomState = 74,
    Event = 75,
    Instantiated = 76,
    RpcRelay = 77,
    StreamRelay = 78,
    TimeReply = 79,
    Redirect = 80,
    /// <summary>Several relayed stream messages for one client in one datagram, laid out as <see cref="StreamBatch"/>.</summary>
    StreamBatchRelay = 81,
    /// <summary>The answer to a property, nick name or room state change: the operation, done or refused, and why.</summary>
    Answer = 82,
    /// <summary>The connection's own properties as the server keeps them (after the greeting, when it changed any).</summary>
    OwnProperties = 83,
    /// <summary>The server's <see cref="RoomBoundary"/>, after the client left a room.</summary>
    RoomBoundaryRelay = 84,
}

/// <summary>
/// Channels. Each reliable one is ordered on its own, so a lost datagram holds up only its own kind: room control,
/// the room's events, and the views spread over lanes (a view's creation and its calls share its lane, so the
/// creation comes first). A client of the first protocol sends and is sent everything reliable on channel 0.
/// </summary>
public static class Channels
{
    public const byte Control = 0;
    public const byte Stream = 1;
    public const byte Time = 2;
    public const byte Events = 3;
    public const byte FirstViewLane = 4;
    public const int ViewLanes = 4;
    public const int Count = FirstViewLane + ViewLanes;

    /// <summary>
    /// A view's lane. View ids are actor × 1000 + n, and a player's vessels are numbered 1, 2, ...: a player's two
    /// vessels take neighbouring lanes, and so do the next player's.
    /// </summary>
    public static byte ViewLane(int viewId)
    {
        int actor = viewId / ViewIds.PerActor, n = viewId % ViewIds.PerActor;
        return (byte)(FirstViewLane + (int)((uint)(actor * 2 + n) % ViewLanes));
    }

    /// <summary>The reliable channels whose messages belong to a room and are fenced by a room boundary.</summary>
    public static bool IsRoomLane(int channel) => channel == Events || channel is >= FirstViewLane and < Count;
}
