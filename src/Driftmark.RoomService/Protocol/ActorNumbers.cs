namespace Driftmark.RoomService.Protocol;

/// <summary>
/// How a room numbers its players. A number is never handed out twice in a room's life, and numbers go on far past
/// one byte; but the game's spawn and kill records carry an actor number's low byte, so no two members present at
/// once share one, and none has the low byte 0 or 255 (255 is the kill record's "no killer").
/// </summary>
public static class ActorNumbers
{
    /// <summary>The last number a room hands out: view ids are actor × 1000 and a number of the owner's in 32 bits.</summary>
    public const int Max = 2_000_000;

    public static byte Low(int actor) => unchecked((byte)actor);

    /// <summary>The first number from <paramref name="candidate"/> on that a room can hand out beside the present members; 0 when none is left.</summary>
    public static int NextFree(int candidate, IEnumerable<int> present)
    {
        Span<bool> taken = stackalloc bool[256];
        taken[0] = taken[255] = true;
        foreach (int a in present) taken[Low(a)] = true;
        for (int n = Math.Max(candidate, 1); n <= Max; n++)
            if (!taken[Low(n)]) return n;
        return 0;
    }

    /// <summary>The member whose number has this low byte (unique among members present at once), or 0.</summary>
    public static int FindByLow(byte low, IEnumerable<int> present)
    {
        foreach (int a in present) if (Low(a) == low) return a;
        return 0;
    }
}
