/*
 * Checks that the battle's static state is cleared to the right depth at each stage. ClearContent
 * empties the live lists in place, while ResetAll also drops the lists and services, and Create
 * runs the registered resets before the new scope is used. Both tests write the static fields
 * directly and read them back after each call.
 */
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.Battle;

public class BattleScopeTests : GameTest
{
    [Fact]
    public void Clearing_the_content_empties_the_live_lists_but_keeps_the_battles_singletons()
    {
        BattleScope.Create();
        var camera = new FakeCamera();
        CombatServices.cameraControl = camera;
        NavalVesselControl.LiveVessels.Add(new SceneObject("V").AddComponent<NavalVesselControl>());
        // Holds the list itself, so that a list emptied in place can be told from a new empty one.
        List<NavalVesselControl> list = NavalVesselControl.activeNavalVeseels!;

        BattleScope.ClearContent();
        Assert.Same(list, NavalVesselControl.activeNavalVeseels);
        Assert.Empty(list);
        Assert.Same(camera, CombatServices.cameraControl);

        BattleScope.ResetAll();
        Assert.Null(NavalVesselControl.activeNavalVeseels);
        Assert.Null(CombatServices.cameraControl);
    }

    [Fact]
    public void A_new_scope_starts_clean_and_a_reset_that_fails_does_not_stop_the_others()
    {
        int runs = 0;
        bool fail = true;
        BattleScope.Register("test: a reset that fails once", () =>
        {
            if (!fail) return;
            // Cleared before the throw, so only the first run fails.
            fail = false;
            throw new InvalidOperationException("boom");
        });
        BattleScope.Register("test: a counting reset", () => runs++);
        NavalVesselControl.maxShootingDistanceSqr = 5f;
        BattleScope scope = BattleScope.Create();
        Assert.Same(scope, BattleScope.current);
        Assert.Equal(0f, NavalVesselControl.maxShootingDistanceSqr);
        Assert.Equal(1, runs);
        Assert.True(Log.Contains("boom"));
        Assert.Contains("vessel statics", BattleScope.Owners);
    }
}
