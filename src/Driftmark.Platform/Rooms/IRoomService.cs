using System.Numerics;

namespace Driftmark.Platform.Rooms;

/// <summary>
/// The room service as the game's multiplayer bridge reaches it: connection with a game version, the lobby's room
/// list, rooms and players with custom properties, events with codes, networked objects with remote calls and an
/// observed stream, and the server's clock. Everything is answered during <see cref="Service"/>, on the caller's thread.
/// Events and calls go to the other players of the room only; the sender applies its own action itself.
/// </summary>
public interface IRoomService : IDisposable
{
    RoomClientState State { get; }

    /// <summary>Connected to the service and answered (in the lobby, in a room, or on the way between them).</summary>
    bool IsConnected { get; }

    /// <summary>Connected and able to run an operation now (in the lobby or in a room).</summary>
    bool IsConnectedAndReady { get; }

    bool InLobby { get; }

    bool InRoom { get; }

    /// <summary>The local player is the room's master client.</summary>
    bool IsMasterClient { get; }

    /// <summary>The local player's nick name; carried into rooms and shown to the other players there.</summary>
    string NickName { get; set; }

    /// <summary>The local player's own custom properties (also while in no room: they travel into the next one).</summary>
    RoomProperties LocalProperties { get; }

    /// <summary>The local player in the current room; null while in no room.</summary>
    RoomPlayer? LocalPlayer { get; }

    /// <summary>The current room; null while in no room.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>The lobby's room list in the server's stable order, without entries that cannot be played.</summary>
    IReadOnlyList<RoomListEntry> RoomList { get; }

    /// <summary>The live networked objects of the current room.</summary>
    IReadOnlyCollection<INetworkView> Views { get; }

    /// <summary>The server's clock in seconds as this client estimates it.</summary>
    double NetworkTime { get; }

    /// <summary>The server's clock in milliseconds, cut to 32 bits (it wraps).</summary>
    int ServerTimestamp { get; }

    /// <summary>The last measured round trip to the server in milliseconds.</summary>
    int RoundTripTime { get; }

    /// <summary>
    /// The room's stream tick at a rate: it changes <paramref name="rateHz"/> times a second, at the same moments for
    /// every member of the room and at another moment for other rooms. Streams sent when it changes share datagrams.
    /// </summary>
    long StreamTick(double rateHz);

    /// <summary>Why the last connection ended or failed; null while none did.</summary>
    RoomDisconnect? LastDisconnect { get; }

    /// <summary>
    /// Starts connecting with the game version; false (and nothing done) when already connected or connecting. With
    /// <paramref name="allowLocalServer"/> false (the invitation poll during single play) no server is started in
    /// this process even when nothing answers on loopback.
    /// </summary>
    bool Connect(string gameVersion, bool allowLocalServer = true);

    void Disconnect();

    /// <summary>Sends the stream values queued since the last call, receives, and raises every notification that arrived; call once per frame.</summary>
    void Service();

    /// <summary>Writes local player properties (a none value removes its key); the room's members see the change.</summary>
    bool SetLocalPlayerProperties(IReadOnlyDictionary<string, RoomValue> changes);

    bool CreateRoom(RoomCreateOptions options);

    bool JoinRoom(string roomName);

    /// <summary>Leaves the room, then the client is back in the lobby. The inactive flag is accepted and means a plain leave.</summary>
    bool LeaveRoom(bool becomeInactive = false);

    /// <summary>Master client only: the room's maximum players, open and visible flags (null leaves one unchanged).</summary>
    bool SetRoomState(int? maxPlayers = null, bool? isOpen = null, bool? isVisible = null);

    /// <summary>Raises a custom event to the other players of the room, reliably and in order.</summary>
    bool RaiseEvent(byte code, RoomValue content);

    /// <summary>Creates a networked object of the named template on every member; the local client owns it.</summary>
    INetworkView? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0);

    /// <summary>A remote call by name on an owned view, to the other players, reliably and in order with events.</summary>
    bool SendRpc(INetworkView view, string method, ReadOnlySpan<RoomValue> args);

    /// <summary>
    /// Queues the owned view's observed values; the next <see cref="Service"/> sends them unreliable and sequenced
    /// (an older state never overtakes a newer one), together with the other views' values of the same frame.
    /// </summary>
    bool SendStream(INetworkView view, ReadOnlySpan<RoomValue> values);

    event Action? Connected;
    event Action<RoomDisconnect>? ConnectFailed;
    event Action<RoomDisconnect>? Disconnected;
    event Action? LobbyJoined;
    event Action? RoomListUpdated;
    event Action? RoomJoined;
    event Action<string>? CreateRoomFailed;
    event Action<string>? JoinRoomFailed;
    event Action? LeftRoom;
    event Action<RoomPlayer>? PlayerJoined;
    /// <summary>A remote player left; the player carries its last nick name and properties.</summary>
    event Action<RoomPlayer>? PlayerLeft;
    event Action<RoomPlayer>? MasterChanged;
    event Action<RoomPlayer>? PlayerPropertiesChanged;
    event Action<RoomInfo>? RoomPropertiesChanged;
    /// <summary>A custom event of another player: code, content, sender's actor number.</summary>
    event Action<byte, RoomValue, int>? EventReceived;
    event Action<INetworkView>? ObjectInstantiated;
    /// <summary>A remote call on a view: the view, the method's name, its arguments (valid for the handler's duration only).</summary>
    event Action<INetworkView, string, IReadOnlyList<RoomValue>>? RpcReceived;
    /// <summary>The view's observed values (valid for the handler's duration only).</summary>
    event Action<INetworkView, IReadOnlyList<RoomValue>>? StreamReceived;
}
