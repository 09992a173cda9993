using System.Numerics;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Combat;

/// <summary>
/// Every authored vessel class under its own force model, surfaced: full throttle from rest settles at the class's
/// surfaced speed, and full rudder at full speed holds its authored turning circle. All classes run at once, far apart
/// in one open arena, and each trial leaves the scene as soon as it has its answer.
/// </summary>
public class VesselHandlingTests(ITestOutputHelper output) : GameTest
{
    private const float Step = 0.02f;
    private const float Tolerance = 0.15f;
    private const float Spacing = 4000f;
    private const float TimeLimit = 600f;

    /// <summary>One vessel's run: it steps until it is done, then leaves the scene; the verdict names the class.</summary>
    private abstract class Trial(VesselClassInfo info, NavalVesselControl vessel)
    {
        public VesselClassInfo Info { get; } = info;
        public NavalVesselControl Vessel { get; } = vessel;
        public bool Done { get; protected set; }
        public float MaxPitch, MaxRoll, MaxHeave;

        public void Sample(float t)
        {
            MaxPitch = MathF.Max(MaxPitch, MathF.Abs(Vessel.currentPitchAngle));
            MaxRoll = MathF.Max(MaxRoll, MathF.Abs(Vessel.currentRollAngle));
            float rest = Vessel.vesselType == VesselType.Submarine ? Vessel.surfacedDepth : 0f;
            MaxHeave = MathF.Max(MaxHeave, MathF.Abs(Vessel.thisTransform.Position.Y - rest));
            Advance(t);
            if (Done) Vessel.SceneObject.SetActive(false);
        }

        protected abstract void Advance(float t);

        public abstract string Measured { get; }
        public abstract string? Fault { get; }

        /// <summary>Under way a vessel keeps upright and at its waterline: a badly placed centre of mass or buoyancy, a weak pitch controller or a boat that dives or lifts shows here.</summary>
        public string? Attitude => MaxPitch > 3f || MaxRoll > 3f || MaxHeave > 1f
            ? $"{GetType().Name[..^5].ToLowerInvariant()} run: pitch up to {MaxPitch:F1} deg, roll {MaxRoll:F1} deg, {MaxHeave:F2} m off its waterline"
            : null;
    }

    /// <summary>From rest at full throttle until the speed has settled near the class's surfaced speed, or the time runs out.</summary>
    private sealed class SpeedTrial(VesselClassInfo info, NavalVesselControl vessel) : Trial(info, vessel)
    {
        private float _top, _time;

        protected override void Advance(float t)
        {
            _top = MathF.Max(_top, Vessel.speedInKnots);
            _time = t;
            Done = _top >= 0.97f * Info.speedKnots.surfaced || t >= TimeLimit;
        }

        public override string Measured => $"top {_top:F2} of {Info.speedKnots.surfaced:F2} kn after {_time:F0} s";

        public override string? Fault => MathF.Abs(_top - Info.speedKnots.surfaced) > Tolerance * Info.speedKnots.surfaced
            ? $"top speed {_top:F2} kn against {Info.speedKnots.surfaced:F2} kn after {_time:F0} s" : null;
    }

    /// <summary>
    /// Starting at full speed with full rudder: the first 30 degrees of the turn let the yaw rate and the drift settle,
    /// then the track's circle is fitted through its points at 30, 60 and 90 degrees of heading change.
    /// </summary>
    private sealed class TurnTrial(VesselClassInfo info, NavalVesselControl vessel) : Trial(info, vessel)
    {
        private readonly List<Vector3> _marks = [];
        private float _startHeading = float.NaN, _diameter = float.NaN, _time;

        protected override void Advance(float t)
        {
            _time = t;
            Vector3 f = Vessel.thisTransform.Forward;
            float heading = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            if (float.IsNaN(_startHeading))
            {
                _startHeading = heading;
                Vessel.thisRigidbody!.Velocity = f * Info.speedKnots.surfaced * GameGlobals.metresPerSecondPerKnot;
                return;
            }
            float turned = MathF.Abs(Mathf.DeltaAngle(_startHeading, heading));
            if (turned >= 30f * (_marks.Count + 1)) _marks.Add(Vessel.thisTransform.Position with { Y = 0f });
            if (_marks.Count == 3) _diameter = Circumdiameter(_marks[0], _marks[1], _marks[2]);
            Done = _marks.Count == 3 || t >= TimeLimit;
        }

        public override string Measured => $"circle {_diameter:F0} of {Info.handling.turningCircleMetres:F0} m after {_time:F0} s";

        public override string? Fault => !(MathF.Abs(_diameter - Info.handling.turningCircleMetres) <= Tolerance * Info.handling.turningCircleMetres)
            ? $"turning circle {_diameter:F0} m against {Info.handling.turningCircleMetres:F0} m ({_marks.Count} of 3 marks in {_time:F0} s)" : null;
    }

    private static float Circumdiameter(Vector3 a, Vector3 b, Vector3 c)
    {
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
        float area = 0.5f * Vector3.Cross(b - a, c - a).Length();
        return area > 1e-3f ? ab * bc * ca / (2f * area) : float.PositiveInfinity;
    }

    private static NavalVesselControl Spawn(VesselClassInfo info, Vector3 at, float yaw)
    {
        NavalVesselControl v = VesselTemplates.Spawn(info, at, Quaternion.Identity, Allegiance.EnemyAllegiance);
        if (v.vesselType == VesselType.Submarine) v.SnapToVesselDepth(v.surfacedDepth);
        v.SceneObject.AddComponent<ScriptedHelm>().script = _ => (1f, yaw, 0f, 1f);
        return v;
    }

    [Fact]
    public void Every_class_settles_at_its_surfaced_speed_and_turns_its_circle()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        var trials = new List<Trial>();
        int slot = 0;
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values.OrderBy(c => c.vesselClass))
        {
            Vector3 Place() { int i = slot++; return new Vector3(i % 7 * Spacing, 0f, i / 7 * Spacing); }
            trials.Add(new SpeedTrial(info, Spawn(info, Place(), 0f)));
            trials.Add(new TurnTrial(info, Spawn(info, Place(), 1f)));
        }
        Assert.Equal(Enum.GetValues<VesselClass>().Length - 1, trials.Count / 2);

        for (float t = Step; trials.Any(x => !x.Done); t += Step)
        {
            Frames(1, Step);
            foreach (Trial trial in trials.Where(x => !x.Done)) trial.Sample(t);
        }

        var faults = new List<string>();
        foreach (IGrouping<VesselClass, Trial> group in trials.GroupBy(x => x.Info.vesselClass))
        {
            output.WriteLine($"{group.Key,-18} {string.Join("; ", group.Select(x => x.Measured))}");
            foreach (Trial trial in group)
                foreach (string? fault in new[] { trial.Fault, trial.Attitude })
                    if (fault != null) faults.Add($"{group.Key}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static VesselClassInfo Class(VesselClass c) => VesselClassCatalog.Get(c)!;

    [Fact]
    public void Each_kind_keeps_its_place()
    {
        // Fast attack boats outrun every diesel boat submerged.
        VesselClass[] attack = [VesselClass.AkulaClass, VesselClass.LosAngelesClass, VesselClass.YasenClass, VesselClass.VirginiaClass];
        VesselClass[] diesel = [VesselClass.TenchClass, VesselClass.OberonClass, VesselClass.DaphneClass, VesselClass.FoxtrotClass, VesselClass.KiloClass];
        float slowestAttack = attack.Min(c => Class(c).speedKnots.submerged);
        Assert.All(diesel, c => Assert.True(Class(c).speedKnots.submerged < slowestAttack, $"{c} outruns an attack boat submerged"));

        // Corvettes turn tighter than the big frigates.
        VesselClass[] corvettes = [VesselClass.FlowerClass, VesselClass.EsporaClass, VesselClass.BraunschweigClass, VesselClass.KamortaClass];
        VesselClass[] frigates = [VesselClass.WhitbyClass, VesselClass.LeanderClass];
        float tightestFrigate = frigates.Min(c => Class(c).handling.turningCircleMetres);
        Assert.All(corvettes, c => Assert.True(Class(c).handling.turningCircleMetres < tightestFrigate, $"{c} turns wider than a frigate"));

        // The civil vessels are unarmed and slower than every warship of their type.
        VesselClass[] civil = [VesselClass.BritannicClass, VesselClass.FishingBoat1Class, VesselClass.FishingBoat2Class, VesselClass.ResearchSubClass];
        foreach (VesselClass c in civil)
        {
            VesselClassInfo info = Class(c);
            WeaponsInfo w = info.weapons;
            Assert.True(w.bowTubes + w.aftTubes + w.depthChargeRails == 0 && info.look.guns.Length == 0, $"{c} is armed");
            float slowestWarship = VesselClassCatalog.All.Values.Where(x => x.vesselType == info.vesselType && !civil.Contains(x.vesselClass))
                .Min(x => x.speedKnots.surfaced);
            Assert.True(info.speedKnots.surfaced < slowestWarship, $"{c} is as fast as a warship");
        }
    }
}
