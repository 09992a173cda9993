/*
 * Checks how networked vessels are driven by room traffic, with a fake room service in place of a
 * server. The constructor builds the arena, the manager and a room of two. From there the tests
 * take one of two paths: they announce a vessel of actor 2 through Copy and raise calls or streams
 * on its view, or they instantiate a vessel of the local player and read what the fake recorded as
 * sent. Game time advances through Frames and the network clock is set by hand, so a lag is simply
 * the difference between the two numbers a test picks. The remaining tests compare template names
 * with the game's classes and the room server's lists.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Demo;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;
using Driftmark.Tests.Game.Combat;
using Driftmark.Tests.Game.Environment;
using static Driftmark.Tests.Game.Multiplayer.FakeRoomService;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>Networked vessels in the combat arena on a fake room service: the local player is actor 1 (blue), actor 2 (red) owns the copies.</summary>
public class MPNavalVesselControlTests : MultiplayerTest
{
    private const string Sub = "MP_Submarine_TenchClass";
    private const string Ship = "MP_Ship_FlowerClass";
    /// <summary>
    /// Gives every view made in a test its own id, because the manager's vessels are looked up by
    /// view id and a repeated one would point two views at the same entry. xUnit builds a new
    /// instance for each test, so the count starts again each time.
    /// </summary>
    private int _nextView = 2001;

    /// <summary>
    /// The templates have to be registered before a test creates a vessel, since both Copy and
    /// Manager.Instantiate find them by name. The room is entered last, once there is a manager;
    /// the teams given here are what ownerTeam is later expected to show.
    /// </summary>
    public MPNavalVesselControlTests()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        MultiplayerVesselTemplates.RegisterAll();
        CombatServices.isMultiplayerGame = true;
        CombatServices.gameManager = new RecordingGameManager();
        CreateManager();
        Rooms.EnterRoom(1, 2, Player(1, TeamSide.Blue, local: true), Player(2, TeamSide.Red));
    }

    /// <summary>Another player's vessel, as the service reports it.</summary>
    private (MPNavalVesselControl Twin, FakeView View) Copy(string template = Sub, Vector3 at = default)
    {
        // The owner is fixed at actor 2, which makes the vessel a copy for the local player. The
        // view joins the service's list before the event is raised, so it can already be found
        // there while the event is handled. The lookup by id at the end also proves that the
        // manager accepted the template: a dropped one has no entry to return.
        var view = new FakeView(_nextView++, 2, template, at, Quaternion.Identity);
        Rooms.views.Add(view);
        Rooms.RaiseInstantiated(view);
        return (Manager.Objects!.Vessels[view.ViewId], view);
    }

    /// <summary>
    /// Matches by the launching vessel, so torpedoes of other vessels may run at the same time.
    /// Single throws on none as well as on two, so a call that launched twice fails here too.
    /// </summary>
    private static Torpedo TorpedoOf(NavalVesselControl? v) => Torpedo.activeTorpedos!.Single(t => t.motherVessel == v);

    /// <summary>
    /// Arguments in the order the receiver reads them. The send time is a double in the last place,
    /// index 5, and the rows of BadCalls rely on that when they cut the array with [..5].
    /// </summary>
    private static RoomValue[] TorpedoCall(Vector3 from, Vector3 aim, float depth, double sent) =>
        [RoomValue.Of(true), RoomValue.Of(from), RoomValue.Of(Quaternion.Identity), RoomValue.Of(aim), RoomValue.Of(depth), RoomValue.Of(sent)];

    /// <summary>
    /// The lag is 100.3 - 100.0 = 0.3 s, which is 18 frames of a sixtieth of a second for the
    /// reference. No frame runs between the call and the measurement, so the replay must cover the
    /// whole distance while the call is being handled.
    /// </summary>
    [Fact]
    public void A_call_received_three_tenths_of_a_second_after_it_was_sent_launches_that_far_along_its_path()
    {
        var (copy, view) = Copy(at: new Vector3(0f, -10f, 0f));
        NavalVesselControl reference = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(-600f, -10f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // Kinematic, so that the reference vessel stays where it was put while the 18 frames run.
        reference.thisRigidbody!.IsKinematic = true;
        Frames(1);

        // The same torpedo launched here, then run for 0.3 s of game time.
        Vector3 refFrom = new(-300f, -5f, 100f), from = new(300f, -5f, 100f);
        reference.LaunchTorpedoAtPosition(true, refFrom, Quaternion.Identity, null, -5f, Vector3.UnitZ, 0);
        Frames(18);
        Rooms.NetworkTime = 100.3;
        Rooms.RaiseRpc(view, MPNavalVesselControl.launchTorpedoCall, TorpedoCall(from, Vector3.UnitZ, -5f, 100.0));

        // The two torpedoes start 600 m apart to keep out of each other's way, so the distances
        // run are compared and not the positions. The check that the reference ran over 5 m keeps
        // two torpedoes that never moved from passing as equal.
        Vector3 ran = TorpedoOf(copy.linkedNavalVessel).thisTransform.Position - from;
        Vector3 refRan = TorpedoOf(reference).thisTransform.Position - refFrom;
        Assert.True(refRan.Length() > 5f, $"the reference ran {refRan.Length()} m");
        Assert.True(Vector3.Distance(ran, refRan) < 0.05f, $"replay {ran}, reference {refRan}");
    }

    /// <summary>
    /// The aim is sent with length 3 and must arrive as a unit vector, and the running depth of -7
    /// differs from the launch height of -4, so neither can be mistaken for the other. Sent at the
    /// current network time, the call has no lag to make up.
    /// </summary>
    [Fact]
    public void A_replayed_torpedo_runs_on_the_heading_and_depth_it_was_sent_with_and_has_no_target()
    {
        var (copy, view) = Copy();
        Frames(1);
        Rooms.RaiseRpc(view, MPNavalVesselControl.launchTorpedoCall, TorpedoCall(new Vector3(200f, -4f, 0f), new Vector3(3f, 0f, 0f), -7f, Rooms.NetworkTime));
        Torpedo t = TorpedoOf(copy.linkedNavalVessel);
        Assert.Null(t.targetVessel);
        Assert.Equal(Vector3.UnitX, t.aimDirection);
        Assert.Equal(-7f, t.runningDepth);
    }

    /// <summary>
    /// The call carries the health itself and not a loss, hence the exact comparison with half of
    /// the full value. After -1 has sunk the vessel, the later -2 is still written to
    /// currentHealth, while the vessel stays marked as having had its death handled.
    /// </summary>
    [Fact]
    public void The_owners_health_below_zero_destroys_the_copy_once()
    {
        var (copy, view) = Copy(Ship);
        Frames(1);
        NavalVesselControl v = copy.linkedNavalVessel!;
        Rooms.RaiseRpc(view, MPNavalVesselControl.updateHealthCall, RoomValue.Of(v.health * 0.5f));
        Assert.Equal(v.health * 0.5f, v.currentHealth);
        Assert.False(v.destroyed);
        Rooms.RaiseRpc(view, MPNavalVesselControl.updateHealthCall, RoomValue.Of(-1f));
        Assert.True(v.destroyed);
        Rooms.RaiseRpc(view, MPNavalVesselControl.updateHealthCall, RoomValue.Of(-2f));
        Assert.Equal(-2f, v.currentHealth);
        Assert.True(v.deathHandled);
    }

    [Fact]
    public void The_other_replays_reach_the_vessel_with_their_lag()
    {
        var (copy, view) = Copy(Ship, new Vector3(0f, 0f, 0f));
        Frames(1);
        Rooms.NetworkTime = 100.5;
        Rooms.RaiseRpc(view, MPNavalVesselControl.launchDepthChargeCall,
            RoomValue.Of(new Vector3(300f, 1f, 0f)), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.Zero), RoomValue.Of(100.0));
        // Released at a height of 1 with a lag of 100.5 - 100.0 = 0.5 s, the charge must already
        // have dropped more than a metre when the call returns, as no frame runs in between.
        // Dropped staying at 0 shows that the arguments were accepted as they are.
        DepthCharge charge = Assert.Single(SceneObject.FindObjectsOfType<DepthCharge>(), c => c.running);
        Assert.True(charge.thisTransform.Position.Y < 0f, $"at {charge.thisTransform.Position} the charge has not fallen for half a second");
        Assert.Equal(0, Manager.Objects!.Dropped);
    }

    /// <summary>
    /// Each row spoils a call in one way: the count, the type, a value that is not finite, a place
    /// too far out or the name. Types are matched strictly, so 100f does not pass for the double
    /// send time, nor the whole number -1 for a float health. 3e5 is a finite number and is refused
    /// for its distance alone.
    /// </summary>
    public static TheoryData<string, string, RoomValue[]> BadCalls => new()
    {
        { "a missing argument", MPNavalVesselControl.launchTorpedoCall, TorpedoCall(new Vector3(200f, -4f, 0f), Vector3.UnitZ, -5f, 100)[..5] },
        { "a float for the send time", MPNavalVesselControl.launchTorpedoCall, [.. TorpedoCall(new Vector3(200f, -4f, 0f), Vector3.UnitZ, -5f, 100)[..5], RoomValue.Of(100f)] },
        { "not a number", MPNavalVesselControl.launchTorpedoCall, TorpedoCall(new Vector3(float.NaN, -4f, 0f), Vector3.UnitZ, -5f, 100) },
        { "an infinite depth", MPNavalVesselControl.launchTorpedoCall, TorpedoCall(new Vector3(200f, -4f, 0f), Vector3.UnitZ, float.NegativeInfinity, 100) },
        { "a torpedo from off the map", MPNavalVesselControl.launchTorpedoCall, TorpedoCall(new Vector3(0f, -4f, 3e5f), Vector3.UnitZ, -5f, 100) },
        { "a charge from off the map", MPNavalVesselControl.launchDepthChargeCall, [RoomValue.Of(new Vector3(3e5f, 0f, 0f)), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.Zero), RoomValue.Of(100.0)] },
        { "a shell from off the map", MPNavalVesselControl.fireDeckGunCall, [RoomValue.Of(new Vector3(3e5f, 3f, 0f)), RoomValue.Of(Vector3.UnitX), RoomValue.Of(new Vector3(3e5f, 0f, 300f)), RoomValue.Of(100.0)] },
        { "an unknown call", "Rpc_ScuttleEveryone", [RoomValue.Of(1f)] },
        { "a whole number for health", MPNavalVesselControl.updateHealthCall, [RoomValue.Of(-1)] },
        { "health not a number", MPNavalVesselControl.updateHealthCall, [RoomValue.Of(float.NaN)] },
        { "a rotation for a vector", MPNavalVesselControl.fireDeckGunCall, [RoomValue.Of(Vector3.Zero), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.One), RoomValue.Of(100.0)] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_that_does_not_fit_its_name_is_dropped_whole(string why, string method, RoomValue[] args)
    {
        var (copy, view) = Copy();
        Frames(1);
        float health = copy.linkedNavalVessel!.currentHealth;
        Rooms.RaiseRpc(view, method, args);
        // The torpedo list may be null as well as empty when nothing was launched, and the pattern
        // accepts both. With the two pools and the health below, this covers what the known calls
        // could have changed.
        Assert.True(Torpedo.activeTorpedos is not { Count: > 0 } && Pools.SpawnedCount(WeaponPools.DeckGunPool) == 0 &&
                    Pools.SpawnedCount(WeaponPools.DepthChargePool) == 0, why);
        Assert.Equal(health, copy.linkedNavalVessel.currentHealth);
        // One for the whole call, however many of its arguments are bad.
        Assert.Equal(1, Manager.Objects!.Dropped);
    }

    /// <summary>
    /// The names are spelled out here instead of taken from the constants, so a renamed call, which
    /// the other side would no longer know, fails the test. Health is sent without a time; the
    /// other three end with the network time, 250.125, as a double.
    /// </summary>
    [Fact]
    public void The_owner_sends_each_call_with_its_arguments_in_order_and_its_network_time()
    {
        MPNavalVesselControl own = Manager.Instantiate(Sub, new Vector3(0f, -10f, 0f), Quaternion.Identity)!.GetComponent<MPNavalVesselControl>()!;
        Assert.True(own.isMine);
        Assert.Equal(1, own.ownerID);
        Rooms.NetworkTime = 250.125;
        Quaternion r = Quat.Euler(0f, 30f, 0f);
        own.Cmd_UpdatePlayerVesselHealth(40f);
        own.Cmd_FireDeckGunAtTargetPosition(Vector3.One, Vector3.UnitX, new Vector3(9f, 0f, 9f));
        own.Cmd_LaunchDepthChargeAtPoint(Vector3.UnitY, r, Vector3.UnitZ);
        own.Cmd_LaunchTorpedoAtPosition(false, Vector3.UnitX, r, Vector3.UnitZ, -6f);
        RoomValue t = RoomValue.Of(250.125);
        Assert.Equal(
        [
            ("Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(40f)]),
            ("Rpc_FireDeckGunAtTargetPosition", [RoomValue.Of(Vector3.One), RoomValue.Of(Vector3.UnitX), RoomValue.Of(new Vector3(9f, 0f, 9f)), t]),
            ("Rpc_LaunchDepthChargeAtPoint", [RoomValue.Of(Vector3.UnitY), RoomValue.Of(r), RoomValue.Of(Vector3.UnitZ), t]),
            ("Rpc_LaunchTorpedoAtPosition", [RoomValue.Of(false), RoomValue.Of(Vector3.UnitX), RoomValue.Of(r), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(-6f), t]),
        ], Rooms.rpcs.Select(c => (c.Method, c.Args)));
    }

    /// <summary>
    /// Writing is tied to the service's tick and not to the frame: three more frames on the same
    /// tick add nothing, and one frame after the tick moves on adds one stream. The length is 4
    /// inputs, 1 flag, 3 numbers of look and 3 of camera, which makes 11, plus position, rotation
    /// and velocity for 14.
    /// </summary>
    [Fact]
    public void The_owner_streams_the_eleven_values_in_order_then_the_pose_once_per_tick()
    {
        MPNavalVesselControl own = Manager.Instantiate(Ship, new Vector3(10f, 0f, 20f), Quaternion.Identity)!.GetComponent<MPNavalVesselControl>()!;
        Frames(1);
        Assert.Single(Rooms.streams);
        Frames(3); // the same tick: nothing more
        Assert.Single(Rooms.streams);
        Rooms.tick++;
        Frames(1);
        Assert.Equal(2, Rooms.streams.Count);
        RoomValue[] v = Rooms.streams[^1].Values;
        Assert.Equal(MPNavalVesselControl.streamValues, v.Length);
        Vector3 cam = CombatServices.cameraControl!.cameraTransform.Position;
        NavalVesselControl vessel = own.linkedNavalVessel!;
        // The vessel wrote its own inputs and the camera's flattened heading into the twin this frame.
        Vector3 look = own.playerLookDirection;
        Assert.Equal(1f, look.Length(), 3);
        // The flag has a small margin below zero: an engine input of 0 counts as going forward,
        // -0.5 does not.
        Assert.Equal(vessel.engineInput >= -0.01f, own.goingFwd);
        Assert.Equal(
        [
            RoomValue.Of(own.playerEngineInput), RoomValue.Of(own.playerBouyancyInput), RoomValue.Of(own.playerPitchInput), RoomValue.Of(own.playerYawInput),
            RoomValue.Of(own.goingFwd), RoomValue.Of(look.X), RoomValue.Of(look.Y), RoomValue.Of(look.Z), RoomValue.Of(cam.X), RoomValue.Of(cam.Y), RoomValue.Of(cam.Z),
            RoomValue.Of(vessel.thisRigidbody!.Position), RoomValue.Of(vessel.thisRigidbody.Rotation), RoomValue.Of(vessel.thisRigidbody.Velocity),
        ], v);
    }

    /// <summary>
    /// Builds the 11 values, or 14 when a pose is given, since both lengths are valid on arrival.
    /// The other three inputs are fixed and differ from one another, so a reader that swaps two of
    /// them is caught.
    /// </summary>
    private static RoomValue[] Stream(float engine, Vector3 look, Vector3 cam, Vector3? pose = null, Vector3 velocity = default) =>
    [
        RoomValue.Of(engine), RoomValue.Of(0.5f), RoomValue.Of(-0.25f), RoomValue.Of(0.75f), RoomValue.Of(engine >= -0.01f),
        RoomValue.Of(look.X), RoomValue.Of(look.Y), RoomValue.Of(look.Z), RoomValue.Of(cam.X), RoomValue.Of(cam.Y), RoomValue.Of(cam.Z),
        .. pose is Vector3 p ? new[] { RoomValue.Of(p), RoomValue.Of(Quaternion.Identity), RoomValue.Of(velocity) } : [],
    ];

    /// <summary>
    /// The inputs and camera are on the twin as soon as the stream is handled, but the vessel's
    /// engine follows only in the next frame. A stream of 11 values is taken without a pose, so
    /// hasOwnerPose stays false.
    /// </summary>
    [Fact]
    public void A_copy_takes_the_owners_inputs_and_camera_and_drives_its_vessel_with_them()
    {
        var (copy, view) = Copy(Ship);
        Frames(1);
        Rooms.RaiseStream(view, Stream(0.9f, Vector3.UnitX, new Vector3(1f, 2f, 3f)));
        Assert.Equal((0.9f, 0.5f, -0.25f, 0.75f, true), (copy.playerEngineInput, copy.playerBouyancyInput, copy.playerPitchInput, copy.playerYawInput, copy.goingFwd));
        Assert.Equal(Vector3.UnitX, copy.playerLookDirection);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.otherplayerCamPos);
        Assert.False(copy.hasOwnerPose);
        Frames(1);
        Assert.Equal(0.9f, copy.linkedNavalVessel!.engineInput);
        Assert.Empty(Rooms.streams); // a copy never writes
    }

    /// <summary>
    /// In the pose row the first eleven values are good and must still be refused, as a stream is
    /// taken whole or not at all. The last row puts a float at index 4, where the flag belongs.
    /// </summary>
    public static TheoryData<string, RoomValue[]> BadStreams => new()
    {
        { "ten values", Stream(0.9f, Vector3.UnitX, Vector3.One)[..10] },
        { "not a number", Stream(float.NaN, Vector3.UnitX, Vector3.One) },
        { "an infinite camera", Stream(0.9f, Vector3.UnitX, new Vector3(0f, float.PositiveInfinity, 0f)) },
        { "a pose not a number", Stream(0.9f, Vector3.UnitX, Vector3.One, new Vector3(float.NaN, 0f, 0f)) },
        { "a float for the flag", [.. Stream(0.9f, Vector3.UnitX, Vector3.One)[..4], RoomValue.Of(1f), .. Stream(0.9f, Vector3.UnitX, Vector3.One)[5..]] },
    };

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void A_stream_that_does_not_fit_is_dropped_whole(string why, RoomValue[] values)
    {
        var (copy, view) = Copy(Ship);
        Frames(1);
        Rooms.RaiseStream(view, values);
        // These are the values of a copy that has received nothing. The rows send an engine input
        // or camera different from them, so a stream applied in part would show.
        Assert.True(copy.playerEngineInput == 0f && copy.otherplayerCamPos == Vector3.Zero && !copy.hasOwnerPose, why);
        Assert.Equal(1, Manager.Objects!.Dropped);
    }

    [Fact]
    public void A_leavers_vessel_stays_with_its_owner_and_team_known()
    {
        var (copy, view) = Copy(Ship);
        Frames(1);
        Assert.Equal((2, (int)TeamSide.Red, false), (copy.ownerID, copy.ownerTeam, copy.isMine));
        // Taken before the room's list is replaced, because the nickname is compared at the end,
        // when the player is no longer listed.
        RoomPlayer leaver = Rooms.CurrentRoom!.Players[1];
        Rooms.CurrentRoom = Rooms.CurrentRoom with { Players = [Rooms.CurrentRoom.Players[0]] };
        // The view now names no owner, yet the copy must go on reporting actor 2 and red, so it
        // cannot depend on the view or the player list for them once the owner has gone.
        view.OwnerActorNumber = 0;
        Rooms.RaisePlayerLeft(leaver);
        Rooms.RaiseStream(view, Stream(0.5f, Vector3.UnitZ, Vector3.Zero)); // in flight when the owner left
        Frames(5);
        Assert.True(copy.IsAlive());
        Assert.Equal((2, (int)TeamSide.Red), (copy.ownerID, copy.ownerTeam));
        Assert.Equal(leaver.NickName, Manager.GetPlayerNickName(2));
    }

    [Fact]
    public void Only_the_networked_vessel_templates_are_built_for_another_player()
    {
        int before = SceneObject.FindObjectsOfType<NavalVesselControl>().Count;
        // Near misses that must not be built: a vessel outside the networked set, a submarine
        // class under the ship prefix, a number for a class, wrong letter case and the name of a
        // pool. Each counts as one drop, hence the 6 below.
        foreach (string name in new[] { "Ships/Ship_FlowerClass", "MP_Ship_TenchClass", "MP_Ship_5", "MP_Ship_flowerclass", "Pool Torpedo", "" })
        {
            var view = new FakeView(_nextView++, 2, name, Vector3.Zero, Quaternion.Identity);
            Rooms.RaiseInstantiated(view);
            Assert.False(MultiplayerVesselTemplates.IsVesselTemplate(name), name);
        }
        Assert.Equal(before, SceneObject.FindObjectsOfType<NavalVesselControl>().Count);
        Assert.Equal(6, Manager.Objects!.Dropped);
        // The same rule holds for the local player's own vessels: the name is refused before the
        // service is asked to instantiate anything.
        Assert.Null(Manager.Instantiate("Ships/Ship_FlowerClass", Vector3.Zero, Quaternion.Identity));
        Assert.Empty(Rooms.instantiated);
    }

    [Fact]
    public void Every_class_has_a_networked_template_whose_twin_serves_its_vessel()
    {
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values)
        {
            string name = MultiplayerVesselTemplates.TemplateName(info.vesselClass, info.vesselType);
            Assert.StartsWith(info.vesselType == VesselType.Submarine ? "MP_Submarine_" : "MP_Ship_", name);
            Assert.True(MultiplayerVesselTemplates.IsVesselTemplate(name), name);
            SceneObject o = Resources.Load(name)!.Instantiate(new Vector3(0f, 0f, 0f), Quaternion.Identity);
            MPNavalVesselControl twin = o.GetComponent<MPNavalVesselControl>()!;
            // Twin and vessel must point at each other, since inputs and calls pass between them
            // in both directions.
            Assert.Same(o.GetComponent<NavalVesselControl>(), twin.linkedNavalVessel);
            Assert.Same(twin, twin.linkedNavalVessel!.mpNavalVesselControl);
            // Removed at once because no frame runs in this loop, and the next class is spawned at
            // the same place.
            SceneObject.DestroyImmediate(o);
        }
    }

    [Fact]
    public void The_room_server_takes_exactly_the_games_networked_vessel_templates()
    {
        // Every class of the game by its kind, and nothing else: the server's lists are the game's classes.
        var game = VesselClassCatalog.All.Values.Select(i => MultiplayerVesselTemplates.TemplateName(i.vesselClass, i.vesselType)).ToHashSet();
        // The server keeps class lists of its own, so a class added to the game has to be added
        // there as well. Both sets are sorted before comparing because a set has no order of its
        // own.
        var server = RoomService.Protocol.VesselTemplates.ShipClasses.Select(c => RoomService.Protocol.VesselTemplates.ShipPrefix + c)
            .Concat(RoomService.Protocol.VesselTemplates.SubmarineClasses.Select(c => RoomService.Protocol.VesselTemplates.SubmarinePrefix + c)).ToHashSet();
        Assert.Equal(game.Order(), server.Order());
        Assert.Equal(Enum.GetValues<VesselClass>().Length - 1, server.Count); // every class but None
        Assert.Equal((MultiplayerVesselTemplates.ShipPrefix, MultiplayerVesselTemplates.SubmarinePrefix),
            (RoomService.Protocol.VesselTemplates.ShipPrefix, RoomService.Protocol.VesselTemplates.SubmarinePrefix));
        foreach (string name in game)
        {
            Assert.True(RoomService.Protocol.VesselTemplates.IsNetworkedVessel(name), name);
            // Swaps the prefix and keeps the class, so MP_Ship_FlowerClass becomes
            // MP_Submarine_FlowerClass. The server must refuse it, which shows that it checks
            // class and kind together.
            string otherKind = name.StartsWith(MultiplayerVesselTemplates.ShipPrefix, StringComparison.Ordinal)
                ? MultiplayerVesselTemplates.SubmarinePrefix + name[MultiplayerVesselTemplates.ShipPrefix.Length..]
                : MultiplayerVesselTemplates.ShipPrefix + name[MultiplayerVesselTemplates.SubmarinePrefix.Length..];
            Assert.False(RoomService.Protocol.VesselTemplates.IsNetworkedVessel(otherKind), otherKind);
        }
    }

    /// <summary>
    /// The stamp, in milliseconds, is used only on an iPhone with a negative network time. 2500
    /// gives 2.5 s; a negative stamp first has 4294967295 added, so -1000 gives 4294966.295 s. A
    /// positive time on an iPhone, or any time on a desktop, is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.IPhone, -5.0, -1000, (4294967295.0 - 1000) / 1000)]
    [InlineData(DevicePlatform.IPhone, -5.0, 2500, 2.5)]
    [InlineData(DevicePlatform.IPhone, 12.5, -1000, 12.5)]
    [InlineData(DevicePlatform.Desktop, -5.0, -1000, -5.0)]
    public void An_iphone_whose_clock_reads_negative_takes_the_servers_stamp(DevicePlatform platform, double networkTime, int stamp, double expected)
    {
        PlatformServices.Device = new FakeDevice(platform, "Test GPU", 2048, 8192);
        var (copy, _) = Copy();
        Rooms.NetworkTime = networkTime;
        Rooms.ServerTimestamp = stamp;
        Assert.Equal(expected, copy.GetNetworkTime(), 9);
    }

    [Fact]
    public void A_copy_is_drawn_smoothly_onto_the_owners_hull_and_put_there_when_far_off()
    {
        var (copy, view) = Copy(Ship, Vector3.Zero);
        Frames(1);
        Rigidbody rb = copy.linkedNavalVessel!.thisRigidbody!;
        // Distance over the water only, so that a difference in height does not count as being off
        // the owner's position.
        static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });

        Vector3 owner = new(6f, 0f, 0f);
        Rooms.RaiseStream(view, Stream(0f, Vector3.UnitZ, Vector3.Zero, owner));
        float worstStep = 0f, last = Flat(rb.Position, owner);
        // 150 steps of 0.02 s make 3 s. Closing 6 m in that time needs about 0.04 m a step, so the
        // limit of 0.3 m leaves room for a faster start but not for a jump. Only steps towards the
        // owner are measured.
        for (int i = 0; i < 150; i++)
        {
            Frames(1, 0.02f);
            float now = Flat(rb.Position, owner);
            worstStep = MathF.Max(worstStep, last - now);
            last = now;
        }
        Assert.True(last < 0.3f, $"still {last} m off after 3 s");
        Assert.True(worstStep < 0.3f, $"a step of {worstStep} m is a jump");

        // Now about 200 m away, the copy must be there after a single frame. The owner's 4 m/s
        // adds no more than 0.08 m in that frame, well inside the 1 m allowed.
        Vector3 far = new(200f, 0f, -50f);
        Rooms.RaiseStream(view, Stream(0f, Vector3.UnitZ, Vector3.Zero, far, new Vector3(0f, 0f, 4f)));
        Frames(1, 0.02f);
        Assert.True(Flat(rb.Position, far) < 1f, $"{rb.Position} is not near {far}");
    }
}
