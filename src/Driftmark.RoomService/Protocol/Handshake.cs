using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;

namespace Driftmark.RoomService.Protocol;

/// <summary>What a client says when it connects, carried in the connection request.</summary>
public sealed record Handshake(ushort ProtocolVersion, string GameVersion, ulong SessionId, string NickName, IReadOnlyDictionary<string, RoomValue> Properties, string JoinRoom)
{
    public const uint Magic = 0x53524D44; // "DMRS"

    /// <summary>Raised whenever the wire format changes in a way an older peer cannot read.</summary>
    public const ushort CurrentProtocol = 2;

    /// <summary>
    /// The oldest protocol a server still serves. The first sends everything reliable on one channel, hears no
    /// answers to its changes and knows no room boundaries; the server speaks to it that way.
    /// </summary>
    public const ushort OldestProtocol = 1;

    public void Write(WireWriter w)
    {
        w.I32(unchecked((int)Magic));
        w.U16(ProtocolVersion);
        w.Str(GameVersion);
        w.U64(SessionId);
        w.Str(NickName);
        w.Props(Properties);
        w.Str(JoinRoom);
    }

    /// <summary>The handshake, or null when the bytes are not one (another program, or damage).</summary>
    public static Handshake? Read(ReadOnlySpan<byte> data, out ushort protocol)
    {
        var r = new WireReader(data);
        protocol = 0;
        if (unchecked((uint)r.I32()) != Magic || r.Failed) return null;
        protocol = r.U16();
        if (protocol is < OldestProtocol or > CurrentProtocol) return null;
        string version = r.Str(32);
        ulong session = r.U64();
        string nick = r.Str(WireLimits.MaxNickNameChars * 4);
        var props = new Dictionary<string, RoomValue>(StringComparer.Ordinal);
        r.Props(props);
        string join = r.Str(64);
        if (!r.Complete) return null;
        return new Handshake(protocol, version, session, nick, props, join);
    }
}

/// <summary>The refusal sent back instead of accepting a connection: a cause and a sentence for the player.</summary>
public static class Refusal
{
    public static byte[] Encode(RoomDisconnectCause cause, string message)
    {
        var w = new WireWriter(64);
        w.U8((byte)cause);
        w.Str(message);
        return w.Span.ToArray();
    }

    public static RoomDisconnect? Decode(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return null;
        var r = new WireReader(data);
        var cause = (RoomDisconnectCause)r.U8();
        string message = WireText.Clean(r.Str(), 200);
        if (r.Failed || !Enum.IsDefined(cause)) return null;
        return new RoomDisconnect(cause, message);
    }
}
