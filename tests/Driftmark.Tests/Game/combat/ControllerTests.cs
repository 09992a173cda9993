/*
 * Builds small test vessels, drives them through fake sliders, scripted keys and network twins,
 * and reads back the state their controller computes each frame. A vessel is configured while it
 * is being made; stepping a frame then lets it start and take its side, and later frames read
 * input and update detail levels. Outside multiplayer the first vessel to start becomes the
 * player's, so several tests make one just to fill that place. The battle screen and input backend
 * are shared statics, replaced before each test.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>The vessel's creation, set-up and frame: registry, current vessel, AI cadence, input and detail levels.</summary>
public class ControllerTests : GameTest
{
    private readonly RecordingGameManager _gm = new();
    private readonly ScriptedInput _keys = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test begins with an empty
    /// call log and no keys pressed.
    /// </summary>
    public ControllerTests()
    {
        CombatServices.gameManager = _gm;
        Input.Backend = _keys;
    }

    /// <summary>
    /// The side is assigned before configure runs, so a test's own set-up can still override it.
    /// </summary>
    private static NavalVesselControl Vessel(string name, VesselType type = VesselType.Ship, Allegiance side = Allegiance.EnemyAllegiance,
        Action<NavalVesselControl>? configure = null, float x = 0f) =>
        TestVessels.Make(name, type, new Vector3(x, 0f, 0f), v => { v.allegiance = side; configure?.Invoke(v); });

    [Fact]
    public void The_first_vessel_to_start_is_the_players_and_links_the_camera_while_later_ones_keep_their_side()
    {
        var terrain = CombatTestTerrain.Create(1000f, 4, 50f, Vector3.Zero, 0f, 0f);
        // Set before any vessel is made, so the multipliers are in place when the vessels take
        // them up at the start.
        terrain.enemyOffensiveMulti = 2f;
        terrain.enemyDefensiveMulti = 0.5f;
        // Made as an enemy on purpose: it must end up on the player's side and keep multipliers of
        // 1, in spite of the side it was given.
        NavalVesselControl first = Vessel("First", side: Allegiance.EnemyAllegiance);
        NavalVesselControl second = Vessel("Second", side: Allegiance.EnemyAllegiance, x: 200f);
        NavalVesselControl third = Vessel("Third", side: Allegiance.NeutralAllegiance, x: 400f);
        Frames(1);
        Assert.Same(first, NavalVesselControl.currentNavalVessel);
        Assert.Equal(Allegiance.PlayerAllegiance, first.allegiance);
        Assert.Contains("Hud First", _gm.calls);
        Assert.Equal(Allegiance.EnemyAllegiance, second.allegiance);
        Assert.Equal(Allegiance.NeutralAllegiance, third.allegiance);
        // Enemies are scaled by the level's terrain manager; the player and neutrals are not.
        Assert.Equal((2f, 0.5f), (second.offensiveMultiplier, second.defensiveMultiplier));
        Assert.Equal((1f, 1f), (first.offensiveMultiplier, first.defensiveMultiplier));
        Assert.Equal((1f, 1f), (third.offensiveMultiplier, third.defensiveMultiplier));
        // The registry lists vessels in the order they were made.
        Assert.Equal(new[] { first, second, third }, NavalVesselControl.activeNavalVeseels);
        Assert.Contains("Blip Second", _gm.calls);
        Assert.Contains("Reticle Second", _gm.calls);
        Assert.Contains("All Third", _gm.calls);
    }

    [Fact]
    public void A_vessel_whose_object_is_removed_leaves_the_live_list()
    {
        NavalVesselControl first = Vessel("First");
        NavalVesselControl second = Vessel("Second", x: 200f);
        Frames(1);
        SceneObject.Destroy(second.SceneObject);
        Frames(2);
        Assert.Equal(new[] { first }, NavalVesselControl.activeNavalVeseels);
    }

    [Fact]
    public void Consecutive_vessels_start_their_ai_cycle_on_consecutive_frames()
    {
        // The counter has six places: the sixth vessel gets 5 and the seventh wraps round to 0,
        // which spreads the decisions over different frames.
        int[] counters = Enumerable.Range(0, 7).Select(i => Vessel("V" + i, x: i * 100f).aiFrameCounter).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0 }, counters);
    }

    [Fact]
    public void An_ai_vessel_decides_once_every_interval_plus_one_frames()
    {
        // Takes the player's place, so that the next vessel is run by the computer.
        Vessel("Player");
        NavalVesselControl ai = Vessel("Ai", x: 200f);
        NavalVesselControl marker = Vessel("Marker", x: 400f);
        ai.aiFrameCounter = 0;
        var decisions = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            // Used as a probe. A decision clears this field, so it is set again before each frame,
            // and finding it null afterwards means that the vessel decided in that frame.
            ai.sonarAttackingVessel = marker;
            Frames(1);
            if (ai.sonarAttackingVessel == null) decisions.Add(frame);
        }
        // From a counter of 0 the first decision falls on the sixth frame, index 5, and then on
        // every sixth: 5, 11, 17.
        Assert.Equal(new[] { 5, 11, 17 }, decisions);
    }

    [Fact]
    public void Paused_vessels_read_no_input_but_keep_their_bookkeeping()
    {
        // The curve falls from 1 at 0 to 0 at 1, so a visibility of 0.5 further down means it was
        // read at its midpoint.
        NavalVesselControl player = Vessel("Player", configure: v => v.visibilityDepthCurve = Driftmark.Engine.Mathematics.AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // Kinematic, so that buoyancy can't shift the hull from the height set below while the
        // frames run.
        player.thisRigidbody!.IsKinematic = true;
        Frames(1);
        // A time scale of 0.1 already counts as paused; it need not reach zero.
        Time.TimeScale = 0.1f;
        ((FakeSlider)_gm.enginePowerSlider!).value = 0.6f;
        player.thisTransform.Position = new Vector3(0f, -5f, 0f);
        Frames(30);
        Assert.Equal(0f, player.engineInput);   // the throttle as the first frame left it, the moved slider ignored
        Assert.Equal(0.5f, player.surfaceVisibility, 1e-4f);
        Time.TimeScale = 1f;
        Frames(1);
        // Once time runs at full speed a single frame is enough to pick up the waiting slider:
        // (0.6 − 0.2) / 0.8 = 0.5.
        Assert.Equal(0.5f, player.engineInput, 1e-5f);
    }

    [Fact]
    public void The_first_vessel_works_out_the_deck_gun_range_and_later_ones_keep_it()
    {
        Vessel("First");
        Assert.Equal(1212.8f * 1212.8f, NavalVesselControl.maxShootingDistanceSqr, 1212.8f * 1212.8f * 1e-4f);
        // A value the calculation wouldn't give, so finding it unchanged shows that the second
        // vessel left the range alone.
        NavalVesselControl.maxShootingDistanceSqr = 5f;
        Vessel("Second", x: 100f);
        Assert.Equal(5f, NavalVesselControl.maxShootingDistanceSqr);
    }

    [Fact]
    public void The_centre_of_mass_moves_by_its_offset_from_where_the_hulls_colliders_put_it()
    {
        // The hull's collider hangs on a child off the origin, as the templates build it.
        NavalVesselControl v = Vessel("Hull", configure: h =>
        {
            var hull = new SceneObject("Hull collider") { Layer = Layers.Vessels };
            hull.Transform.SetParent(h.SceneObject.Transform, false);
            hull.Transform.LocalPosition = new Vector3(0f, 2f, -3f);
            hull.AddComponent<BoxCollider>().Size = new Vector3(8f, 6f, 60f);
            h.centerOfMassOffset = new Vector3(0f, -1f, 0.5f);
        });
        Frames(1);
        // The collider alone would put the centre at (0, 2, −3); adding the offset (0, −1, 0.5)
        // gives (0, 1, −2.5). Replacing the centre with the offset, or measuring from the origin,
        // would fail.
        Vector3 centre = v.thisRigidbody!.CenterOfMass;
        Assert.Equal(0f, centre.X, 1e-4f);
        Assert.Equal(1f, centre.Y, 1e-4f);
        Assert.Equal(-2.5f, centre.Z, 1e-4f);
    }

    /// <summary>
    /// With n colliders the first n − 1 ignore one another, which makes (n − 1)(n − 2) / 2 pairs:
    /// none for one or two, 1 for three and 3 for four. The last collider still meets the rest.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    public void Sub_colliders_ignore_each_other_except_the_last(int count, int pairs)
    {
        var colliders = new List<Collider>();
        NavalVesselControl v = Vessel("Hull", configure: h =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("C" + i) { Layer = Layers.Vessels };
                o.Transform.SetParent(h.SceneObject.Transform, false);
                colliders.Add(o.AddComponent<BoxCollider>());
            }
            h.vesselSubColliders = colliders.ToArray();
        });
        int ignored = 0;
        // Starting j at i + 1 counts each pair once and never sets a collider against itself.
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                if (Physics.GetIgnoreCollision(colliders[i], colliders[j])) ignored++;
        Assert.Equal(pairs, ignored);
        // With a single collider the first and the last are the same object, so the check is left
        // out for that row.
        Assert.False(count > 1 && Physics.GetIgnoreCollision(colliders[0], colliders[count - 1]));
    }

    /// <summary>
    /// Two straight pieces meet at 0.2, the stop position. Below it the slider runs from −0.25 to
    /// 0; above it the throttle is (slider − 0.2) / 0.8, so 0.6 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.25f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_throttle_slider_maps_onto_astern_to_full_ahead(float slider, float engine)
    {
        NavalVesselControl player = Vessel("Player");
        Frames(1);
        // Linking the camera put the slider at the vessel's throttle.
        Assert.Equal(0.2f, ((FakeSlider)_gm.enginePowerSlider!).value, 1e-6f);
        ((FakeSlider)_gm.enginePowerSlider!).value = slider;
        Frames(1);
        Assert.Equal(engine, player.engineInput, 1e-5f);
    }

    [Fact]
    public void Silent_running_holds_a_high_throttle_at_half_and_moves_the_slider_there()
    {
        NavalVesselControl player = Vessel("Player", VesselType.Submarine);
        var slider = (FakeSlider)_gm.enginePowerSlider!;
        Frames(1);
        // Unrestrained this would be (0.9 − 0.2) / 0.8 = 0.875, well above the half throttle that
        // silent running permits.
        slider.value = 0.9f;
        player.EngageSilentRunning(true);
        Frames(10);
        Assert.Equal(0.5f, player.engineInput, 1e-5f);
        // Half throttle lies at 0.2 + 0.5 × 0.8 = 0.6 on the slider. Reading animatedTo shows that
        // the handle was sent there through SetValue and not placed instantly.
        Assert.Equal(0.6f, slider.animatedTo, 1e-5f);
    }

    [Fact]
    public void Without_a_touch_screen_the_keyboard_drives_throttle_ballast_and_planes()
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { isTouchDevice = false };
        // Ballast starts from 0 so that its rise over the half second can be read directly.
        NavalVesselControl player = Vessel("Player", VesselType.Submarine, configure: v => v.bouyantInput = 0f);
        Frames(1);
        _keys.Press(KeyCode.Space);
        _keys.Press(KeyCode.UpArrow);
        Frames(30);
        // The tolerance of 0.02 is a little more than one frame's change at this rate, 1/60 or
        // about 0.017.
        Assert.Equal(0.5f, player.bouyantInput, 0.02f);          // 1 per second
        // Exact, because the slider is given the vessel's own value to display.
        Assert.Equal(player.bouyantInput, ((FakeSlider)_gm.ballastTanksSlider!).value);
        Assert.Equal(0.5f, player.engineInput, 0.02f);           // from 0, 1 per second
        Assert.True(player.pitchInput > 0.5f);                   // the "Vertical" axis as it stands
        _keys.Release(KeyCode.Space);
        _keys.Press(KeyCode.LeftControl);
        Frames(60);
        // A full second downward from 0.5 would end at −0.5; stopping at −0.25 shows the astern
        // limit.
        Assert.Equal(-0.25f, player.engineInput, 1e-5f);
    }

    [Theory]
    // height, pitch, buoyancy after one second from 0.5 (submerged depth −10)
    [InlineData(-20f, -1f, 0.83f)]   // deep, bow up: the tanks blow slowly
    [InlineData(-20f, 0f, 0f)]       // deep and level: they flood
    [InlineData(-20f, 1f, 0f)]
    [InlineData(-5f, -1f, 1f)]       // shallow: up rises, down dives, level holds
    [InlineData(-5f, 1f, 0f)]
    [InlineData(-5f, 0f, 0.5f)]
    public void Without_direct_control_the_ballast_follows_the_pitch_control(float y, float pitch, float buoyancy)
    {
        NavalVesselControl player = TestVessels.Make("Player", VesselType.Submarine, new Vector3(0f, y, 0f), v => v.bouyantInput = 0.5f);
        // Holds the height for the whole second, because the rule under test depends on whether
        // the boat is above or below its submerged depth.
        player.thisRigidbody!.IsKinematic = true;
        // Negative pitch is bow up. At −20 that adds only about 0.33 in the second, while at −5
        // the same input takes the tanks from 0.5 to full.
        _gm.pitch = pitch;
        Frames(60);
        Assert.Equal(buoyancy, player.bouyantInput, 0.02f);
    }

    [Fact]
    public void Touching_a_control_drops_the_drawn_path()
    {
        NavalVesselControl player = Vessel("Player");
        Frames(1);
        player.userProvidedPath.Add(new Vector3(0f, 0f, 500f));
        // Adding points to the list is not enough; this call tells the vessel to begin following
        // them.
        player.NewPathWasSet();
        Frames(5);
        Assert.True(player.userProvidedPathFlag);
        Assert.Equal(1f, player.engineInput); // the path, not the controls, drives the throttle toward its far point
        ((FakeSlider)_gm.enginePowerSlider!).isBeingTouched = true;
        // One frame of contact is enough, even though the slider's value has not changed: the
        // touch itself returns control to the player.
        Frames(1);
        Assert.False(player.userProvidedPathFlag);
        Assert.Contains("CameraReset", _gm.calls);
    }

    [Fact]
    public void Detail_levels_follow_the_camera_and_other_vessels_never_use_the_finest()
    {
        var fake = new FakeCamera();
        CombatServices.cameraControl = fake;
        Transform cam = fake.cameraTransform;
        SceneObject[] Groups(NavalVesselControl v)
        {
            var groups = Enumerable.Range(0, 3).Select(i => new SceneObject("LOD" + i)).ToArray();
            foreach (SceneObject g in groups) g.Transform.SetParent(v.SceneObject.Transform, false);
            return groups;
        }
        // The distances are the far limits of the three groups, so a camera 600 away falls past
        // 400 and within 1000, into group 2.
        NavalVesselControl player = Vessel("Player", configure: v => { v.lodGroups = Groups(v); v.lodGroupDistances = new[] { 100f, 400f, 1000f }; });
        NavalVesselControl other = Vessel("Other", x: 50f, configure: v => { v.lodGroups = Groups(v); v.lodGroupDistances = new[] { 100f, 400f, 1000f }; });
        var parts = new SceneObject("Parts");
        other.movingPartsHolder = parts;
        Frames(1);
        // Gives the index of the visible group only when exactly one is on, and −1 otherwise, so
        // two groups left on together would fail the test.
        int Active(NavalVesselControl v) => Array.FindIndex(v.lodGroups, g => g.ActiveSelf && v.lodGroups.Count(x => x.ActiveSelf) == 1);
        // Brings both vessels to a consistent start, with only the current group on, so that the
        // later checks see the controller's own switching and not the state the groups were
        // created in.
        foreach (SceneObject g in player.lodGroups.Concat(other.lodGroups)) g.SetActive(false);
        player.lodGroups[player.currentLodIndex].SetActive(true);
        other.lodGroups[other.currentLodIndex].SetActive(true);

        cam.Position = new Vector3(0f, 0f, 10f);
        Frames(1);
        Assert.Equal(0, player.currentLodIndex);
        // The camera is about 51 from this vessel, inside the first limit of 100, yet it gets
        // group 1 because the finest is kept for the player's vessel.
        Assert.Equal(1, other.currentLodIndex);
        Assert.Equal(1, Active(other));
        Assert.True(parts.ActiveSelf);

        cam.Position = new Vector3(0f, 0f, 600f);
        Frames(1);
        Assert.Equal(2, player.currentLodIndex);
        Assert.Equal(2, Active(player));
        Assert.False(parts.ActiveSelf);     // moving parts hidden beyond 300

        cam.Position = new Vector3(0f, 0f, 5000f);
        Frames(1);
        Assert.Equal(0, player.currentLodIndex); // beyond every distance the first group shows
    }

    /// <summary>
    /// Each row holds the four framing values as fractions of the length, in the order z offset, y
    /// offset, base offset and greatest height, with separate figures for ships and submarines.
    /// </summary>
    [Theory]
    [InlineData(VesselType.Ship, -1f, 0.4615f, -0.4f, 0.7692f)]
    [InlineData(VesselType.Submarine, -0.7894f, 0.2631f, -0.3158f, 0.4736f)]
    public void Camera_framing_follows_the_length(VesselType type, float z, float y, float b, float h)
    {
        // The length has to be set in configure, since the framing is worked out from it while the
        // vessel is being set up.
        NavalVesselControl v = Vessel("V", type, configure: c => c.vesselLength = 100f);
        Assert.Equal(new[] { z * 100f, y * 100f, b * 100f, h * 100f },
            new[] { v.orbitCameraZOffset, v.orbitCameraYOffset, v.orbitBaseOffSet, v.maxHeightOffset });
        Assert.Equal(100f, v.obstacleCheckDistance);
    }

    [Fact]
    public void Set_up_takes_its_geometry_from_the_launch_points_and_does_without_them()
    {
        NavalVesselControl ship = Vessel("Ship", configure: v =>
        {
            var rail = new SceneObject("Rail");
            rail.Transform.SetParent(v.SceneObject.Transform, false);
            // Parented without keeping its world position, so this is measured in the vessel's own
            // space.
            rail.Transform.LocalPosition = new Vector3(0f, 1f, -29f);
            v.depthChargeLaunchPoints = new[] { rail.Transform };
        });
        NavalVesselControl bare = Vessel("Bare", x: 100f);
        NavalVesselControl sub = Vessel("Sub", VesselType.Submarine, x: 200f);
        Frames(1);
        // The value is the rail's own z with its sign, so a rail astern gives a negative length. A
        // vessel with no launch points gets 0.
        Assert.Equal(-29f, ship.hullHalfLength, 1e-4f);
        Assert.Equal(0f, bare.hullHalfLength);
        Assert.Equal(0f, sub.bowTubesOffset);
        // There are no deck guns to span here, and the angle must still come out as a number and
        // not as NaN or infinity.
        Assert.True(float.IsFinite(bare.deckGunSpanAngle));
    }

    [Fact]
    public void In_multiplayer_sides_come_from_ownership_and_team_and_inputs_travel_through_the_twin()
    {
        var mp = new FakeMultiplayer { localTeam = 1 };
        CombatServices.isMultiplayerGame = true;
        CombatServices.multiplayer = mp;
        var mine = new FakeTwin(mine: true, actor: 1, team: 1);
        var mate = new FakeTwin(mine: false, actor: 2, team: 1);
        var foe = new FakeTwin(mine: false, actor: 3, team: 2);
        // The sides given to all three are the reverse of what ownership and team imply, so each
        // must be corrected: own and same-team vessels become the player's, the other team's the
        // enemy.
        NavalVesselControl own = Vessel("Own", side: Allegiance.EnemyAllegiance, configure: v => v.mpNavalVesselControl = mine);
        NavalVesselControl friend = Vessel("Friend", side: Allegiance.EnemyAllegiance, configure: v => v.mpNavalVesselControl = mate, x: 200f);
        NavalVesselControl enemy = Vessel("Enemy", side: Allegiance.PlayerAllegiance, configure: v => v.mpNavalVesselControl = foe, x: 400f);
        Frames(1);
        Assert.Equal(Allegiance.PlayerAllegiance, own.allegiance);
        Assert.Equal(Allegiance.PlayerAllegiance, friend.allegiance);
        Assert.Equal(Allegiance.EnemyAllegiance, enemy.allegiance);
        Assert.Contains("Recolour", _gm.calls);
        // Only the local player's own vessel gets a button; a team mate shares the side but not
        // the controls.
        Assert.Contains("Button Own", _gm.calls);
        Assert.DoesNotContain("Button Friend", _gm.calls);
        Assert.Contains("Indicator Enemy", _gm.calls);
        Assert.Null(NavalVesselControl.currentNavalVessel);   // multiplayer deployment chooses it

        // The owner writes its inputs to the twin; the other copies take them from theirs.
        ((FakeSlider)_gm.enginePowerSlider!).value = 1f;
        // Stands for what arrived from the other player. The frame below must copy it into the
        // enemy vessel instead of reading the local sliders.
        foe.playerYawInput = -0.7f;
        foe.playerEngineInput = 0.4f;
        foe.goingFwd = true;
        Frames(1);
        // Full slider gives full throttle, and the owner's twin receives the result together with
        // the forward flag.
        Assert.Equal(1f, mine.playerEngineInput);
        Assert.True(mine.goingFwd);
        Assert.Equal(-0.7f, enemy.yawInput);
        Assert.Equal(0.4f, enemy.engineInput);
    }

    [Fact]
    public void Inputs_from_the_network_are_held_to_their_ranges_and_a_non_number_keeps_the_last()
    {
        CombatServices.isMultiplayerGame = true;
        CombatServices.multiplayer = new FakeMultiplayer();
        var foe = new FakeTwin(mine: false, actor: 3, team: 2);
        NavalVesselControl enemy = Vessel("Enemy", VesselType.Submarine, configure: v => v.mpNavalVesselControl = foe);
        enemy.thisRigidbody!.IsKinematic = true;
        // Ordinary values come first, so that there is a last good input to fall back on when the
        // bad ones arrive.
        foe.playerEngineInput = 0.6f;
        foe.playerBouyancyInput = 0.4f;
        foe.playerPitchInput = 0.3f;
        foe.playerYawInput = -0.2f;
        Frames(1);
        Assert.Equal((0.6f, 0.4f, 0.3f, -0.2f), (enemy.engineInput, enemy.bouyantInput, enemy.pitchInput, enemy.yawInput));

        foe.playerEngineInput = 7f;
        foe.playerBouyancyInput = float.NaN;
        foe.playerPitchInput = float.NegativeInfinity;
        foe.playerYawInput = -3f;
        Frames(3);
        // Finite values beyond the range are clamped, 7 to 1 and −3 to −1. NaN and negative
        // infinity are refused, so buoyancy stays at 0.4 and pitch at 0.3; the infinity is not
        // turned into −1.
        Assert.Equal((1f, 0.4f, 0.3f, -1f), (enemy.engineInput, enemy.bouyantInput, enemy.pitchInput, enemy.yawInput));
        Assert.True(Log.Contains("refused"));
        // The tanks the physics step fills from the buoyancy input stay a number.
        enemy.thisRigidbody.IsKinematic = false;
        Frames(3, 0.02f);
        Assert.True(float.IsFinite(enemy.ballastTanksOccupancyPercentage));
    }
}
