using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

// The game's room events: raising them, and the dispatch of the received ones to the level and the battle screen.
public sealed partial class MultiplayerManager
{
    // ---------------- raising ----------------

    /// <summary>Raises an event to the other players of the room, reliably; the sender applies its own event itself.</summary>
    public void BroadcastEvent(byte eventCode, byte[] content) => Raise(eventCode, RoomValue.Of(content ?? []));

    public void BroadcastEvent(byte eventCode, int content) => Raise(eventCode, RoomValue.Of(content));

    public void BroadcastEvent(byte eventCode, float content) => Raise(eventCode, RoomValue.Of(content));

    private void Raise(byte code, RoomValue content)
    {
        IRoomService? room = Service;
        if (room == null || !room.RaiseEvent(code, content))
            Engine.Log.Warning($"Multiplayer: event {code} ({content}) could not be sent while the room service is {room?.State ?? RoomClientState.Disconnected}");
    }

    // ---------------- receiving ----------------

    /// <summary>
    /// A received event. Spawns and teams, results and the oil well come only from the room's host, and a kill record
    /// only from the player it names as the victim; the room server holds senders to this too. Content of the wrong
    /// type, a spawn assignment that does not fit the room, and values without a meaning are dropped.
    /// </summary>
    public void OnEvent(byte eventCode, RoomValue content, int senderActorNumber)
    {
        RoomInfo? room = Service?.CurrentRoom;
        switch (eventCode)
        {
            case spawnAssignmentEvent:
                OnSpawnAssignment(content, senderActorNumber, room);
                break;
            case matchResultEvent or oilWellControlEvent or oilWellNoticeEvent:
                OnHostNews(eventCode, content, senderActorNumber, room);
                break;
            case killEvent:
                OnKillRecord(content, senderActorNumber);
                break;
        }
    }

    private void OnSpawnAssignment(RoomValue content, int sender, RoomInfo? room)
    {
        IMultiplayerLevelManager? level = MultiplayerLevelLink.levelManager;
        if (level == null) return;
        if (!content.TryGetBytes(out byte[] array))
        {
            Drop(spawnAssignmentEvent, sender, $"content {content.Kind}, not bytes");
            return;
        }
        if (room == null || sender != room.MasterActorNumber)
        {
            Drop(spawnAssignmentEvent, sender, "sent by a player who is not the host");
            return;
        }
        if (!IsValidSpawnAssignment(array, room.Players))
        {
            Drop(spawnAssignmentEvent, sender, $"{RoomValue.Of(array)} does not give each of the {room.PlayerCount} players one spawn slot");
            return;
        }
        level.UpdatePlayerPositionArray(array);
    }

    /// <summary>
    /// A spawn assignment is 2n bytes for the n players of the room (a room size): each player's actor number once
    /// (its low byte: the room keeps those apart among the players present), then a permutation of the slots 0 to
    /// n−1. The level looks the slots up in its spawn sets.
    /// </summary>
    public static bool IsValidSpawnAssignment(byte[] array, IReadOnlyList<RoomPlayer> players)
    {
        if (array.Length % 2 != 0) return false;
        int n = array.Length / 2;
        if (n is not (2 or 4 or 6 or 8) || n != players.Count) return false;
        Span<bool> slotTaken = stackalloc bool[n];
        for (int i = 0; i < n; i++)
        {
            byte actor = array[i];
            bool inRoom = false;
            foreach (RoomPlayer p in players) inRoom |= (byte)p.ActorNumber == actor;
            if (!inRoom || Array.IndexOf(array, actor, 0, i) >= 0) return false;
            int slot = array[n + i];
            if (slot >= n || slotTaken[slot]) return false;
            slotTaken[slot] = true;
        }
        return true;
    }

    private void OnHostNews(byte code, RoomValue content, int sender, RoomInfo? room)
    {
        if (MultiplayerLevelLink.hudManager == null) return;
        RoomPlayer? from = null;
        foreach (RoomPlayer p in room?.Players ?? []) if (p.ActorNumber == sender) from = p;
        if (from == null)
        {
            Drop(code, sender, "the sender is not in the room");
            return;
        }
        if (sender != room!.MasterActorNumber)
        {
            Drop(code, sender, "sent by a player who is not the host");
            return;
        }
        IMultiplayerLevelManager? level = MultiplayerLevelLink.levelManager;
        if (level == null) return;
        bool sameTeam = ReadTeam(from.Properties) == level.GetLocalPlayerTeam();
        if (code == oilWellControlEvent)
        {
            if (!content.TryGetFloat(out float x) || !float.IsFinite(x))
            {
                Drop(code, sender, $"content {content}, not a number");
                return;
            }
            level.UpdateOilWellControlValue(sameTeam ? x : -x);
            return;
        }
        if (!content.TryGetInt(out int value))
        {
            Drop(code, sender, $"content {content.Kind}, not a whole number");
            return;
        }
        Action? declare = Declaration(level, code, value, sameTeam);
        if (declare == null) Drop(code, sender, $"value {value} means nothing");
        else declare();
    }

    /// <summary>
    /// The host's result or notice, sent in its own team's view, as the local team sees it: what the host's team won
    /// the other team lost, and the other way round.
    /// </summary>
    internal static Action? Declaration(IMultiplayerLevelManager level, byte code, int value, bool sameTeam) => (code, sameTeam ? value : -value) switch
    {
        (matchResultEvent, 1) => level.DeclareVictoryByFleetSunk,
        (matchResultEvent, -1) => level.DeclareDefeatByFleetSunk,
        (matchResultEvent, 2) => level.DeclareVictoryByOilWellControl,
        (matchResultEvent, -2) => level.DeclareDefeatByOilWellControl,
        (oilWellNoticeEvent, 1) => level.DeclareMpOilWellControlTakenCP,
        (oilWellNoticeEvent, -1) => level.DeclareMpOilWellControlEnemyTakenCP,
        (oilWellNoticeEvent, 2) => level.DeclareMpOilWellControlLostCP,
        (oilWellNoticeEvent, -2) => level.DeclareMpOilWellControlEnemyLostCP,
        _ => null,
    };

    private void OnKillRecord(RoomValue content, int sender)
    {
        IMultiplayerHudManager? hud = MultiplayerLevelLink.hudManager;
        if (hud == null) return;
        if (!content.TryGetBytes(out byte[] record) || record.Length != 3)
        {
            Drop(killEvent, sender, $"content {content}, not a three-byte kill record");
            return;
        }
        // Only the owner of the vessel that went down reports it.
        if (record[1] != (sender & 0xFF))
        {
            Drop(killEvent, sender, $"a kill record about actor {record[1]}");
            return;
        }
        hud.MultiplayerKillEvent(record);
    }

    private void Drop(byte code, int sender, string why) => _drops.Write($"event {code} from actor {sender} dropped: {why}");
}
