using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// Which listed room the menu offers or takes: the rooms a player of a tier may join, and the best of them, the one
/// with the fewest free places (the earlier in the list on a tie).
/// </summary>
public static class RoomPicker
{
    /// <summary>Open, visible and not full.</summary>
    public static bool HasRoom(RoomListEntry e) => e.IsOpen && e.IsVisible && e.PlayerCount < e.MaxPlayers;

    /// <summary>A room the list shows to a player of the tier.</summary>
    public static bool Qualifies(RoomListEntry e, int tier) => HasRoom(e) && e.Tier == tier;

    public static int FreePlaces(RoomListEntry e) => e.MaxPlayers - e.PlayerCount;

    /// <summary>Of the rooms that pass, the one with the fewest free places; the earlier on a tie; none when none passes.</summary>
    public static RoomListEntry? Best(IEnumerable<RoomListEntry> rooms, Func<RoomListEntry, bool> passes)
    {
        RoomListEntry? best = null;
        foreach (RoomListEntry e in rooms)
            if (passes(e) && (best == null || FreePlaces(e) < FreePlaces(best))) best = e;
        return best;
    }

    /// <summary>
    /// The quick game's room: the best of the tier's, else the best of any tier, whose tier's default vessels the
    /// battle then takes (the override; −1 when it is the player's own tier). None: −1 and no room.
    /// </summary>
    public static (RoomListEntry? Room, int TierOverride) QuickGame(IReadOnlyList<RoomListEntry> rooms, int tier)
    {
        RoomListEntry? same = Best(rooms, e => Qualifies(e, tier));
        if (same != null) return (same, -1);
        RoomListEntry? best = null;
        int tierOverride = -1;
        foreach (RoomListEntry e in rooms)
        {
            if (!HasRoom(e) || (best != null && FreePlaces(e) >= FreePlaces(best))) continue;
            best = e;
            tierOverride = e.Tier == tier ? -1 : e.Tier;
        }
        return (best, tierOverride);
    }

    /// <summary>The auto-join's room: the best of the tier's rooms that hold at least the chosen game's players.</summary>
    public static RoomListEntry? AutoJoin(IEnumerable<RoomListEntry> rooms, int tier, int gameTypePlayerCount) =>
        Best(rooms, e => Qualifies(e, tier) && e.MaxPlayers >= gameTypePlayerCount);
}
