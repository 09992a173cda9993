using System.Buffers.Binary;
using System.Net;
using Driftmark.RoomService.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Driftmark.RoomService.Server;

/// <summary>
/// Looks at every datagram before the transport does. A fragment of a message larger than the server takes (or one
/// that does not fit its message) is replaced by a one-byte stand-in, <see cref="StandIn"/>, in the same place of
/// its channel: the transport acknowledges it and reserves nothing, the sender's channel flows on, and the server
/// counts the stand-in against its sender. A packet on a channel or delivery kind the game does not use is dropped,
/// and its sender noted. The transport's own limit on fragments stays high enough for the server's largest
/// messages to its players.
/// </summary>
internal sealed class TransportGuard(int maxMessageBytes) : PacketLayerBase(0)
{
    // The transport's packet kinds that matter here (the low five bits of a packet's first byte); the top bit marks a fragment.
    private const int KindChanneled = 1, KindReliableMerged = 2, KindAck = 3, KindMerged = 13;
    private const int FragmentBit = 0x80;
    private const int ChanneledHeader = 4;

    /// <summary>The message a refused fragment becomes (no operation has the code 0).</summary>
    public const byte StandIn = 0;

    /// <summary>The fragments a message of the largest size a client may send needs, at the smallest packet size the transport uses.</summary>
    public readonly int MaxFragments = Math.Max(1, (maxMessageBytes + PayloadPerFragment - 1) / PayloadPerFragment);

    private static int PayloadPerFragment => NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;

    /// <summary>The largest message the server sends (a full room's join message), in fragments; the transport's own limit.</summary>
    public const ushort TransportFragmentLimit = 64;

    /// <summary>Connections that sent a packet on a channel the game does not use, since the server last looked, and what it was.</summary>
    public readonly List<(NetPeer Peer, string Why)> Offences = [];

    public long Dropped { get; private set; }

    public long Replaced { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length == 0) return;
        Span<byte> d = data.AsSpan(0, length);
        string? why;
        if ((d[0] & 0x1F) == KindMerged) why = CheckMerged(d, ref length);
        else
        {
            why = CheckChannel(d);
            if (why is null && IsRefusedFragment(d)) length = MakeStandIn(d);
        }
        if (why is null) return;
        length = 0;
        Dropped++;
        // Datagrams of a connection come with the connection itself as their address; others belong to nobody to count against.
        if (endPoint is NetPeer peer && Offences.Count < 10_000) Offences.Add((peer, why));
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }

    /// <summary>A kind byte, then each packet behind its 16-bit length: refused fragments are made stand-ins in place, packets moved up behind them.</summary>
    private string? CheckMerged(Span<byte> d, ref int length)
    {
        int at = 1, to = 1;
        while (at + 2 <= d.Length)
        {
            int len = BinaryPrimitives.ReadUInt16LittleEndian(d[at..]);
            if (len == 0 || at + 2 + len > d.Length) break;
            Span<byte> packet = d.Slice(at + 2, len);
            if (CheckChannel(packet) is { } why) return why;
            int kept = IsRefusedFragment(packet) ? MakeStandIn(packet) : len;
            BinaryPrimitives.WriteUInt16LittleEndian(d[to..], (ushort)kept);
            packet[..kept].CopyTo(d[(to + 2)..]);
            to += 2 + kept;
            at += 2 + len;
        }
        if (to < at) length = to;
        return null;
    }

    private static string? CheckChannel(ReadOnlySpan<byte> p)
    {
        int kind = p[0] & 0x1F;
        if (kind is not (KindChanneled or KindReliableMerged or KindAck) || p.Length < ChanneledHeader) return null;
        // The channel byte is the channel times four plus the delivery kind.
        int channel = p[3] / 4;
        var method = (DeliveryMethod)(p[3] % 4);
        return IsUsed(channel, method) ? null : $"a packet on transport channel {channel} ({method}), which the game does not use";
    }

    /// <summary>A fragment of a message over the limit, numbered outside its message, or on a channel that carries only small messages.</summary>
    private bool IsRefusedFragment(ReadOnlySpan<byte> p)
    {
        if ((p[0] & 0x1F) != KindChanneled || (p[0] & FragmentBit) == 0) return false;
        if (p.Length < NetConstants.FragmentedHeaderTotalSize) return true;
        int part = BinaryPrimitives.ReadUInt16LittleEndian(p[6..]), total = BinaryPrimitives.ReadUInt16LittleEndian(p[8..]);
        return p[3] / 4 != Channels.Control || total == 0 || total > MaxFragments || part >= total;
    }

    /// <summary>The packet keeps its kind, sequence and channel, loses its fragment mark and carries the stand-in instead; its new length.</summary>
    private int MakeStandIn(Span<byte> p)
    {
        Replaced++;
        p[0] = (byte)(p[0] & ~FragmentBit);
        p[ChanneledHeader] = StandIn;
        return ChanneledHeader + 1;
    }

    /// <summary>Room control, events and view lanes ordered and reliable; the stream sequenced. Time requests travel unreliable, outside channels.</summary>
    private static bool IsUsed(int channel, DeliveryMethod method) =>
        channel == Channels.Stream ? method == DeliveryMethod.Sequenced
        : (channel == Channels.Control || Channels.IsRoomLane(channel)) && method == DeliveryMethod.ReliableOrdered;
}
