using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Client;

public sealed partial class RoomClient
{
    /// <summary>Bytes as they are, for tests that play a misbehaving client.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, bool reliable = true)
    {
        if (!reliable && data.Length <= WireLimits.MaxStreamBytes) _peer?.Send(data, Channels.Stream, DeliveryMethod.Sequenced);
        else _peer?.Send(data, Channels.Reliable, DeliveryMethod.ReliableOrdered);
    }

    private readonly StreamBatcher _streamOut = new((byte)Op.StreamBatch);
    private Action<ReadOnlySpan<byte>>? _sendStreamDatagram;

    private Action<ReadOnlySpan<byte>> SendStreamDatagram => _sendStreamDatagram ??= data => _peer?.Send(data, Channels.Stream, DeliveryMethod.Sequenced);

    /// <summary>Sends the stream messages queued since the last call, in one datagram where they fit.</summary>
    private void FlushStream() => _streamOut.Flush(SendStreamDatagram);

    private void SendReliable() => _peer?.Send(_w.Span, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (changes.Count == 0) return true;
        if (changes.Count > WireLimits.MaxProperties) return false;
        LocalProperties = LocalProperties.With(changes);
        if (InRoom) UpdatePlayer(_actor, p => p with { Properties = p.Properties.With(changes) });
        if (!IsConnected) return true; // carried in the greeting of the next connection
        _w.Reset().U8((byte)Op.SetProperties);
        _w.U8(0);
        _w.Props(changes);
        SendReliable();
        return true;
    }

    public bool CreateRoom(RoomCreateOptions options)
    {
        if (!InLobby) return false;
        _w.Reset().U8((byte)Op.CreateRoom);
        _w.U8((byte)Math.Clamp(options.MaxPlayers, 0, 255));
        _w.Props([
            new(GameRules.TierProperty, RoomValue.Of(options.Tier)),
            new(GameRules.AreaProperty, RoomValue.Of(options.Area)),
        ]);
        SendReliable();
        State = RoomClientState.JoiningRoom;
        return true;
    }

    public bool JoinRoom(string roomName)
    {
        if (!InLobby || string.IsNullOrEmpty(roomName)) return false;
        _w.Reset().U8((byte)Op.JoinRoom);
        _w.Str(roomName);
        SendReliable();
        State = RoomClientState.JoiningRoom;
        return true;
    }

    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (!InRoom) return false;
        _w.Reset().U8((byte)Op.LeaveRoom);
        _w.Bool(becomeInactive);
        SendReliable();
        State = RoomClientState.LeavingRoom;
        return true;
    }

    public bool SetRoomState(int? maxPlayers = null, bool? isOpen = null, bool? isVisible = null)
    {
        if (!IsMasterClient || CurrentRoom is not { } room) return false;
        int max = maxPlayers ?? room.MaxPlayers;
        if (!GameRules.IsValidMaxPlayers(max) || max < room.PlayerCount) return false;
        CurrentRoom = room with { MaxPlayers = max, IsOpen = isOpen ?? room.IsOpen, IsVisible = isVisible ?? room.IsVisible };
        _w.Reset().U8((byte)Op.SetRoomState);
        _w.U8((byte)max);
        _w.Bool(CurrentRoom.IsOpen);
        _w.Bool(CurrentRoom.IsVisible);
        SendReliable();
        return true;
    }

    public bool RaiseEvent(byte code, RoomValue content)
    {
        if (!InRoom || !content.IsFinite) return false;
        _w.Reset().U8((byte)Op.RaiseEvent);
        _w.U8(code);
        _w.Value(content);
        SendReliable();
        return true;
    }

    public INetworkView? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!InRoom || _viewCounter >= ViewIds.PerActor - 1 || !WireText.IsIdentifier(templateName, WireLimits.MaxTemplateNameChars)) return null;
        if (!RoomValue.Of(position).IsFinite || !RoomValue.Of(rotation).IsFinite) return null;
        int id = _actor * ViewIds.PerActor + ++_viewCounter;
        var view = new NetworkView(id, _actor, templateName, position, rotation, () => _actor);
        _views[id] = view;
        _w.Reset().U8((byte)Op.Instantiate);
        _w.I32(id);
        _w.Str(templateName);
        _w.Vec3(position);
        _w.Quat(rotation);
        _w.U8(group);
        SendReliable();
        return view;
    }

    public bool SendRpc(INetworkView view, string method, ReadOnlySpan<RoomValue> args)
    {
        if (!WriteViewValues(Op.Rpc, view, method, args)) return false;
        SendReliable();
        return true;
    }

    public bool SendStream(INetworkView view, ReadOnlySpan<RoomValue> values)
    {
        if (!WriteViewValues(Op.Stream, view, null, values) || _w.Length > WireLimits.MaxStreamBytes) return false;
        _streamOut.Add(_w.Span, SendStreamDatagram);
        return true;
    }

    /// <summary>Only an owned view of this room, and no NaN or infinity: the others would apply it to their physics.</summary>
    private bool WriteViewValues(Op op, INetworkView view, string? method, ReadOnlySpan<RoomValue> values)
    {
        if (!InRoom || !view.IsMine || !_views.ContainsKey(view.ViewId) || values.Length > WireLimits.MaxValues) return false;
        foreach (RoomValue v in values) if (!v.IsFinite) return false;
        _w.Reset().U8((byte)op);
        _w.I32(view.ViewId);
        if (method is not null)
        {
            if (!WireText.IsIdentifier(method, WireLimits.MaxMethodNameChars)) return false;
            _w.Str(method);
        }
        _w.U8((byte)values.Length);
        foreach (RoomValue v in values) _w.Value(v);
        return true;
    }
}
