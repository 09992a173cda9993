using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Demo;

/// <summary>
/// Keys of the combat test scene for trying the enemy's weapons on the player: every enemy ship shells the player's
/// vessel, or the nearest drops its depth charges. The player fires with the battle's own keys and buttons.
/// </summary>
public sealed class CombatTestDrill : Component
{
    public override void Update()
    {
        NavalVesselControl? player = NavalVesselControl.currentNavalVessel;
        if (player == null) return;
        NavalVesselControl? ship = Nearest(player, VesselType.Ship);
        if (GameKeys.Pressed(GameAction.CombatTestEnemyShells))
            foreach (NavalVesselControl v in NavalVesselControl.LiveVessels.ToArray())
                if (v.vesselType == VesselType.Ship && NavalVesselControl.AllegianceCheckAttack(v, player)) v.FireDeckGuns(0.6f, player, false);
        if (GameKeys.Pressed(GameAction.CombatTestEnemyDepthCharges)) ship?.LaunchDepthCharges();
    }

    /// <summary>The nearest live vessel the player may attack, of a type when one is given.</summary>
    private static NavalVesselControl? Nearest(NavalVesselControl player, VesselType? type)
    {
        NavalVesselControl? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels)
        {
            if (v.destroyed || !NavalVesselControl.AllegianceCheckAttack(player, v) || (type != null && v.vesselType != type)) continue;
            float d = Vector3.DistanceSquared(v.thisTransform.Position, player.thisTransform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = v;
            }
        }
        return best;
    }
}
