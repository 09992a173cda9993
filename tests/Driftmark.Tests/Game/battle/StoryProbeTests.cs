/*
 * Plays story level 3 until step 12 or the frame limit, then logs how near the first player
 * vessel's depth charge drop point comes to the second enemy vessel while stepFlag6 stays set; the
 * probe has no assertion of its own and reports through the test output.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

public class StoryProbeTests(ITestOutputHelper output) : StoryTest
{
    [Fact]
    public void Probe3()
    {
        PlayStory(3);
        Host.RunUntil(() => Gpm.currentCheckPointIndex >= 12, 60 * 60 * 4);
        output.WriteLine($"step {Gpm.currentCheckPointIndex} t {Time.TimeSinceStart:F0}");
        var ship = Gpm.playerVessels[0]; var sub = Gpm.enemyVessels[1];
        float min = 1e9f;
        for (int i = 0; i < 60 * 60 * 3 && Gpm.stepFlag6; i++)
        {
            Host.Step();
            Vector3 d = ship.GetDepthChargeCenterPosition() - sub.thisTransform.Position;
            // Height is left out, so a vessel straight below the drop point measures 0 at whatever
            // depth.
            float h = new Vector2(d.X, d.Z).Length();
            min = MathF.Min(min, h);
            if (i % 300 == 0) output.WriteLine($"t {Time.TimeSinceStart:F0} ship {ship.thisTransform.Position} drop {ship.GetDepthChargeCenterPosition()} sub {sub.thisTransform.Position} active {sub.SceneObject.ActiveInHierarchy} h {h:F1} scale {Time.TimeScale:F2} len {ship.vesselLength}");
        }
        output.WriteLine($"min {min:F1} flag6 {Gpm.stepFlag6}");
    }
}
