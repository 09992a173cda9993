using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The player's vessels that the player is not steering, in missions of the first island: they sail the courses drawn
/// for them, keep station on what they escort, and answer an enemy that attacks them; and the convoys of the two
/// convoy missions sail their routes to the end and stay there.
/// </summary>
public class PlayerFleetTests(ITestOutputHelper output) : BattleTest
{
    private MapManager Map => (MapManager)Gm.mapManager!;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Enemies that take part in nothing, so a test watches the player's fleet alone.</summary>
    private void EnemiesStandAside()
    {
        foreach (NavalVesselControl e in Gpm.enemyVessels) e.vesselStance = VesselStance.IgnoreAll;
    }

    [Fact]
    public void The_players_vessels_come_with_a_stance_that_answers_an_attack()
    {
        Play(LevelType.ConquerStrategicLocation);
        Assert.All(Gpm.playerVessels, v => Assert.Equal(VesselTemplates.TemplateStance, v.vesselStance));
        Assert.NotEqual(VesselStance.None, VesselTemplates.TemplateStance);
    }

    [Fact]
    public void A_course_drawn_for_a_vessel_that_is_not_current_is_sailed_at_map_time_six_times()
    {
        Play(LevelType.ConquerStrategicLocation, fleet: [VesselClass.TenchClass, VesselClass.FlowerClass]);
        EnemiesStandAside();
        NavalVesselControl second = Gpm.playerVessels[1];
        Assert.NotSame(NavalVesselControl.currentNavalVessel, second);
        Vector3 start = second.thisTransform.Position;

        // Drawn on the map as the map draws it: from the bow, 15 apart, here 600 straight on.
        Gm.MapButtonClicked();
        Host.Step(2);
        Map.StartPathAtBow(second);
        Vector3 bow = second.userProvidedPath[0];
        for (int i = 1; i <= 40; i++) second.userProvidedPath.Add(bow + Flat(second.thisTransform.Forward) * (15f * i));
        second.UserPathUpdated();
        second.NewPathWasSet();
        Vector3 end = second.userProvidedPath[^1];

        Map.ResumeTimerClicked();
        Map.TimeMultiButtonClicked();
        Map.TimeMultiButtonClicked();
        Assert.Equal(6f, Time.TimeScale);
        GameSeconds(240f, () => Flat(second.thisTransform.Position - end).Length() < 2f * second.vesselLength);
        output.WriteLine($"from {start} to {second.thisTransform.Position} after {Time.TimeSinceStart:F0} s; the course ends at {end}");
        Assert.True(Flat(second.thisTransform.Position - end).Length() < 2f * second.vesselLength, "the vessel did not sail its course");
    }

    [Fact]
    public void An_escort_the_player_is_not_steering_keeps_station_on_the_liner()
    {
        Play(LevelType.ConvoyEscort, fleet: [VesselClass.TenchClass, VesselClass.FlowerClass]);
        EnemiesStandAside();
        NavalVesselControl liner = Gpm.convoyVessel!;
        NavalVesselControl escort = Gpm.playerVessels[1];
        Assert.NotSame(NavalVesselControl.currentNavalVessel, escort);
        Vector3 offset = escort.thisTransform.Position - liner.thisTransform.Position;
        Vector3 escortStart = escort.thisTransform.Position;
        GameSeconds(150f);
        Vector3 station = liner.thisTransform.Position + liner.thisTransform.TransformVector(liner.thisTransform.InverseTransformVector(offset));
        float moved = Flat(escort.thisTransform.Position - escortStart).Length();
        float fromLiner = Flat(escort.thisTransform.Position - liner.thisTransform.Position).Length();
        output.WriteLine($"escort moved {moved:F0}, {fromLiner:F0} from the liner (started {Flat(offset).Length():F0} from it); station near {station}");
        Assert.True(moved > 300f, $"the escort moved only {moved:F0} while the liner sailed on");
        Assert.True(fromLiner < Flat(offset).Length() + 3f * escort.vesselLength, $"the escort fell {fromLiner:F0} behind the liner");
    }

    [Fact]
    public void A_vessel_the_player_is_not_steering_fires_back_at_an_enemy_that_shells_it()
    {
        Play(LevelType.ConquerStrategicLocation, fleet: [VesselClass.TenchClass, VesselClass.FlowerClass]);
        NavalVesselControl current = NavalVesselControl.currentNavalVessel!;
        NavalVesselControl ours = Gpm.playerVessels[1];
        // The player's submarine deep and far off; one enemy corvette comes for our corvette.
        MoveTo(current, new Vector3(-1500f, -40f, -2200f));
        current.silentRunOn = true;
        NavalVesselControl raider = Gpm.enemyVessels[0];
        raider.vesselStance = VesselStance.Aggressive;
        MoveTo(raider, ours.thisTransform.Position + new Vector3(0f, 0f, 700f));
        foreach (NavalVesselControl e in Gpm.enemyVessels.Skip(1)) e.vesselStance = VesselStance.IgnoreAll;
        float raiderHealth = raider.currentHealth;
        GameSeconds(40f, () => ours.DidVesselFireItsDeckGun() && raider.currentHealth < raiderHealth);
        Assert.True(ours.DidVesselFireItsDeckGun(), "our corvette never fired at the corvette shelling it");
        Assert.True(raider.currentHealth < raiderHealth, "our corvette's shells never hurt the raider");
    }

    [Theory]
    [InlineData(LevelType.ConvoyAmbush)]
    [InlineData(LevelType.ConvoyEscort)]
    public void A_convoy_sails_its_route_to_the_end_and_stays_there(LevelType type)
    {
        Play(type, fleet: [VesselClass.TenchClass]);
        EnemiesStandAside();
        // The ambush's escape rule would end the mission as the convoy nears its route's end: watch it sail on.
        Gpm.stepFlag3 = false;
        NavalVesselControl convoy = type == LevelType.ConvoyAmbush ? Gpm.enemyVessels[0] : Gpm.convoyVessel!;
        convoy.vesselStance = VesselStance.IgnoreAll;
        foreach (NavalVesselControl e in Gpm.enemyVessels) if (e != convoy) e.SceneObject.SetActive(false);
        // The player's vessel out of the way, so nothing ends the mission.
        MoveTo(NavalVesselControl.currentNavalVessel!, new Vector3(2000f, -40f, -2000f));
        NavalVesselControl.currentNavalVessel!.enginesOff = true;
        Vector3 last = convoy.patrolPath!.patrolPoints[^1].Position;
        float closest = float.MaxValue;
        float end = Time.TimeSinceStart + 700f;
        while (Time.TimeSinceStart < end && !Gpm.levelEnded)
        {
            GameSeconds(5f);
            closest = MathF.Min(closest, Flat(convoy.thisTransform.Position - last).Length());
        }
        float atEnd = Flat(convoy.thisTransform.Position - last).Length();
        output.WriteLine($"{type}: closest {closest:F0} to the route's end, {atEnd:F0} after {Time.TimeSinceStart:F0} s, {convoy.speedInKnots:F1} kn");
        Assert.True(atEnd < convoy.vesselLength, $"the convoy is {atEnd:F0} from the end of its route");
        Assert.True(convoy.speedInKnots < 2f, "the convoy did not stop at the end of its route");
    }
}
