/*
 * Checks the vessel table that ShopScales.Table builds and the rule checker ShopScales.Problems
 * that judges it. One test pins the unaltered table: its classes, their order and an empty list of
 * problems. The other breaks a single thing in the table, runs the same checker and looks for the
 * message that names it, so the empty list of the first gives the second its baseline.
 */
using Driftmark.Game.Combat;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The menu's vessel table from the class records, and the rules it keeps.</summary>
public class ShopContentTests : EngineTest
{
    [Fact]
    public void The_table_holds_every_warship_and_submarine_for_sale_in_class_order_and_keeps_its_rules()
    {
        List<VesselParameters> table = ShopScales.Table();
        // Both sides are compared in order, so a row out of the enum's order fails as surely as a
        // missing one.
        Assert.Equal(Enum.GetValues<VesselClass>().Where(c => c != VesselClass.None && !ShopScales.NotOwnable.Contains(c)), table.Select(r => r.vesselClass));
        Assert.DoesNotContain(table, r => r.vesselClass is VesselClass.BritannicClass or VesselClass.FishingBoat1Class or VesselClass.FishingBoat2Class or VesselClass.ResearchSubClass);
        Assert.Empty(ShopScales.Problems(table));
        Assert.Equal(1, table.Single(r => r.vesselClass == VesselClass.OberonClass).tierNo);
    }

    public static TheoryData<string, string> Faults => new()
    {
        // what is wrong with the table → what the rule says
        { "no Kilo row", "KiloClass can be owned but has no row" },
        { "Kilo health 0", "KiloClass: health 0" },
        { "Kilo tier 4", "KiloClass: tier 4" },
        { "Kilo attack 99", "KiloClass: a figure runs past" },
        { "Oberon tier 2", "OberonClass is sold with no oil field" },
        { "a liner row", "BritannicClass is nobody's to buy" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_of_the_table_is_named(string fault, string problem)
    {
        List<VesselParameters> table = ShopScales.Table();
        int kilo = table.FindIndex(r => r.vesselClass == VesselClass.KiloClass);
        int oberon = table.FindIndex(r => r.vesselClass == VesselClass.OberonClass);
        switch (fault)
        {
            case "no Kilo row": table.RemoveAt(kilo); break;
            // A with expression copies the row, and the copy must be put back at its index for
            // Problems to see it.
            case "Kilo health 0": table[kilo] = table[kilo] with { health = 0f }; break;
            case "Kilo tier 4": table[kilo] = table[kilo] with { tierNo = 4 }; break;
            case "Kilo attack 99": table[kilo] = table[kilo] with { attack = 99f }; break;
            case "Oberon tier 2": table[oberon] = table[oberon] with { tierNo = 2 }; break;
            // The liner row is the default case, so a fault whose text matches no case above also
            // adds this row.
            default: table.Add(VesselParameters.From(VesselClassCatalog.Get(VesselClass.BritannicClass)!)); break;
        }
        // Only the start has to match, and other problems may stand beside it.
        Assert.Contains(ShopScales.Problems(table), p => p.StartsWith(problem, StringComparison.Ordinal));
    }
}
