using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Driftmark.Platform.Rooms;

namespace Driftmark.RoomService.Codec;

/// <summary>Writes one message into a reused buffer, little-endian. Strings and byte arrays carry a 16-bit length.</summary>
public sealed class WireWriter
{
    private byte[] _buf;

    public WireWriter(int capacity = 256) => _buf = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _buf.AsSpan(0, Length);

    public byte[] Buffer => _buf;

    public WireWriter Reset()
    {
        Length = 0;
        return this;
    }

    private Span<byte> Grab(int n)
    {
        if (Length + n > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, Length + n));
        Span<byte> s = _buf.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void U8(byte v) => Grab(1)[0] = v;

    public void Bool(bool v) => U8(v ? (byte)1 : (byte)0);

    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Grab(2), v);

    public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grab(4), v);

    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Grab(8), v);

    public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grab(4), v);

    public void F64(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Grab(8), v);

    /// <summary>
    /// An actor number: one byte below 255, else 255 and the number in four. The one-byte form is what the first
    /// protocol reads, and every number below 255 is still written that way.
    /// </summary>
    public void Actor(int actor)
    {
        if (actor is >= 0 and < 255) U8((byte)actor);
        else
        {
            U8(255);
            I32(actor);
        }
    }

    public void Vec3(Vector3 v)
    {
        F32(v.X);
        F32(v.Y);
        F32(v.Z);
    }

    public void Quat(Quaternion q)
    {
        F32(q.X);
        F32(q.Y);
        F32(q.Z);
        F32(q.W);
    }

    /// <summary>A string of at most <see cref="WireLimits.MaxStringBytes"/> UTF-8 bytes; a longer one is cut at a character.</summary>
    public void Str(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > WireLimits.MaxStringBytes)
        {
            s = WireText.CutToBytes(s, WireLimits.MaxStringBytes);
            n = Encoding.UTF8.GetByteCount(s);
        }
        U16((ushort)n);
        Encoding.UTF8.GetBytes(s, Grab(n));
    }

    public void Bytes(ReadOnlySpan<byte> b)
    {
        int n = Math.Min(b.Length, WireLimits.MaxByteArray);
        U16((ushort)n);
        b[..n].CopyTo(Grab(n));
    }

    public void Raw(ReadOnlySpan<byte> b) => b.CopyTo(Grab(b.Length));

    public void Value(RoomValue v)
    {
        U8((byte)v.Kind);
        switch (v.Kind)
        {
            case RoomValueKind.Bool: Bool(v.AsBool()); break;
            case RoomValueKind.Byte: v.TryGetByte(out byte b); U8(b); break;
            case RoomValueKind.Int: v.TryGetInt(out int i); I32(i); break;
            case RoomValueKind.Float: v.TryGetFloat(out float f); F32(f); break;
            case RoomValueKind.Double: v.TryGetDouble(out double d); F64(d); break;
            case RoomValueKind.String: v.TryGetString(out string s); Str(s); break;
            case RoomValueKind.Bytes: v.TryGetBytes(out byte[] a); Bytes(a); break;
            case RoomValueKind.Vector3: v.TryGetVector3(out Vector3 p); Vec3(p); break;
            case RoomValueKind.Quaternion: v.TryGetQuaternion(out Quaternion q); Quat(q); break;
        }
    }

    /// <summary>Key and value pairs, at most <see cref="WireLimits.MaxProperties"/>.</summary>
    public void Props(IEnumerable<KeyValuePair<string, RoomValue>> props)
    {
        int at = Length;
        U8(0);
        int n = 0;
        foreach (var (k, v) in props)
        {
            if (n == WireLimits.MaxProperties) break;
            Str(k);
            Value(v);
            n++;
        }
        _buf[at] = (byte)n;
    }
}
