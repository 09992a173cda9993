namespace Driftmark.RoomService.Server;

/// <summary>Why the server dropped a client's message.</summary>
public enum DropReason
{
    Malformed,
    Oversize,
    RateLimited,
    UnknownOperation,
    NotInRoom,
    NotMaster,
    NotOwner,
    UnknownView,
    ForeignProperty,
    WrongType,
    TeamNotAssigned,
    ScoreWrite,
    BadEvent,
    BadSpawnAssignment,
    BadKillRecord,
    NonFinite,
    BadName,
    TooManyViews,
    /// <summary>A fragment of a message larger than a client may send, or not fitting its message.</summary>
    Fragments,
    /// <summary>A transport packet on a channel or delivery kind the game does not use.</summary>
    TransportChannel,
    /// <summary>Room traffic that was on its way when its sender left the room (not held against it).</summary>
    AfterLeave,
    JoinRateLimited,
}

/// <summary>Counters of what the server did; read by tests and the benchmark.</summary>
public sealed class ServerStats
{
    private readonly long[] _drops = new long[Enum.GetValues<DropReason>().Length];

    public long Dropped(DropReason reason) => Interlocked.Read(ref _drops[(int)reason]);

    public long DroppedTotal => _drops.Sum();

    private readonly long[] _received = new long[256];

    /// <summary>Messages from clients, whatever became of them.</summary>
    public long Received { get; internal set; }

    /// <summary>Messages from clients of one operation (a batch of stream messages counts once, as a batch).</summary>
    public long ReceivedOf(Protocol.Op op) => _received[(byte)op];

    internal void CountOperation(byte op) => _received[op]++;

    public long Relayed { get; internal set; }

    public long AbuseDisconnects { get; internal set; }

    /// <summary>Connections refused for their address: too many from it, or shut out after abuse.</summary>
    public long AddressRefusals { get; internal set; }

    internal void Drop(DropReason reason) => Interlocked.Increment(ref _drops[(int)reason]);
}
