using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>How one kind of blast chooses and hurts its vessels.</summary>
public sealed class BlastRule
{
    /// <summary>Which live vessels the line-of-sight pass considers.</summary>
    public required Func<NavalVesselControl, bool> Eligible;

    /// <summary>Layers of the line from the blast to a vessel's centre line.</summary>
    public required int LineMask;

    /// <summary>No damage at or beyond the outer distance, full damage at or inside the inner one.</summary>
    public required float Outer;
    public required float Inner;

    public float Multiplier = 1f;

    /// <summary>The blast stops at the first vessel it damages.</summary>
    public bool StopAfterFirst;

    /// <summary>Vessels the overlap pass may hurt when the line pass reached none; null for no overlap pass.</summary>
    public Func<NavalVesselControl, bool>? OverlapEligible;

    /// <summary>Radius of the overlap pass.</summary>
    public float OverlapRadius;
}

/// <summary>
/// Area damage of shells landing in the water, depth charges and mines. First every eligible live vessel close enough
/// is tested along a line from the blast to the nearest point of its centre line, so a hull or hill in between shelters
/// it; when that reaches no one (a charge touching a hull), an overlap sphere finds the vessels in range.
/// </summary>
public static class BlastDamage
{
    /// <summary>Applies a blast at the weapon's position; returns how many vessels it damaged.</summary>
    public static int Apply(Transform weapon, float maxDamage, BlastRule rule)
    {
        Vector3 p = weapon.Position;
        int damaged = 0;
        bool reached = false;
        List<NavalVesselControl> live = NavalVesselControl.LiveVessels;

        for (int i = 0; i < live.Count; i++)
        {
            NavalVesselControl v = live[i];
            if (!rule.Eligible(v)) continue;
            Vector3 a = v.thisTransform.Position;
            float reach = 0.75f * v.vesselLength;
            if (Vector3.DistanceSquared(a, p) >= reach * reach) continue;
            Vector3 nearest = NearestCentreLinePoint(v, p);
            if (!Physics.Linecast(p, nearest, out RaycastHit hit, rule.LineMask)) continue;
            if (hit.Collider == null || hit.Collider.Transform.Root != v.thisTransform) continue;
            reached = true;
            float damage = Mathf.InverseLerp(rule.Outer, rule.Inner, hit.Distance) * maxDamage * rule.Multiplier;
            if (!(damage > 0f)) continue;
            int before = live.Count;
            if (v.NavalVesselMajorCrash(damage, weapon, p, hit.Point - p)) damaged++;
            // A vessel destroyed by this blast left the list: look at the same place again so the next is not
            // skipped, never before the first (one call may take more than one vessel out of the list).
            if (live.Count < before) i = Math.Max(i - (before - live.Count), -1);
            if (rule.StopAfterFirst) return damaged;
        }

        if (reached || rule.OverlapEligible == null) return damaged;

        foreach (Collider c in Physics.OverlapSphere(p, rule.OverlapRadius, GameGlobals.navalVesselLayerMask))
        {
            NavalVesselControl? v = c.Transform.Root.SceneObject.GetComponent<NavalVesselControl>();
            if (v == null || !rule.OverlapEligible(v)) continue;
            Vector3 nearest = NearestCentreLinePoint(v, p);
            float distance = NavalVesselControl.Vector3Distance(nearest, p);
            float damage = Mathf.InverseLerp(rule.Outer, rule.Inner, distance) * maxDamage * rule.Multiplier;
            if (!(damage > 0f)) continue;
            // Each collider asks on its own; the damage entry refuses the same source twice, so a vessel counts once.
            if (v.NavalVesselMajorCrash(damage, weapon, p, nearest - p)) damaged++;
        }
        return damaged;
    }

    /// <summary>The point of a vessel's centre line (through its position along its forward) nearest to a point.</summary>
    public static Vector3 NearestCentreLinePoint(NavalVesselControl v, Vector3 p)
    {
        Vector3 a = v.thisTransform.Position;
        Vector3 d = v.thisTransform.Forward.Normalized();
        return a + d * Vector3.Dot(p - a, d);
    }

    private static bool FriendlyFireOn => CombatServices.gameManager?.gamePlaySettings?.friendlyFire ?? false;

    /// <summary>A shell landing in the water: one vessel at most, any side in multiplayer.</summary>
    public static BlastRule ForDeckGunShell(NavalVesselControl? launcher, float explosionRadius, float damageMultiplier) => new()
    {
        Eligible = v => !v.destroyed && v != launcher &&
                        (launcher == null || CombatServices.gameManager == null || CombatServices.isMultiplayerGame ||
                         FriendlyFireOn || v.allegiance != launcher.allegiance),
        LineMask = GameGlobals.vesselAndTerrainLayerMask,
        Outer = explosionRadius,
        Inner = 0.1f,
        Multiplier = damageMultiplier,
        StopAfterFirst = true,
    };

    /// <summary>A depth charge: submarines only, every one in reach, then the overlap pass.</summary>
    public static BlastRule ForDepthCharge(NavalVesselControl? launcher, float explosionRadius, float objectRadius, float damageMultiplier) => new()
    {
        Eligible = v => v.vesselType == VesselType.Submarine && !v.destroyed && v != launcher &&
                        (launcher == null || CombatServices.gameManager == null || v.allegiance != launcher.allegiance ||
                         (!CombatServices.isMultiplayerGame && FriendlyFireOn)),
        LineMask = GameGlobals.navalVesselLayerMask,
        Outer = explosionRadius,
        Inner = objectRadius,
        Multiplier = damageMultiplier,
        OverlapEligible = v => v.vesselType == VesselType.Submarine && v != launcher,
        OverlapRadius = explosionRadius,
    };

    /// <summary>A mine: every live vessel, then the overlap pass.</summary>
    public static BlastRule ForNavalMine(float explosionRadius, float objectRadius) => new()
    {
        Eligible = v => !v.destroyed,
        LineMask = GameGlobals.navalVesselLayerMask,
        Outer = explosionRadius,
        Inner = objectRadius,
        OverlapEligible = _ => true,
        OverlapRadius = explosionRadius,
    };
}
