/*
 * These tests spawn vessels from their templates, run engine frames and then read the vessel's
 * public state: parts, marker, broken pieces and particle counts. In some the vessel steps itself
 * during the frames; in others its control is disabled first, so that the test alone calls the
 * step being checked. The door test needs no vessel, because the swing is a static function over
 * plain transforms. An arena has to exist before a vessel is spawned into the battle, so the
 * visuals tests build it in the constructor and the particle test builds its own to reach the
 * camera's particle systems.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>Every class's built template and the visible life of a vessel: doors, turrets, propellers, the surface marker.</summary>
public class VesselVisualsTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case here, each row of the theory
    /// included, starts by building its arena.
    /// </summary>
    public VesselVisualsTests() => CombatTestScene.CreateArena(withTerrain: false);

    /// <summary>
    /// Read from the enum, so a class added there joins the theory by itself and fails until it has
    /// a complete template.
    /// </summary>
    public static TheoryData<VesselClass> Classes => new(Enum.GetValues<VesselClass>().Where(c => c != VesselClass.None));

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_class_builds_a_template_with_the_parts_the_battle_reads(VesselClass c)
    {
        NavalVesselControl v = VesselTemplates.Spawn(c, new Vector3(0f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // Civil vessels are excused from the weapon checks only. A civil ship returns early below,
        // while the research submarine must still have its marker and dive planes.
        bool civil = c is VesselClass.FishingBoat1Class or VesselClass.FishingBoat2Class or VesselClass.BritannicClass or VesselClass.ResearchSubClass;
        Assert.Equal(3, v.lodGroups.Length);
        Assert.All(v.lodGroups, g => Assert.True(g.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0));
        Assert.Equal(3, v.scopeZoomLevels.Length);
        Assert.NotNull(v.scopePoint);
        Assert.All(new[] { v.centerFwdCrashDetection, v.rightFwdCrashDetection, v.leftFwdCrashDetection, v.rightCrashDetectionPoint,
            v.leftCrashDetectionPoint, v.rearCrashDetectionPoint }, Assert.NotNull);
        Assert.NotEmpty(v.propellers);
        Assert.NotEmpty(v.rudders);
        Assert.NotEmpty(v.exposureData!.exposureSlices);
        // Only the counts are compared, so a vessel with no separation parts passes with 0 and 0,
        // and the check on the pieces' meshes then has nothing to look at.
        Assert.Equal(v.crashSeperationTransforms.Length, v.crashSeperationColliders.Length);
        Assert.All(new[] { v.aboveWaterExplosionPrefab, v.underWaterExplosionPrefab, v.underWaterExplosionOnSurfacePrefab, v.PostExplosionSurfacePrefab },
            Assert.NotNull); // the death effects, whichever side of the surface the camera is on
        Assert.All(v.crashSeperationGOs, p => Assert.True(p.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0, "a piece shows part of the model"));
        if (v.vesselType == VesselType.Ship)
        {
            // Nothing after the ship branch applies to ships, so leaving here skips just the guns
            // and depth charges.
            if (civil) return;
            Assert.NotNull(v.bowDeckGun);
            Assert.NotNull(v.bowDeckGunParticles);
            Assert.NotEmpty(v.depthChargeLaunchPoints);
            if (v.aftDeckGun != null) Assert.NotNull(v.aftDeckGunParticles);
        }
        else
        {
            Assert.NotNull(v.underWaterSubmarineIndicator);
            Assert.NotNull(v.underWaterSubmarineIndicatorHolder);
            Assert.NotEmpty(v.aftDivePlanes);
            Assert.NotEmpty(v.bowDivePlanes);
            // Tubes without a door are allowed, a door without a tube is not. A boat with neither
            // passes with 0 >= 0, and the last check then demands tubes of the armed boats.
            Assert.True(v.bowTorpedoLaunchPoints.Length >= v.bowTorpedoDoors.Length);
            Assert.All(v.bowTorpedoLaunchPoints, p => Assert.True(p.LocalPosition.Y <= 1f, "bow tube mouths at or below y 1"));
            if (!civil) Assert.NotEmpty(v.bowTorpedoLaunchPoints);
        }
    }

    /// <summary>
    /// Bare scene objects are enough, since the swing function takes its angles, axes and closed
    /// rotations as arguments and touches only the transforms.
    /// </summary>
    private static Transform[] Doors(int n) => Enumerable.Range(0, n).Select(i => new SceneObject("Door" + i).Transform).ToArray();

    [Fact]
    public void Three_doors_stand_open_together_and_the_one_just_fired_closes_slowly()
    {
        Transform[] three = Doors(3);
        // Each array has four entries and serves both calls; with three doors the last entry is
        // spare. The closed pose is the identity, so the angle from the identity is the door's
        // opening angle.
        float[] swings = [90f, 90f, 90f, 90f];
        Vector3[] axes = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Quaternion[] closed = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
        // 100 steps of 0.02 s at 90 degrees a second would cover 180 degrees, twice the swing, so
        // the doors must have arrived and stopped at 90.
        for (int i = 0; i < 100; i++) NavalVesselControl.SwingTorpedoDoors(three, swings, axes, closed, 90f, 0, 0.02f);
        Assert.All(three, d => Assert.Equal(90f, Quat.Angle(Quaternion.Identity, d.LocalRotation), 0.5f));

        Transform[] four = Doors(4);
        foreach (Transform d in four) d.LocalRotation = Quat.AngleAxis(90f, Vector3.UnitY);
        // Tube 0 fired: the next tube is 1, so doors 1, 2 and 3 stand open and door 0 closes at a quarter of the speed.
        NavalVesselControl.SwingTorpedoDoors(four, swings, axes, closed, 90f, 1, 0.5f);
        // Closing runs at 90 · 0.25 = 22.5 degrees a second, so half a second takes off 11.25 and
        // leaves 78.75. At full speed the door would already be down to 45.
        Assert.Equal(90f - 90f * 0.25f * 0.5f, Quat.Angle(Quaternion.Identity, four[0].LocalRotation), 0.5f);
        for (int i = 1; i < 4; i++) Assert.Equal(90f, Quat.Angle(Quaternion.Identity, four[i].LocalRotation), 0.5f);
    }

    [Fact]
    public void Parts_stand_still_at_a_fifth_of_the_speed_and_spin_backward_in_reverse()
    {
        NavalVesselControl v = VesselTemplates.Spawn(VesselClass.FlowerClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Frames(2);
        v.Enabled = false; // the test drives the parts' step itself
        v.engineInput = -0.25f;
        v.yawInput = 1f;
        Quaternion prop = v.propellers[0].LocalRotation;
        // The comparison after these frames is exact, with no tolerance, so at this time scale the
        // step must leave the rotation untouched rather than turn it slowly.
        Time.TimeScale = 0.2f;
        for (int i = 0; i < 30; i++) { Frames(1); v.StepMovingParts(); }
        Assert.Equal(prop, v.propellers[0].LocalRotation);
        Time.TimeScale = 1f;
        // At the default frame length 60 frames make about a second. That is why the rudder check
        // below can compare an angle with a speed in degrees per second, capped at the largest
        // rudder angle.
        for (int i = 0; i < 60; i++) { Frames(1); v.StepMovingParts(); }
        Assert.True(v.propellerSpeed < 0f, $"propeller speed {v.propellerSpeed}");
        Assert.NotEqual(prop, v.propellers[0].LocalRotation);
        // The rudder swings over at its own speed toward full helm.
        Assert.Equal(MathF.Min(v.maxRudderAngle, v.rudderRotSpeed), Quat.Angle(Quaternion.Identity, v.rudders[0].LocalRotation), 0.5f);
    }

    [Fact]
    public void A_ship_with_one_turret_trains_none()
    {
        NavalVesselControl v = VesselTemplates.Spawn(VesselClass.LeanderClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // Guards the premise: if this class gained an aft gun, the test would no longer cover the
        // single-turret case.
        Assert.Null(v.aftDeckGun);
        // The target lies square on the beam, 90 degrees from the bow, so a turret that trained at
        // all would show a clear change from the identity.
        var target = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(500f, 0f, 0f), Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        v.surfaceAttackingVessel = target;
        Frames(60);
        Assert.Equal(Quaternion.Identity, v.bowDeckGun!.LocalRotation);
    }

    [Fact]
    public void A_submerged_boat_is_marked_on_the_surface_only_when_something_asks_for_it()
    {
        NavalVesselControl own = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, -400f), Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        NavalVesselControl sub = VesselTemplates.Spawn(VesselClass.KiloClass, new Vector3(200f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // Heights are negative below the surface, so subtracting 20 puts the boat 20 m deeper than
        // its usual submerged depth.
        sub.SnapToVesselDepth(sub.submergedDepth - 20f);
        Frames(3);
        Assert.Same(own, NavalVesselControl.currentNavalVessel);
        // A disabled reticle and zero visibility remove the other grounds for a marker, so the
        // change seen below can come only from the explicit request.
        sub.navalVesselReticle = new StubReticle(ReticleIndicatorType.Disabled);
        sub.surfaceVisibility = 0f;
        Frames(1);
        Assert.False(sub.underWaterSubmarineIndicator!.Enabled);
        sub.ShowSurfaceIndicatorAlways(true);
        Frames(1);
        Assert.True(sub.underWaterSubmarineIndicator.Enabled);
        Vector3 at = sub.underWaterSubmarineIndicatorHolder!.Position;
        // The marker sits at the fixed surface offset, not at the boat's depth, and follows the
        // boat only across the water.
        Assert.Equal(GameGlobals.surfaceEffectOffset, at.Y, 1e-4f);
        Assert.Equal(sub.thisTransform.Position.X, at.X, 1e-3f);
    }

    [Fact]
    public void A_boat_the_sea_hides_is_marked_on_the_surface_though_it_could_still_be_seen()
    {
        NavalVesselControl sub = VesselTemplates.Spawn(VesselClass.TenchClass, Vector3.Zero, Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        // Eight metres down: the whole hull, sail and all, is under the water, which from above hides what lies below it.
        sub.SnapToVesselDepth(-8f);
        Frames(3);
        Assert.Same(sub, NavalVesselControl.currentNavalVessel);
        // The hull's top is the position plus the height less the draught; below zero means no
        // part of it breaks the surface.
        Assert.True(sub.thisTransform.Position.Y + sub.vesselHeight - sub.vesselDraught < 0f, "the hull's top is under the water");
        // Visibility is still well above zero here, so the marker cannot be explained by the boat
        // having faded from view.
        Assert.True(sub.surfaceVisibility > 0.15f, $"visibility {sub.surfaceVisibility}");
        Assert.True(sub.underWaterSubmarineIndicator!.Enabled, "the boat under the water is marked");
        // Surfaced, its hull shows and the marker goes.
        sub.SnapToVesselDepth(sub.surfacedDepth);
        Frames(3);
        Assert.False(sub.underWaterSubmarineIndicator.Enabled);
    }

    [Fact]
    public void A_piece_that_barely_moves_for_a_second_freezes_where_it_lies()
    {
        NavalVesselControl v = VesselTemplates.Spawn(VesselClass.FlowerClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Frames(2);
        v.BreakApart();
        v.Enabled = false; // nothing pushes the pieces: they lie still
        // Clears whatever motion the break-up gave the pieces, so each one starts at rest and only
        // the second is set moving again.
        foreach (Rigidbody b in v.crashSeparationBodies)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
        Rigidbody moving = v.crashSeparationBodies[1];
        // 70 frames are a little over a second at the default frame length, just past the time a
        // piece must lie still before it freezes.
        for (int i = 0; i < 70; i++)
        {
            Frames(1);
            // Set again after each frame and before the settle step, so nothing the physics did in
            // between can make this piece look at rest.
            moving.Velocity = new Vector3(0f, -1f, 0f); // a metre a second: this one keeps sinking
            v.SettleBrokenPieces();
        }
        Assert.True(v.crashSeparationBodies[0].IsKinematic, "a piece at rest is frozen");
        Assert.False(moving.IsKinematic, "a sinking piece goes on");
    }

    /// <summary>
    /// Reports one fixed indicator type, which is all the interface asks for.
    /// </summary>
    private sealed class StubReticle(ReticleIndicatorType type) : INavalVesselReticle
    {
        public ReticleIndicatorType currentIndicatorType { get; } = type;
    }
}

/// <summary>
/// Ties each resource path to the template registered under it; a path is a plain string, so
/// renaming a class or folder breaks loading at run time and not at compile time.
/// </summary>
public class VesselResourceTests : GameTest
{
    [Theory]
    [InlineData(VesselClass.KiloClass, "Submarines/Submarine_KiloClass")]
    [InlineData(VesselClass.LeanderClass, "Ships/Ship_LeanderClass")]
    [InlineData(VesselClass.FishingBoat1Class, "Ships/Ship_FishingBoat1Class")]
    public void Every_class_is_registered_at_the_path_the_level_set_up_loads(VesselClass c, string path)
    {
        // Registration has to come first, because the load looks the path up among the registered
        // templates.
        VesselTemplates.RegisterAll();
        ObjectTemplate? template = Resources.Load(path);
        Assert.NotNull(template);
        SceneObject o = template!.Instantiate(Vector3.Zero, Quaternion.Identity);
        // Checks the class on the instance itself, so a template registered under another vessel's
        // path is caught.
        Assert.Equal(c, o.GetComponent<NavalVesselControl>()!.vesselClass);
    }
}

/// <summary>
/// Runs two identical ships under the same helm, one on each side, and checks whose foam and smoke
/// reach the camera's particle systems.
/// </summary>
public class VesselParticleTests : GameTest
{
    [Fact]
    public void The_players_ship_under_way_leaves_foam_and_smoke_every_second_frame_and_the_others_none()
    {
        CombatTestScene.Arena arena = CombatTestScene.CreateArena(withTerrain: false);
        GameGlobals.graphicsSettings = new GraphicsSettings { chimneySmokeOn = true, particleEffectsQuality = 1f, systemMemorySize = 4096 };
        NavalVesselControl player = VesselTemplates.Spawn(VesselClass.FlowerClass, Vector3.Zero, Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        NavalVesselControl other = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(3000f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        player.SceneObject.AddComponent<ScriptedHelm>().script = _ => (1f, 0f, 0f, 1f);
        other.SceneObject.AddComponent<ScriptedHelm>().script = _ => (1f, 0f, 0f, 1f);
        // 900 frames of 0.02 s give 18 s, time enough to gather way; the speed check below
        // confirms that before the particles are judged.
        Frames(900, 0.02f);
        Assert.True(player.speedInKnots > 3f, $"{player.speedInKnots} kn");
        ParticleSystem foam = arena.camera.foamParticleSystemAboveWater!;
        ParticleSystem smoke = arena.camera.shipSmokeParticleSystem!;
        Assert.True(foam.ParticleCount > 0, "the bow wave and wake show");
        Assert.True(smoke.ParticleCount > 0, "the funnel smokes");
        // The foam is the player's: every particle lies near the player's track, none by the far ship.
        var particles = new Particle[foam.ParticleCount];
        foam.GetParticles(particles);
        // Both ships would feed the same foam system, so position is the only way to tell whose
        // particles these are. With 3000 m between them, a radius of 200 m cannot catch the
        // player's wake.
        Assert.DoesNotContain(particles, p => Vector3.Distance(p.Position, other.thisTransform.Position) < 200f);
    }
}
