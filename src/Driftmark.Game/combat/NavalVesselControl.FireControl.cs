using Driftmark.Engine;
using Driftmark.Game.Combat.Weapons;

namespace Driftmark.Game.Combat;

// Weapons carried, their launch points and templates, and the rule of who may attack whom.
public sealed partial class NavalVesselControl
{
    // ---------------- weapons and fire control (configuration) ----------------

    /// <summary>Reload times in seconds.</summary>
    public float torpedoFireInterval, depthChargeFireInterval, deckGunFireInterval;

    /// <summary>Recoil impulse of a deck-gun shot.</summary>
    public float deckGunLaunchImpulse;

    public float frontDeckGunFiringAngle = 135f;
    public float rearDeckGunFiringAngle = 45f;

    public Transform[] bowTorpedoLaunchPoints = Array.Empty<Transform>();
    public Transform[] aftTorpedoLaunchPoints = Array.Empty<Transform>();
    public Transform[] depthChargeLaunchPoints = Array.Empty<Transform>();

    public Transform? bowDeckGun;
    public Transform? aftDeckGun;

    /// <summary>Muzzle effects; made children of their gun at creation.</summary>
    public Transform? bowDeckGunParticles;
    public Transform? aftDeckGunParticles;

    public ObjectTemplate? torpedoPrefab;
    public ObjectTemplate? depthChargePrefab;
    public ObjectTemplate? deckGunShellPrefab;
    public ObjectTemplate? deckGunTargetIndicatorPrefab;

    // ---------------- fire-control state ----------------

    internal float lastWeaponLaunchTime = -0.5f;
    internal float aiWeaponLaunchSpacing = 0.5f;
    internal int nextBowTubeIndex, nextAftTubeIndex;
    internal int activeTorpedoCount;
    internal bool deckGunFired, depthChargeLaunched, torpedoFired;

    /// <summary>The torpedo now attacking this vessel, if any.</summary>
    internal NavalWeapon? threateningTorpedo;

    // ---------------- reload factors and fired flags (HUD, AI and mission scripts) ----------------

    /// <summary>Share of the torpedo reload done: 1 or more is ready (not clamped; the HUD fills its bar with it).</summary>
    public float GetTorpedoReloadingFactor() => Reload(lastTorpedoFireTime, torpedoFireInterval);

    public float GetDepthChargeReloadingFactor() => Reload(lastDepthChargeLaunchTime, depthChargeFireInterval);

    /// <summary>The player's own guns reload twice as fast.</summary>
    public float GetDeckGunReloadingFactor() => Reload(lastDeckGunFireTime, deckGunFireInterval * (currentNavalVessel == this ? 0.5f : 1f));

    public float GetSonarPingReloadingFactor() => Reload(lastSonarPingTime, sonarPingGameEffectTime);

    /// <summary>A weapon with no reload time is always ready rather than a division by zero.</summary>
    private static float Reload(float last, float interval) =>
        interval > 0f ? (Time.TimeSinceStart - last) / interval : float.PositiveInfinity;

    public bool DidVesselFireItsTorpedo() => torpedoFired;
    public bool DidVesselLaunchItsDepthCharge() => depthChargeLaunched;
    public bool DidVesselFireItsDeckGun() => deckGunFired;
    public void ResetFiredTorpedoFlag() => torpedoFired = false;
    public void ResetLaunchedDepthChargeFlag() => depthChargeLaunched = false;
    public void ResetFiredDeckGunFlag() => deckGunFired = false;

    /// <summary>
    /// Whether one vessel may attack another: the player's side and its protected vessels fight the enemy and the
    /// enemy fights them; neutral vessels and vessels without a side take no part.
    /// </summary>
    public static bool AllegianceCheckAttack(NavalVesselControl? attacker, NavalVesselControl? target)
    {
        if (attacker == null || target == null) return false;
        return attacker.allegiance switch
        {
            Allegiance.PlayerAllegiance or Allegiance.PlayerProtectionAllegiance => target.allegiance == Allegiance.EnemyAllegiance,
            Allegiance.EnemyAllegiance => target.allegiance is Allegiance.PlayerAllegiance or Allegiance.PlayerProtectionAllegiance,
            _ => false,
        };
    }

    /// <summary>
    /// The tube counter after a launch: one on, back to 0 once it reaches the door count. A counter that somehow ran
    /// past the doors wraps too, and a vessel without doors keeps 0, so the counter can never run off its arrays.
    /// </summary>
    internal static int AdvanceTubeCounter(int counter, int doorCount)
    {
        if (doorCount <= 0) return 0;
        counter++;
        return counter >= doorCount || counter < 0 ? 0 : counter;
    }

    /// <summary>The launch point tried i-th from a counter: the counter plus i, wrapped into the launch points; −1 with none.</summary>
    internal static int TubeLaunchIndex(int counter, int i, int launchPointCount)
    {
        if (launchPointCount <= 0) return -1;
        int index = (counter + i) % launchPointCount;
        return index < 0 ? index + launchPointCount : index;
    }

    /// <summary>One of this vessel's torpedoes has ended.</summary>
    public void ReduceActiveTorpedoCount()
    {
        if (activeTorpedoCount >= 1) activeTorpedoCount--;
    }
}
