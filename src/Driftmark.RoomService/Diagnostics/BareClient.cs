using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Driftmark.RoomService.Diagnostics;

/// <summary>
/// A bare transport connection with a proper greeting and nothing of the room client: it sends whatever bytes it is
/// given on whatever channel. With <c>claimedParts</c> every fragment it sends is rewritten on the way out to say it
/// is part 0 of that many, so none of its messages is ever put together: the fragment bomb of the benchmark and the
/// tests.
/// </summary>
internal sealed class BareClient : IDisposable
{
    private readonly NetManager _net;
    private readonly NetPeer? _peer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _last;

    public BareClient(int port, int? claimedParts = null, ushort protocol = Handshake.CurrentProtocol)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, channel, _) =>
        {
            Received++;
            if (reader.AvailableBytes > 0) Heard.Add((channel, (Op)reader.PeekByte()));
        };
        _net = new NetManager(listener, claimedParts is { } claim ? new ClaimLayer((ushort)Math.Clamp(claim, 1, ushort.MaxValue)) : null)
        {
            ChannelsCount = Channels.Count,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
        var w = new WireWriter();
        new Handshake(protocol, GameRules.GameVersion, (ulong)Random.Shared.NextInt64(), "bare", new Dictionary<string, RoomValue>(), "").Write(w);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span);
    }

    public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;

    public bool Disconnected => _peer is null || _peer.ConnectionState == ConnectionState.Disconnected;

    /// <summary>Messages the server sent (its greeting and lists among them).</summary>
    public int Received { get; private set; }

    /// <summary>Each message the server sent: the channel it came on and its operation.</summary>
    public readonly List<(byte Channel, Op Op)> Heard = [];

    public void Send(ReadOnlySpan<byte> data, byte channel = Channels.Control, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (Connected) _peer!.Send(data, channel, method);
    }

    public void Poll()
    {
        _net.PollEvents();
        long now = _clock.ElapsedTicks;
        _net.ManualUpdate((float)((now - _last) * 1000.0 / Stopwatch.Frequency));
        _last = now;
    }

    public void Dispose() => _net.Stop();

    private sealed class ClaimLayer(ushort claimed) : PacketLayerBase(0)
    {
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            // A channeled packet with the fragment bit: its part and total sit at bytes 6 and 8.
            if (length < 10 || (data[offset] & 0x1F) != 1 || (data[offset] & 0x80) == 0) return;
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(offset + 6), 0);
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(offset + 8), claimed);
        }
    }
}
