/*
 * Exercises how a vessel takes damage and dies: which hits count, how much health they cost, and
 * what follows when health drops below zero. Most tests build a vessel through Target, strike it
 * through NavalVesselMajorCrash, and then read its health, its flags and what the recording game
 * manager and explosions noted. Tests that depend on set-up or on elapsed time step the simulation
 * with Frames; about 60 frames make one second. The multiplayer tests swap in fakes through the
 * static CombatServices, which the vessels share, so services have to be in place before the hit
 * they should observe.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

public class DamageTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both recorders start empty
    /// and counts never carry over from another test.
    /// </summary>
    private readonly RecordingGameManager _gm = new();
    private readonly RecordingExplosions _explosions = new();

    public DamageTests()
    {
        // The base constructor has already run by now, so these assignments replace whatever it
        // may have put in the two services.
        CombatServices.gameManager = _gm;
        CombatServices.explosionEffects = _explosions;
    }

    /// <summary>
    /// Two explosion points, 10 units fore and aft, are fitted before the caller's configure runs,
    /// so a test can still override them. Their number matters: the destruction test expects one
    /// spawned explosion per point, and a hull with no points does not break apart.
    /// </summary>
    private static NavalVesselControl Target(Action<NavalVesselControl>? configure = null) =>
        TestVessels.Make("Target", VesselType.Ship, Vector3.Zero, v =>
        {
            v.navalVesselExplosionPoints = new[] { Child(v, "E0", new Vector3(0f, 0f, -10f)), Child(v, "E1", new Vector3(0f, 0f, 10f)) };
            configure?.Invoke(v);
        });

    /// <summary>
    /// The position is set after parenting, so it is measured from the vessel and moves with it.
    /// </summary>
    private static Transform Child(NavalVesselControl v, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(v.SceneObject.Transform, false);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>
    /// Each call returns a new object with no parent. It therefore has no owning vessel, leaving
    /// the layer alone to decide whether the hit counts, and it never matches an earlier source in
    /// the one-second repeat check.
    /// </summary>
    private static Transform Source(int layer)
    {
        var o = new SceneObject("Source") { Layer = layer };
        return o.Transform;
    }

    [Fact]
    public void Half_the_damage_times_the_defensive_multiplier_comes_off_the_health()
    {
        NavalVesselControl v = Target(t => t.defensiveMultiplier = 1f);
        // Health starts at 100, and 100 × 1 × 0.5 takes off 50. The next hit takes 40 × 0.5 × 0.5
        // = 10, leaving 40; it is counted straight away because it comes from another source.
        Assert.True(v.NavalVesselMajorCrash(100f, Source(Layers.SurfaceEffects), Vector3.Zero, Vector3.Zero));
        Assert.Equal(50f, v.currentHealth);
        v.defensiveMultiplier = 0.5f;
        Assert.True(v.NavalVesselMajorCrash(40f, Source(Layers.Terrain), Vector3.Zero, Vector3.Zero));
        Assert.Equal(40f, v.currentHealth);
    }

    [Fact]
    public void The_same_source_within_a_second_counts_once_and_another_source_counts_at_once()
    {
        NavalVesselControl v = Target();
        Transform torpedo = Source(Layers.SurfaceEffects);
        Assert.True(v.NavalVesselMajorCrash(20f, torpedo, Vector3.Zero, Vector3.Zero));
        Assert.False(v.NavalVesselMajorCrash(20f, torpedo, Vector3.Zero, Vector3.Zero));
        Assert.True(v.NavalVesselMajorCrash(20f, Source(Layers.SurfaceEffects), Vector3.Zero, Vector3.Zero));
        // Two of the three hits count, each costing 20 × 0.5 = 10, so 100 falls to 80. The return
        // value of the call is what tells a counted hit from a refused one.
        Assert.Equal(80f, v.currentHealth);
        // The frame forgets the last source once a second has passed.
        Frames(70);
        Assert.Null(v.lastDamageTakenFrom);
    }

    [Fact]
    public void Sources_are_checked_by_layer_and_owner()
    {
        NavalVesselControl v = Target();
        NavalVesselControl shooter = TestVessels.Make("Shooter", VesselType.Ship, new Vector3(0f, 0f, 100f));
        NavalVesselControl fishing = TestVessels.Make("Fishing", VesselType.Ship, new Vector3(0f, 0f, 200f), f => f.vesselClass = VesselClass.FishingBoat1Class);
        Frames(1); // set-up marks the fishing boat

        Assert.False(v.NavalVesselMajorCrash(10f, Source(0), Vector3.Zero, Vector3.Zero));          // no owner
        // The default layer refused the ownerless source just above; the same layer passes here
        // only because the part hangs under a vessel.
        var part = new SceneObject("Part") { Layer = Layers.Default };
        part.Transform.SetParent(shooter.SceneObject.Transform, false);
        Assert.True(v.NavalVesselMajorCrash(10f, part.Transform, Vector3.Zero, Vector3.Zero));      // owned through its root
        Assert.False(v.NavalVesselMajorCrash(10f, fishing.thisTransform, Vector3.Zero, Vector3.Zero)); // fishing boats do no harm
        Assert.True(v.NavalVesselMajorCrash(10f, null, Vector3.Zero, Vector3.Zero));                // no source at all
        // A terrain source normally counts, so the refusal that follows can only come from the
        // vessel being a prop.
        v.MakeVesselAProp();
        Assert.False(v.NavalVesselMajorCrash(10f, Source(Layers.Terrain), Vector3.Zero, Vector3.Zero));
    }

    [Theory]
    [InlineData(WeaponKind.Torpedo)]
    [InlineData(WeaponKind.DeckGunShell)]
    [InlineData(WeaponKind.DepthCharge)]
    [InlineData(WeaponKind.NavalMine)]
    public void A_hit_from_every_kind_of_weapon_damages(WeaponKind kind)
    {
        // Built on the default layer as a careless template would be: the weapon puts itself where its hits count.
        NavalVesselControl v = Target();
        InertWeapon w = InertWeapon.Make(kind, new Vector3(0f, 0f, 5f), layer: 0);
        Assert.Equal(Layers.SurfaceEffects, w.SceneObject.Layer);
        // The weapon has no launcher here, so the hit is accepted for its layer. It costs 30 × 0.5
        // = 15, leaving 85.
        Assert.True(v.NavalVesselMajorCrash(30f, w.thisTransform, w.thisTransform.Position, Vector3.Zero));
        Assert.Equal(85f, v.currentHealth);
    }

    [Fact]
    public void Health_below_zero_destroys_once_and_exactly_zero_survives()
    {
        NavalVesselControl v = Target();
        Frames(1);
        // Calls recorded during set-up are dropped, so the Remove entries checked below must come
        // from the destruction.
        _gm.calls.Clear();
        // 200 × 0.5 = 100 brings health to exactly zero, which the vessel survives. The next hit
        // takes 0.1 more, and only then, below zero, is it destroyed.
        Assert.True(v.NavalVesselMajorCrash(200f, Source(Layers.Terrain), Vector3.Zero, Vector3.Zero));
        Assert.Equal(0f, v.currentHealth);
        Assert.False(v.destroyed);
        Assert.True(v.NavalVesselMajorCrash(0.2f, Source(Layers.Terrain), Vector3.Zero, Vector3.Zero));
        Assert.True(v.destroyed);
        Assert.True(v.deathHandled);
        Assert.DoesNotContain(v, NavalVesselControl.activeNavalVeseels!);
        Assert.Contains("RemoveBlip", _gm.calls);
        Assert.Contains("RemoveButton", _gm.calls);
        Assert.Contains("RemoveReticle", _gm.calls);
        Assert.Equal(2, _explosions.spawned.Count);
        // A destroyed vessel refuses further hits, so the explosion count stays at two, one for
        // each point.
        Assert.False(v.NavalVesselMajorCrash(50f, Source(Layers.Terrain), Vector3.Zero, Vector3.Zero));
        Assert.Equal(2, _explosions.spawned.Count);
    }

    [Fact]
    public void Destruction_breaks_the_hull_apart_a_few_seconds_later()
    {
        NavalVesselControl v = Target();
        v.crashSeperationTransforms = new[] { Child(v, "P0", new Vector3(0f, 0f, -15f)), Child(v, "P1", new Vector3(0f, 0f, 15f)) };
        Frames(1);
        float start = Time.FrameTime;
        v.NavalVesselMajorCrash(1000f, null, Vector3.Zero, Vector3.Zero);
        Assert.True(v.destroyed);
        float? brokeAt = null;
        // The loop stops at the first frame that shows the break. The limit of 400 frames, well
        // over six seconds, lies beyond the latest accepted time of 4.6 seconds, so a hull that
        // never breaks fails the null check instead of hanging the test.
        for (int i = 0; i < 400 && brokeAt == null; i++)
        {
            Frames(1);
            if (v.brokenApart) brokeAt = Time.FrameTime - start;
        }
        Assert.NotNull(brokeAt);
        Assert.InRange(brokeAt!.Value, 3.1f, 4.6f);
        Assert.Equal(2, v.crashSeparationBodies.Length);
        Assert.All(v.crashSeparationBodies, b => Assert.False(b.UseGravity));
        // The hull's mass is shared equally among the pieces: two pieces, half each. The hull body
        // becomes kinematic, so physics forces no longer move it, while the pieces drift without
        // gravity.
        Assert.Equal(v.crashSeparationBodies[0].Mass, v.thisRigidbody!.Mass / 2f, 1e-3f);
        Assert.True(v.thisRigidbody.IsKinematic);
        Assert.True(v.TimeSinceBrokenApart() >= 0f);
        // The loose pieces no longer hang off the hull.
        Assert.All(v.crashSeperationTransforms, p => Assert.Null(p.Parent));
    }

    [Fact]
    public void Fishing_boats_break_up_at_once_and_a_hull_without_explosion_points_stays_whole()
    {
        NavalVesselControl boat = Target(t => t.vesselClass = VesselClass.FishingBoat2Class);
        // Made directly and not through Target, so it gets no explosion points from this class.
        NavalVesselControl bare = TestVessels.Make("Bare", VesselType.Ship, new Vector3(300f, 0f, 0f));
        Frames(1);
        boat.NavalVesselMajorCrash(1000f, null, Vector3.Zero, Vector3.Zero);
        Assert.True(boat.destroyed);   // fishing boats take no harm only from other fishing boats
        // One frame is enough for a fishing boat, where the ship in the test above needs more than
        // three seconds.
        Frames(1);
        Assert.True(boat.brokenApart);
        Assert.Contains(_explosions.spawned, e => e.Delay == 0f);

        bare.NavalVesselMajorCrash(1000f, null, Vector3.Zero, Vector3.Zero);
        // 400 frames run well past the 4.6 seconds in which an ordinary hull would have broken, so
        // staying whole is not just a matter of waiting longer. TimeSinceBrokenApart answers -1
        // for a hull that has not broken.
        Frames(400);
        Assert.True(bare.destroyed);
        Assert.False(bare.brokenApart);
        Assert.Equal(-1f, bare.TimeSinceBrokenApart());
    }

    [Fact]
    public void A_ship_with_both_guns_under_water_drains_away_and_dies()
    {
        NavalVesselControl v = Target(t =>
        {
            // Both guns sit two units below the vessel's origin, which is at height zero, so both
            // count as under water from the start.
            t.bowDeckGun = Child(t, "Bow", new Vector3(0f, -2f, 20f));
            t.aftDeckGun = Child(t, "Aft", new Vector3(0f, -2f, -20f));
        });
        Frames(1);
        // Both inputs are set to non-zero values first, so reading zero afterwards proves that
        // sinking cleared them.
        v.engineInput = 1f;
        v.yawInput = 0.5f;
        Frames(60);
        Assert.True(v.isSinking);
        Assert.Equal(0f, v.engineInput);
        Assert.Equal(0f, v.yawInput);
        Assert.InRange(v.currentHealth, 100f - 35f, 100f - 31f);   // 33 % of full health per second
        // With the 60 frames before, this makes 210 frames or about 3.5 seconds. At 33 health per
        // second, 100 is used up after roughly three, so the vessel must be dead by now.
        Frames(150);
        Assert.True(v.destroyed);
        Assert.DoesNotContain(v, NavalVesselControl.LiveVessels);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain check
    /// against the upper limit would let it through. 100.5 lies just above the full health of 100.
    /// </summary>
    public static TheoryData<float> RefusedHealth => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 100.5f, 1e9f };

    [Theory]
    [MemberData(nameof(RefusedHealth))]
    public void Health_from_the_network_must_be_a_finite_number_up_to_full_health(float value)
    {
        NavalVesselControl v = Target();
        v.UpdateHealthFromMultiplayerVessel(value);
        Assert.Equal(100f, v.currentHealth);
        Assert.False(v.destroyed);
        Assert.True(Log.Contains("refused"));
    }

    [Fact]
    public void Health_from_the_network_is_followed_and_below_zero_it_is_the_owners_kill()
    {
        NavalVesselControl v = Target();
        v.UpdateHealthFromMultiplayerVessel(42f);
        Assert.Equal(42f, v.currentHealth);
        // Zero is accepted and leaves the vessel alive, the same limit as for local damage; only a
        // negative value kills.
        v.UpdateHealthFromMultiplayerVessel(0f);
        Assert.False(v.destroyed);
        v.UpdateHealthFromMultiplayerVessel(-1f);
        Assert.True(v.destroyed);
    }

    [Fact]
    public void In_multiplayer_only_the_owner_applies_damage_and_it_reports_kills()
    {
        var mp = new FakeMultiplayer();
        CombatServices.isMultiplayerGame = true;
        CombatServices.multiplayer = mp;
        var victimTwin = new FakeTwin(mine: true, actor: 3);
        var remoteTwin = new FakeTwin(mine: false, actor: 4);
        NavalVesselControl victim = Target(t => t.mpNavalVesselControl = victimTwin);
        NavalVesselControl remote = TestVessels.Make("Remote", VesselType.Ship, new Vector3(0f, 0f, 400f), t => t.mpNavalVesselControl = remoteTwin);
        NavalVesselControl shooter = TestVessels.Make("Shooter", VesselType.Submarine, new Vector3(0f, 0f, 800f),
            t => t.mpNavalVesselControl = new FakeTwin(mine: false, actor: 7));

        // The twin is not ours, so the hit is refused and health stays at 100; that copy's health
        // has to come from its owner.
        Assert.False(remote.NavalVesselMajorCrash(50f, null, Vector3.Zero, Vector3.Zero));
        Assert.Equal(100f, remote.currentHealth);

        InertWeapon torpedo = InertWeapon.Make(WeaponKind.Torpedo, Vector3.Zero, shooter);
        Assert.True(victim.NavalVesselMajorCrash(80f, torpedo.thisTransform, Vector3.Zero, Vector3.Zero));
        // 80 × 0.5 = 40 leaves 60, and the owner sends the remaining health, not the damage.
        Assert.Equal(new[] { 60f }, victimTwin.sentHealth);
        // A new source, so it counts although the torpedo hit a moment ago. It takes 100 from the
        // remaining 60 and also replaces the torpedo as the last damage, which is why the shooter
        // gets no credit below.
        Assert.True(victim.NavalVesselMajorCrash(200f, Source(Layers.SurfaceEffects), Vector3.Zero, Vector3.Zero));
        Assert.True(victim.destroyed);

        // The last damage came from the terrain-like source: no killer, weapon byte 2.
        var kill = Assert.Single(mp.events);
        Assert.Equal(NavalVesselControl.KillEventCode, kill.Code);
        // The bytes are killer, victim and weapon: 255 stands for no killer and 3 is the victim's
        // actor number. The local game manager receives the same three bytes as the network event.
        Assert.Equal(new byte[] { 255, 3, 2 }, kill.Payload);
        Assert.Empty(mp.scored);
        Assert.Equal(new byte[] { 255, 3, 2 }, Assert.Single(_gm.kills));
    }

    [Theory]
    [InlineData(WeaponKind.Torpedo, 0)]
    [InlineData(WeaponKind.DeckGunShell, 1)]
    [InlineData(WeaponKind.DepthCharge, 2)]
    public void A_weapon_kill_names_the_launchers_owner_and_raises_the_score(WeaponKind kind, byte weaponByte)
    {
        var mp = new FakeMultiplayer();
        CombatServices.isMultiplayerGame = true;
        CombatServices.multiplayer = mp;
        NavalVesselControl victim = Target(t => t.mpNavalVesselControl = new FakeTwin(mine: true, actor: 3));
        NavalVesselControl shooter = TestVessels.Make("Shooter", VesselType.Ship, new Vector3(0f, 0f, 800f),
            t => t.mpNavalVesselControl = new FakeTwin(mine: false, actor: 7));
        InertWeapon w = InertWeapon.Make(kind, Vector3.Zero, shooter);
        victim.NavalVesselMajorCrash(1000f, w.thisTransform, Vector3.Zero, Vector3.Zero);
        // Actor 7 is found through the weapon's launcher, not through the weapon itself. A depth
        // charge reports byte 2, the same value the previous test gets from a source that is no
        // weapon.
        Assert.Equal(new byte[] { 7, 3, weaponByte }, Assert.Single(mp.events).Payload);
        Assert.Equal(new[] { 7 }, mp.scored);
    }

    [Fact]
    public void The_players_own_vessel_tells_the_battle_screen_when_it_is_destroyed()
    {
        NavalVesselControl v = Target();
        // The vessel becomes the current one, with the player's allegiance, during set-up; the
        // report to the battle screen is tied to that role.
        Frames(1);
        Assert.Same(v, NavalVesselControl.currentNavalVessel);
        Assert.Equal(Allegiance.PlayerAllegiance, v.allegiance);
        v.NavalVesselMajorCrash(1000f, null, Vector3.Zero, Vector3.Zero);
        Assert.Contains("CurrentDestroyed", _gm.calls);
    }
    [Fact]
    public void A_vessel_made_a_prop_lets_go_of_its_hud_items_and_writes_no_more_health_into_them()
    {
        var gm = new RecordingGameManager();
        CombatServices.gameManager = gm;
        NavalVesselControl v = TestVessels.Make("Scenery", VesselType.Ship, Vector3.Zero);
        var button = new CountingButton();
        v.navalVesselButton = button;
        v.navalVesselBlip = new HudItem();
        v.navalVesselReticle = new HudItem();
        Frames(2);
        // The count is taken just before the vessel becomes a prop, and must be above zero to
        // prove that health was being written at all. Otherwise the unchanged count at the end
        // would show nothing.
        int written = button.updates;
        Assert.True(written > 0);
        v.MakeVesselAProp();
        Assert.Contains("RemoveButton", gm.calls);
        Assert.Null(v.navalVesselButton);
        Assert.Null(v.navalVesselBlip);
        Assert.Null(v.navalVesselReticle);
        Frames(5);
        Assert.Equal(written, button.updates);   // the pool may already have handed the button to another vessel
        CombatServices.gameManager = null;
    }

    /// <summary>
    /// Counts the writes and ignores the value, since the test only asks whether the vessel still
    /// touches the button.
    /// </summary>
    private sealed class CountingButton : INavalVesselButton
    {
        public int updates;
        public void UpdateHealth(float fraction) => updates++;
    }

    /// <summary>
    /// One class fills both roles, so the same stub can serve as blip and as reticle.
    /// </summary>
    private sealed class HudItem : INavalVesselBlip, INavalVesselReticle
    {
        public ReticleIndicatorType currentIndicatorType => ReticleIndicatorType.JustHealth;
    }
}
