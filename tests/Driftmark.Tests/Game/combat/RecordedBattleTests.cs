using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;

namespace Driftmark.Tests.Game.Combat;

/// <summary>
/// A headless battle of two computer fleets for 600 physics steps, its vessels' poses compared with a recorded run:
/// work made cheaper (syncing, casting, drawing nothing) must leave every vessel deciding and moving as before.
/// </summary>
public sealed class RecordedBattleTests : EngineTest
{
    [Fact]
    public void Two_fleets_fight_as_recorded()
    {
        List<NavalVesselControl> fleet = CrossingFleets.Build(12, gap: 350f);
        var steps = new SceneObject("step count").AddComponent<StepCount>();
        Time.TimeScale = 2f;
        var record = new PoseRecord();
        for (int frame = 1; frame <= 360; frame++)
        {
            Frames(1);
            if (frame % 30 != 0) continue;
            for (int i = 0; i < fleet.Count; i++)
            {
                NavalVesselControl v = fleet[i];
                Transform t = v.thisTransform;
                record.Add($"{frame}:{i}:{v.Name}", t.Position, t.Rotation, v.thisRigidbody?.Velocity ?? default);
                record.Add($"{frame}:{i}:state", v.destroyed ? 1f : 0f, v.DidVesselFireItsTorpedo() ? 1f : 0f,
                    v.DidVesselFireItsDeckGun() ? 1f : 0f, v.DidVesselLaunchItsDepthCharge() ? 1f : 0f);
            }
        }
        Assert.Equal(600, steps.Steps);
        record.MatchRecorded(PoseRecord.PathBeside("crossing-fleets-battle.txt"), 1e-4f);
    }

    private sealed class StepCount : Component
    {
        public int Steps;

        public override void FixedUpdate() => Steps++;
    }
}
