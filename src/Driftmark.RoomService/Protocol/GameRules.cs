using Driftmark.Platform.Rooms;

namespace Driftmark.RoomService.Protocol;

/// <summary>
/// The rules the server and the client hold the game's words to: which values each property, event and call may
/// carry, and who may send them. The words themselves live in <see cref="RoomVocabulary"/>; the names here are aliases.
/// </summary>
public static class GameRules
{
    public const string GameVersion = RoomVocabulary.GameVersion;

    public const string LevelLoadedProperty = RoomVocabulary.LevelLoadedProperty;
    public const string GameVersionProperty = RoomVocabulary.GameVersionProperty;
    public const string TeamProperty = RoomVocabulary.TeamProperty;
    public const string ScoreProperty = RoomVocabulary.ScoreProperty;
    public const string TierProperty = RoomVocabulary.TierProperty;
    public const string AreaProperty = RoomVocabulary.AreaProperty;

    public const byte EventSpawnAssignment = RoomVocabulary.EventSpawnAssignment;
    public const byte EventMatchResult = RoomVocabulary.EventMatchResult;
    public const byte EventOilWellControl = RoomVocabulary.EventOilWellControl;
    public const byte EventOilWellNotice = RoomVocabulary.EventOilWellNotice;
    public const byte EventKill = RoomVocabulary.EventKill;

    /// <summary>The kill record's killer byte when nobody can be named.</summary>
    public const byte NoKiller = RoomVocabulary.NoKiller;

    /// <summary>A victim's kill records that raise a score, per battle (a player has a ship and a submarine).</summary>
    public const int ScoredKillsPerVictim = 2;

    public const byte TeamNone = RoomVocabulary.TeamNone;
    public const byte TeamRed = RoomVocabulary.TeamRed;
    public const byte TeamBlue = RoomVocabulary.TeamBlue;

    public static bool IsValidMaxPlayers(int n) => n is 2 or 4 or 6 or 8;

    public static bool IsValidTier(int t) => t is >= 1 and <= 3;

    /// <summary>The battle areas that have a scene (the "none" area has none).</summary>
    public static bool IsValidArea(int a) => a is >= 0 and <= 2;

    /// <summary>The room's listed tier and area, when both are there and valid.</summary>
    public static bool TryReadListed(RoomProperties props, out int tier, out int area)
    {
        tier = area = 0;
        return props[TierProperty].TryGetInt(out tier) && props[AreaProperty].TryGetInt(out area) && IsValidTier(tier) && IsValidArea(area);
    }

    /// <summary>Events only the master client may raise (spawns and teams, results, oil-well control and notices).</summary>
    public static bool IsMasterOnly(byte code) => code <= EventOilWellNotice;

    /// <summary>Whether an event's content has the type and values its code carries; spawn and kill records are checked against the room separately.</summary>
    public static bool IsWellFormedEvent(byte code, RoomValue content) => code switch
    {
        EventSpawnAssignment => content.TryGetBytes(out byte[] b) && b.Length is >= 4 and <= 16 && b.Length % 2 == 0,
        EventMatchResult or EventOilWellNotice => content.TryGetInt(out int v) && v is 1 or -1 or 2 or -2,
        EventOilWellControl => content.TryGetFloat(out float f) && float.IsFinite(f) && f is >= -1f and <= 1f,
        EventKill => content.TryGetBytes(out byte[] k) && k.Length == 3 && k[2] <= 2,
        _ => false,
    };

    /// <summary>
    /// A spawn assignment is 2n bytes for the n players of the room: each actor once (by the low byte of its number),
    /// then a permutation of the slots 0..n-1. False for any other length, an unknown or repeated actor, or a slot
    /// outside the spawn set.
    /// </summary>
    public static bool IsValidSpawnAssignment(ReadOnlySpan<byte> array, IReadOnlyCollection<int> actors)
    {
        if (array.Length % 2 != 0) return false;
        int n = array.Length / 2;
        if (!IsValidMaxPlayers(n) || n != actors.Count) return false;
        Span<bool> seenSlot = stackalloc bool[n];
        for (int i = 0; i < n; i++)
        {
            if (ActorNumbers.FindByLow(array[i], actors) == 0) return false;
            for (int j = 0; j < i; j++) if (array[j] == array[i]) return false;
            int slot = array[n + i];
            if (slot >= n || seenSlot[slot]) return false;
            seenSlot[slot] = true;
        }
        return true;
    }

    /// <summary>The team a slot gives: the first half of a spawn set is blue, the second half red.</summary>
    public static byte TeamOfSlot(int slot, int n) => slot < n / 2 ? TeamBlue : TeamRed;

    /// <summary>The argument kinds of the vessel's remote calls; other names are not checked.</summary>
    public static ReadOnlySpan<RoomValueKind> RpcSignature(ReadOnlySpan<byte> utf8Name)
    {
        foreach (RoomCallWord call in RoomVocabulary.Calls)
            if (IsName(utf8Name, call.Name)) return call.Arguments.AsSpan();
        return default;
    }

    /// <summary>The vessel's call names as strings, so receiving one makes no new string.</summary>
    public static string? KnownRpcName(ReadOnlySpan<byte> utf8Name)
    {
        foreach (RoomCallWord call in RoomVocabulary.Calls)
            if (IsName(utf8Name, call.Name)) return call.Name;
        return null;
    }

    // The names are ASCII, so one byte is one character.
    private static bool IsName(ReadOnlySpan<byte> a, string b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }
}
