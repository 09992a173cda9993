/*
 * Loads missions from prepared player data and compares the vessels, checkpoints and HUD items
 * that result with the layout they came from. Expected places and classes are read from the level
 * catalog, so most assertions follow the content when it changes. The player data must be in place
 * before the scene loads, because loading is when the fleet is built. The story tests skip the
 * scene and create a GamePlayManager alone, to see only which fleet it picks.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>A mission is built from the save: its fleet and enemies at the layout's places, with the roles of its kind.</summary>
public class LevelSetupTests : BattleTest
{
    /// <summary>
    /// Gives the first layout of the kind on the first island, so it matches a mission only when
    /// that one is played.
    /// </summary>
    private LayoutInfo Layout(LevelType type) => LevelCatalog.Get(LevelScenes.RunwaySingle)!.layouts.First(l => l.levelType == type);

    private static void At(ScenePointInfo expected, NavalVesselControl v)
    {
        Vector3 p = v.thisTransform.Position;
        // Within the first frame's way: the computer's vessels get under way at once.
        Assert.Equal(expected.Position.X, p.X, 0.5f);
        Assert.Equal(expected.Position.Z, p.Z, 0.5f);
        // DeltaAngle takes the short way round, so 359.8 against 0 counts as 0.2 and not as almost
        // a full turn.
        Assert.Equal(0f, Driftmark.Engine.Mathematics.Mathf.DeltaAngle(expected.heading, v.thisTransform.EulerAngles.Y), 0.5f);
    }

    [Fact]
    public void The_saved_fleet_and_the_layouts_enemies_start_at_their_places_with_their_sides_and_stances()
    {
        // The treasure hunt: two corvettes, the first of them on a patrol.
        Play(LevelType.TreasureHuntMission, fleet: new[] { VesselClass.FlowerClass, VesselClass.TenchClass, VesselClass.FlowerClass });
        LayoutInfo layout = Layout(LevelType.TreasureHuntMission);

        Assert.Equal(3, Gpm.playerVessels.Count);
        for (int i = 0; i < 3; i++)
        {
            // The order of the saved fleet decides the places: entry i starts at location i.
            At(layout.playerFleetLocations[i], Gpm.playerVessels[i]);
            Assert.Equal(Allegiance.PlayerAllegiance, Gpm.playerVessels[i].allegiance);
            // Same and not Equal: the vessel must hold the save's own entry, and a copy with equal
            // values would fail.
            Assert.Same(GameGlobals.playerData!.playerFleetForLevel[i], Gpm.playerVessels[i].navalVesselData);
        }
        Assert.Equal(VesselClass.TenchClass, Gpm.playerVessels[1].vesselClass);
        Assert.Same(Gpm.playerVessels[0], NavalVesselControl.currentNavalVessel);

        Assert.Equal(layout.enemies.Length, Gpm.enemyVessels.Count);
        for (int i = 0; i < layout.enemies.Length; i++)
        {
            At(layout.enemies[i].location, Gpm.enemyVessels[i]);
            Assert.Equal(layout.enemies[i].vesselClass, Gpm.enemyVessels[i].vesselClass);
            Assert.Equal(layout.enemies[i].stance, Gpm.enemyVessels[i].vesselStance);
            Assert.Equal(Allegiance.EnemyAllegiance, Gpm.enemyVessels[i].allegiance);
        }
        Assert.NotNull(Gpm.enemyVessels[0].patrolPath);
        Assert.Equal(3, Gpm.enemyVessels[0].patrolPath!.patrolPoints.Length);
        // Flowers and a Tench: each class's template taken once.
        Assert.Equal(new[] { VesselClass.FlowerClass, VesselClass.TenchClass }, Gpm.vesselTemplateClasses);
        // Every vessel got its items: a blip each, a button and a reticle for the player's.
        Assert.Equal(5, Gm.navalVesselBlips.Count);
        Assert.Equal(3, Gm.navalVesselButtons.Count);
        // The three of the fleet and the two enemies.
        Assert.Equal(5, Gm.allNavalVessels.Count);
    }

    [Fact]
    public void Saved_health_is_a_share_of_the_class_health_and_nothing_saved_keeps_it_full()
    {
        GameScenes_RegisterFleet(new VesselData(VesselClass.TenchClass, 50f), new VesselData(VesselClass.FlowerClass, 0f),
            new VesselData(VesselClass.FlowerClass, float.NaN));
        // Saved health is in percent: 50 becomes half of the class's health.
        Assert.Equal(0.5f * Gpm.playerVessels[0].health, Gpm.playerVessels[0].currentHealth, 0.01f);
        // A saved 0 and a saved NaN both count as nothing saved. Used as a share, 0 would start
        // the vessel with no health and NaN would spread into its current health.
        Assert.Equal(Gpm.playerVessels[1].health, Gpm.playerVessels[1].currentHealth);
        Assert.Equal(Gpm.playerVessels[2].health, Gpm.playerVessels[2].currentHealth);
    }

    private void GameScenes_RegisterFleet(params VesselData[] fleet)
    {
        RegisterScenes();
        var data = new PlayerData { currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = LevelType.ConquerStrategicLocation, variant = 1 } };
        data.playerFleetForLevel.AddRange(fleet);
        // Has to come before Load, which builds the vessels from this data.
        GameGlobals.playerData = data;
        Load(LevelScenes.RunwaySingle);
    }

    [Theory]
    [InlineData(0)]   // variant 0 would index layout −1
    [InlineData(7)]   // the island has one layout of the kind
    [InlineData(-40)]
    public void A_saved_variant_the_scene_does_not_have_plays_the_first_layout(int variant)
    {
        Play(LevelType.ConvoyAmbush, variant);
        Assert.Equal(LevelType.ConvoyAmbush, Gpm.currentLevelData!.levelType);
        // Variants count from 1 and layouts from 0. Saved values of 0, 7 and -40 would point to
        // -1, 6 and -41, and all end at the first layout.
        Assert.Equal(0, Gpm.levelIndex);
        Assert.Contains(Log.RecentLines, l => l.Contains("is not in this scene", StringComparison.Ordinal));
        // The ambush's three enemies show that the layout was really built and not merely chosen.
        Assert.Equal(3, Gpm.enemyVessels.Count);
    }

    [Fact]
    public void Fleet_entries_without_a_class_a_template_or_a_place_stay_in_port()
    {
        // One entry for each reason to stay behind: null, no class, a value outside the enum, a
        // class without a template and, last, a good vessel too far down the list. A place goes by
        // the index in the saved list, so the skipped entries before the Flower do not move it up.
        var fleet = new List<VesselData?>
        {
            new VesselData(VesselClass.TenchClass, 100f), null, new VesselData(VesselClass.None, 100f),
            new VesselData((VesselClass)99, 100f), new VesselData(VesselClass.KiloClass, 100f), new VesselData(VesselClass.FlowerClass, 100f),
        };
        RegisterScenes();
        var data = new PlayerData { currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = LevelType.BreakOutMission, variant = 1 } };
        data.playerFleetForLevel.AddRange(fleet!);
        GameGlobals.playerData = data;
        Load(LevelScenes.RunwaySingle);

        // Only the Tench has a class with a template and a start location (the Flower is sixth, and there are four).
        Assert.Single(Gpm.playerVessels);
        Assert.Equal(VesselClass.TenchClass, Gpm.playerVessels[0].vesselClass);
        Assert.Equal(6, data.playerFleetForLevel.Count); // the save keeps them all
        Host.Step(10);
    }

    [Fact]
    public void A_convoy_escort_adds_the_protected_convoy_last_and_the_fleet_escorts_it()
    {
        Play(LevelType.ConvoyEscort);
        LayoutInfo layout = Layout(LevelType.ConvoyEscort);
        // The convoy is added after the fleet, so the last index finds it whatever the fleet's
        // size.
        NavalVesselControl convoy = Gpm.playerVessels[^1];
        Assert.Same(convoy, Gpm.convoyVessel);
        // Two vessels of the fleet and the convoy.
        Assert.Equal(3, Gpm.playerVessels.Count);
        At(layout.convoyEscortLocation!, convoy);
        Assert.Equal(Allegiance.PlayerProtectionAllegiance, convoy.allegiance);
        Assert.Equal(VesselStance.IgnoreAll, convoy.vesselStance);
        Assert.Equal(15f, convoy.maxSpeedSurfaced);
        // Health comes from the layout and not from the vessel's class.
        Assert.Equal(layout.convoyHealth, convoy.health);
        Assert.Equal(layout.escortPath!.points.Length, convoy.patrolPath!.patrolPoints.Length);
        // Take(2) leaves out the convoy itself, which has nothing to escort.
        Assert.All(Gpm.playerVessels.Take(2), v => Assert.Same(convoy, v.escortedVessel));
        Assert.Equal(LevelType.ConvoyEscort, Gpm.levelType);
    }

    [Fact]
    public void A_convoy_ambush_points_the_first_checkpoint_red_at_the_convoy_and_the_others_escort_it()
    {
        // Stops before the HUD has come in, while the first checkpoint is still the current one.
        Play(LevelType.ConvoyAmbush, untilHudIn: false);
        NavalVesselControl convoy = Gpm.enemyVessels[0];
        CheckPoint first = Gpm.currentLevelData!.checkPoints[0];
        Assert.True(first.isTargetIndicatorRed);
        // The target is the vessel's own transform, so the marker moves along with the convoy. The
        // next assertion checks that the HUD's manager was given the same one.
        Assert.Same(convoy.thisTransform, first.checkPointTarget);
        Assert.Same(convoy.thisTransform, Gm.currentCheckPointTransform);
        Assert.Equal(500f, convoy.health);
        // The convoy is the first enemy, a rule the level files are held to, so the escorts start
        // at the second.
        Assert.All(Gpm.enemyVessels.Skip(1), e => Assert.Same(convoy, e.escortedVessel));
    }

    [Fact]
    public void A_treasure_hunter_starts_submerged_and_a_checkpoint_aimed_at_an_enemy_follows_the_vessel()
    {
        Play(LevelType.TreasureHuntMission);
        NavalVesselControl sub = Gpm.playerVessels[0];
        // Gives the submarine time to go down.
        GameSeconds(10f);
        // Y falls with depth, so being deeper than submergedDepth means a smaller number.
        Assert.True(sub.thisTransform.Position.Y < sub.submergedDepth, $"the submarine is at {sub.thisTransform.Position.Y}");
        Assert.Equal(0f, sub.bouyantInput, 0.1f);

        Play(LevelType.ConquerOilWellLocation);
        // A second Play replaces the mission, so Gpm is read again here. Checkpoint 1 aims at the
        // first enemy, and once the HUD is in, the current target is that same vessel.
        Assert.Same(Gpm.enemyVessels[0].thisTransform, Gpm.currentLevelData!.checkPoints[1].checkPointTarget);
        Assert.Same(Gpm.enemyVessels[0].thisTransform, Gm.currentCheckPointTransform);
    }

    [Fact]
    public void Each_single_player_level_counts_in_the_preferences_from_zero()
    {
        Play(LevelType.ConquerStrategicLocation);
        // The default of -1 tells a missing key from a count of 0: the first level must have
        // written the 0 itself.
        Assert.Equal(0, Prefs.GetInt("SPGameCount", -1));
        Play(LevelType.ConquerStrategicLocation);
        Assert.Equal(1, Prefs.GetInt("SPGameCount", -1));
        Assert.False(Gpm.informMPGameDuringSP);
    }

    [Theory]
    [InlineData(1, new[] { VesselClass.FlowerClass })]
    [InlineData(6, new[] { VesselClass.FlowerClass, VesselClass.TenchClass })]
    [InlineData(12, new[] { VesselClass.FlowerClass, VesselClass.TenchClass, VesselClass.BritannicClass })]
    public void Story_levels_sail_their_own_fleets(int story, VesselClass[] expected)
    {
        // The saved fleet is a lone Kilo, a class in none of the expected lists, so any use of the
        // save would show.
        GamePlayManager gpm = StoryManager(story, new List<VesselData> { new(VesselClass.KiloClass, 100f) });
        Assert.Equal(expected, gpm.vesselDataForLevel.Select(v => v.vesselClass));
    }

    [Fact]
    public void The_last_story_level_swaps_the_first_two_vessels_of_a_copy_unless_an_oberon_leads()
    {
        var saved = new List<VesselData> { new(VesselClass.TenchClass, 100f), new(VesselClass.FlowerClass, 80f) };
        GamePlayManager gpm = StoryManager(16, saved);
        // Tench, Flower becomes Flower, Tench.
        Assert.Equal(new[] { VesselClass.FlowerClass, VesselClass.TenchClass }, gpm.vesselDataForLevel.Select(v => v.vesselClass));
        Assert.Equal(VesselClass.TenchClass, saved[0].vesselClass); // the saved order stays

        Assert.Single(StoryManager(16, new List<VesselData> { new(VesselClass.TenchClass, 100f) }).vesselDataForLevel); // nothing to swap
        var oberon = new List<VesselData> { new(VesselClass.OberonClass, 100f), new(VesselClass.FlowerClass, 80f) };
        // With an Oberon in front nothing is swapped and the saved list itself is used, hence
        // Same.
        Assert.Same(oberon, StoryManager(16, oberon).vesselDataForLevel);
        var fifteen = new List<VesselData> { new(VesselClass.FlowerClass, 100f), new(VesselClass.TenchClass, 80f) };
        // The first two could be swapped here, but level 15 leaves them, so the swap belongs to
        // level 16.
        Assert.Same(fifteen, StoryManager(15, fifteen).vesselDataForLevel);
    }

    /// <summary>A gameplay manager in a scene without story layouts: it picks its fleet, finds no layout and builds nothing.</summary>
    private static GamePlayManager StoryManager(int story, List<VesselData> saved)
    {
        BattleScope.Create();
        // For a story mission the variant carries the number of the story level.
        var data = new PlayerData { currentlyPlayingLevel = new GameLevelData { levelType = LevelType.StoryMission, variant = story } };
        data.playerFleetForLevel = saved;
        // Set before the component is added, since the manager picks its fleet from this data
        // while being added; no frame is stepped before the tests read it.
        GameGlobals.playerData = data;
        var o = new SceneObject("GamePlayManager");
        GamePlayManager gpm = o.AddComponent<GamePlayManager>();
        // Confirms that no layout was found, so the tests see the choice of fleet without any
        // vessels being built.
        Assert.Null(gpm.currentLevelData);
        return gpm;
    }
}
