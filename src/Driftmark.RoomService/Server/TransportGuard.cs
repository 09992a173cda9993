using System.Buffers.Binary;
using System.Net;
using Driftmark.RoomService.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Driftmark.RoomService.Server;

/// <summary>
/// Looks at every datagram before the transport does. A fragment of a message larger than the server takes (or one
/// that does not fit its message), and a packet on a channel or delivery kind the game does not use, is replaced by a
/// one-byte stand-in, <see cref="StandIn"/>, in the same place of its channel: the transport acknowledges it and
/// reserves nothing, the sender's channel flows on and stops repeating it, and the server counts the stand-in once
/// against its sender. (A reliable packet that is thrown away unacknowledged comes again after every resend delay,
/// counted each time, and each time in one datagram with whatever else its sender had to send then.) In a datagram
/// of several packets each is looked at on its own. Only a packet on a channel the transport does not have, or an
/// acknowledgement on one the server sends nothing on, is taken out, alone, and its sender noted. The transport's own
/// limit on fragments stays high enough for the server's largest messages to its players.
/// </summary>
internal sealed class TransportGuard(int maxMessageBytes) : PacketLayerBase(0)
{
    // The transport's packet kinds that matter here (the low five bits of a packet's first byte); the top bit marks a fragment.
    private const int KindChanneled = 1, KindReliableMerged = 2, KindAck = 3, KindMerged = 13;
    private const int KindBits = 0x1F;
    private const int FragmentBit = 0x80;
    private const int ChanneledHeader = 4;

    /// <summary>The message a refused packet becomes (no operation has the code 0).</summary>
    public const byte StandIn = 0;

    /// <summary>The fragments a message of the largest size a client may send needs, at the smallest packet size the transport uses.</summary>
    public readonly int MaxFragments = Math.Max(1, (maxMessageBytes + PayloadPerFragment - 1) / PayloadPerFragment);

    private static int PayloadPerFragment => NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;

    /// <summary>The largest message the server sends (a full room's join message), in fragments; the transport's own limit.</summary>
    public const ushort TransportFragmentLimit = 64;

    /// <summary>Connections that sent a packet the guard took out, since the server last looked, and what it was.</summary>
    public readonly List<(NetPeer Peer, string Why)> Offences = [];

    /// <summary>Packets taken out.</summary>
    public long Dropped { get; private set; }

    /// <summary>Packets made stand-ins.</summary>
    public long Replaced { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length == 0) return;
        Span<byte> d = data.AsSpan(0, length);
        if ((d[0] & KindBits) == KindMerged)
        {
            length = CheckMerged(d, endPoint);
            // Nothing of it is left: the transport is given nothing rather than an empty merge.
            if (length <= 1) length = 0;
        }
        else length = Check(d, endPoint);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }

    /// <summary>A kind byte, then each packet behind its 16-bit length: each checked on its own, the rest moved up behind one that shrank or went.</summary>
    private int CheckMerged(Span<byte> d, IPEndPoint endPoint)
    {
        int at = 1, to = 1;
        while (at + 2 <= d.Length)
        {
            int len = BinaryPrimitives.ReadUInt16LittleEndian(d[at..]);
            if (len == 0 || at + 2 + len > d.Length) break;
            int kept = Check(d.Slice(at + 2, len), endPoint);
            if (kept > 0)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(d[to..], (ushort)kept);
                if (to != at) d.Slice(at + 2, kept).CopyTo(d[(to + 2)..]);
                to += 2 + kept;
            }
            at += 2 + len;
        }
        // What does not parse behind the last whole packet is left for the transport, which ignores it, as before.
        return to < at ? to : d.Length;
    }

    /// <summary>One packet, changed in place where it has to be: its length after, 0 when it is taken out.</summary>
    private int Check(Span<byte> p, IPEndPoint endPoint)
    {
        int kind = p[0] & KindBits;
        if (kind is not (KindChanneled or KindReliableMerged or KindAck) || p.Length < ChanneledHeader) return p.Length;
        // The channel byte is the channel times four plus the delivery kind.
        int channel = p[3] / 4;
        var method = (DeliveryMethod)(p[3] % 4);
        bool used = IsUsed(channel, method);
        if (kind == KindAck)
        {
            if (used) return p.Length;
            return TakeOut(endPoint, $"an acknowledgement on transport channel {channel} ({method}), where the server sends nothing");
        }
        if (channel >= Channels.Count)
            return TakeOut(endPoint, $"a packet on transport channel {channel}, which the transport does not have");
        // On a channel of its own the stand-in is acknowledged like any packet; the server counts it by its channel.
        if (!used) return MakeStandIn(p);
        return kind == KindChanneled && IsRefusedFragment(p) ? MakeStandIn(p) : p.Length;
    }

    private int TakeOut(IPEndPoint endPoint, string why)
    {
        Dropped++;
        // Datagrams of a connection come with the connection itself as their address; others belong to nobody to count against.
        if (endPoint is NetPeer peer && Offences.Count < 10_000) Offences.Add((peer, why));
        return 0;
    }

    /// <summary>A fragment of a message over the limit, numbered outside its message, or on a channel that carries only small messages.</summary>
    private bool IsRefusedFragment(ReadOnlySpan<byte> p)
    {
        if ((p[0] & FragmentBit) == 0) return false;
        if (p.Length < NetConstants.FragmentedHeaderTotalSize) return true;
        int part = BinaryPrimitives.ReadUInt16LittleEndian(p[6..]), total = BinaryPrimitives.ReadUInt16LittleEndian(p[8..]);
        return p[3] / 4 != Channels.Control || total == 0 || total > MaxFragments || part >= total;
    }

    /// <summary>
    /// The packet keeps its sequence and channel, becomes a single message (no fragment, no merge of messages) and
    /// carries the stand-in instead (nothing, when it had no room for it); its new length.
    /// </summary>
    private int MakeStandIn(Span<byte> p)
    {
        Replaced++;
        p[0] = (byte)((p[0] & ~(FragmentBit | KindBits)) | KindChanneled);
        if (p.Length == ChanneledHeader) return ChanneledHeader;
        p[ChanneledHeader] = StandIn;
        return ChanneledHeader + 1;
    }

    /// <summary>Room control, events and view lanes ordered and reliable; the stream sequenced; time requests unreliable, outside channels.</summary>
    public static bool IsUsed(int channel, DeliveryMethod method) =>
        method == DeliveryMethod.Unreliable
        || (channel == Channels.Stream ? method == DeliveryMethod.Sequenced
            : (channel == Channels.Control || Channels.IsRoomLane(channel)) && method == DeliveryMethod.ReliableOrdered);
}
