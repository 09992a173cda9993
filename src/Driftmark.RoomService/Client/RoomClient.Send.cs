using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Client;

public sealed partial class RoomClient
{
    // The player's own state as the server last confirmed it, and the changes sent and not yet answered (in order:
    // the server answers each, in order). What the game reads is the confirmed state with the changes on top; a
    // refused change is taken off again.
    private RoomProperties _confirmed = RoomProperties.Empty;
    private readonly Queue<Dictionary<string, RoomValue>> _pendingProps = new();
    private string _confirmedNick = "";
    private readonly Queue<string> _pendingNicks = new();

    // The create, join or leave waiting for its answer: since when, and whether it made a room.
    private double? _requestSince;
    private bool _requestIsCreate;
    // Creates and joins given up on whose answers are still to come; a room they bring is left again at once.
    private int _abandonedRequests;
    private int _quietLeaves;

    /// <summary>Bytes as they are, for tests that play a misbehaving client; on the control channel unless told otherwise.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, bool reliable = true, byte channel = Channels.Control, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (!reliable && data.Length <= WireLimits.MaxStreamBytes) _peer?.Send(data, Channels.Stream, DeliveryMethod.Sequenced);
        else _peer?.Send(data, channel, method);
    }

    private readonly StreamBatcher _streamOut = new((byte)Op.StreamBatch);
    private Action<ReadOnlySpan<byte>>? _sendStreamDatagram;

    private Action<ReadOnlySpan<byte>> SendStreamDatagram => _sendStreamDatagram ??= data => _peer?.Send(data, Channels.Stream, DeliveryMethod.Sequenced);

    /// <summary>Sends the stream messages queued since the last call, in one datagram where they fit.</summary>
    private void FlushStream() => _streamOut.Flush(SendStreamDatagram);

    private void SendControl() => _peer?.Send(_w.Span, Channels.Control, DeliveryMethod.ReliableOrdered);

    private bool CanSendNow => IsConnected && !_redirecting && _peer is not null;

    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (changes.Count == 0) return true;
        if (changes.Count > WireLimits.MaxProperties) return false;
        var change = new Dictionary<string, RoomValue>(changes, StringComparer.Ordinal);
        if (State == RoomClientState.Disconnected)
        {
            // Carried in the greeting of the next connection.
            _confirmed = _confirmed.With(change);
            ShowProperties();
            return true;
        }
        // While connecting (or moving to a room's server) it waits to be sent until the server has greeted.
        _pendingProps.Enqueue(change);
        if (CanSendNow) SendProperties(change);
        else _unsentProps++;
        ShowProperties();
        return true;
    }

    private int _unsentProps;

    private void SendProperties(Dictionary<string, RoomValue> change)
    {
        _w.Reset().U8((byte)Op.SetProperties);
        _w.Actor(0);
        _w.Props(change);
        SendControl();
    }

    /// <summary>The changes made before the server greeted go out now, in order.</summary>
    private void SendUnsent()
    {
        if (_unsentProps == 0) return;
        foreach (Dictionary<string, RoomValue> change in _pendingProps.Skip(_pendingProps.Count - _unsentProps)) SendProperties(change);
        _unsentProps = 0;
        if (_confirmedNick != _nickName)
        {
            _pendingNicks.Enqueue(_nickName);
            _w.Reset().U8((byte)Op.SetNickName);
            _w.Str(_nickName);
            SendControl();
        }
    }

    /// <summary>What the game sees: the confirmed properties with the pending changes on top, also in the room's player list.</summary>
    private void ShowProperties()
    {
        RoomProperties shown = _confirmed;
        foreach (Dictionary<string, RoomValue> change in _pendingProps) shown = shown.With(change);
        LocalProperties = shown;
        if (InRoom) UpdatePlayer(_actor, p => p with { Properties = shown });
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
        SendControl();
        Asked(RoomClientState.JoiningRoom, create: true);
        return true;
    }

    public bool JoinRoom(string roomName)
    {
        if (!InLobby || string.IsNullOrEmpty(roomName)) return false;
        _w.Reset().U8((byte)Op.JoinRoom);
        _w.Str(roomName);
        SendControl();
        Asked(RoomClientState.JoiningRoom, create: false);
        return true;
    }

    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (!InRoom) return false;
        SendLeave(becomeInactive);
        Asked(RoomClientState.LeavingRoom, create: false);
        return true;
    }

    /// <summary>The leave, then a boundary on the events channel and every view lane: what follows there is for the next room.</summary>
    private void SendLeave(bool becomeInactive)
    {
        _w.Reset().U8((byte)Op.LeaveRoom);
        _w.Bool(becomeInactive);
        SendControl();
        _w.Reset().U8((byte)Op.RoomBoundary);
        _peer?.Send(_w.Span, Channels.Events, DeliveryMethod.ReliableOrdered);
        for (int lane = 0; lane < Channels.ViewLanes; lane++) _peer?.Send(_w.Span, (byte)(Channels.FirstViewLane + lane), DeliveryMethod.ReliableOrdered);
    }

    private void Asked(RoomClientState waiting, bool create)
    {
        State = waiting;
        _requestSince = LocalTime;
        _requestIsCreate = create;
    }

    public bool SetRoomState(int? maxPlayers = null, bool? isOpen = null, bool? isVisible = null)
    {
        if (!IsMasterClient || CurrentRoom is not { } room) return false;
        int max = maxPlayers ?? room.MaxPlayers;
        if (!GameRules.IsValidMaxPlayers(max) || max < room.PlayerCount) return false;
        // Shown at once; a refusal comes with the room as it stands, which puts this back.
        CurrentRoom = room with { MaxPlayers = max, IsOpen = isOpen ?? room.IsOpen, IsVisible = isVisible ?? room.IsVisible };
        _w.Reset().U8((byte)Op.SetRoomState);
        _w.U8((byte)max);
        _w.Bool(CurrentRoom.IsOpen);
        _w.Bool(CurrentRoom.IsVisible);
        SendControl();
        return true;
    }

    public bool RaiseEvent(byte code, RoomValue content)
    {
        if (!InRoom || !content.IsFinite) return false;
        _w.Reset().U8((byte)Op.RaiseEvent);
        _w.U8(code);
        _w.Value(content);
        _peer?.Send(_w.Span, Channels.Events, DeliveryMethod.ReliableOrdered);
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
        // On the view's lane, ahead of its calls.
        _peer?.Send(_w.Span, Channels.ViewLane(id), DeliveryMethod.ReliableOrdered);
        return view;
    }

    public bool SendRpc(INetworkView view, string method, ReadOnlySpan<RoomValue> args)
    {
        if (!WriteViewValues(Op.Rpc, view, method, args)) return false;
        _peer?.Send(_w.Span, Channels.ViewLane(view.ViewId), DeliveryMethod.ReliableOrdered);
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
