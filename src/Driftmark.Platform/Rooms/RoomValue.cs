/*
 * Carries one value of any room kind in a single struct, so that properties, events and calls can
 * share one type. The Of methods pick the kind and fill one of three slots: a double for bools and
 * numbers, a quaternion for vectors and rotations, an object reference for strings and byte
 * arrays. The TryGet methods give a value back only when the kind matches, and equality and
 * printing choose the slot by kind as well.
 */
using System.Globalization;
using System.Numerics;

namespace Driftmark.Platform.Rooms;

/// <summary>The kinds of value a room carries in properties, events, calls and the stream.</summary>
public enum RoomValueKind : byte
{
    /// <summary>
    /// Zero has to stay the absent kind: None returns default, whose fields are all zero.
    /// </summary>
    None = 0,
    Bool = 1,
    Byte = 2,
    Int = 3,
    Float = 4,
    Double = 5,
    String = 6,
    Bytes = 7,
    Vector3 = 8,
    Quaternion = 9,
}

/// <summary>One typed value of the room service; an absent value is <see cref="None"/>.</summary>
public readonly struct RoomValue : IEquatable<RoomValue>
{
    private readonly Quaternion _v;
    /// <summary>
    /// A double holds each int, byte and float exactly, so 2,147,483,647 comes back unchanged from
    /// the cast in TryGetInt.
    /// </summary>
    private readonly double _d;
    private readonly object? _ref;

    /// <summary>
    /// Private, so that the kind and the filled slot always agree; Equals and ToString cast _ref by
    /// kind without checking it.
    /// </summary>
    private RoomValue(RoomValueKind kind, double d = 0, Quaternion v = default, object? r = null)
    {
        Kind = kind;
        _d = d;
        _v = v;
        _ref = r;
    }

    public RoomValueKind Kind { get; }

    public static RoomValue None => default;

    public static RoomValue Of(bool value) => new(RoomValueKind.Bool, value ? 1 : 0);
    public static RoomValue Of(byte value) => new(RoomValueKind.Byte, value);
    public static RoomValue Of(int value) => new(RoomValueKind.Int, value);
    public static RoomValue Of(float value) => new(RoomValueKind.Float, value);
    public static RoomValue Of(double value) => new(RoomValueKind.Double, value);
    /// <summary>
    /// Null becomes an empty string, which keeps _ref non-null for this kind.
    /// </summary>
    public static RoomValue Of(string value) => new(RoomValueKind.String, r: value ?? "");
    /// <summary>
    /// The array is kept, not copied, and TryGetBytes hands out the same one: writing to it
    /// afterwards changes this value too.
    /// </summary>
    public static RoomValue Of(byte[] value) => new(RoomValueKind.Bytes, r: value ?? []);
    /// <summary>
    /// W is fixed at 0, so comparing whole quaternions compares just X, Y and Z for a vector.
    /// </summary>
    public static RoomValue Of(Vector3 value) => new(RoomValueKind.Vector3, v: new Quaternion(value, 0));
    public static RoomValue Of(Quaternion value) => new(RoomValueKind.Quaternion, v: value);

    public bool IsNone => Kind == RoomValueKind.None;

    public bool TryGetBool(out bool value) { value = Kind == RoomValueKind.Bool && _d != 0; return Kind == RoomValueKind.Bool; }
    /// <summary>
    /// Kinds are not converted here: Of((byte)5) fails TryGetInt with 0, while AsInt gives 5.
    /// </summary>
    public bool TryGetByte(out byte value) { value = Kind == RoomValueKind.Byte ? (byte)_d : (byte)0; return Kind == RoomValueKind.Byte; }
    public bool TryGetInt(out int value) { value = Kind == RoomValueKind.Int ? (int)_d : 0; return Kind == RoomValueKind.Int; }
    public bool TryGetFloat(out float value) { value = Kind == RoomValueKind.Float ? (float)_d : 0; return Kind == RoomValueKind.Float; }
    public bool TryGetDouble(out double value) { value = Kind == RoomValueKind.Double ? _d : 0; return Kind == RoomValueKind.Double; }
    /// <summary>
    /// For another kind the cast yields null and the result is an empty string, so callers never
    /// receive null.
    /// </summary>
    public bool TryGetString(out string value) { value = _ref as string ?? ""; return Kind == RoomValueKind.String; }
    public bool TryGetBytes(out byte[] value) { value = _ref as byte[] ?? []; return Kind == RoomValueKind.Bytes; }
    public bool TryGetVector3(out Vector3 value) { value = Kind == RoomValueKind.Vector3 ? new Vector3(_v.X, _v.Y, _v.Z) : default; return Kind == RoomValueKind.Vector3; }
    public bool TryGetQuaternion(out Quaternion value) { value = Kind == RoomValueKind.Quaternion ? _v : default; return Kind == RoomValueKind.Quaternion; }

    /// <summary>The value as a bool; false when absent or of another kind.</summary>
    public bool AsBool() => TryGetBool(out bool b) && b;

    /// <summary>The value as an int (a byte widens); 0 when absent or of another kind.</summary>
    public int AsInt() => Kind switch
    {
        RoomValueKind.Int or RoomValueKind.Byte => (int)_d,
        _ => 0,
    };

    /// <summary>False when a float, double, vector or rotation holds a NaN or an infinity.</summary>
    public bool IsFinite => Kind switch
    {
        RoomValueKind.Float or RoomValueKind.Double => double.IsFinite(_d),
        RoomValueKind.Vector3 => float.IsFinite(_v.X) && float.IsFinite(_v.Y) && float.IsFinite(_v.Z),
        RoomValueKind.Quaternion => float.IsFinite(_v.X) && float.IsFinite(_v.Y) && float.IsFinite(_v.Z) && float.IsFinite(_v.W),
        _ => true,
    };

    public bool Equals(RoomValue other)
    {
        // Of(1) and Of((byte)1) differ, although both hold 1 in _d.
        if (Kind != other.Kind) return false;
        // Numbers go through double.Equals, under which NaN equals NaN, unlike ==.
        return Kind switch
        {
            RoomValueKind.String => string.Equals((string?)_ref, (string?)other._ref, StringComparison.Ordinal),
            RoomValueKind.Bytes => ((byte[])_ref!).AsSpan().SequenceEqual((byte[])other._ref!),
            RoomValueKind.Vector3 or RoomValueKind.Quaternion => _v.Equals(other._v),
            _ => _d.Equals(other._d),
        };
    }

    public override bool Equals(object? obj) => obj is RoomValue v && Equals(v);

    /// <summary>
    /// An array's own hash goes by reference, so equal contents would hash differently; the length
    /// is used instead. Arrays of one length may collide, and Equals then tells them apart.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, _d, _v, Kind == RoomValueKind.Bytes ? ((byte[])_ref!).Length : _ref?.GetHashCode() ?? 0);

    public static bool operator ==(RoomValue a, RoomValue b) => a.Equals(b);
    public static bool operator !=(RoomValue a, RoomValue b) => !a.Equals(b);

    /// <summary>
    /// A float prints as the double it was widened to: 0.1f gives 0.10000000149011612.
    /// </summary>
    public override string ToString() => Kind switch
    {
        RoomValueKind.None => "none",
        RoomValueKind.Bool => AsBool() ? "true" : "false",
        RoomValueKind.String => "\"" + (string)_ref! + "\"",
        RoomValueKind.Bytes => "[" + string.Join(",", (byte[])_ref!) + "]",
        RoomValueKind.Vector3 => $"({_v.X.ToString(CultureInfo.InvariantCulture)}, {_v.Y.ToString(CultureInfo.InvariantCulture)}, {_v.Z.ToString(CultureInfo.InvariantCulture)})",
        RoomValueKind.Quaternion => _v.ToString(),
        _ => _d.ToString(CultureInfo.InvariantCulture),
    };
}
