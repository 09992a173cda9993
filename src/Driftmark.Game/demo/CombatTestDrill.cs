using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Demo;

/// <summary>
/// Keys of the combat test scene for trying the weapons: T fires the player's torpedo at the nearest enemy, G has
/// every enemy ship shell the player, C has the nearest drop its depth charges, U takes the camera under the water and back.
/// </summary>
public sealed class CombatTestDrill : Component
{
    public override void Update()
    {
        NavalVesselControl? player = NavalVesselControl.currentNavalVessel;
        if (player == null) return;
        if (Input.GetKeyDown(KeyCode.T)) player.LaunchTorpedo(Nearest(player, VesselType.Ship) ?? Nearest(player, null), 0f, true);
        NavalVesselControl? ship = Nearest(player, VesselType.Ship);
        if (Input.GetKeyDown(KeyCode.G))
            foreach (NavalVesselControl v in NavalVesselControl.LiveVessels.ToArray())
                if (v.vesselType == VesselType.Ship && NavalVesselControl.AllegianceCheckAttack(v, player)) v.FireDeckGuns(0.6f, player, false);
        if (Input.GetKeyDown(KeyCode.C)) ship?.LaunchDepthCharges();
        if (Input.GetKeyDown(KeyCode.U) && CombatServices.cameraControl is CombatTestCamera cam) cam.lookFromBelowWater = !cam.lookFromBelowWater;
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
