using System.Numerics;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// The campaign map's tables joined with the player's campaign record: what is where, what is owned, what is on offer
/// and what was played. Lookups take the first match in table or list order; an id in no table gives the "not found"
/// value of each lookup, never a failure.
/// </summary>
public sealed class CampaignMapModel(CampaignTables tables, PlayerData player, Action save)
{
    public CampaignTables Tables { get; } = tables;
    public PlayerData Player { get; } = player;

    private IEnumerable<StratLocData> Owned => Player.playerStratLocs?.Where(s => s != null) ?? [];
    private IEnumerable<OilFieldData> OwnedOil => Player.playerOilFields?.Where(o => o != null) ?? [];
    private IEnumerable<GameLevelData> Current => Player.currentLevelsData?.Where(l => l != null) ?? [];

    public void Save() => save();

    public StratLocParameters? GetStratLocParameters(int id) => Tables.stratLocParameters.FirstOrDefault(l => l.stratLocId == id);

    public Vector2 GetStratLocMapPosition(int id) => GetStratLocParameters(id)?.stratLocLocationOnMap ?? Vector2.Zero;

    public int GetStratLocTier(int id) => GetStratLocParameters(id)?.tierNo ?? 0;

    /// <summary>Whether B is among A's links; B's own list is not read.</summary>
    public bool AreStratLocsConnected(int a, int b) => GetStratLocParameters(a)?.connectedStratLocs.Contains(b) ?? false;

    public int GetOilFieldIdOfStratLoc(int id) => Tables.oilFieldsParameters.FirstOrDefault(o => o.connectedStratLocId == id)?.oilFieldId ?? 0;

    public OilFieldParameters? GetOilFieldParameters(int id) => Tables.oilFieldsParameters.FirstOrDefault(o => o.oilFieldId == id);

    public int GetOilFieldStratLoc(int id) => GetOilFieldParameters(id)?.connectedStratLocId ?? 0;

    /// <summary>The oil field's offset from its location; callers add the location's position.</summary>
    public Vector2 GetOilFieldMapPosition(int id) => GetOilFieldParameters(id)?.oilFieldLocationOnMap ?? Vector2.Zero;

    public LevelParameters? GetLevelParameters(int stratLocId, LevelType type) =>
        GetStratLocParameters(stratLocId)?.levelParameters.FirstOrDefault(l => l.levelType == type);

    public Vector2 GetLevelMapPosition(int stratLocId, LevelType type) => GetLevelParameters(stratLocId, type)?.levelLocationOnMap ?? Vector2.Zero;

    public int GetLevelVariantCount(int stratLocId, LevelType type) => GetLevelParameters(stratLocId, type)?.noOfVariants ?? 0;

    public bool PlayerOwnsStratLoc(int id) => Owned.Any(s => s.stratLocId == id);

    public bool IsOilFieldOwned(int id) => OwnedOil.Any(o => o.oilFieldId == id);

    public bool IsStratLocUnderAttack(int id) => Current.Any(l => l.stratLocId == id && l.levelType == LevelType.DefendStrategicLocation);

    public bool IsOilFieldUnderAttack(int id)
    {
        int loc = GetOilFieldStratLoc(id);
        return Current.Any(l => l.stratLocId == loc && l.levelType == LevelType.DefendOilWellLocation);
    }

    /// <summary>A current level of the same location and kind (the variant does not count).</summary>
    public bool IsLevelActive(GameLevelData level) => Current.Any(l => l.stratLocId == level.stratLocId && l.levelType == level.levelType);

    /// <summary>The newest historic level has the same location and kind.</summary>
    public bool IsLastPlayedLevel(GameLevelData level)
    {
        GameLevelData? last = Player.historicLevelsData is { Count: > 0 } h ? h[^1] : null;
        return last != null && last.stratLocId == level.stratLocId && last.levelType == level.levelType;
    }

    public int GetLastPlayedVariant(int stratLocId, LevelType type) =>
        Player.historicLevelsData?.FirstOrDefault(l => l != null && l.stratLocId == stratLocId && l.levelType == type)?.variant ?? 0;

    /// <summary>The next variant of a kind at a location: one past the last played, back to 1 past the last there is.</summary>
    public int NextVariant(int stratLocId, LevelType type)
    {
        int v = GetLastPlayedVariant(stratLocId, type) + 1;
        return v > GetLevelVariantCount(stratLocId, type) ? 1 : v;
    }

    /// <summary>Unowned locations that an owned location links to, each once, in table order.</summary>
    public List<StratLocParameters> GetConquerableStratLocs()
    {
        var result = new List<StratLocParameters>();
        foreach (StratLocParameters candidate in Tables.stratLocParameters)
        {
            if (PlayerOwnsStratLoc(candidate.stratLocId)) continue;
            if (Owned.Any(o => AreStratLocsConnected(o.stratLocId, candidate.stratLocId))) result.Add(candidate);
        }
        return result;
    }

    public int GetHighestOwnedStratLocTier() => Owned.Select(o => GetStratLocTier(o.stratLocId)).DefaultIfEmpty(0).Max();

    /// <summary>Owned locations of the tier below (from tier 2), then of the tier, each in table order.</summary>
    public List<StratLocParameters> GetStratLocsOfTier(int tier)
    {
        var result = new List<StratLocParameters>();
        if (tier >= 2) result.AddRange(Tables.stratLocParameters.Where(l => l.tierNo == tier - 1 && PlayerOwnsStratLoc(l.stratLocId)));
        result.AddRange(Tables.stratLocParameters.Where(l => l.tierNo == tier && PlayerOwnsStratLoc(l.stratLocId)));
        return result;
    }

    /// <summary>The last location of the table that the player owns.</summary>
    public StratLocParameters? GetLastAvailableStratLoc() => Tables.stratLocParameters.LastOrDefault(l => PlayerOwnsStratLoc(l.stratLocId));

    /// <summary>
    /// The newspaper of a won level, at its button's place, or none when the level pays nothing (an older one still
    /// waiting is dropped then); saved.
    /// </summary>
    public void AddLastMissionTribune(LevelParameters parameters, int stratLocId)
    {
        Vector2 at = GetStratLocMapPosition(stratLocId) + GetLevelMapPosition(stratLocId, parameters.levelType);
        Player.lastMissionTribune = parameters.tribuneAmount > 0
            ? new TribuneDataLastMission { posOnMapx = at.X, posOnMapy = at.Y, posOnMapz = 0f, tribuneAmout = parameters.tribuneAmount, tribuneType = parameters.tribuneType }
            : NoTribune();
        Save();
    }

    /// <summary>No newspaper waiting: the record's own empty value (of kind None), as a new save holds it.</summary>
    public static TribuneDataLastMission NoTribune() => new();

    /// <summary>A newspaper of a won level is waiting.</summary>
    public bool HasLastMissionTribune => Player.lastMissionTribune is { tribuneType: not TribuneType.None };
}
