using System.Net;
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Server;

/// <summary>A rate: so many a second on average and so many at once.</summary>
internal struct TokenBucket
{
    private double _tokens;
    private double _at;
    private bool _started;

    public bool Take(double now, double perSecond, double burst)
    {
        if (!_started)
        {
            _started = true;
            _tokens = burst;
            _at = now;
        }
        _tokens = Math.Min(burst, _tokens + (now - _at) * perSecond);
        _at = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }

    /// <summary>Whether it has filled up again by now (nothing to remember about it).</summary>
    public readonly bool IsFull(double now, double perSecond, double burst) => !_started || _tokens + (now - _at) * perSecond >= burst;
}

/// <summary>One connection as the server knows it. The sender of a message is always this, never a field of it.</summary>
internal sealed class ClientConnection(NetPeer peer, ushort protocol, string gameVersion, ulong sessionId)
{
    public readonly NetPeer Peer = peer;
    public readonly IPAddress Address = peer.Address;
    public readonly ushort Protocol = protocol;
    public readonly string GameVersion = gameVersion;
    public readonly ulong SessionId = sessionId;
    public string NickName = "";
    public readonly Dictionary<string, RoomValue> Properties = new(StringComparer.Ordinal);
    public Room? Room;
    public int Actor;
    public TokenBucket Messages;
    public TokenBucket Joins;
    public int Violations;
    public double ViolationWindowStart;
    public bool Closing;

    /// <summary>When the connection last left a room: its late room traffic is dropped quietly for a while.</summary>
    public double LeftRoomAt = double.NegativeInfinity;

    /// <summary>Leaves asked for, and the room boundaries heard on each channel: a lane message from before a boundary belongs to a room left.</summary>
    public int RoomsLeft;
    public readonly int[] BoundariesSeen = new int[Channels.Count];

    /// <summary>Stream messages for this client gathered during one poll, and how they leave.</summary>
    public readonly StreamBatcher StreamOut = new((byte)Op.StreamBatchRelay);
    public readonly Action<ReadOnlySpan<byte>> SendStreamDatagram = data => peer.Send(data, Channels.Stream, DeliveryMethod.Sequenced);

    /// <summary>The second protocol has channels by kind, answers and room boundaries; the first has everything reliable on one channel.</summary>
    public bool HasLanes => Protocol >= 2;

    public byte ChannelFor(Traffic kind, int viewId = 0) => !HasLanes ? Channels.Control : kind switch
    {
        Traffic.Events => Channels.Events,
        Traffic.View => Channels.ViewLane(viewId),
        _ => Channels.Control,
    };

    public string Label => Room is null ? $"{Peer.Address}:{Peer.Port}" : $"actor {Actor} of {Room.Name}";
}

/// <summary>Which ordered channel a reliable message travels on.</summary>
internal enum Traffic
{
    Control,
    Events,
    /// <summary>A view's creation and calls, on the view's lane.</summary>
    View,
}

/// <summary>A networked vessel of a room; it goes with its owner.</summary>
internal sealed class RoomView(int id, int owner, string template, Vector3 position, Quaternion rotation, byte group)
{
    public readonly int Id = id;
    public readonly int Owner = owner;
    public readonly string Template = template;
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly byte Group = group;

    /// <summary>Its owner sent a health below zero: the vessel went down.</summary>
    public bool Dead;

    /// <summary>A kill record has been counted for it.</summary>
    public bool KillCounted;
}

internal sealed class Room(string name, string gameVersion, int maxPlayers, Dictionary<string, RoomValue> properties, long createdUnixMs, IPAddress creatorAddress)
{
    public readonly string Name = name;
    public readonly string GameVersion = gameVersion;
    public readonly long CreatedUnixMs = createdUnixMs;
    public readonly IPAddress CreatorAddress = creatorAddress;
    public int MaxPlayers = maxPlayers;
    public bool IsOpen = true;
    public bool IsVisible = true;
    public readonly Dictionary<string, RoomValue> Properties = properties;

    /// <summary>Members in actor order, which is also join order: the list every member sees.</summary>
    public readonly List<ClientConnection> Players = [];

    /// <summary>The smallest number the next member may get; numbers are never handed out twice in a room.</summary>
    public int NextActor = 1;
    public int Master;
    public readonly Dictionary<int, RoomView> Views = [];
    public readonly Dictionary<ulong, int> ScoredKillsBySession = [];
    public readonly Dictionary<int, byte> AssignedTeams = [];

    /// <summary>Kill records counted before their vessel's fatal health arrived (the two travel on different channels).</summary>
    public readonly Dictionary<int, int> KillsAhead = [];

    /// <summary>The actor numbers of the present members.</summary>
    public List<int> Actors()
    {
        var list = new List<int>(Players.Count);
        foreach (ClientConnection p in Players) list.Add(p.Actor);
        return list;
    }

    public ClientConnection? Member(int actor)
    {
        foreach (ClientConnection c in Players) if (c.Actor == actor) return c;
        return null;
    }

    /// <summary>The number the next member would get; 0 when the room has none left.</summary>
    public int PeekActor() => ActorNumbers.NextFree(NextActor, Actors());

    public int ViewsOf(int actor)
    {
        int n = 0;
        foreach (RoomView v in Views.Values) if (v.Owner == actor) n++;
        return n;
    }

    /// <summary>The member's vessels leave the room with it: the others' games sink their copies, and nobody joining later builds them.</summary>
    public void Forget(int actor)
    {
        foreach (int id in Views.Where(v => v.Value.Owner == actor).Select(v => v.Key).ToList()) Views.Remove(id);
        AssignedTeams.Remove(actor);
        KillsAhead.Remove(actor);
    }
}
