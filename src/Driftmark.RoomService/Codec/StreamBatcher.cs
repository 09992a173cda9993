namespace Driftmark.RoomService.Codec;

/// <summary>
/// Gathers stream messages bound for one peer into one datagram: a code, a count, then each message with a 16-bit
/// length. A lone message goes out as it is; a full batch goes out before the next message is added.
/// </summary>
internal sealed class StreamBatcher(byte batchCode)
{
    private const int Header = 2;
    private readonly WireWriter _w = new(WireLimits.MaxBatchBytes + 16);
    private int _count;

    public bool IsEmpty => _count == 0;

    /// <summary>Adds a message; <paramref name="send"/> gets the batch so far first when this one would not fit.</summary>
    public void Add(ReadOnlySpan<byte> message, Action<ReadOnlySpan<byte>> send)
    {
        if (_count > 0 && (_w.Length + 2 + message.Length > WireLimits.MaxBatchBytes || _count == 255)) Flush(send);
        if (_count == 0)
        {
            _w.Reset().U8(batchCode);
            _w.U8(0);
        }
        _w.U16((ushort)message.Length);
        _w.Raw(message);
        _count++;
    }

    public void Flush(Action<ReadOnlySpan<byte>> send)
    {
        if (_count == 0) return;
        if (_count == 1) send(_w.Span[(Header + 2)..]);
        else
        {
            _w.Buffer[1] = (byte)_count;
            send(_w.Span);
        }
        _count = 0;
    }

    /// <summary>The number of messages a batch holds (read first); a batch holds at least two.</summary>
    public static int ReadCount(ref WireReader r)
    {
        int n = r.U8();
        if (n < 2) r.Fail();
        return n;
    }

    /// <summary>The batch's next message; false when it is malformed or not of the kind a batch carries.</summary>
    public static bool Next(ref WireReader r, byte innerCode, out ReadOnlySpan<byte> message)
    {
        message = r.RawBytes(r.U16());
        return !r.Failed && !message.IsEmpty && message[0] == innerCode;
    }
}
