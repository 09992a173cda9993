using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>
/// The vessel table the menu reads and the scales of its popups' bars. The table holds every class a player can own
/// or the shop can sell: each warship and submarine of the class records, in the records' order; the liner, the
/// fishing boats and the research submarine are nobody's to buy and stay out.
/// </summary>
public static class ShopScales
{
    /// <summary>The bars show a figure over these: the best of the table rounded up, so no class fills a bar past its end.</summary>
    public const float MaxAttack = 30f;
    public const float MaxSpeed = 40f;

    /// <summary>A lower defence figure draws a longer bar: 1 − defence / this.</summary>
    public const float MaxDefence = 6f;

    /// <summary>Full health of a fleet entry, in percent of its class's hit points.</summary>
    public const float MaxHealthOfFleet = VesselParameters.FullHealth;

    /// <summary>Classes the campaign never sells nor gives: the liner of the escort missions and the civil vessels.</summary>
    public static readonly IReadOnlySet<VesselClass> NotOwnable = new HashSet<VesselClass>
    {
        VesselClass.BritannicClass, VesselClass.FishingBoat1Class, VesselClass.FishingBoat2Class, VesselClass.ResearchSubClass,
    };

    /// <summary>The menu's vessel table, from the class records.</summary>
    public static List<VesselParameters> Table() => Table(VesselClassCatalog.All.Values);

    public static List<VesselParameters> Table(IEnumerable<VesselClassInfo> records) =>
        records.Where(c => !NotOwnable.Contains(c.vesselClass)).OrderBy(c => (int)c.vesselClass).Select(VesselParameters.From).ToList();

    /// <summary>Every class a player can own has its row, with health above 0, a price, a tier and a bar that fits.</summary>
    public static readonly ContentCheck EveryOwnableClassHasARow = new("every ownable vessel class has a row of the shop's table", () => Problems(Table()));

    public static IEnumerable<string> Problems(IReadOnlyList<VesselParameters> table)
    {
        foreach (VesselClass c in Enum.GetValues<VesselClass>())
        {
            if (c == VesselClass.None || NotOwnable.Contains(c)) continue;
            VesselParameters? row = table.FirstOrDefault(r => r.vesselClass == c);
            if (row == null)
            {
                yield return $"{c} can be owned but has no row";
                continue;
            }
            if (!(row.health > 0f)) yield return $"{c}: health {row.health} leaves its repair cost and health bar without a scale";
            if (row.buyCost <= 0 || row.repairCost <= 0) yield return $"{c}: a class for sale needs a price and a repair cost";
            if (row.tierNo is < 1 or > 3) yield return $"{c}: tier {row.tierNo} is not 1, 2 or 3";
            if (row.attack > MaxAttack || row.speed > MaxSpeed || row.defence > MaxDefence || row.health > MaxHealthOfFleet)
                yield return $"{c}: a figure runs past its bar's scale";
            if (VesselParameters.GetFlagSpriteWidth(row.flags) == 0) yield return $"{c}: operators {row.flags} have no flag";
        }
        foreach (VesselParameters r in table.Where(r => NotOwnable.Contains(r.vesselClass)))
            yield return $"{r.vesselClass} is nobody's to buy but has a row";
        if (!table.Any(r => r.vesselClass == VesselClass.OberonClass && r.tierNo == 1))
            yield return "OberonClass is sold with no oil field, so it must be of tier 1, which one field keeps for sale";
    }
}
