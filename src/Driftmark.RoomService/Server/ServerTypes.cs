using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Server;

/// <summary>One connection as the server knows it. The sender of a message is always this, never a field of it.</summary>
internal sealed class ClientConnection(NetPeer peer, string gameVersion, ulong sessionId)
{
    public readonly NetPeer Peer = peer;
    public readonly string GameVersion = gameVersion;
    public readonly ulong SessionId = sessionId;
    public string NickName = "";
    public readonly Dictionary<string, RoomValue> Properties = new(StringComparer.Ordinal);
    public Room? Room;
    public int Actor;
    public double Tokens;
    public double TokensAt;
    public int Violations;
    public double ViolationWindowStart;
    public bool Closing;

    /// <summary>Stream messages for this client gathered during one poll, and how they leave.</summary>
    public readonly StreamBatcher StreamOut = new((byte)Op.StreamBatchRelay);
    public readonly Action<ReadOnlySpan<byte>> SendStreamDatagram = data => peer.Send(data, Channels.Stream, DeliveryMethod.Sequenced);

    public string Label => Room is null ? $"{Peer.Address}:{Peer.Port}" : $"actor {Actor} of {Room.Name}";
}

/// <summary>A networked object of a room; it stays when its owner leaves, with no owner.</summary>
internal sealed class RoomView(int id, int owner, string template, Vector3 position, Quaternion rotation, byte group)
{
    public readonly int Id = id;
    public int Owner = owner;
    public readonly string Template = template;
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly byte Group = group;
}

internal sealed class Room(string name, string gameVersion, int maxPlayers, Dictionary<string, RoomValue> properties, long createdUnixMs)
{
    public readonly string Name = name;
    public readonly string GameVersion = gameVersion;
    public readonly long CreatedUnixMs = createdUnixMs;
    public int MaxPlayers = maxPlayers;
    public bool IsOpen = true;
    public bool IsVisible = true;
    public readonly Dictionary<string, RoomValue> Properties = properties;

    /// <summary>Members in actor order, which is also join order: the list every member sees.</summary>
    public readonly List<ClientConnection> Players = [];
    public int NextActor = 1;
    public int Master;
    public readonly Dictionary<int, RoomView> Views = [];
    public readonly Dictionary<int, int> ScoredKillsByVictim = [];
    public readonly Dictionary<int, byte> AssignedTeams = [];

    /// <summary>The actor numbers of the present members.</summary>
    public HashSet<int> ActorSetOfPlayers()
    {
        var set = new HashSet<int>();
        foreach (ClientConnection p in Players) set.Add(p.Actor);
        return set;
    }

    public ClientConnection? Member(int actor)
    {
        foreach (ClientConnection c in Players) if (c.Actor == actor) return c;
        return null;
    }
}
