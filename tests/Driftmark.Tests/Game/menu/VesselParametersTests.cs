/*
 * Checks the conversion of every class record in VesselClassCatalog to a shop row through
 * VesselParameters.From, and the flag sprite widths that go with a row's operators.
 */
using Driftmark.Game.Combat;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

public class VesselParametersTests : GameTest
{
    [Fact]
    public void Every_class_has_a_row_warships_are_for_sale_and_the_civil_vessels_are_not()
    {
        // ToDictionary throws on a repeated class, so the count of 24 means 24 different classes.
        var rows = VesselClassCatalog.All.Values.Select(VesselParameters.From).ToDictionary(r => r.vesselClass);
        Assert.Equal(24, rows.Count);
        foreach (VesselParameters r in rows.Values)
        {
            Assert.Equal(100f, r.health);
            Assert.False(string.IsNullOrWhiteSpace(r.name));
            bool civil = r.vesselClass is VesselClass.FishingBoat1Class or VesselClass.FishingBoat2Class or VesselClass.BritannicClass or VesselClass.ResearchSubClass;
            // The equality works both ways: the four civil classes must cost 0 and the other 20
            // must not.
            Assert.Equal(civil, r.buyCost == 0);
            if (!civil) Assert.True(VesselParameters.GetFlagSpriteWidth(r.flags) > 0, $"{r.vesselClass} flies a flag");
        }
        // A higher tier costs more within its kind.
        Assert.True(rows[VesselClass.VirginiaClass].buyCost > rows[VesselClass.KiloClass].buyCost);
        Assert.True(rows[VesselClass.KiloClass].buyCost > rows[VesselClass.TenchClass].buyCost);
    }

    /// <summary>
    /// Widths grow by 83 for each further operator, 78, 161, 244, while None and the bare value 16
    /// give 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(VesselOperators.USA_Pakistan_Brazilian, 244)]
    [InlineData(VesselOperators.France_SouthAfrican, 161)]
    [InlineData(VesselOperators.Germany, 78)]
    [InlineData(VesselOperators.None, 0)]
    [InlineData((VesselOperators)16, 0)]
    public void Flag_widths_follow_the_operator_table(VesselOperators flags, int width) =>
        Assert.Equal(width, VesselParameters.GetFlagSpriteWidth(flags));
}
