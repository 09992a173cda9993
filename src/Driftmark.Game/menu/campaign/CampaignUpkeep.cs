using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// What the menu does with the campaign record before it draws the map: the level won last is applied (ownership, the
/// story's step, its newspaper), the random levels on offer are topped up, and the vessels lent to the level come back.
/// The clock is the device's local time; the random draw is an integer range with an exclusive top, as the game's.
/// </summary>
public sealed class CampaignUpkeep(CampaignMapModel map, Func<DateTime> now, Func<int, int, int> randomRange)
{
    /// <summary>Redraws of one level before the draw gives up on a location that has a free kind (never reached with a fair draw).</summary>
    public const int MaxRedraws = 10000;

    private PlayerData Player => map.Player;

    /// <summary>The kinds the random draw gives, by the draw's value k from 1 to 12.</summary>
    public static LevelType KindOfDraw(int k) => k switch
    {
        1 => LevelType.DefendOilWellLocation,
        >= 2 and <= 4 => LevelType.DefendStrategicLocation,
        >= 5 and <= 8 => LevelType.ConvoyAmbush,
        >= 9 and <= 12 => LevelType.ConvoyEscort,
        13 => LevelType.TreasureHuntMission,
        _ => LevelType.None,
    };

    // ---------------- the level won last ----------------

    /// <summary>Applies the level won last and forgets it; nothing happens, nor is saved, when none is waiting.</summary>
    public void ProcessLastCompletedLevel()
    {
        GameLevelData? L = Player.lastCompletedLevel;
        if (L == null || L.levelType == LevelType.None) return;
        switch (L.levelType)
        {
            case LevelType.StoryMission:
                ProcessStoryStep(L);
                break;
            case LevelType.ConquerOilWellLocation:
                TakeOilField(L.stratLocId);
                break;
            case LevelType.ConquerStrategicLocation:
                TakeLocation(L.stratLocId);
                break;
        }
        if (L.levelType != LevelType.StoryMission) RecordNewspaper(L);
        Player.lastCompletedLevel = new GameLevelData();
        map.Save();
    }

    private void ProcessStoryStep(GameLevelData L)
    {
        if (L.variant == 9)
        {
            // The tutorial's oil-field step pays its first oil as a newspaper at the field.
            Vector2 at = map.Tables.TuteStratLocParameter.stratLocLocationOnMap + map.Tables.TuteOilFieldsParameters.oilFieldLocationOnMap;
            Player.lastMissionTribune = new TribuneDataLastMission
            {
                tribuneAmout = map.Tables.TuteOilFieldsParameters.oilAmount, tribuneType = TribuneType.Oil, posOnMapx = at.X, posOnMapy = at.Y, posOnMapz = 0f,
            };
        }
        // The mission-kind tutorials, 10 to 14, may be won in any order.
        if (L.variant == Player.playerProgress || L.variant is >= 10 and <= 14) Player.playerProgress++;
    }

    /// <summary>The location's oil field, dated one period back so its first oil is due at once.</summary>
    private void TakeOilField(int stratLocId)
    {
        int id = map.GetOilFieldIdOfStratLoc(stratLocId);
        if (map.GetOilFieldParameters(id) is not { } field)
        {
            // A location without an oil field has nothing to own (its oil-well button is never offered).
            Log.Warning($"Campaign: an oil well was won at location {stratLocId}, which has no oil field; nothing is owned");
            return;
        }
        Player.playerOilFields ??= new List<OilFieldData>();
        Player.playerOilFields.Add(new OilFieldData { oilFieldId = id, lastTribunetime = now().AddSeconds(-field.oilDuration) });
    }

    /// <summary>The location, dated one period back so its first money is due at once.</summary>
    private void TakeLocation(int stratLocId)
    {
        if (map.GetStratLocParameters(stratLocId) is not { } loc)
        {
            Log.Warning($"Campaign: location {stratLocId} was won but is not on the map; nothing is owned");
            return;
        }
        Player.playerStratLocs ??= new List<StratLocData>();
        Player.playerStratLocs.Add(new StratLocData { stratLocId = stratLocId, lastTribunetime = now().AddSeconds(-loc.dollarDuration) });
    }

    /// <summary>The won level's newspaper; a level of a kind its location does not describe leaves the old one waiting.</summary>
    private void RecordNewspaper(GameLevelData L)
    {
        LevelParameters? parameters = map.GetLevelParameters(L.stratLocId, L.levelType);
        if (parameters == null)
        {
            Log.Warning($"Campaign: location {L.stratLocId} has no {L.levelType} level, so its win brings no newspaper");
            return;
        }
        map.AddLastMissionTribune(parameters, L.stratLocId);
    }

    // ---------------- random levels ----------------

    /// <summary>
    /// Tops the random levels up once they have run low: to two at the one location of the top tiers, to three over
    /// several (one random location each). Nothing during the tutorial's sixteen steps.
    /// </summary>
    public void MaintainRandomGeneratedLevelCount()
    {
        if (Player.playerProgress <= 16) return;
        List<StratLocParameters> L = map.GetStratLocsOfTier(map.GetHighestOwnedStratLocTier());
        int c = Player.currentLevelsData?.Count ?? 0;
        if (L.Count == 1)
        {
            for (int i = 0; i < 2 - c; i++) GenerateRandomLevels(L[0].stratLocId, 1, L);
        }
        else if (L.Count >= 2 && c <= 1)
        {
            for (int i = 0; i < 3 - c; i++) GenerateRandomLevels(L[randomRange(0, L.Count)].stratLocId, 1, L);
        }
    }

    /// <summary>
    /// Adds random levels at a location and saves. A level is drawn again while it repeats a current level or the one
    /// played last there; when no kind is free at the location another of <paramref name="alternatives"/> is tried, and
    /// when none has one, fewer levels are added.
    /// </summary>
    public void GenerateRandomLevels(int stratLocId, int count, IReadOnlyList<StratLocParameters>? alternatives = null)
    {
        Player.currentLevelsData ??= new List<GameLevelData>();
        for (int n = 0; n < count; n++)
        {
            int where = stratLocId;
            if (FreeKinds(where).Count == 0)
            {
                StratLocParameters? other = alternatives?.FirstOrDefault(a => a.stratLocId != stratLocId && FreeKinds(a.stratLocId).Count > 0);
                if (other == null)
                {
                    Log.Info($"Campaign: no level kind is free at location {stratLocId} or the others of its tiers; {count - n} fewer random levels");
                    break;
                }
                Log.Info($"Campaign: no level kind is free at location {stratLocId}; the level goes to location {other.stratLocId}");
                where = other.stratLocId;
            }
            GameLevelData level = DrawLevel(where);
            level.isFresh = true;
            Player.currentLevelsData.Add(level);
        }
        map.Save();
    }

    /// <summary>The kinds the draw can give at a location that are neither on offer nor played there last, and have a layout.</summary>
    public List<LevelType> FreeKinds(int stratLocId)
    {
        var free = new List<LevelType>();
        foreach (LevelType kind in DrawableKinds(stratLocId).Distinct())
        {
            var candidate = new GameLevelData { stratLocId = stratLocId, levelType = kind };
            if (!map.IsLevelActive(candidate) && !map.IsLastPlayedLevel(candidate)) free.Add(kind);
        }
        return free;
    }

    private IEnumerable<LevelType> DrawableKinds(int stratLocId)
    {
        for (int k = LowestDraw(stratLocId); k <= 12; k++)
        {
            LevelType kind = KindOfDraw(k);
            if (map.GetLevelVariantCount(stratLocId, kind) > 0) yield return kind;
        }
    }

    /// <summary>The draw starts at 1 (an oil-well defence) only where the player owns the location's oil field.</summary>
    private int LowestDraw(int stratLocId) => map.IsOilFieldOwned(map.GetOilFieldIdOfStratLoc(stratLocId)) ? 1 : 2;

    /// <summary>One level at a location that has a free kind: drawn until the kind is free.</summary>
    private GameLevelData DrawLevel(int stratLocId)
    {
        List<LevelType> free = FreeKinds(stratLocId);
        int min = LowestDraw(stratLocId);
        LevelType kind = LevelType.None;
        for (int tries = 0; tries < MaxRedraws; tries++)
        {
            LevelType drawn = KindOfDraw(randomRange(min, 13));
            if (!free.Contains(drawn)) continue;
            kind = drawn;
            break;
        }
        if (kind == LevelType.None)
        {
            Log.Warning($"Campaign: the random draw at location {stratLocId} never gave a free kind; taking {free[0]}");
            kind = free[0];
        }
        return new GameLevelData { stratLocId = stratLocId, levelType = kind, variant = map.NextVariant(stratLocId, kind) };
    }

    // ---------------- the level's fleet ----------------

    /// <summary>The vessels sent into the level go back to the player's other vessels; saved.</summary>
    public void ReturnLevelFleetToOwnedVessels()
    {
        Player.vesselsPlayerHasBought ??= new List<VesselData>();
        if (Player.playerFleetForLevel != null)
        {
            foreach (VesselData v in Player.playerFleetForLevel) Player.vesselsPlayerHasBought.Add(v);
            Player.playerFleetForLevel.Clear();
        }
        map.Save();
    }
}
