using System.Numerics;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>A payout to show on the map: where, and how much.</summary>
public readonly record struct TribunePayoutMarker(Vector3 position, int amount);

/// <summary>
/// What owned locations and oil fields have earned since their last payout, by the device's local clock: which
/// newspapers show, what a collection pays, and how full each production bar is. A source pays at most one amount per
/// collection; its next period starts at the collection.
/// </summary>
public sealed class CampaignProduction(CampaignMapModel map, Func<DateTime> now)
{
    /// <summary>Beyond this a source counts as due whatever its period.</summary>
    public const double MonthDays = 30;

    /// <summary>An oil newspaper shows once this many whole days have passed, whatever the period.</summary>
    public const int OilMarkerDays = 5;

    private PlayerData Player => map.Player;
    private CampaignTables Tables => map.Tables;

    public DateTime Now => now();

    /// <summary>Time since a payout; a clock set back before it gives a negative span.</summary>
    public TimeSpan Elapsed(DateTime lastTribunetime) => now() - lastTribunetime;

    /// <summary>Money (and the oil payout): more than 30 days, or at least one period.</summary>
    public static bool IsDue(TimeSpan elapsed, int period) => elapsed.TotalDays > MonthDays || elapsed.TotalSeconds >= period;

    /// <summary>An oil newspaper: more than five whole days (six or more), or at least one period.</summary>
    public static bool OilMarkerDue(TimeSpan elapsed, int period) => elapsed.Days > OilMarkerDays || elapsed.TotalSeconds >= period;

    private bool TutorialLocationPays => Player.playerProgress > 8;

    private bool TutorialFieldPays => Player.playerProgress > 9 && Player.tutedefendOilFiled;

    private Vector3 TutorialFieldPosition =>
        new(Tables.TuteStratLocParameter.stratLocLocationOnMap + Tables.TuteOilFieldsParameters.oilFieldLocationOnMap, 0f);

    private TribunePayoutMarker? LevelNewspaper(TribuneType type) =>
        Player.lastMissionTribune is { } t && t.tribuneType == type
            ? new TribunePayoutMarker(new Vector3(t.posOnMapx, t.posOnMapy, t.posOnMapz), t.tribuneAmout)
            : null;

    // ---------------- the newspapers ----------------

    /// <summary>The money newspapers: the won level's, the tutorial location's, then each owned location not under attack.</summary>
    public List<TribunePayoutMarker> BuildStratLocPayoutMarkers()
    {
        var list = new List<TribunePayoutMarker>();
        if (LevelNewspaper(TribuneType.Dollar) is { } level) list.Add(level);
        StratLocParameters tute = Tables.TuteStratLocParameter;
        if (TutorialLocationPays && Player.tuteStratLoc != null && IsDue(Elapsed(Player.tuteStratLoc.lastTribunetime), tute.dollarDuration))
            list.Add(new TribunePayoutMarker(new Vector3(tute.stratLocLocationOnMap, 0f), tute.dollarAmount));
        foreach (StratLocParameters loc in Tables.stratLocParameters)
            foreach (StratLocData owned in OwnedRecords(loc.stratLocId))
                if (!map.IsStratLocUnderAttack(loc.stratLocId) && IsDue(Elapsed(owned.lastTribunetime), loc.dollarDuration))
                    list.Add(new TribunePayoutMarker(new Vector3(map.GetStratLocMapPosition(loc.stratLocId), 0f), loc.dollarAmount));
        return list;
    }

    /// <summary>The oil newspapers: the won level's, the tutorial field's once its defence is won, then each owned field not under attack.</summary>
    public List<TribunePayoutMarker> BuildOilFieldPayoutMarkers()
    {
        var list = new List<TribunePayoutMarker>();
        if (LevelNewspaper(TribuneType.Oil) is { } level) list.Add(level);
        OilFieldParameters tute = Tables.TuteOilFieldsParameters;
        if (TutorialFieldPays && Player.tuteOilField != null && OilMarkerDue(Elapsed(Player.tuteOilField.lastTribunetime), tute.oilDuration))
            list.Add(new TribunePayoutMarker(TutorialFieldPosition, tute.oilAmount));
        foreach (OilFieldParameters field in Tables.oilFieldsParameters)
            foreach (OilFieldData owned in OwnedFieldRecords(field.oilFieldId))
                if (!map.IsOilFieldUnderAttack(field.oilFieldId) && OilMarkerDue(Elapsed(owned.lastTribunetime), field.oilDuration))
                    list.Add(new TribunePayoutMarker(
                        new Vector3(map.GetStratLocMapPosition(map.GetOilFieldStratLoc(field.oilFieldId)) + map.GetOilFieldMapPosition(field.oilFieldId), 0f),
                        field.oilAmount));
        return list;
    }

    // ---------------- the payout ----------------

    /// <summary>
    /// Pays the won level's newspaper and every due source once, each source's period starting again now, and adds the
    /// gains to the lifetime totals. The caller redraws the labels and saves.
    /// </summary>
    public void CollectProduction()
    {
        int oldOil = Player.oil, oldDollars = Player.dollars;
        DateTime t = now();
        if (Player.lastMissionTribune is { } paper)
        {
            if (paper.tribuneType == TribuneType.Dollar) Player.dollars += paper.tribuneAmout;
            else if (paper.tribuneType == TribuneType.Oil)
            {
                Player.oil += paper.tribuneAmout;
                // The first oil of the tutorial's field starts its clock.
                if (Player.playerProgress == 10) (Player.tuteOilField ??= new OilFieldData()).lastTribunetime = t;
            }
            Player.lastMissionTribune = CampaignMapModel.NoTribune();
        }
        StratLocParameters tuteLoc = Tables.TuteStratLocParameter;
        if (TutorialLocationPays && Player.tuteStratLoc != null && IsDue(Elapsed(Player.tuteStratLoc.lastTribunetime), tuteLoc.dollarDuration))
        {
            Player.dollars += tuteLoc.dollarAmount;
            Player.tuteStratLoc.lastTribunetime = t;
        }
        foreach (StratLocParameters loc in Tables.stratLocParameters)
            foreach (StratLocData owned in OwnedRecords(loc.stratLocId))
                if (!map.IsStratLocUnderAttack(loc.stratLocId) && IsDue(Elapsed(owned.lastTribunetime), loc.dollarDuration))
                {
                    Player.dollars += loc.dollarAmount;
                    owned.lastTribunetime = t;
                }
        OilFieldParameters tuteField = Tables.TuteOilFieldsParameters;
        if (TutorialFieldPays && Player.tuteOilField != null && IsDue(Elapsed(Player.tuteOilField.lastTribunetime), tuteField.oilDuration))
        {
            Player.oil += tuteField.oilAmount;
            Player.tuteOilField.lastTribunetime = t;
        }
        foreach (OilFieldParameters field in Tables.oilFieldsParameters)
            foreach (OilFieldData owned in OwnedFieldRecords(field.oilFieldId))
                if (!map.IsOilFieldUnderAttack(field.oilFieldId) && IsDue(Elapsed(owned.lastTribunetime), field.oilDuration))
                {
                    Player.oil += field.oilAmount;
                    owned.lastTribunetime = t;
                }
        RecordProductionEarnings(oldOil, oldDollars);
    }

    /// <summary>Adds what the amounts grew by since the given values to the lifetime totals.</summary>
    public void RecordProductionEarnings(int oldOil, int oldDollars)
    {
        Player.totalOilCollected += Player.oil - oldOil;
        Player.totalMoneyCollected += Player.dollars - oldDollars;
    }

    // ---------------- the bars ----------------

    /// <summary>Seconds a location has produced: its elapsed time, the whole period past 30 days, 1 when it is not owned.</summary>
    public float GetStratLocProductionSeconds(int id, float period) =>
        OwnedRecords(id).FirstOrDefault() is { } owned ? ProductionSeconds(owned.lastTribunetime, period) : 1f;

    public float GetOilFieldProductionSeconds(int id, float period) =>
        OwnedFieldRecords(id).FirstOrDefault() is { } owned ? ProductionSeconds(owned.lastTribunetime, period) : 1f;

    private float ProductionSeconds(DateTime last, float period)
    {
        TimeSpan e = Elapsed(last);
        return e.TotalDays > MonthDays ? period : (float)e.TotalSeconds;
    }

    /// <summary>How full a bar is: the share of the period produced, 0 to 1.</summary>
    public static float BarFill(float period, float productionSeconds) =>
        period > 0f ? Math.Clamp(1f - (period - productionSeconds) / period, 0f, 1f) : 1f;

    /// <summary>The tutorial's bar: full past 30 days, else the share of the period.</summary>
    public float TutorialBarFill(DateTime last, float period)
    {
        TimeSpan e = Elapsed(last);
        return e.TotalDays > MonthDays ? 1f : BarFill(period, (float)e.TotalSeconds);
    }

    /// <summary>Seconds left of a source's period for the indicator bar, never below 0.</summary>
    public static int SecondsLeft(float tribuneDuration, TimeSpan elapsed) =>
        Math.Max(0, (int)tribuneDuration - (int)elapsed.TotalSeconds);

    private IEnumerable<StratLocData> OwnedRecords(int id) => Player.playerStratLocs?.Where(s => s != null && s.stratLocId == id) ?? [];

    private IEnumerable<OilFieldData> OwnedFieldRecords(int id) => Player.playerOilFields?.Where(o => o != null && o.oilFieldId == id) ?? [];
}
