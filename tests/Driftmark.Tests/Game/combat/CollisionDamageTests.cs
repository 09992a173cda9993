/*
 * Spawns hulls on collision courses, steps the simulation, and reads health and the last damage
 * source to see who was hurt. Ship gives each vessel its place, heading, speed and helm, and the
 * first one spawned becomes the player's. Contacts hurt when that vessel is involved, while
 * computer vessels take no harm from each other or from the shore.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>Hulls meeting hulls and the sea bed through the physics contacts, all through the one damage entry.</summary>
public class CollisionDamageTests : GameTest
{
    private const float Step = 0.02f;

    private static NavalVesselControl Ship(Vector3 at, float heading, float speed)
    {
        NavalVesselControl v = VesselTemplates.Spawn(VesselClass.FlowerClass, at, Quat.Euler(0f, heading, 0f), Allegiance.EnemyAllegiance)!;
        v.thisRigidbody!.Velocity = v.thisTransform.Forward * speed;
        // A ship given speed keeps its helm's first value at 1, so it drives on into the contact
        // instead of coasting; a still one gets 0.
        v.SceneObject.AddComponent<ScriptedHelm>().script = _ => (speed > 0f ? 1f : 0f, 0f, 0f, 1f);
        return v;
    }

    private static bool RootIs(Transform? t, NavalVesselControl v) => t != null && t.Root == v.thisTransform;

    [Fact]
    public void A_ram_between_the_players_vessel_and_another_hurts_both_through_the_damage_entry()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        NavalVesselControl player = Ship(Vector3.Zero, 0f, 8f);
        NavalVesselControl other = Ship(new Vector3(0f, 0f, 60f), 90f, 0f);
        // Stops once both hulls are hurt. The cap is 400 × 0.02 = 8 seconds, in which 8 units per
        // second covers 64, more than the 60 between centres.
        for (int i = 0; i < 400 && (player.currentHealth == player.health || other.currentHealth == other.health); i++) Frames(1, Step);
        Assert.Same(player, NavalVesselControl.currentNavalVessel);
        Assert.True(player.currentHealth < player.health, "the rammer is hurt");
        Assert.True(other.currentHealth < other.health, "the rammed vessel is hurt");
        Assert.True(RootIs(player.lastDamageTakenFrom, other));
        Assert.True(RootIs(other.lastDamageTakenFrom, player));
    }

    [Fact]
    public void Two_computer_vessels_bumping_do_no_harm()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        NavalVesselControl bystander = Ship(new Vector3(500f, 0f, 0f), 0f, 0f);   // the player's vessel, far away
        NavalVesselControl a = Ship(Vector3.Zero, 0f, 8f);
        NavalVesselControl b = Ship(new Vector3(0f, 0f, 60f), 90f, 0f);
        Frames(400, Step);
        Assert.Same(bystander, NavalVesselControl.currentNavalVessel);
        // Proves that contact happened; without it the unchanged health below would also pass if
        // the ships had missed.
        Assert.True(Vector3.Distance(b.thisTransform.Position, new Vector3(0f, 0f, 60f)) > 1f, "the hulls met and one pushed the other");
        Assert.Equal(a.health, a.currentHealth);
        Assert.Equal(b.health, b.currentHealth);
    }

    [Fact]
    public void Running_aground_hurts_the_players_vessel_and_not_a_computer_one()
    {
        CombatTestScene.CreateArena(withTerrain: true);
        // The island of the arena stands at (−450, 0, 150); both ships head for its shore.
        NavalVesselControl player = Ship(new Vector3(-450f, 0f, -330f), 0f, 8f);
        NavalVesselControl ai = Ship(new Vector3(-930f, 0f, 150f), 90f, 8f);
        // Sixty seconds at 8 units per second is 480 units, the distance from either start to the
        // island's centre.
        Frames(3000, Step);
        Assert.True(player.currentHealth < player.health, "the player's hull struck the shore");
        Assert.True(player.lastDamageTime > 0f);
        Assert.Equal(ai.health, ai.currentHealth);
        Assert.True(ai.thisTransform.Position.X > -900f, "the computer's ship reached the shore too");
    }
}
