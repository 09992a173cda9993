/*
 * Plays a seeded battle frame by frame and turns it into timings and a pass or fail exit code. Run
 * builds the fleet through BuildBattle, steps the host through a warm-up and then a timed loop,
 * and calls Observe after each step. Observe adds what it sees to one Watch per vessel, and those
 * records feed both Report and the final verdict. The error listener is attached before the host
 * exists, so errors logged while the scene is built count too.
 */
using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>
/// Two fleets left to the computer in the combat arena for ten minutes of battle, headless: every vessel is AI,
/// ships and submarines of many classes in several stances, on patrols that cross the island. Reports the cost of
/// a frame once the first simulated minute has warmed everything up, and checks that nothing was logged as an
/// error, that no vessel left the map or stayed aground, and that no position went bad.
/// </summary>
internal static class SoakBench
{
    /// <summary>
    /// One host step; with TimeScale 2 it moves the battle on by 1/30 s, so a simulated minute
    /// takes 1800 frames.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private const float TimeScale = 2f;      // battles run at twice real time
    private const float MapHalfSize = 2000f; // the arena's sea bed
    private const float LongAground = 30f;   // game seconds aground that count as stuck

    private static readonly VesselClass[] Ships =
        { VesselClass.FlowerClass, VesselClass.LeanderClass, VesselClass.EdsallClass, VesselClass.RiviereClass, VesselClass.WhitbyClass, VesselClass.PetyaClass };

    /// <summary>
    /// Picked by the same pair index as the ships, but only where that index leaves 2 when divided
    /// by 3: pairs 2, 5, 8, 11 and 14 get Oberon, Tench, Daphne, Kilo and Foxtrot.
    /// </summary>
    private static readonly VesselClass[] Submarines =
        { VesselClass.TenchClass, VesselClass.KiloClass, VesselClass.OberonClass, VesselClass.DaphneClass, VesselClass.FoxtrotClass };

    /// <summary>
    /// Cycled by pair index; Aggressive is listed twice and so falls to two pairs in every six.
    /// </summary>
    private static readonly VesselStance[] Stances =
    {
        VesselStance.Aggressive, VesselStance.Defensive, VesselStance.Aggressive, VesselStance.AggressiveLimitedArea,
        VesselStance.DefensiveStandGround, VesselStance.IgnoreAll,
    };

    /// <summary>
    /// The running record of one vessel, filled by Observe from the first warm-up frame on.
    /// </summary>
    private sealed class Watch
    {
        public required NavalVesselControl Vessel;
        public required Allegiance Side;
        /// <summary>
        /// AgroundSince is the time the present spell began, negative while afloat; LongestAground
        /// outlives the spell.
        /// </summary>
        public float AgroundSince = -1f, LongestAground;
        /// <summary>
        /// Both flags latch: one bad frame is enough to fail the run, even if the vessel comes
        /// back.
        /// </summary>
        public bool LeftMap, BadPosition;
        public int FramesWithTarget;
        public float Travelled;
        public Vector3 Last;
    }

    public static int Run(string[] args)
    {
        // At least two vessels are needed so that each side has one, because Report averages over
        // each side and Average throws on an empty list. An argument of 1 therefore falls back to
        // 30.
        int vessels = args.Length > 0 && int.TryParse(args[0], out int n) && n > 1 ? n : 30;
        float minutes = args.Length > 1 && float.TryParse(args[1], out float m) && m > 0f ? m : 10f;

        int errors = 0;
        var firstErrors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            errors++;
            // The total keeps counting, but only the first five lines are kept for the report.
            if (firstErrors.Count < 5) firstErrors.Add(line);
        }
        Log.LineWritten += OnLine;

        using var host = new HeadlessHost(render: false);
        // Seeded before the fleet is built, so spawning and battle draw from the same random
        // sequence on each run.
        Rng.InitState(2026);
        List<Watch> fleet = BuildBattle(vessels);
        Time.TimeScale = TimeScale;

        // Warm-up: the first simulated minute, then on until tiered compilation has settled.
        int warmFrames = 0;
        // Observes during warm-up as well, which is why warmFrames is later added to the frame
        // count when shares are worked out.
        void WarmRound(int count)
        {
            for (int i = 0; i < count; i++)
            {
                host.Step(1, FrameTime);
                warmFrames++;
                Observe(fleet);
            }
        }
        WarmRound((int)MathF.Round(60f / (FrameTime * TimeScale)));
        // Goes on in rounds of 30 frames, one simulated second each, with at least ten rounds by
        // Warmup's default.
        var (rounds, methods) = Warmup.UntilCompilationSettles(() => WarmRound(30));

        // Ten minutes gives 600 / (1/30) = 18000 frames.
        int frames = (int)MathF.Round(minutes * 60f / (FrameTime * TimeScale));
        var perFrame = new double[frames];
        // Read after the perFrame array is created, so that array is not charged to the frames. It
        // counts this thread only, while the collection count covers the whole process.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1, FrameTime);
            // Taken before Observe, so the bench's own checks stay out of the frame times; the
            // total stopwatch does include them.
            perFrame[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Observe(fleet);
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Log.LineWritten -= OnLine;

        Report(fleet, perFrame, total.Elapsed.TotalSeconds, allocated, GC.CollectionCount(0) - gen0, minutes, warmFrames, errors, firstErrors);
        Console.WriteLine($"  warm-up: {rounds} rounds after the first minute, {methods} methods compiled when it settled");
        // Being sunk is no failure; only logged errors, leaving the map, a bad position or a long
        // grounding are.
        bool clean = errors == 0 && fleet.All(w => !w.LeftMap && !w.BadPosition && w.LongestAground < LongAground);
        return clean ? 0 : 1;
    }

    /// <summary>The arena, a hidden player's submarine in a corner, and two fleets facing each other across the island.</summary>
    private static List<Watch> BuildBattle(int vessels)
    {
        CombatTestScene.CreateArena(withTerrain: true);
        // Single player needs a current vessel; this one lies deep and still where nobody goes, so every other vessel is AI.
        NavalVesselControl observer = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(1900f, -60f, -1900f), Quaternion.Identity,
            Allegiance.PlayerAllegiance)!;
        observer.thisRigidbody!.IsKinematic = true;

        var fleet = new List<Watch>();
        for (int i = 0; i < vessels; i++)
        {
            // Neighbouring indices form a pair, one vessel south and one north, sharing k and
            // therefore class, stance and column, so the fleets mirror each other.
            bool south = i % 2 == 0;
            int k = i / 2;
            Allegiance side = south ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance;
            bool sub = k % 3 == 2;
            VesselClass c = sub ? Submarines[k % Submarines.Length] : Ships[k % Ships.Length];
            // Five columns 550 apart, with each further row 150 farther from the middle: k = 7
            // gives x = 0 and z = -1450 or 1450. Thirty vessels fill three rows, ending at 1600.
            float x = -1100f + (k % 5) * 550f;
            float z = (south ? -1300f : 1300f) + (k / 5) * (south ? -150f : 150f);
            NavalVesselControl v = VesselTemplates.Spawn(c, new Vector3(x, 0f, z), Quat.Euler(0f, south ? 0f : 180f, 0f), side,
                Stances[k % Stances.Length])!;
            if (sub) v.SnapToVesselDepth(v.surfacedDepth);
            v.patrolPath = CrossingPatrol(x, south, k);
            // Last is read after the submarine has been set to its depth, so neither that move nor
            // the distance from the origin counts as travel.
            fleet.Add(new Watch { Vessel = v, Side = side, Last = v.thisTransform.Position });
        }
        return fleet;
    }

    /// <summary>A loop from the fleet's own waters across the middle, some of them past the island.</summary>
    private static PatrolPath CrossingPatrol(float x, bool south, int k)
    {
        // Mirrors the route by side. For x = -1100, k = 0 in the south the points (x, z) are
        // (-1100, -1100), (-410, -300), (550, 200) and (1100, -700); only the third lies beyond
        // the middle.
        float s = south ? -1f : 1f;
        var points = new[]
        {
            new Vector3(x, 0f, s * 1100f),
            new Vector3(x * 0.6f + (k % 2 == 0 ? 250f : -250f), 0f, s * 300f),
            new Vector3(-x * 0.5f, 0f, -s * 200f),
            new Vector3(-x, 0f, s * 700f),
        };
        var path = new SceneObject("Patrol " + k + (south ? "S" : "N")).AddComponent<PatrolPath>();
        // The path holds transforms, not vectors, so each point needs a scene object of its own.
        path.patrolPoints = points.Select((p, i) =>
        {
            var o = new SceneObject("Point" + i);
            o.Transform.Position = p;
            return o.Transform;
        }).ToArray();
        path.patrolType = PatrolType.Looping;
        return path;
    }

    /// <summary>
    /// Updates the records from the state after a step. A destroyed vessel is skipped and keeps the
    /// tallies it had.
    /// </summary>
    private static void Observe(List<Watch> fleet)
    {
        ITerrainManager? terrain = CombatServices.terrainManager;
        float now = Time.TimeSinceStart;
        foreach (Watch w in fleet)
        {
            NavalVesselControl v = w.Vessel;
            if (v.destroyed || v.IsDestroyed) continue;
            Vector3 p = v.thisTransform.Position;
            // Must come before the distance is added: one NaN would stay in Travelled for good,
            // and the map check below would miss it because comparisons with NaN are false. Last
            // keeps the latest finite position.
            if (!Vec3.IsFinite(p))
            {
                w.BadPosition = true;
                continue;
            }
            w.Travelled += Vector3.Distance(p, w.Last);
            w.Last = p;
            if (MathF.Abs(p.X) > MapHalfSize || MathF.Abs(p.Z) > MapHalfSize) w.LeftMap = true;
            if (v.sonarAttackingVessel != null || v.surfaceAttackingVessel != null) w.FramesWithTarget++;
            // The first frame aground only starts the spell; later ones measure it. Grounded at
            // 100 s and still so at 112.5 s gives 12.5, and floating free clears the start but not
            // the record.
            bool aground = terrain != null && IsAground(v, terrain);
            if (!aground) w.AgroundSince = -1f;
            else if (w.AgroundSince < 0f) w.AgroundSince = now;
            else w.LongestAground = MathF.Max(w.LongestAground, now - w.AgroundSince);
        }
    }

    /// <summary>The ground under the bow, the middle or the stern stands above the keel.</summary>
    private static bool IsAground(NavalVesselControl v, ITerrainManager terrain)
    {
        Transform t = v.thisTransform;
        // The keel lies below the vessel's origin by the draught for a ship, and by half the
        // hull's width otherwise.
        float keel = t.Position.Y - (v.vesselType == VesselType.Ship ? v.vesselDraught : v.vesselWidth * 0.5f);
        // Sampled heights are relative to the terrain object, so its own height is added before
        // comparing with the keel.
        float origin = terrain.thisTransform.Position.Y;
        for (int k = -1; k <= 1; k++)
        {
            // The end samples fall just inside the hull: 45 m ahead of and behind the origin for a
            // length of 100 m.
            Vector3 at = t.Position + t.Forward * (k * 0.45f * v.vesselLength);
            if (terrain.SampleTerrainHeight(at) + origin > keel) return true;
        }
        return false;
    }

    private static void Report(List<Watch> fleet, double[] perFrame, double wall, long allocated, int gen0, float minutes, int warmFrames,
        int errors, List<string> firstErrors)
    {
        int frames = perFrame.Length;
        double mean = perFrame.Average();
        // Sorts the caller's array in place, losing the frame order; the percentiles below index
        // into it. With 18000 frames the median is at 9000, p95 at 17100 and p99 at 17820.
        Array.Sort(perFrame);
        Console.WriteLine($"soak: {fleet.Count} AI vessels ({fleet.Count(w => w.Vessel.vesselType == VesselType.Submarine)} submarines), " +
                          $"{minutes:F0} simulated minutes at time scale {TimeScale:F0} after a warm-up of {warmFrames} frames; {frames} frames measured");
        Console.WriteLine($"  simulated seconds per wall second: {minutes * 60f / wall:F1}");
        Console.WriteLine($"  ms per frame: mean {mean:F3}, median {perFrame[frames / 2]:F3}, p95 {perFrame[(int)(frames * 0.95)]:F3}, " +
                          $"p99 {perFrame[(int)(frames * 0.99)]:F3}, max {perFrame[^1]:F3}");
        Console.WriteLine($"  allocated per frame: {allocated / (double)frames / 1024.0:F2} KiB, gen0 collections: {gen0}");
        foreach (Allegiance side in new[] { Allegiance.PlayerAllegiance, Allegiance.EnemyAllegiance })
        {
            var ours = fleet.Where(w => w.Side == side).ToList();
            // Distance and target share span warm-up and measured frames together. Frames after a
            // vessel is sunk still count in the divisor, which lowers its share.
            Console.WriteLine($"  {side}: {ours.Count(w => !w.Vessel.destroyed)} of {ours.Count} afloat, " +
                              $"mean distance run {ours.Average(w => w.Travelled):F0} m, " +
                              $"share of frames holding a target {ours.Average(w => (double)w.FramesWithTarget) / (frames + warmFrames):P0}");
        }
        Console.WriteLine($"  vessels that fired: torpedoes {fleet.Count(w => w.Vessel.DidVesselFireItsTorpedo())}, " +
                          $"deck guns {fleet.Count(w => w.Vessel.DidVesselFireItsDeckGun())}, " +
                          $"depth charges {fleet.Count(w => w.Vessel.DidVesselLaunchItsDepthCharge())}; " +
                          $"sunk: {string.Join(", ", fleet.Where(w => w.Vessel.destroyed).Select(w => $"{w.Vessel.Name} ({w.Side}, {w.Vessel.vesselStance})"))}");
        Console.WriteLine($"  errors logged: {errors}");
        foreach (string line in firstErrors) Console.WriteLine("    " + line);
        Console.WriteLine($"  left the map: {fleet.Count(w => w.LeftMap)}, bad positions: {fleet.Count(w => w.BadPosition)}");
        // With no vessel ever aground this is simply the first of the fleet, shown with 0.0 s.
        Watch longest = fleet.MaxBy(w => w.LongestAground)!;
        Console.WriteLine($"  longest spell aground: {longest.LongestAground:F1} s ({longest.Vessel.Name}); " +
                          $"vessels aground {LongAground:F0} s or more: {fleet.Count(w => w.LongestAground >= LongAground)}");
        foreach (Watch w in fleet.Where(w => w.LeftMap || w.LongestAground >= LongAground))
            Console.WriteLine($"    {w.Vessel.Name} {w.Side} {w.Vessel.vesselStance} at {w.Vessel.thisTransform.Position}, aground {w.LongestAground:F0} s, left map {w.LeftMap}");
    }
}
