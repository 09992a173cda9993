using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game;

/// <summary>Every content file of the game loads and keeps every rule, and the checks across kinds pass.</summary>
public class GameContentTests : GameTest
{
    [Fact]
    public void All_content_is_sound()
    {
        List<string> problems = GameContent.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_class_without_a_record_is_named()
    {
        var records = VesselClassCatalog.All.Where(kv => kv.Key != VesselClass.KiloClass).ToDictionary();
        Assert.Equal(["KiloClass has no file vessels/KiloClass.json"], GameContent.MissingClasses(records));
    }
}
