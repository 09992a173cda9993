/*
 * Runs whole battles from the combat test scene and checks what carries over between them, whether
 * they repeat exactly, and how vessels sink and see each other. Tests either load the scene by
 * name or build a bare arena and spawn vessels into it, then step frames of 0.02 seconds. The
 * first vessel spawned becomes the player's, so spawn order matters. Much of the state checked is
 * static, held by NavalVesselControl, BattleScope, SqrtHelper and CombatServices, and has to start
 * afresh with each battle.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>The combat test scene as a whole: loading it, repeating it, and a vessel's death to the sea bed.</summary>
public class CombatSceneTests : GameTest
{
    private const float Step = 0.02f;

    [Fact]
    public void Loading_the_scene_twice_starts_the_second_battle_clean_and_leaving_it_ends_the_battle()
    {
        LoadScene(CombatTestScene.Name);
        Frames(2, Step);
        BattleScope firstScope = BattleScope.current!;
        // Copied to a list, because the live registry changes when the second battle loads and the
        // old vessels are needed for comparison.
        List<NavalVesselControl> first = NavalVesselControl.LiveVessels.ToList();
        Assert.Equal(3, first.Count);
        NavalVesselControl firstPlayer = NavalVesselControl.currentNavalVessel!;
        Assert.Equal(VesselClass.TenchClass, firstPlayer.vesselClass);
        first[1].NavalVesselMajorCrash(10000f, null, Vector3.Zero, Vector3.Zero);
        // A deliberately wrong range, left in the static so that the check after the reload shows
        // it was worked out again rather than kept.
        NavalVesselControl.maxShootingDistanceSqr = 1f;

        Assert.True(Host.LoadScene(CombatTestScene.Name));
        Frames(2, Step);
        Assert.NotSame(firstScope, BattleScope.current);
        List<NavalVesselControl> second = NavalVesselControl.LiveVessels.ToList();
        Assert.Equal(3, second.Count);
        // Compares instances, since the second battle has the same number of vessels and the same
        // player class as the first.
        Assert.DoesNotContain(second, v => first.Contains(v));
        Assert.NotSame(firstPlayer, NavalVesselControl.currentNavalVessel);
        Assert.Equal(VesselClass.TenchClass, NavalVesselControl.currentNavalVessel!.vesselClass);
        // Three vessels have taken a place in the stagger. A count carried over from the first
        // battle would stand elsewhere after six.
        Assert.Equal(3, NavalVesselControl.aiFrameStagger);
        // The tolerance is a ten-thousandth of the squared range, about 147 in 1,470,884, as a
        // float can't be held to an absolute hair at that size.
        Assert.Equal(1212.8f * 1212.8f, NavalVesselControl.maxShootingDistanceSqr, 1212.8f * 1212.8f * 1e-4f);
        Assert.NotNull(SqrtHelper.helper);
        Assert.False(SqrtHelper.helper!.IsDestroyed);
        // The static and the scene search must agree, which rules out a helper left over from the
        // first battle.
        Assert.Same(SqrtHelper.helper, SceneObject.FindObjectOfType<SqrtHelper>());
        Assert.NotNull(CombatServices.cameraControl);
        Assert.NotNull(CombatServices.terrainManager);

        // A scene that is no battle: the battle's statics go with the battle's scene.
        Assert.True(Host.LoadScene(TitleScene.Name));
        Assert.Null(BattleScope.current);
        Assert.Null(NavalVesselControl.currentNavalVessel);
        Assert.Empty(NavalVesselControl.LiveVessels);
        Assert.Null(SqrtHelper.helper);
        Assert.Null(CombatServices.cameraControl);
        Assert.Null(CombatServices.terrainManager);
    }

    [Fact]
    public void The_stagger_restarts_with_each_battle()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        var counters = new List<int>();
        for (int i = 0; i < 3; i++)
            counters.Add(VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(i * 200f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!.aiFrameCounter);
        CombatTestScene.CreateArena(withTerrain: false);
        counters.Add(VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(900f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!.aiFrameCounter);
        // The fourth vessel gets 0 and not 3, because creating the second arena restarted the
        // count.
        Assert.Equal(new[] { 0, 1, 2, 0 }, counters);
    }

    /// <summary>A scripted battle: four vessels weaving, the player's submarine diving; the final positions.</summary>
    private Vector3[] RunScripted()
    {
        // Both the runtime and the random generator are put back to a known state before anything
        // is built; skipping either could let the first run influence the second.
        Runtime.Reset();
        Rng.InitState(777);
        CombatTestScene.CreateArena(withTerrain: true);
        var vessels = new List<NavalVesselControl>();
        for (int i = 0; i < 4; i++)
        {
            VesselClass c = i % 2 == 0 ? VesselClass.TenchClass : VesselClass.FlowerClass;
            // Vessels 0 and 2 are submarines, 1 and 3 ships. Vessel 1 starts at (1 × 150 − 200, 0,
            // −300 + 40) = (−50, 0, −260), the point the calling test measures from.
            NavalVesselControl v = VesselTemplates.Spawn(c, new Vector3(i * 150f - 200f, 0f, -300f + i * 40f), Quat.Euler(0f, i * 25f, 0f),
                Allegiance.EnemyAllegiance)!;
            if (v.vesselType == VesselType.Submarine) v.SnapToVesselDepth(v.surfacedDepth);
            // A copy for each pass. The lambda below would otherwise capture the loop variable
            // itself, which all the vessels share and which is 4 by the time the scripts run.
            float phase = i;
            // The second value weaves slowly, out of step from vessel to vessel, the third is 0.5
            // for submarines only, and the last falls from 1 to 0.3 once t passes 20.
            v.SceneObject.AddComponent<ScriptedHelm>().script = t => (1f, MathF.Sin(t * 0.1f + phase), v.vesselType == VesselType.Submarine ? 0.5f : 0f, t > 20f ? 0.3f : 1f);
            vessels.Add(v);
        }
        Frames(1500, Step);
        return vessels.Select(v => v.thisTransform.Position).ToArray();
    }

    [Fact]
    public void Two_runs_of_the_same_scripted_battle_end_in_the_same_places()
    {
        Vector3[] a = RunScripted();
        Vector3[] b = RunScripted();
        // Exact equality with no tolerance: any rounding or ordering difference between the runs
        // fails here.
        Assert.Equal(a, b);
        // The two checks from here on make sure the vessels really moved, since two runs in which
        // nothing happened would also match.
        Assert.True(a[0].Y < -5f, "the submarine dived");
        Assert.True(Vector3.Distance(a[1], new Vector3(-50f, 0f, -260f)) > 50f, "the ship got under way");
    }

    [Fact]
    public void A_destroyed_ship_leaves_the_battle_breaks_up_and_its_pieces_sink()
    {
        CombatTestScene.CreateArena(withTerrain: true);
        // Spawned first so that this submarine, and not the ship about to be destroyed, is the
        // player's vessel.
        NavalVesselControl player = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(400f, 0f, 0f), Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, 300f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Frames(50, Step);
        // Three times the full health leaves no doubt that the blow is fatal, and the return value
        // must report it as such.
        Assert.True(ship.NavalVesselMajorCrash(ship.health * 3f, null, ship.thisTransform.Position, Vector3.Zero));
        Assert.True(ship.destroyed);
        Assert.DoesNotContain(ship, NavalVesselControl.LiveVessels);
        Assert.Contains(player, NavalVesselControl.LiveVessels);
        Frames(250, Step);   // five seconds: past the latest break-up
        Assert.True(ship.brokenApart);
        Assert.True(ship.isSinking);
        Assert.True(ship.crashGroupHolder!.ActiveInHierarchy);
        Assert.False(ship.masterCollidersHolder!.ActiveSelf);
        Assert.Equal(3, ship.crashSeparationBodies.Length);
        // The average height is taken after the break-up, so the drop measured over the next 30
        // seconds belongs to the separated pieces alone.
        float start = ship.crashSeperationTransforms.Average(p => p.Position.Y);
        Frames(1500, Step);
        float end = ship.crashSeperationTransforms.Average(p => p.Position.Y);
        Assert.True(end < start - 20f, $"pieces went from {start} to {end}");
        // The hull itself stays where it died: only its pieces move.
        Assert.True(ship.thisRigidbody!.IsKinematic);
    }

    [Fact]
    public void A_sinking_hull_with_no_health_left_is_finished_off_by_the_sea_bed()
    {
        CombatTestScene.CreateArena(withTerrain: true);
        NavalVesselControl player = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(800f, 0f, 0f), Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        // A ship settled on the island's slope with both guns under water and a sliver of health.
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(-450f, 0f, -150f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // The sampled height is relative to the terrain object, so the object's own Y is added to
        // get a world height.
        float bed = CombatServices.terrainManager!.SampleTerrainHeight(ship.thisTransform.Position) + CombatServices.terrainManager.thisTransform.Position.Y;
        // Puts the keel half a unit above the bed: the draught lifts the origin clear and 0.5 is
        // the gap left to sink through.
        ship.thisTransform.Position = new Vector3(-450f, bed + ship.vesselDraught + 0.5f, -150f);
        // Held kinematic for the first frame so that the hull can't drift off or touch bottom
        // before its health is cut.
        ship.thisRigidbody!.IsKinematic = true;
        Frames(1, Step);
        ship.currentHealth = 0.5f;
        ship.thisRigidbody.IsKinematic = false;
        Frames(10, Step);
        // Confirms the premise that the water is deep enough here; on a shallower bed the guns
        // might not be under.
        Assert.True(bed < -10f, $"the sea bed at {bed}");
        Assert.True(ship.destroyed);
        Assert.Same(CombatServices.terrainManager.thisTransform, ship.lastDamageTakenFrom);
        Assert.False(player.destroyed);
    }

    [Fact]
    public void Sight_lines_cross_the_island_at_bow_or_stern()
    {
        CombatTestScene.CreateArena(withTerrain: true);
        // Island at (−450, 150) of radius 380: two ships either side of it along x, and a pair with open water between.
        NavalVesselControl a = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(-900f, 0f, 150f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        NavalVesselControl b = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, 150f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        NavalVesselControl c = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, -600f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Frames(1, Step);
        // The line from a to b runs along z = 150 straight through the island's centre. The one
        // from b to c stays at x = 0, which is 450 from that centre and so outside the 380 radius.
        Assert.False(NavalVesselControl.AreVesselCenterssVisibleToOneAnother(a, b));
        Assert.False(NavalVesselControl.AreVesselsVisibleToOneAnother(a, b));
        Assert.True(NavalVesselControl.AreVesselCenterssVisibleToOneAnother(b, c));
        Assert.True(NavalVesselControl.AreVesselsVisibleToOneAnother(b, c));
        Assert.True(b.IsTargetVisibleToVessel(new Vector3(200f, 5f, 150f)));
        Assert.False(b.IsTargetVisibleToVessel(new Vector3(-900f, 5f, 150f)));

        // Side by side across a headland: the centres are hidden while the bows see past it.
        b.thisTransform.Rotation = Quat.Euler(0f, 90f, 0f);
        c.thisTransform.Rotation = Quat.Euler(0f, 90f, 0f);
        var headland = new SceneObject("Headland") { Layer = Layers.Terrain };
        // Halfway between z = 150 and z = −600. The box covers x from −10 to 10, so it blocks the
        // centre line at x = 0 but not a line between bows further out.
        headland.Transform.Position = new Vector3(0f, 0f, -225f);
        headland.AddComponent<Driftmark.Engine.Physics.BoxCollider>().Size = new Vector3(20f, 40f, 20f);
        Frames(1, Step);
        Assert.False(NavalVesselControl.AreVesselCenterssVisibleToOneAnother(b, c));
        Assert.True(NavalVesselControl.AreVesselsVisibleToOneAnother(b, c));
        // Nothing has moved since the check above passed, so the flag alone makes the vessel
        // invisible.
        c.destroyed = true;
        Assert.False(NavalVesselControl.AreVesselsVisibleToOneAnother(b, c));
    }
}
