using System.Numerics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;

namespace Driftmark.Tests.Game.Combat;

public class BlastDamageTests : GameTest
{
    private readonly RecordingGameManager _gm = new();

    public BlastDamageTests() => CombatServices.gameManager = _gm;

    /// <summary>A 60-long, 8-wide hull along z with its collider on the vessel layer.</summary>
    private static NavalVesselControl Hull(string name, Vector3 at, VesselType type = VesselType.Ship, float health = 100f,
        Allegiance side = Allegiance.EnemyAllegiance) =>
        TestVessels.Make(name, type, at, v => { v.health = health; v.allegiance = side; }, withCollider: true);

    private static float Loss(NavalVesselControl v) => v.health - v.currentHealth;

    [Theory]
    // blast radius, distance from the hull side, health lost (half the blast damage)
    [InlineData(30f, 1f, 50f)]      // inside the inner distance: full damage
    [InlineData(30f, 2f, 50f)]
    [InlineData(30f, 16f, 25f)]     // half way between inner and outer
    [InlineData(30f, 30f, 0f)]      // at the outer radius: none
    [InlineData(100f, 40f, 30.6122f)] // centre 44 away, inside three quarters of the length
    public void Mine_blast_falls_off_from_the_inner_to_the_outer_distance(float radius, float fromSide, float loss)
    {
        NavalVesselControl v = Hull("Target", Vector3.Zero);
        InertWeapon mine = InertWeapon.Make(WeaponKind.NavalMine, new Vector3(4f + fromSide, 0f, 0f));
        BlastDamage.Apply(mine.thisTransform, 100f, BlastDamage.ForNavalMine(radius, 2f));
        Assert.Equal(loss, Loss(v), 1e-3f);
    }

    [Fact]
    public void Beyond_three_quarters_of_its_length_the_line_pass_leaves_a_vessel_alone()
    {
        // Centre 46 away from a 60-long hull. A shell has no second pass: nothing however big the blast;
        // a mine that reached no one in its line pass still finds the hull with its overlap sphere.
        NavalVesselControl v = Hull("Target", Vector3.Zero);
        InertWeapon shell = InertWeapon.Make(WeaponKind.DeckGunShell, new Vector3(46f, 0f, 0f));
        Assert.Equal(0, BlastDamage.Apply(shell.thisTransform, 100f, BlastDamage.ForDeckGunShell(null, 100f, 1f)));
        Assert.Equal(0f, Loss(v));
        InertWeapon mine = InertWeapon.Make(WeaponKind.NavalMine, new Vector3(46f, 0f, 0f));
        Assert.Equal(1, BlastDamage.Apply(mine.thisTransform, 100f, BlastDamage.ForNavalMine(100f, 2f)));
        Assert.Equal(0.5f * 100f * (46f - 100f) / (2f - 100f), Loss(v), 1e-3f);
    }

    [Fact]
    public void A_blast_whose_first_victim_takes_two_vessels_out_of_the_list_goes_on_with_the_rest()
    {
        // Three hulls side by side around the mine; the first to die is the player's, and its loss takes a second
        // vessel out of the live list in the same call.
        NavalVesselControl first = Hull("First", new Vector3(-10f, 0f, 0f), health: 10f, side: Allegiance.PlayerAllegiance);
        NavalVesselControl second = Hull("Second", new Vector3(0f, 0f, 40f));
        NavalVesselControl third = Hull("Third", new Vector3(10f, 0f, 0f));
        NavalVesselControl.currentNavalVessel = first;
        _gm.onCurrentDestroyed = () => NavalVesselControl.activeNavalVeseels!.Remove(second);
        InertWeapon mine = InertWeapon.Make(WeaponKind.NavalMine, new Vector3(0f, 0f, 0f));
        BlastDamage.Apply(mine.thisTransform, 100f, BlastDamage.ForNavalMine(40f, 2f));
        Assert.True(first.destroyed);
        Assert.True(Loss(third) > 0f, "the vessel after the two that left the list was skipped");
    }

    [Fact]
    public void A_hull_in_the_way_shelters_the_one_behind_it()
    {
        NavalVesselControl target = Hull("Target", Vector3.Zero);
        NavalVesselControl blocker = Hull("Blocker", new Vector3(12f, 0f, 0f));
        InertWeapon mine = InertWeapon.Make(WeaponKind.NavalMine, new Vector3(20f, 0f, 0f));
        BlastDamage.Apply(mine.thisTransform, 100f, BlastDamage.ForNavalMine(40f, 2f));
        Assert.True(Loss(blocker) > 0f);
        Assert.Equal(0f, Loss(target));
    }

    [Fact]
    public void A_charge_touching_the_hull_from_inside_reaches_it_through_the_overlap_pass()
    {
        NavalVesselControl sub = Hull("Sub", Vector3.Zero, VesselType.Submarine);
        InertWeapon charge = InertWeapon.Make(WeaponKind.DepthCharge, new Vector3(1f, 0f, 5f));
        int hit = BlastDamage.Apply(charge.thisTransform, 100f, BlastDamage.ForDepthCharge(null, 10f, 2f, 1f));
        Assert.Equal(1, hit);
        Assert.Equal(50f, Loss(sub), 1e-3f);   // the centre line is one unit away: inside the inner distance
    }

    [Fact]
    public void A_vessel_destroyed_by_the_blast_does_not_let_the_next_one_escape()
    {
        NavalVesselControl first = Hull("First", new Vector3(-12f, 0f, 0f), health: 10f);
        NavalVesselControl second = Hull("Second", new Vector3(12f, 0f, 0f), health: 10f);
        NavalVesselControl third = Hull("Third", new Vector3(0f, 0f, 40f), health: 10f);
        third.thisTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        InertWeapon mine = InertWeapon.Make(WeaponKind.NavalMine, new Vector3(0f, 0f, 20f));
        int hit = BlastDamage.Apply(mine.thisTransform, 100f, BlastDamage.ForNavalMine(60f, 2f));
        Assert.Equal(3, hit);
        Assert.True(first.destroyed && second.destroyed && third.destroyed);
    }

    [Fact]
    public void A_shell_blast_stops_at_the_first_vessel_it_damages()
    {
        NavalVesselControl a = Hull("A", new Vector3(-8f, 0f, 0f));
        NavalVesselControl b = Hull("B", new Vector3(8f, 0f, 0f));
        InertWeapon shell = InertWeapon.Make(WeaponKind.DeckGunShell, new Vector3(0f, 0f, 0f));
        int hit = BlastDamage.Apply(shell.thisTransform, 100f, BlastDamage.ForDeckGunShell(null, 10f, 1f));
        Assert.Equal(1, hit);
        Assert.True(Loss(a) > 0f ^ Loss(b) > 0f);
    }

    [Fact]
    public void Depth_charges_hurt_only_enemy_submarines_and_never_their_launcher()
    {
        NavalVesselControl launcher = Hull("Launcher", new Vector3(0f, 0f, 100f), VesselType.Ship);
        NavalVesselControl enemySub = Hull("EnemySub", new Vector3(-12f, -10f, 0f), VesselType.Submarine, side: Allegiance.PlayerAllegiance);
        NavalVesselControl friendSub = Hull("FriendSub", new Vector3(12f, -10f, 0f), VesselType.Submarine);
        NavalVesselControl ship = Hull("Ship", new Vector3(0f, 0f, -12f), VesselType.Ship, side: Allegiance.PlayerAllegiance);
        InertWeapon charge = InertWeapon.Make(WeaponKind.DepthCharge, new Vector3(0f, -5f, 0f), launcher);
        BlastDamage.Apply(charge.thisTransform, 100f, BlastDamage.ForDepthCharge(launcher, 20f, 2f, 1f));
        Assert.True(Loss(enemySub) > 0f);
        Assert.Equal(0f, Loss(friendSub));
        Assert.Equal(0f, Loss(ship));
        Assert.Equal(0f, Loss(launcher));

        // With friendly fire on, in single player, the own side's submarine is hurt too.
        _gm.gamePlaySettings!.friendlyFire = true;
        InertWeapon second = InertWeapon.Make(WeaponKind.DepthCharge, new Vector3(0f, -5f, 0f), launcher);
        BlastDamage.Apply(second.thisTransform, 100f, BlastDamage.ForDepthCharge(launcher, 20f, 2f, 1f));
        Assert.True(Loss(friendSub) > 0f);
    }
}
