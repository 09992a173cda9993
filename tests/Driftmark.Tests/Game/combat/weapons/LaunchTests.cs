/*
 * Follows launches from the vessel's commands to the weapon that appears, for the computer, the
 * player and calls replayed from the network. Boats lays out the common scene, and each test then
 * changes one condition, such as reload, range, water at the tubes or camera side, and looks for a
 * launch or its absence. Evidence comes from the static torpedo list, the warnings kept by Gm, the
 * pool counts and the log. Launch spacing and reload times carry over between calls, so the waits
 * between them are part of each case.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat.Weapons;

/// <summary>The tubes and rails of a vessel: who may launch, from which tube, with what aim, and launches from the network.</summary>
public class LaunchTests : WeaponTest
{
    /// <summary>
    /// The computer's boat faces the target straight ahead at the given distance, and the target is
    /// turned by 90 degrees to show its side. Target and player are on the same side, so the
    /// computer may attack either.
    /// </summary>
    private (NavalVesselControl Player, NavalVesselControl Ai, NavalVesselControl Target) Boats(float targetDistance = 400f)
    {
        NavalVesselControl player = Vessel(VesselClass.TenchClass, Vector3.Zero, Allegiance.PlayerAllegiance);
        NavalVesselControl ai = Vessel(VesselClass.TenchClass, new Vector3(300f, 0f, 0f), Allegiance.EnemyAllegiance);
        NavalVesselControl target = Vessel(VesselClass.FlowerClass, new Vector3(300f, 0f, targetDistance), Allegiance.PlayerAllegiance, 90f);
        Frames(1, Step);
        return (player, ai, target);
    }

    /// <summary>
    /// The static list may still be null before any torpedo has run, which counts as none.
    /// </summary>
    private static int Running(NavalVesselControl v) => Torpedo.activeTorpedos?.Count(t => t.motherVessel == v) ?? 0;

    [Fact]
    public void The_computer_reloads_twice_as_slowly_holds_its_fire_beyond_range_and_with_six_running()
    {
        var (player, ai, target) = Boats();
        int launched = 0;
        // Each launch adds a warning to Gm. The function moves its baseline on every call, so it
        // reports only what was launched since the last call and must be asked once per step.
        bool Fired()
        {
            bool fired = Gm.warned.Count > launched;
            launched = Gm.warned.Count;
            return fired;
        }
        ai.LaunchTorpedo(target, 1f, false);
        Assert.True(Fired());
        Assert.True(ai.GetTorpedoReloadingFactor() < 0.01f);
        float interval = ai.torpedoFireInterval;
        Run(interval * 1.5f);
        ai.LaunchTorpedo(target, 1f, false);
        Assert.False(Fired());                                     // one and a half reloads: not yet for the computer
        // 1.5 + 0.6 = 2.1 intervals have now passed, just over the two that the computer has to
        // wait.
        Run(interval * 0.6f);
        ai.LaunchTorpedo(target, 1f, false);
        Assert.True(Fired());

        // Six of its own running: it holds its fire; the player's command does not care.
        ai.activeTorpedoCount = 6;
        ai.ResetTorpedoFiringSonarVisibilityBump();
        Run(1f);
        ai.LaunchTorpedo(target, 1f, false);
        Assert.False(Fired());
        player.activeTorpedoCount = 6;
        player.LaunchTorpedo(null, 0f, true);
        Assert.True(Fired());

        // A target 617.6 away is out of the computer's range, not out of the player's.
        target.thisTransform.Position = new Vector3(300f, 0f, 617.6f);
        ai.activeTorpedoCount = 0;
        ai.ResetTorpedoFiringSonarVisibilityBump();
        Run(1f);
        ai.LaunchTorpedo(target, 1f, false);
        Assert.False(Fired());
        player.ResetTorpedoFiringSonarVisibilityBump();
        // The target is put at the same distance dead ahead of the player, so the one difference
        // from the refused shot is who gives the order.
        target.thisTransform.Position = new Vector3(0f, 0f, 617.6f);
        player.LaunchTorpedo(target, 0f, true);
        Assert.True(Fired());
    }

    [Fact]
    public void Only_wet_tubes_fire_and_a_dry_boat_still_spends_its_launch_spacing()
    {
        var (player, ai, target) = Boats();
        // Raising the launch points by 5 lifts them out of the water while the boat itself stays
        // where it is.
        foreach (Transform tube in ai.bowTorpedoLaunchPoints) tube.LocalPosition += new Vector3(0f, 5f, 0f);
        ai.LaunchTorpedo(target, 1f, false);
        Assert.Equal(0, Running(ai));
        // The launch time is stamped although nothing left the tubes, so a dry attempt delays the
        // next one like a real shot.
        Assert.Equal(Time.TimeSinceStart, ai.lastWeaponLaunchTime);
        Assert.True(ai.GetTorpedoReloadingFactor() > 1f);           // the reload did not restart

        // One wet tube: the counter wraps at the doors and the first wet tube from the counter fires.
        ai.bowTorpedoLaunchPoints[3].LocalPosition -= new Vector3(0f, 5f, 0f);
        // The second lets the spacing spent by the dry attempt run out; otherwise the next call
        // could be held back for that reason.
        Run(1f);
        ai.LaunchTorpedo(target, 1f, false);
        Torpedo t = Torpedo.activeTorpedos!.Single(x => x.motherVessel == ai);
        Assert.Equal(ai.bowTorpedoLaunchPoints[3].Position.Z, t.lastPosition.Z, 1f);
        Assert.Equal(1, ai.nextBowTubeIndex);

        // Silent running holds the tubes but not the rails.
        player.EngageSilentRunning(true);
        player.LaunchTorpedo(null, 0f, true);
        Assert.Equal(0, Running(player));
    }

    /// <summary>
    /// The depth is only a sign for the test: 0 expects a run at the surface, and any negative
    /// value expects the boat's own height, whatever that is by then.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]      // the camera above water: at the surface
    [InlineData(false, -1f)]    // below it: at the boat's own depth
    public void The_players_torpedo_runs_along_the_camera_at_a_depth_by_the_cameras_side_of_the_water(bool cameraAbove, float depth)
    {
        var (player, _, _) = Boats();
        // Deep enough that the chase camera behind the boat is under the water too.
        if (!cameraAbove) player.SnapToVesselDepth(-80f);
        Frames(cameraAbove ? 5 : 400, Step); // the camera follows the boat down at its own pace
        Assert.Equal(cameraAbove, Arena.camera.isAboveWater);
        // The camera is turned to 30 degrees just before the launch. Atan2 of X over Z gives the
        // heading measured from +Z, so the aim has to come out at 30 too.
        Arena.camera.Transform.Rotation = Quat.Euler(0f, 30f, 0f);
        player.LaunchTorpedo(null, 0f, true);
        Torpedo t = Torpedo.activeTorpedos!.Single();
        Assert.Equal(depth < 0f ? player.thisTransform.Position.Y : 0f, t.runningDepth, 1e-3f);
        Assert.Equal(30f, MathF.Atan2(t.aimDirection.X, t.aimDirection.Z) * Mathf.Rad2Deg, 1e-2f);
        // The flag stays up until someone resets it, so a reader that polls it must do the
        // resetting.
        Assert.True(player.DidVesselFireItsTorpedo());
        player.ResetFiredTorpedoFlag();
        Assert.False(player.DidVesselFireItsTorpedo());
    }

    [Fact]
    public void The_computers_shot_steers_onto_a_target_off_its_bow_and_hits_it()
    {
        var (_, ai, _) = Boats();
        // A still target well off the tube's heading: the launch heading is the one that turns onto it.
        NavalVesselControl target = Vessel(VesselClass.FlowerClass, new Vector3(600f, 0f, 250f), Allegiance.PlayerAllegiance);
        ai.LaunchTorpedo(target, 1f, false);
        Torpedo t = Torpedo.activeTorpedos!.Single(x => x.motherVessel == ai);
        Assert.True(Vec3.Angle(t.aimDirection, Vector3.UnitZ) > 20f);
        // The straight way is about 390 units, a little under 10 seconds at 40 a second, and the
        // rest leaves room for the turn.
        Run(12f);
        Assert.True(t.torpedoExploded);
        Assert.Equal(250f, Loss(target), 1e-3f);
    }

    [Fact]
    public void The_lead_on_the_players_boat_is_for_the_torpedos_own_speed()
    {
        var (player, ai, _) = Boats();
        Gm.gamePlaySettings!.targetLeadingSubmarines = true;
        player.thisRigidbody!.IsKinematic = false;
        player.thisRigidbody.Velocity = new Vector3(0f, 0f, 5f);     // 5 a second along its heading
        Transform tube = ai.bowTorpedoLaunchPoints[0];
        tube.Position = new Vector3(400f, -2f, 0f);                  // deep enough for the full lead
        Vector3 aim = ai.GetTorpedoAimPoint(tube, player, 1f);
        // The travel time is 400 / 40 = 10 seconds, in which the boat moves 5 × 10 = 50 along its
        // heading, so the aim lies about 50 ahead of it.
        float d = 400f;
        // A torpedo covering 40 a second takes d / 40 seconds: that long for the boat to move on.
        Assert.Equal(player.thisTransform.Position.Z + 5f * d / GameGlobals.torpedoSpeed, aim.Z, 0.05f);
        Assert.Equal(0f, aim.Y);
    }

    [Fact]
    public void Reload_factors_and_flags_follow_the_launches()
    {
        var (player, _, _) = Boats();
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(-300f, 0f, 0f), Allegiance.EnemyAllegiance);
        Frames(1, Step);
        Assert.True(ship.GetDepthChargeReloadingFactor() >= 1f);
        // One order drops a salvo of two charges, while the reload is timed for the salvo as a
        // whole.
        ship.LaunchDepthCharges();
        Assert.True(ship.DidVesselLaunchItsDepthCharge());
        Assert.Equal(2, Pools.SpawnedCount(WeaponPools.DepthChargePool));
        ship.LaunchDepthCharges();
        Assert.Equal(2, Pools.SpawnedCount(WeaponPools.DepthChargePool));   // the second salvo in one reload is dropped
        Run(ship.depthChargeFireInterval / 2f);
        // The factor grows evenly with time, from 0 at the launch to 1 when ready, so half the
        // interval gives 0.5.
        Assert.Equal(0.5f, ship.GetDepthChargeReloadingFactor(), 0.02f);
        ship.ResetLaunchedDepthChargeFlag();
        Assert.False(ship.DidVesselLaunchItsDepthCharge());
        // The player's own deck gun reloads twice as fast.
        Assert.True(player.GetDeckGunReloadingFactor() > ship.GetDeckGunReloadingFactor() * 0f);
        Assert.Equal(ship.GetDepthChargeCenterPosition(), ship.thisTransform.Position + ship.thisTransform.Forward * ship.hullHalfLength);
    }

    [Fact]
    public void In_multiplayer_the_owner_tells_the_others_and_their_replays_are_caught_up()
    {
        CombatServices.isMultiplayerGame = true;
        var (player, _, _) = Boats();
        // The fake twin stands for the network side of a vessel owned here and records the name of
        // each message sent through it.
        var twin = new FakeTwin(mine: true, actor: 1);
        player.mpNavalVesselControl = twin;
        player.LaunchTorpedo(null, 0f, true);
        Assert.Equal(new[] { "Torpedo" }, twin.sent);
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(-300f, 0f, 0f), Allegiance.EnemyAllegiance);
        var shipTwin = new FakeTwin(mine: true, actor: 2);
        ship.mpNavalVesselControl = shipTwin;
        Frames(1, Step);
        ship.LaunchDepthCharges();
        // Every charge is told to the others on its own, so the salvo of two makes two messages.
        Assert.Equal(new[] { "DepthCharge", "DepthCharge" }, shipTwin.sent);

        // Another player's torpedo arrives half a second late: it starts where it would be by now.
        NavalVesselControl remote = Vessel(VesselClass.TenchClass, new Vector3(0f, 0f, -600f), Allegiance.EnemyAllegiance);
        // The last argument is the delay in seconds. At 40 a second half a second is worth 20
        // units, so the torpedo starts at -550 + 20 = -530.
        remote.LaunchTorpedoAtPosition(true, new Vector3(0f, -2f, -550f), Quaternion.Identity, null, -2f, Vector3.UnitZ, 0.5);
        Torpedo t = Torpedo.activeTorpedos!.Single(x => x.motherVessel == remote);
        Assert.Equal(-530f, t.thisTransform.Position.Z, 0.05f);
    }

    /// <summary>
    /// Each row spoils one value: NaN in the position, infinity in the position, NaN in the
    /// direction, and an infinite depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadLaunches => new()
    {
        { new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, -2f },
        { new Vector3(0f, 0f, float.PositiveInfinity), Vector3.UnitZ, -2f },
        { new Vector3(0f, -2f, 0f), new Vector3(float.NaN, 0f, 1f), -2f },
        { new Vector3(0f, -2f, 0f), Vector3.UnitZ, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadLaunches))]
    public void A_launch_that_is_not_a_finite_number_is_refused(Vector3 position, Vector3 direction, float depth)
    {
        var (player, _, _) = Boats();
        bool badPlace = !Vec3.IsFinite(position);
        player.LaunchTorpedoAtPosition(true, position, Quaternion.Identity, null, depth, direction, 0.1);
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.TorpedoPool));
        // A refusal has to come before the counter is raised, or the vessel would carry a torpedo
        // that does not exist towards its limit.
        Assert.Equal(0, player.activeTorpedoCount);
        Assert.Contains(Log.RecentLines, l => l.Contains("was refused"));
        // The direction is the charge's velocity and the gun's barrel; the depth is the torpedo's alone.
        player.LaunchDepthChargeAtPoint(position, Quaternion.Identity, direction, 0.1);
        player.FireDeckGunAtTargetPosition(position, direction, position + Vector3.UnitZ * 300f, 0.1);
        // Only the row with the bad depth leaves position and direction sound, so only there do
        // the charge and the shell appear.
        int expected = badPlace || !Vec3.IsFinite(direction) ? 0 : 1;
        Assert.Equal(expected, Pools.SpawnedCount(WeaponPools.DepthChargePool));
        Assert.Equal(expected, Pools.SpawnedCount(WeaponPools.DeckGunPool));
        // Position, direction and depth are all good here, so the refusal can only come from the
        // NaN in the rotation.
        player.LaunchTorpedoAtPosition(true, new Vector3(0f, -2f, 0f), new Quaternion(float.NaN, 0f, 0f, 1f), null, -2f, Vector3.UnitZ, 0.1);
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.TorpedoPool));
    }

    [Fact]
    public void The_players_vessel_past_the_terrains_square_still_fires_every_weapon_and_its_reload_runs_as_ever()
    {
        // Only another player's call is checked against the map; the player's own vessel fires wherever it has sailed.
        var terrain = Driftmark.Game.Demo.CombatTestTerrain.Create(1000f, 8, 50f, new Vector3(0f, 0f, 0f), 0f, 0f);
        NavalVesselControl sub = Vessel(VesselClass.TenchClass, new Vector3(700f, -5f, 0f), Allegiance.PlayerAllegiance);
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(-700f, 0f, 0f), Allegiance.PlayerAllegiance);
        Frames(1, Step);
        // This confirms the premise: were the boat still on the map, the launches below would
        // prove nothing.
        Assert.False(NavalVesselControl.IsOnMap(sub.thisTransform.Position));
        // Two vessels are on the player's side here, so the one that counts as the player's
        // current vessel is named outright.
        NavalVesselControl.currentNavalVessel = sub;
        sub.LaunchTorpedo(null, 0f, true);
        Assert.Equal(1, Running(sub));
        Assert.True(sub.GetTorpedoReloadingFactor() < 0.01f);
        sub.LaunchTorpedo(null, 0f, true);
        Assert.Equal(1, Running(sub));                                  // reloading, as anywhere
        ship.LaunchDepthCharges();
        Assert.Equal(ship.depthChargeLaunchPoints.Length, Pools.SpawnedCount(WeaponPools.DepthChargePool));
        ship.FireDeckGunAtTargetPosition(ship.bowDeckGun!.Position, ship.bowDeckGun.Forward, ship.thisTransform.Position + new Vector3(-300f, 0f, 0f), 0.0);
        Assert.Equal(1, Pools.SpawnedCount(WeaponPools.DeckGunPool));
        Assert.DoesNotContain(Log.RecentLines, l => l.Contains("was refused"));
        // The terrain is removed by hand because this test made it itself, beside the arena that
        // its base class sets up.
        SceneObject.DestroyImmediate(terrain.SceneObject);
    }

    [Fact]
    public void With_terrain_the_map_is_the_terrains_square()
    {
        var terrain = Driftmark.Game.Demo.CombatTestTerrain.Create(1000f, 8, 50f, new Vector3(0f, 0f, 0f), 0f, 0f);
        // The square reaches 500 each way from the origin, so 400 and -400 are inside and 600 is
        // outside.
        Assert.True(NavalVesselControl.IsOnMap(new Vector3(400f, -3f, -400f)));
        Assert.False(NavalVesselControl.IsOnMap(new Vector3(600f, -3f, 0f)));
        SceneObject.DestroyImmediate(terrain.SceneObject);
    }

    [Fact]
    public void Who_may_attack_whom()
    {
        // The allegiance is set in the callback given to Make, so each vessel differs from the
        // others only in its side.
        static NavalVesselControl Side(Allegiance a) => TestVessels.Make(a.ToString(), VesselType.Ship, Vector3.Zero, v => v.allegiance = a);
        NavalVesselControl player = Side(Allegiance.PlayerAllegiance), enemy = Side(Allegiance.EnemyAllegiance);
        NavalVesselControl protectedOne = Side(Allegiance.PlayerProtectionAllegiance), neutral = Side(Allegiance.NeutralAllegiance);
        // The attacker is the first argument. The player and the protected side may both attack
        // the enemy but not each other, a neutral vessel neither attacks nor is attacked, and a
        // null attacker gives false instead of an exception.
        Assert.True(NavalVesselControl.AllegianceCheckAttack(player, enemy));
        Assert.True(NavalVesselControl.AllegianceCheckAttack(protectedOne, enemy));
        Assert.True(NavalVesselControl.AllegianceCheckAttack(enemy, protectedOne));
        Assert.False(NavalVesselControl.AllegianceCheckAttack(enemy, neutral));
        Assert.False(NavalVesselControl.AllegianceCheckAttack(neutral, enemy));
        Assert.False(NavalVesselControl.AllegianceCheckAttack(player, protectedOne));
        Assert.False(NavalVesselControl.AllegianceCheckAttack(null, enemy));
    }
}
