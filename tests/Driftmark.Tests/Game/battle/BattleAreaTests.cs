/*
 * Opens each multiplayer area with the multiplayer switch on and no room joined, then compares the
 * gameplay manager's fields with the area's catalogue entry. The constructor raises the switch
 * before a test loads anything, and Dispose lowers it and clears the preview request, since both
 * are statics that would reach later tests. Further tests probe the spawn points with the physics
 * capsule of the second deployment and check the preview's vessels and camera.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The three battle areas built as a multiplayer battle with no room: the scene builder fills the gameplay manager's
/// multiplayer fields from the area's block, the automatic second deployment would find every spawn point clear, and
/// the preview opens an area to look at it.
/// </summary>
public class BattleAreaTests : BattleTest
{
    public static TheoryData<string> Areas => new(LevelScenes.Areas);

    public BattleAreaTests() => GameManager.isMultiplayerGame = true;

    public override void Dispose()
    {
        GameManager.isMultiplayerGame = false;
        AreaPreview.requestedSpawnSet = null;
        base.Dispose();
    }

    /// <summary>
    /// Anything the scene reads while it is built, such as the multiplayer switch or the preview's
    /// spawn set, has to be set before this call. Two frames run after the load, so the new scene
    /// has been stepped before it is inspected.
    /// </summary>
    private void Open(string area)
    {
        GameScenes.RegisterAll();
        Load(area);
        Host.Step(2);
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_area_block_fills_the_gameplay_managers_multiplayer_fields(string area)
    {
        Open(area);
        MultiplayerAreaInfo info = LevelCatalog.Get(area)!.multiplayer!;
        Assert.True(Gpm.isMultiplayer);
        // A multiplayer battle has no campaign level behind it.
        Assert.Null(Gpm.currentLevelData);
        // Each array must have exactly as many places as its name says, from two up to eight.
        Assert.Equal([2, 4, 6, 8], new[] { Gpm.twoPlayerSpawnLocations, Gpm.fourPlayerSpawnLocations, Gpm.sixPlayerSpawnLocations, Gpm.eightPlayerSpawnLocations }.Select(s => s.Length));
        for (int i = 0; i < 8; i++)
        {
            // Of the four sets, the largest is compared point by point: X to two decimals, and the
            // block's heading against the yaw to one.
            Assert.Equal(info.eightPlayerSpawnLocations[i].Position.X, Gpm.eightPlayerSpawnLocations[i].Position.X, 2);
            Assert.Equal(info.eightPlayerSpawnLocations[i].heading, Gpm.eightPlayerSpawnLocations[i].EulerAngles.Y, 1);
        }
        Assert.Equal(info.multiplayerOilWell.Position.X, Gpm.multiplayerOilWellTransform!.Position.X, 2);
        // The ring waits for the first deployment, just above the water round the well.
        Assert.False(Gpm.oilWellRing!.ActiveSelf);
        Assert.Equal(0.33f, Gpm.oilWellRingTransform!.Position.Y, 3);
        Vector3 look = Gpm.multiplayerWaitingCameraTransform!.Forward;
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; 0.999 allows about 2.5 degrees.
        Vector3 toWell = Vector3.Normalize(Gpm.multiplayerOilWellTransform.Position - Gpm.multiplayerWaitingCameraTransform.Position);
        Assert.True(Vector3.Dot(look, toWell) > 0.999f, "the waiting view looks at the well");

        // Notices slide in during play, while the four results take the full screen with a wait of
        // 4 seconds. The checks below hold the two groups to those shapes and require a text for
        // all ten.
        CheckPoint?[] notices = [Gpm.mpLevelStartCP, Gpm.mpOilWellControlTakenCP, Gpm.mpOilWellControlEnemyTakenCP, Gpm.mpOilWellControlLostCP, Gpm.mpOilWellControlEnemyLostCP, Gpm.playerFledBattleFieldCP];
        CheckPoint?[] results = [Gpm.mpOilWellControlVictoryCP, Gpm.mpOilWellControlDefeatCP, Gpm.mpVictoryByEnemyFleetSunkCP, Gpm.mpDefeatByFleetSunkCP];
        Assert.All(notices, cp => Assert.Equal(CheckPointMessageType.SlidingMessage, cp!.messageType));
        Assert.All(results, cp => Assert.Equal((CheckPointType.MessageTriggered, CheckPointMessageType.FullScreenMessage, 4f, true),
            (cp!.checkPointType, cp.messageType, cp.waitTime, cp.hasWaitTime)));
        Assert.All(notices.Concat(results), cp => Assert.False(string.IsNullOrWhiteSpace(cp!.checkPointStartMessage)));
        Assert.Null(Gpm.infoEnemyClosingIn);
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void Nothing_in_the_scene_lies_in_the_capsule_the_second_deployment_waits_on(string area)
    {
        Open(area);
        // Covers all 20 points of the four sets.
        foreach (Transform[] set in new[] { Gpm.twoPlayerSpawnLocations, Gpm.fourPlayerSpawnLocations, Gpm.sixPlayerSpawnLocations, Gpm.eightPlayerSpawnLocations })
            foreach (Transform p in set)
            {
                // The capsule lies along the point's heading, from half a length behind it to half
                // a length ahead, with the clearance as its radius. A point turned the wrong way
                // can therefore fail even where its centre is free.
                Vector3 along = p.Forward * LevelChecks.DeploymentHalfLength;
                Assert.False(Physics.CheckCapsule(p.Position - along, p.Position + along, LevelChecks.DeploymentClearance), $"{area}: {p.Name} is not clear");
            }
    }

    [Fact]
    public void A_preview_shows_the_ring_a_spawn_set_manned_blue_and_red_and_the_waiting_view()
    {
        // Has to come before Open, because the area is built during the load.
        AreaPreview.requestedSpawnSet = 8;
        Open(LevelScenes.BaseCharlie);
        AreaPreview preview = SceneObject.Find("Area Preview")!.GetComponent<AreaPreview>()!;
        Assert.True(Gpm.oilWellRing!.ActiveSelf);
        Assert.Equal(8, preview.vessels.Count);
        for (int i = 0; i < 8; i++)
        {
            // Precision 0 compares whole units, looser than for the spawn points, as these are
            // vessels in a scene that has already run.
            Assert.Equal(Gpm.eightPlayerSpawnLocations[i].Position.X, preview.vessels[i].thisTransform.Position.X, 0);
            // The first half of the set is the player's side and the second half the enemy's, so 0
            // to 3 against 4 to 7.
            Assert.Equal(i < 4 ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance, preview.vessels[i].allegiance);
        }
        // After ten more frames the camera must sit exactly on the waiting view, so nothing else
        // may be steering it.
        Host.Step(10);
        Assert.Equal(Gpm.multiplayerWaitingCameraTransform!.Position, CameraControl.control!.cameraTransform.Position);
        // An exception that only reached the log would leave the checks above green.
        Assert.DoesNotContain(Log.RecentLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
