using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Client;

// The room's events and the view lanes are ordered each on its own, apart from room control: a message there can
// come before the control message it needs (the join that names its sender, the room it is for). Such a message
// waits, and the ones behind it on its channel wait with it, until it can be taken or has waited too long. A room
// boundary on each of these channels marks where the messages of a room left end.
public sealed partial class RoomClient
{
    /// <summary>How long a message waits for what it needs before it is dropped.</summary>
    private const double HoldSeconds = 5;

    private readonly Queue<(byte[] Data, double At)>?[] _held = new Queue<(byte[], double)>?[Channels.Count];
    private readonly int[] _boundaries = new int[Channels.Count];
    // Leaves the server has answered on this connection: a channel that has seen fewer boundaries still carries the room left.
    private int _roomsLeft;

    private enum Fate { Taken, Dropped, Waits }

    /// <summary>A message as if it came on one of the room's channels, for tests.</summary>
    internal void DispatchLane(byte channel, ReadOnlySpan<byte> data) => OnLane(channel, data);

    private void OnLane(byte channel, ReadOnlySpan<byte> data)
    {
        Queue<(byte[] Data, double At)>? q = _held[channel];
        if (q is { Count: > 0 } || Take(channel, data) == Fate.Waits) (_held[channel] ??= new()).Enqueue((data.ToArray(), LocalTime));
    }

    /// <summary>Takes what waits and can now be taken, in order; what has waited too long is dropped.</summary>
    private void DrainLanes()
    {
        for (int channel = 0; channel < _held.Length; channel++)
        {
            Queue<(byte[] Data, double At)>? q = _held[channel];
            while (q is { Count: > 0 })
            {
                (byte[] data, double at) = q.Peek();
                if (Take((byte)channel, data) == Fate.Waits)
                {
                    if (LocalTime - at < HoldSeconds) break;
                    _log?.Invoke($"room service: dropped a {(Op)data[0]} message that waited {HoldSeconds:0} s for the room it belongs to");
                }
                q.Dequeue();
            }
        }
    }

    private Fate Take(byte channel, ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return Fate.Dropped;
        var op = (Op)data[0];
        if (op == Op.RoomBoundaryRelay)
        {
            _boundaries[channel]++;
            return Fate.Taken;
        }
        // Before this channel's boundary for a leave already answered: it was sent in the room left.
        if (_boundaries[channel] < _roomsLeft) return Fate.Dropped;
        // After a boundary whose leave has not been answered yet: it is for the room after that one.
        if (_boundaries[channel] > _roomsLeft) return Fate.Waits;
        if (!InRoom) return State == Platform.Rooms.RoomClientState.JoiningRoom ? Fate.Waits : Fate.Dropped;
        var peek = new WireReader(data[1..]);
        int who = peek.Actor();
        if (peek.Failed)
        {
            _log?.Invoke($"room service: dropped a {op} message from the server that could not be read");
            return Fate.Dropped;
        }
        bool known = CurrentRoom!.Players.Any(p => p.ActorNumber == who);
        switch (op)
        {
            // The sender's or owner's arrival in the room may still be on its way on the control channel.
            case Op.Event when !known && !_departed.ContainsKey(who):
            case Op.Instantiated when !known && !_departed.ContainsKey(who):
                return Fate.Waits;
            // A leaver's vessel announced after its leave: the game has already sunk what it had.
            case Op.Instantiated when !known:
                return Fate.Dropped;
        }
        Dispatch(data);
        return Fate.Taken;
    }

    private void ResetLanes()
    {
        Array.Clear(_held);
        Array.Clear(_boundaries);
        _roomsLeft = 0;
    }
}
