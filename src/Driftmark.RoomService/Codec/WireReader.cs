using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Driftmark.Platform.Rooms;

namespace Driftmark.RoomService.Codec;

/// <summary>
/// Reads one message. A read past the end or of a malformed field sets <see cref="Failed"/>, returns a default and
/// makes every later read fail too, so a caller checks once at the end; nothing throws.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public readonly int Position => _pos;

    public readonly int Remaining => _data.Length - _pos;

    /// <summary>The whole message was read and nothing was wrong with it.</summary>
    public readonly bool Complete => !Failed && _pos == _data.Length;

    public readonly ReadOnlySpan<byte> Rest => _data[_pos..];

    public void Fail() => Failed = true;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (Failed || n < 0 || _data.Length - _pos < n)
        {
            Failed = true;
            return default;
        }
        ReadOnlySpan<byte> s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    /// <summary>The next bytes as they are.</summary>
    public ReadOnlySpan<byte> RawBytes(int n) => Take(n);

    public byte U8()
    {
        ReadOnlySpan<byte> s = Take(1);
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public bool Bool()
    {
        byte b = U8();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public ushort U16()
    {
        ReadOnlySpan<byte> s = Take(2);
        return s.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(s);
    }

    /// <summary>An actor number as <see cref="WireWriter.Actor"/> writes it; a long form below 255 is malformed.</summary>
    public int Actor()
    {
        byte b = U8();
        if (b < 255) return b;
        int n = I32();
        if (n < 255) Failed = true;
        return n;
    }

    public int I32()
    {
        ReadOnlySpan<byte> s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s);
    }

    public ulong U64()
    {
        ReadOnlySpan<byte> s = Take(8);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt64LittleEndian(s);
    }

    public float F32()
    {
        ReadOnlySpan<byte> s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadSingleLittleEndian(s);
    }

    public double F64()
    {
        ReadOnlySpan<byte> s = Take(8);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadDoubleLittleEndian(s);
    }

    public Vector3 Vec3() => new(F32(), F32(), F32());

    public Quaternion Quat() => new(F32(), F32(), F32(), F32());

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes (never more than the codec's limit).</summary>
    public string Str(int maxBytes = WireLimits.MaxStringBytes)
    {
        ReadOnlySpan<byte> s = StrBytes(maxBytes);
        return s.IsEmpty ? "" : Encoding.UTF8.GetString(s);
    }

    /// <summary>A string's bytes, not decoded (for comparing without allocating).</summary>
    public ReadOnlySpan<byte> StrBytes(int maxBytes = WireLimits.MaxStringBytes)
    {
        int n = U16();
        if (n > Math.Min(maxBytes, WireLimits.MaxStringBytes))
        {
            Failed = true;
            return default;
        }
        return Take(n);
    }

    public ReadOnlySpan<byte> BytesSpan()
    {
        int n = U16();
        if (n > WireLimits.MaxByteArray)
        {
            Failed = true;
            return default;
        }
        return Take(n);
    }

    public RoomValue Value()
    {
        var kind = (RoomValueKind)U8();
        return kind switch
        {
            RoomValueKind.None => RoomValue.None,
            RoomValueKind.Bool => RoomValue.Of(Bool()),
            RoomValueKind.Byte => RoomValue.Of(U8()),
            RoomValueKind.Int => RoomValue.Of(I32()),
            RoomValueKind.Float => RoomValue.Of(F32()),
            RoomValueKind.Double => RoomValue.Of(F64()),
            RoomValueKind.String => RoomValue.Of(Str()),
            RoomValueKind.Bytes => RoomValue.Of(BytesSpan().ToArray()),
            RoomValueKind.Vector3 => RoomValue.Of(Vec3()),
            RoomValueKind.Quaternion => RoomValue.Of(Quat()),
            _ => Bad(),
        };
    }

    /// <summary>Steps over a value without making it; false when it is malformed or holds a non-finite number.</summary>
    public bool SkipValue(out RoomValueKind kind)
    {
        kind = (RoomValueKind)U8();
        bool finite = true;
        switch (kind)
        {
            case RoomValueKind.None: break;
            case RoomValueKind.Bool: Bool(); break;
            case RoomValueKind.Byte: U8(); break;
            case RoomValueKind.Int: I32(); break;
            case RoomValueKind.Float: finite = float.IsFinite(F32()); break;
            case RoomValueKind.Double: finite = double.IsFinite(F64()); break;
            case RoomValueKind.String: StrBytes(); break;
            case RoomValueKind.Bytes: BytesSpan(); break;
            case RoomValueKind.Vector3: finite = Finite(F32(), F32(), F32(), 0); break;
            case RoomValueKind.Quaternion: finite = Finite(F32(), F32(), F32(), F32()); break;
            default: Failed = true; break;
        }
        return finite && !Failed;
    }

    private static bool Finite(float a, float b, float c, float d) => float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c) && float.IsFinite(d);

    private RoomValue Bad()
    {
        Failed = true;
        return RoomValue.None;
    }

    /// <summary>Key and value pairs into <paramref name="into"/> (cleared first); malformed past the codec's limits.</summary>
    public void Props(Dictionary<string, RoomValue> into)
    {
        into.Clear();
        int n = U8();
        if (n > WireLimits.MaxProperties)
        {
            Failed = true;
            return;
        }
        for (int i = 0; i < n && !Failed; i++)
        {
            string key = Str(WireLimits.MaxPropertyKeyBytes);
            RoomValue v = Value();
            if (key.Length == 0) Failed = true;
            if (!Failed) into[key] = v;
        }
    }
}
