/*
 * Drives NavalVesselCheckScript on a hand-built model and reads back which objects are active, the
 * throttle, the tube indexes and the part transforms. Each test starts from Make and adds just the
 * target or arrays it needs. The detail level and door choice tests call the script's methods
 * directly, while the throttle and spread tests let Frames run it, so those two depend on enough
 * frames passing.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

/// <summary>The vessel model check: detail levels by distance, the throttle keys, the door sets and the spread pieces.</summary>
public class NavalVesselCheckScriptTests : GameTest
{
    private static SceneObject[] Levels(int n) => Enumerable.Range(0, n).Select(i => new SceneObject("LOD" + i)).ToArray();

    /// <summary>
    /// Door, piece and target fields are left at their defaults, so a test that needs them must
    /// fill them before its first call or frame.
    /// </summary>
    private static NavalVesselCheckScript Make(VesselType type = VesselType.Submarine)
    {
        var model = new SceneObject("Model");
        var c = model.AddComponent<NavalVesselCheckScript>();
        c.thisTransform = model.Transform;
        c.vesselType = type;
        c.lodGroups = Levels(3);
        c.movingPartsLOD = new SceneObject("Moving");
        c.crashedPartsLOD = new SceneObject("Crashed");
        return c;
    }

    /// <summary>
    /// Each band includes its lower bound: 249.9 still shows level 0, while 250 already shows level
    /// 1. Level -1 matches no index in the loop, so at 750 every group must be off and the crashed
    /// parts take their place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(249.9f, 0, true)]
    [InlineData(250f, 1, true)]
    [InlineData(500f, 2, false)]
    [InlineData(749f, 2, false)]
    [InlineData(750f, -1, false)]
    public void The_distance_picks_one_detail_level_and_the_moving_parts_only_near(float distance, int level, bool moving)
    {
        NavalVesselCheckScript c = Make();
        c.lodTestDistance = distance;
        c.ShowDetailLevel();
        for (int i = 0; i < 3; i++) Assert.Equal(i == level, c.lodGroups[i].ActiveSelf);
        Assert.Equal(moving, c.movingPartsLOD!.ActiveSelf);
        Assert.Equal(level == -1, c.crashedPartsLOD!.ActiveSelf);
    }

    [Fact]
    public void Space_and_left_control_together_raise_the_throttle()
    {
        NavalVesselCheckScript c = Make();
        Host.Keys.Press(KeyCode.Space);
        Host.Keys.Press(KeyCode.LeftControl);
        Frames(30);
        Assert.True(c.engineInput > 0.4f, $"throttle {c.engineInput}");
        // Left control stays held, and alone it drives the throttle down. The exact comparison
        // with -0.25 works because the value stops at that reverse limit.
        Host.Keys.Release(KeyCode.Space);
        Frames(120);
        Assert.Equal(-0.25f, c.engineInput);
    }

    [Fact]
    public void A_target_astern_opens_the_stern_doors_unless_there_are_none()
    {
        NavalVesselCheckScript c = Make();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -100f);
        c.targetTransform = target.Transform;
        c.bowTorpedoDoors = Enumerable.Range(0, 4).Select(i => new SceneObject("Bow" + i).Transform).ToArray();
        c.NextDoor();
        Assert.Equal((1, 0), (c.nextBowTubeIndex, c.nextAftTubeIndex));
        // With two stern doors, the two calls take the aft index 0, 1, 0, back to where it began.
        // The bow index staying at 1 is what shows that the stern set was used.
        c.aftTorpedoDoors = Enumerable.Range(0, 2).Select(i => new SceneObject("Aft" + i).Transform).ToArray();
        c.NextDoor();
        c.NextDoor();
        Assert.Equal((1, 0), (c.nextBowTubeIndex, c.nextAftTubeIndex));
        target.Transform.Position = new Vector3(0f, 0f, 100f);
        // With the target ahead the bow set of four is used again: 1, 2, 3, then round to 0.
        for (int i = 0; i < 3; i++) c.NextDoor();
        Assert.Equal(0, c.nextBowTubeIndex);
    }

    [Fact]
    public void The_broken_pieces_spread_up_by_their_spacing_and_only_the_open_door_swings_out()
    {
        NavalVesselCheckScript c = Make();
        c.crashedParts = Enumerable.Range(0, 3).Select(i => new SceneObject("Piece" + i).Transform).ToArray();
        c.crashSeperationDist = 2f;
        c.bowTorpedoDoors = Enumerable.Range(0, 3).Select(i => new SceneObject("Door" + i).Transform).ToArray();
        c.bowTorpedoDoorSwings = [90f, 90f, 90f];
        c.bowTorpedoDoorSwingAxii = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        c.bowTorpedoDoorSpeed = 90f;
        Frames(90);
        Assert.Equal(new[] { 0f, 2f, 4f }, c.crashedParts.Select(p => p.Position.Y));
        // No NextDoor call was made, so the bow index is still 0 and door 0 is the open one. Only
        // the size of the turn is compared, not its axis.
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, c.bowTorpedoDoors[0].LocalRotation), 0.5f);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, c.bowTorpedoDoors[1].LocalRotation), 0.01f);
    }
}
