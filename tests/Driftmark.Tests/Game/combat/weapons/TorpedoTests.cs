using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat.Weapons;

public class TorpedoTests : WeaponTest
{
    private NavalVesselControl _player = null!;

    /// <summary>The player's boat at the origin heading north and, once it has started, the player's current vessel.</summary>
    private NavalVesselControl Player()
    {
        _player = Vessel(VesselClass.TenchClass, Vector3.Zero, Allegiance.PlayerAllegiance);
        Frames(1, Step);
        Assert.Same(_player, NavalVesselControl.currentNavalVessel);
        return _player;
    }

    private Torpedo? RunUntilHit(NavalVesselControl target, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Step); i++)
        {
            Frames(1, Step);
            if (target.currentHealth < target.health)
                return target.lastDamageTakenFrom?.SceneObject.GetComponent<Torpedo>();
        }
        return null;
    }

    [Fact]
    public void A_torpedo_launched_at_a_still_target_hits_it_through_the_one_damage_entry_and_goes_back_to_its_pool()
    {
        CountReturns(WeaponPools.TorpedoPool);
        NavalVesselControl player = Player();
        NavalVesselControl target = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 260f), Allegiance.EnemyAllegiance, heading: 90f);
        player.LaunchTorpedo(target, 0f, true);
        Torpedo running = Assert.Single(Torpedo.activeTorpedos!);
        Assert.Equal(1, player.activeTorpedoCount);
        Assert.Contains(running, Gm.warned);
        Assert.True(player.DidVesselFireItsTorpedo());
        Assert.True(running.torpedoLaunchSound!.IsPlaying);

        Torpedo? source = RunUntilHit(target, 10f);
        Assert.Same(running, source);                                       // the damage came from the torpedo itself
        Assert.Equal(500f * 0.5f, Loss(target), 1e-3f);                      // its damage, halved by the damage entry
        Assert.True(running.torpedoExploded);
        Assert.Empty(Torpedo.activeTorpedos!);
        Assert.Equal(0, player.activeTorpedoCount);
        Assert.NotNull(running.aboveWaterEffect);                            // a struck vessel: the explosion above water

        Run(running.torpedoDestoryTime + 6f);
        var counter = running.GetComponent<ReturnCounter>()!;
        Assert.Equal((1, 1), (counter.spawned, counter.returned));
        Assert.False(Pools.IsSpawned(running.SceneObject));
        Assert.Null(running.aboveWaterEffect);
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.AboveWaterExplosionEffect));
        Assert.Equal(250f, Loss(target), 1e-3f);                             // and it hit once
    }

    [Theory]
    [InlineData(false, 250f)]
    [InlineData(true, 0f)]
    public void The_players_blind_shot_runs_and_strikes_but_does_no_damage(bool hidden, float loss)
    {
        NavalVesselControl player = Player();
        NavalVesselControl target = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 260f), Allegiance.EnemyAllegiance, heading: 90f);
        // A ridge standing between them hides each from the other; it is gone by the time the torpedo gets there.
        SceneObject? wall = hidden ? Wall(new Vector3(0f, 12f, 130f), new Vector3(400f, 36f, 4f)) : null;
        Frames(1, Step);
        Assert.Equal(!hidden, NavalVesselControl.AreVesselsVisibleToOneAnother(player, target));
        player.LaunchTorpedo(target, 0f, true);
        Torpedo torpedo = Torpedo.activeTorpedos![0];
        Assert.Equal(hidden ? 0f : 1f, torpedo.damageMultiplier);
        wall?.SetActive(false);
        Run(9f);
        Assert.True(torpedo.torpedoExploded);
        Assert.Equal(loss, Loss(target), 1e-3f);
    }

    [Fact]
    public void A_hit_pushes_the_struck_hull_away_from_the_torpedo()
    {
        NavalVesselControl player = Player();
        player.thisRigidbody!.IsKinematic = false;
        // Tough enough to live through the hit: only a vessel that survives is pushed.
        player.health = player.currentHealth = 5000f;
        NavalVesselControl enemy = Vessel(VesselClass.TenchClass, new Vector3(200f, 0f, 0f), Allegiance.EnemyAllegiance, heading: -90f);
        // The enemy's torpedo runs west onto the player's beam.
        enemy.LaunchTorpedoAtPosition(true, new Vector3(120f, -1.5f, 0f), Quat.Euler(0f, -90f, 0f), player, -1.5f, new Vector3(-1f, 0f, 0f), 0.0);
        Vector3 before = Vector3.Zero;
        for (int i = 0; i < 300 && player.currentHealth >= player.health; i++)
        {
            before = player.thisRigidbody.Velocity;
            Frames(1, Step);
        }
        Assert.True(Loss(player) > 0f);
        Frames(2, Step);   // the push acts in the next physics step
        // At rest nothing else moves the hull sideways: the change across is the blast's push alone.
        float kick = player.thisRigidbody.Velocity.X - before.X;
        Assert.True(kick < -1e-5f, $"pushed by {kick}");   // along the torpedo's run (west), not back toward it
    }

    [Fact]
    public void A_torpedo_keeps_to_its_turn_rate_depth_rate_and_run_time()
    {
        // Launched at y −2 heading north, aimed east, told to run at −20.
        SceneObject o = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(0f, -2f, 0f), Quaternion.Identity)!;
        var t = o.GetComponent<Torpedo>()!;
        t.UpdateTorpedoParameters(null, null, -20f, new Vector3(1f, 0.3f, 0f), 1f, 0.0);
        Assert.Equal(Vector3.UnitX, t.aimDirection);
        Assert.Equal(20f, t.runTimeLeft);
        float lastY = -2f;
        for (int i = 0; i < 75; i++)
        {
            Frames(1, Step);
            float y = t.thisTransform.Position.Y;
            Assert.True(lastY - y <= 4f * Step + 1e-4f);   // never faster than 4 a second, whatever its pitch
            lastY = y;
        }
        // 1.5 s: the 90° turn at 60° a second is just done.
        float heading = Mathf.DeltaAngle(0f, t.thisTransform.EulerAngles.Y);
        Assert.Equal(90f, heading, 0.5f);
        Run(3.05f);
        Assert.Equal(-20f, t.thisTransform.Position.Y, 1e-3f);   // 18 units at 4 a second: 4.5 s after launch
        Run(15.3f);
        Assert.False(t.torpedoExploded);
        Run(0.2f);
        Assert.True(t.torpedoExploded);                           // its 20 s are over
        Assert.NotNull(t.underWaterEffect);                       // nothing struck: the explosion under water
    }

    [Fact]
    public void In_multiplayer_a_torpedo_runs_half_as_long_again_and_a_late_launch_is_caught_up()
    {
        CombatServices.isMultiplayerGame = true;
        SceneObject o = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(0f, -5f, 0f), Quaternion.Identity)!;
        var t = o.GetComponent<Torpedo>()!;
        t.UpdateTorpedoParameters(null, null, -5f, Vector3.UnitZ, 1f, 0.5);
        Assert.False(t.firedByAi);
        Assert.Equal(30f - 0.5f, t.runTimeLeft, 1e-3f);
        Assert.Equal(20f, t.thisTransform.Position.Z, 0.05f);   // half a second at 40 a second
    }

    [Fact]
    public void The_computers_torpedo_passes_its_own_side_but_the_players_strikes_any_hull()
    {
        NavalVesselControl player = Player();
        NavalVesselControl friend = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 150f), Allegiance.PlayerAllegiance, heading: 90f);
        NavalVesselControl enemySub = Vessel(VesselClass.TenchClass, new Vector3(0f, 0f, -300f), Allegiance.EnemyAllegiance);
        NavalVesselControl enemyShip = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 300f), Allegiance.EnemyAllegiance, heading: 90f);

        // The enemy's torpedo runs north through its own ship's beam.
        enemySub.LaunchTorpedoAtPosition(true, new Vector3(0f, -1f, 200f), Quaternion.Identity, null, -1f, Vector3.UnitZ, 0.0);
        Torpedo own = Torpedo.activeTorpedos![^1];
        Assert.True(own.firedByAi);
        Run(5f);
        Assert.Equal(0f, Loss(enemyShip));    // passed through its own side's hull
        Assert.True(own.torpedoExploded || own.thisTransform.Position.Z > 330f);

        // The player's torpedo strikes the friendly ship and, without friendly fire, does it no harm.
        player.ResetTorpedoFiringSonarVisibilityBump();
        player.LaunchTorpedo(null, 0f, true);
        Torpedo mine = Torpedo.activeTorpedos!.Last(t => t.motherVessel == player);
        Run(5f);
        Assert.True(mine.torpedoExploded);
        Assert.Equal(0f, Loss(friend));
        Gm.gamePlaySettings!.friendlyFire = true;
        Run(1f);
        player.ResetTorpedoFiringSonarVisibilityBump();
        player.LaunchTorpedo(null, 0f, true);
        Run(5f);
        Assert.Equal(250f, Loss(friend), 1e-3f);
    }

    [Fact]
    public void A_shell_burst_explodes_every_torpedo_near_it()
    {
        var torpedoes = new List<Torpedo>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject o = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(i * 3.3f, -2f, 0f), Quaternion.Identity)!;
            var t = o.GetComponent<Torpedo>()!;
            t.UpdateTorpedoParameters(null, null, -2f, Vector3.UnitZ, 1f, 0.0);
            torpedoes.Add(t);
        }
        // Three within 10.5 of the burst; exploding takes each out of the list being walked.
        Torpedo.CheckTorpedoCollision(new Vector3(0f, -2f, 0f), 7f);
        Assert.Equal(new[] { true, true, true, false }, torpedoes.Select(t => t.torpedoExploded));
        Assert.Equal(new[] { torpedoes[3] }, Torpedo.activeTorpedos!);
    }

    [Fact]
    public void A_reused_torpedo_never_hands_back_another_torpedos_warning()
    {
        Torpedo Arm(float x)
        {
            var t = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(x, -2f, 0f), Quaternion.Identity)!.GetComponent<Torpedo>()!;
            t.UpdateTorpedoParameters(null, null, -2f, Vector3.UnitZ, 1f, 0.0);
            return t;
        }
        Torpedo a = Arm(0f);
        Gm.CreateTorpedoWarningReticle(a);
        TorpedoWarning reticle = a.torpedoWarningReticle!;
        a.Explode(null, Vector3.Zero);
        Assert.False(Pools.IsSpawned(reticle.SceneObject));
        Assert.Null(a.torpedoWarningReticle);
        reticle.UpdatePositionAndRotation(Vector3.One);
        Assert.False(reticle.torpedoReticle!.Enabled);              // hidden once its torpedo is gone

        // The reticle now warns of another torpedo, while the first plays out its explosion and goes back.
        Torpedo b = Arm(50f);
        Gm.CreateTorpedoWarningReticle(b);
        Assert.Same(reticle, b.torpedoWarningReticle);
        Run(a.torpedoDestoryTime + 6f);
        Assert.False(Pools.IsSpawned(a.SceneObject));

        // The first comes back from the pool in a scene with no battle screen to warn, and explodes at once.
        CombatServices.gameManager = null;
        Torpedo again = Arm(-50f);
        Assert.Same(a, again);
        again.Explode(null, Vector3.Zero);
        Assert.True(Pools.IsSpawned(reticle.SceneObject));          // still b's
        Assert.Same(b, reticle.linkedTorpedo);
        reticle.UpdatePositionAndRotation(Vector3.One);
        Assert.True(reticle.torpedoReticle!.Enabled);
    }

    [Fact]
    public void An_effect_moved_deep_by_one_torpedo_is_back_on_the_surface_layer_for_the_next_weapon()
    {
        SceneObject rock = Wall(new Vector3(0f, -45f, 300f), new Vector3(10f, 10f, 10f));
        Torpedo t = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(0f, -40f, 0f), Quaternion.Identity)!.GetComponent<Torpedo>()!;
        t.UpdateTorpedoParameters(null, null, -40f, Vector3.UnitZ, 1f, 0.0);
        t.Explode(rock, -Vector3.UnitY);
        SceneObject effect = t.aboveWaterEffect!.SceneObject;
        Assert.Equal(Layers.DeepEffects, effect.Layer);                 // deep: only the camera under water draws it
        Run(t.torpedoDestoryTime + 1f);
        Assert.False(Pools.IsSpawned(effect));

        // A mine going off at the surface takes the same effect, and sets no layer of its own.
        SceneObject o = Resources.Load(WeaponPools.NavalMineResource)!.Instantiate(new Vector3(0f, 0f, 600f), Quaternion.Identity);
        var mine = o.GetComponent<NavalMine>()!;
        Frames(1, Step);
        mine.Explode();
        Assert.Same(effect, mine.aboveWaterEffect!.SceneObject);
        Assert.Equal(Layers.SurfaceEffects, effect.Layer);
        Assert.All(effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true), x => Assert.Equal(Layers.SurfaceEffects, x.SceneObject.Layer));
    }

    [Fact]
    public void A_torpedo_that_strikes_the_ground_beside_a_mine_sets_the_mine_off_too()
    {
        // Steps of 0.8 from z 0: the step to z 20.8 meets the rock face at 20.2, and only that step comes within the
        // mine's radius and a half (2) of the mine standing 1.9 to the side.
        SceneObject rock = Wall(new Vector3(0f, -10f, 21.2f), new Vector3(20f, 20f, 2f));
        SceneObject o = Resources.Load(WeaponPools.NavalMineResource)!.Instantiate(new Vector3(1.9f, -10f, 20.8f), Quaternion.Identity);
        var mine = o.GetComponent<NavalMine>()!;
        mine.objectRadius = 1.5f;
        mine.bouyantMaxMovement = 0f;
        Frames(1, Step);
        Torpedo t = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(0f, -10f, 0f), Quaternion.Identity)!.GetComponent<Torpedo>()!;
        t.parentVelocityTime = 0f;
        t.UpdateTorpedoParameters(null, null, -10f, Vector3.UnitZ, 1f, 0.0);
        for (int i = 0; i < 100 && !t.torpedoExploded; i++) Frames(1, Step);
        Assert.True(t.torpedoExploded);
        Assert.Equal(20.8f, t.thisTransform.Position.Z, 0.01f);         // it went off on the rock
        Assert.True(mine.hasExploded);                                    // and the mine beside it with it
        Assert.True(rock.IsAlive());
    }

    [Fact]
    public void The_attacking_torpedo_is_the_nearest_whose_path_reaches_the_vessel()
    {
        NavalVesselControl target = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 200f), Allegiance.PlayerAllegiance, heading: 90f);
        NavalVesselControl shooter = Vessel(VesselClass.TenchClass, new Vector3(0f, 0f, -200f), Allegiance.EnemyAllegiance);
        Frames(1, Step);
        Torpedo Launch(float x, float z, Vector3 heading, NavalVesselControl? from)
        {
            SceneObject o = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(x, -1f, z), Quat.LookRotation(heading, Vector3.UnitY))!;
            var t = o.GetComponent<Torpedo>()!;
            t.UpdateTorpedoParameters(from, null, -1f, heading, 1f, 0.0);
            return t;
        }
        Launch(0f, 0f, Vector3.UnitZ, shooter);                          // 200 away, aimed at it
        Torpedo near = Launch(0f, 100f, Vector3.UnitZ, shooter);        // 100 away, aimed at it
        Launch(30f, 150f, Vector3.UnitX, shooter);                      // close but running past
        Launch(0f, 150f, Vector3.UnitZ, target);                         // its own
        Assert.Same(near, Torpedo.GetAttackingTorpedo(target, 300f));
        Assert.Null(Torpedo.GetAttackingTorpedo(target, 90f));          // farther than the range
    }

    [Fact]
    public void A_torpedo_aimed_at_a_deep_submarine_is_seen_coming_at_the_submarines_depth()
    {
        NavalVesselControl deep = Vessel(VesselClass.TenchClass, new Vector3(0f, -40f, 200f), Allegiance.PlayerAllegiance, heading: 90f);
        NavalVesselControl shooter = Vessel(VesselClass.TenchClass, new Vector3(0f, -40f, -200f), Allegiance.EnemyAllegiance);
        Frames(1, Step);
        Torpedo t = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(0f, -40f, 50f), Quaternion.Identity)!.GetComponent<Torpedo>()!;
        t.UpdateTorpedoParameters(shooter, deep, -40f, Vector3.UnitZ, 1f, 0.0);
        t.turningComplete = true;
        Assert.Same(t, Torpedo.GetAttackingTorpedo(deep, 500f));
    }
}

/// <summary>A torpedo's first moments, over the arena's sea bed.</summary>
public class TorpedoArmingTests : WeaponTest
{
    public TorpedoArmingTests() : base(withTerrain: true) { }

    private static Torpedo Launch(NavalVesselControl? from, Vector3 at, float armingSeconds)
    {
        Torpedo t = Pools.Spawn(WeaponPools.TorpedoPool, at, Quaternion.Identity)!.GetComponent<Torpedo>()!;
        t.parentVelocityTime = armingSeconds;
        t.UpdateTorpedoParameters(from, null, at.Y, Vector3.UnitZ, 1f, 0.0);
        return t;
    }

    [Fact]
    public void While_it_arms_a_torpedo_runs_through_hulls_but_still_goes_off_in_the_sea_bed_and_on_a_mine()
    {
        NavalVesselControl player = Vessel(VesselClass.TenchClass, new Vector3(900f, 0f, -900f), Allegiance.PlayerAllegiance);
        NavalVesselControl enemy = Vessel(VesselClass.FlowerClass, new Vector3(600f, 0f, 30f), Allegiance.EnemyAllegiance, heading: 90f);
        Frames(1, Step);

        // Through the enemy's beam in its first second, then on past it unharmed.
        Torpedo through = Launch(player, new Vector3(600f, -2f, 0f), 2f);
        Run(1.5f);
        Assert.False(through.torpedoExploded);
        Assert.True(through.thisTransform.Position.Z > 30f + enemy.vesselWidth);
        Assert.Equal(0f, Loss(enemy));
        // Armed, the same run strikes it.
        Torpedo armed = Launch(player, new Vector3(600f, -2f, -40f), 0.1f);
        Run(2f);
        Assert.True(armed.torpedoExploded);
        Assert.True(Loss(enemy) > 0f);

        // Started under the sea bed: it goes off at once.
        ITerrainManager terrain = CombatServices.terrainManager!;
        var deep = new Vector3(1200f, 0f, 600f);
        deep.Y = terrain.SampleTerrainHeight(deep) + terrain.thisTransform.Position.Y - 1f;
        Torpedo buried = Launch(player, deep, 2f);
        Frames(1, Step);
        Assert.True(buried.torpedoExploded);

        // A mine in its way sets it off before it has armed.
        SceneObject o = Resources.Load(WeaponPools.NavalMineResource)!.Instantiate(new Vector3(300f, -2f, 12f), Quaternion.Identity);
        o.GetComponent<NavalMine>()!.bouyantMaxMovement = 0f;
        Frames(1, Step);
        Torpedo mined = Launch(player, new Vector3(300f, -2f, 0f), 2f);
        Run(0.5f);
        Assert.True(mined.torpedoExploded);
        Assert.True(o.GetComponent<NavalMine>()!.hasExploded);
    }
}
