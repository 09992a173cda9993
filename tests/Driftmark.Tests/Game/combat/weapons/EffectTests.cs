/*
 * Checks what the weapons show: vessel explosions, sonar blips, emitted particles and the content
 * records behind them. The effect and blip tests start something from a pool, run time to just
 * before and just after each deadline, and use the pool counts to see that it went back. The
 * particle tests call the static helper on a bare system and count or read the particles. The
 * content tests parse good and broken records, then spawn the templates to see that the parts read
 * by the weapon code are there.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat.Weapons;

public class ExplosionEffectTests : WeaponTest
{
    [Theory]
    // local y, surface visibility, camera above water, the main pool, whether it lies on the surface
    [InlineData(0f, 1f, true, WeaponPools.VesselExplolsionEffect, false)]
    [InlineData(-3f, 0.01f, true, WeaponPools.UnderWaterExplosionOnSurfaceEffect, true)]
    [InlineData(-3f, 0.01f, false, WeaponPools.UnderWaterExplosionEffect, false)]
    public void The_camera_and_the_point_choose_the_effects_which_play_after_the_delay_and_go_back_after_the_despawn_time(
        float localY, float visibility, bool cameraAbove, string pool, bool onSurface)
    {
        // The ship lies at -5, so a point at local height -3 is about 8 under the water. That
        // makes an effect drawn at the surface easy to tell from one drawn at the point itself.
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(0f, -5f, 0f), Allegiance.EnemyAllegiance);
        Frames(1, Step);
        ship.surfaceVisibility = visibility;
        // An explosion is hidden only when both hold: the point is more than 1 below the vessel's
        // origin and the vessel is hardly visible. The rows with -3 and 0.01 give false, the row
        // with 0 and 1 gives true.
        bool show = !(localY < -1f && visibility < 0.05f);
        ExplosionEffect.Spawner.SpawnVesselExplosion(ship, new Vector3(0f, localY, 10f), show, cameraAbove, 2.5f, 15f);
        var effect = ship.GetComponent<ExplosionEffect>()!;
        Assert.Equal(pool, effect.MainPool);
        // One frame is enough for the effect to leave its pool, though it must not play until the
        // delay of 2.5 seconds is over.
        Frames(1, Step);
        Assert.Equal(1, Pools.SpawnedCount(pool));
        // Only the vessel explosion brings a second, lingering surface effect with it; the two
        // underwater choices come alone.
        Assert.Equal(pool == WeaponPools.VesselExplolsionEffect ? 1 : 0, Pools.SpawnedCount(WeaponPools.PostExplosionSurfaceEffect));
        Assert.False(effect.mainEffect!.played);
        Run(2.45f);
        Assert.False(effect.mainEffect!.played);
        Run(0.1f);
        Assert.True(effect.mainEffect!.played);
        float y = effect.mainEffect.Transform.Position.Y;
        // On the surface the height is a fixed 0.025 whatever the depth of the point; otherwise
        // the effect sits at the point carried into world space by the ship.
        if (onSurface) Assert.Equal(0.025f, y, 1e-4f);
        else Assert.Equal(ship.thisTransform.TransformPoint(new Vector3(0f, localY, 10f)).Y, y, 1e-3f);
        // The run now adds up to 2.45 + 0.1 + 12.3 = 14.85 seconds, and the next one takes it to
        // 15.15. The despawn time of 15 therefore counts from the spawn call and not from the
        // moment of playing.
        Run(12.3f);
        Assert.True(effect.Enabled);
        Run(0.3f);
        Assert.False(effect.Enabled);
        Assert.Equal(0, Pools.SpawnedCount(pool));
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.PostExplosionSurfaceEffect));
    }

    [Fact]
    public void A_destroyed_vessel_sets_off_its_explosions_through_the_effects()
    {
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, Vector3.Zero, Allegiance.EnemyAllegiance);
        Frames(1, Step);
        // The vessel's code reaches the effects through this service, so the crash below depends
        // on the spawner being registered there.
        Assert.Same(ExplosionEffect.Spawner, CombatServices.explosionEffects);
        ship.NavalVesselMajorCrash(1e6f, null, Vector3.Zero, Vector3.Zero);
        // Each explosion point of the vessel gets a component of its own, so several can wait and
        // play at different times on one ship.
        Assert.Equal(ship.navalVesselExplosionPoints.Length, ship.SceneObject.GetComponents<ExplosionEffect>().Count);
        Run(4f);
        Assert.True(Pools.SpawnedCount(WeaponPools.VesselExplolsionEffect) > 0);
    }

    [Fact]
    public void A_late_play_still_plays_before_it_goes_back()
    {
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, Vector3.Zero, Allegiance.EnemyAllegiance);
        // The delay of 3 seconds is longer than the despawn time of 1, so going by the despawn
        // time alone would return the effect unplayed.
        ExplosionEffect.Spawner.SpawnVesselExplosion(ship, Vector3.Zero, true, true, 3f, 1f);
        var effect = ship.GetComponent<ExplosionEffect>()!;
        bool played = false;
        for (int i = 0; i < 250 && effect.Enabled; i++)
        {
            Frames(1, Step);
            // The flag is gathered frame by frame because the effect may be gone once the loop
            // ends. The pattern also gives false while mainEffect is null.
            played |= effect.mainEffect is { played: true };
        }
        Assert.True(played);
        Assert.False(effect.Enabled);
        // The effect was still enabled past the third second, so the play was not simply brought
        // forward to fit the despawn time.
        Assert.True(Time.TimeSinceStart > 3f);
    }
}

public class SonarExplosionBlipTests : WeaponTest
{
    [Fact]
    public void A_blip_grows_and_fades_over_its_duration_then_goes_back()
    {
        var parent = new SceneObject("Sonar display").Transform;
        SonarExplosionBlip blip = Pools.Spawn(WeaponPools.SonarExplosionBlipPool, Vector3.Zero)!.GetComponent<SonarExplosionBlip>()!;
        // The blip idles for a second before it is set up, so its duration has to be measured from
        // the set-up and not from the spawn or the start of the clock.
        Run(1f);
        float start = Time.TimeSinceStart;
        blip.SetUpSonarExplosionBlip(parent, new Vector3(10f, 5f, 0f), 2f, 100f);
        Assert.Same(parent, blip.Transform.Parent);
        Assert.True(blip.thisSprite!.Enabled);
        Run(1f);
        Assert.InRange(blip.thisSprite.Width, 10, 100);
        // 1 + 0.98 = 1.98 seconds is just short of the duration of 2, and the 0.06 that follows
        // takes it to 2.04, past the end.
        Run(0.98f);
        Assert.True(blip.isActive);
        Run(0.06f);
        Assert.False(blip.isActive);
        Assert.False(Pools.IsSpawned(blip.SceneObject));
        Assert.DoesNotContain(blip, SonarExplosionBlip.activeExplosionBlips!);

        SonarExplosionBlip other = Pools.Spawn(WeaponPools.SonarExplosionBlipPool, Vector3.Zero)!.GetComponent<SonarExplosionBlip>()!;
        other.SetUpSonarExplosionBlip(parent, Vector3.Zero, 5f, 50f);
        // Clearing has to stop the blips that are still running as well as empty the static list;
        // this one has nearly all of its 5 seconds left.
        SonarExplosionBlip.ClearSonarExplosionBlips();
        Assert.Empty(SonarExplosionBlip.activeExplosionBlips!);
        Assert.False(other.isActive);
        Assert.True(start > 0f);
    }
}

public class ParticleEmitHelperTests : GameTest
{
    /// <summary>
    /// Play on awake is off so that only the helper's calls add particles, and the high limit keeps
    /// the system from cutting the counts short.
    /// </summary>
    private static ParticleSystem System()
    {
        var ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.MaxParticles = 10000;
        return ps;
    }

    /// <summary>
    /// A quality of 1 doubles the particles per unit of length and a quality of 0 leaves them at
    /// one. Only whole particles come out, so 2.4 gives 2 and 1.2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2)]     // 1.2 × 2 = 2.4
    [InlineData(0f, 1)]     // 1.2 × 1 = 1.2
    public void A_trail_step_emits_by_its_length_and_the_particle_quality(float quality, int expected)
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { particleEffectsQuality = quality };
        ParticleSystem ps = System();
        ParticleEmitHelper.EmitShellTrail(ps, Vector3.Zero, 0.1f, Vector3.Zero, new Vector3(0f, 0f, 1.2f));
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_step_of_no_length_emits_nothing_but_the_wake_still_sets_its_gravity()
    {
        ParticleSystem ps = System();
        // Start and end are the same point, so the step has no length. The gravity is still set,
        // which means it is written before or apart from any early way out.
        ParticleEmitHelper.EmitTorpedoSurfaceWake(ps, Vector3.Zero, 0.15f, Vector3.One, Vector3.One, -Vector3.UnitZ);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(2f, ps.GravityModifier);
        ParticleEmitHelper.EmitTorpedoBubbleTrail(ps, 3f, Vector3.Zero, 0.15f, Vector3.One, Vector3.One);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Surface_particles_lie_at_the_shared_height_and_bubbles_keep_the_systems_colour()
    {
        ParticleSystem ps = System();
        // This height is static and shared by the surface emitters. The foam below is given a Y of
        // 7 and has to ignore it.
        ParticleEmitHelper.surfaceEmitHeight = -0.1f;
        ParticleEmitHelper.EmitSurfaceFoam(ps, 1f, 2f, new Vector3(3f, 7f, 4f), 1f);
        ParticleEmitHelper.EmitTorpedoSurfaceFoam(ps, new Vector3(0f, -1f, 0f), 0.15f, Vector3.Zero, new Vector3(0f, 0f, 2f));
        // The colour changes only after both foams are emitted, so only the bubble can take it up
        // while the first particle stays white.
        ps.StartColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        ParticleEmitHelper.EmitBubblesShort(ps, Vector3.Zero);
        // The particles are read in the order of emission: the first is the surface foam, the last
        // the bubble, and those between are the torpedo's foam, which lies 0.025 above the shared
        // height.
        var particles = new Particle[ps.ParticleCount];
        ps.GetParticles(particles);
        Assert.Equal(-0.1f, particles[0].Position.Y, 1e-5f);
        Assert.All(particles[1..^1], p => Assert.Equal(-0.075f, p.Position.Y, 1e-5f));
        Assert.Equal(Color.White, particles[0].StartColor);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), particles[^1].StartColor);
    }

    /// <summary>
    /// The chances lie at or beyond the ends of the range, so the random draw cannot change the
    /// result: 0 never emits and 1.5 acts as certain.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 0)]
    [InlineData(1.5f, 10, 10)]
    [InlineData(1f, 0, 0)]
    public void Propeller_wash_emits_each_try_by_its_chance(float chance, int count, int expected)
    {
        ParticleSystem ps = System();
        ParticleEmitHelper.EmitPropellerWash(ps, count, chance, Vector3.Zero, Quaternion.Identity, 1f);
        Assert.Equal(expected, ps.ParticleCount);
    }
}

public class WeaponContentTests : GameTest
{
    [Fact]
    public void Every_weapon_content_file_loads_with_no_problems_and_every_check_passes()
    {
        // Joining the problems into one string makes a failing test print the messages themselves
        // instead of a bare count.
        Assert.Equal("", string.Join("\n", WeaponContent.Weapons.Problems.Concat(WeaponContent.Effects.Problems)
            .Concat(WeaponContent.CameraSystems.Problems).Concat(WeaponContent.HudMarkers.Problems)));
        Assert.All(WeaponContent.Checks(), c => Assert.Empty(c.Run()));
        Assert.Equal(500f, WeaponContent.Weapons.Get(WeaponKind.Torpedo)!.maxDamage);
        Assert.Equal(50f, WeaponContent.Weapons.Get(WeaponKind.DeckGunShell)!.maxDamage);
    }

    /// <summary>
    /// The second value of each row is a piece of text that some problem must contain. A record may
    /// draw other complaints as well, so only the named one is looked for. In the mine's row the
    /// body's radius of 5 is larger than the blast's 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "weapon": "Torpedo", "lodDistance": 0, "model": { "length": 1, "diameter": 1, "colour": [1, 1, 1] } }""", "lodDistance")]
    [InlineData("""{ "weapon": "Torpedo", "pool": "TorpedoPool", "lodDistance": 10, "explosionRadius": 4, "model": { "length": 1, "diameter": 1, "colour": [1, 1, 1] }, "launchSound": "Nope" }""", "launchSound")]
    [InlineData("""{ "weapon": "NavalMine", "lodDistance": 10, "objectRadius": 5, "explosionRadius": 4, "effectsSeconds": 1, "model": { "length": 1, "diameter": 1, "colour": [1, 1, 1] } }""", "blast")]
    [InlineData("""{ "weapon": "Torpedo", "lodDistance": 10, "damage": 4, "model": { "length": 1, "diameter": 1, "colour": [1, 1, 1] } }""", "damage")]
    public void A_broken_weapon_record_is_refused_with_its_reason(string json, string reason)
    {
        Assert.False(WeaponContent.Weapons.TryParse(json, out _, out List<string> problems));
        Assert.Contains(problems, p => p.Contains(reason));
    }

    [Fact]
    public void A_broken_effect_is_refused_and_every_template_builds_what_its_code_reads()
    {
        Assert.False(WeaponContent.Effects.TryParse("""{ "pool": "X", "emitters": [] }""", out _, out List<string> problems));
        Assert.Contains(problems, p => p.Contains("at least one emitter"));
        Assert.False(WeaponContent.CameraSystems.TryParse("""{ "name": "x" }""", out _, out problems));
        Assert.NotEmpty(problems);

        // The arena is built before the first spawn below, and without terrain, since no template
        // checked here needs a sea bed.
        Driftmark.Game.Demo.CombatTestScene.CreateArena(withTerrain: false);
        foreach (string pool in WeaponContent.EffectPools)
        {
            SceneObject o = Pools.Spawn(pool, Vector3.Zero)!;
            // A missing component and a component without a root both come out as null, so one
            // assertion catches either.
            Assert.NotNull(o.GetComponent<PooledEffect>()?.Root);
        }
        var torpedo = Pools.Spawn(WeaponPools.TorpedoPool, Vector3.Zero)!.GetComponent<Torpedo>()!;
        Assert.NotNull(torpedo.lod0);
        Assert.NotNull(torpedo.rotorTransform);
        Assert.Equal(0.75f, torpedo.parentVelocityTime);
        var shell = Pools.Spawn(WeaponPools.DeckGunPool, Vector3.Zero)!.GetComponent<DeckGunShell>()!;
        Assert.NotEmpty(shell.waterExplosionClips);
        Assert.NotNull(Pools.Spawn(WeaponPools.TorpedoReticlePool, Vector3.Zero)!.GetComponent<TorpedoWarning>()?.torpedoReticle);
        Assert.NotNull(Resources.Load(WeaponPools.NavalMineResource));
        // A whole vessel is spawned here because its weapon prefabs and gun particles are read
        // from the vessel and not from a pool.
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, 500f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Assert.NotNull(ship.torpedoPrefab);
        Assert.NotNull(ship.deckGunShellPrefab);
        Assert.NotNull(ship.depthChargePrefab);
        Assert.NotNull(ship.bowDeckGunParticles);
        Assert.NotNull(ship.aftDeckGunParticles);
        Assert.NotNull(Driftmark.Game.Combat.CombatServices.cameraControl?.torpedoBubblesParticleSystem);
        Assert.NotNull(Driftmark.Game.Combat.CombatServices.cameraControl?.GetAppropriateExplosionAudioClip());
    }
}
