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
}

/// <summary>Channels: operations, events and calls share one reliable ordered channel so a view's creation precedes its calls.</summary>
public static class Channels
{
    public const byte Reliable = 0;
    public const byte Stream = 1;
    public const byte Time = 2;
    public const int Count = 3;
}
