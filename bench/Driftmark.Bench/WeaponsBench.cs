/*
 * Measures frame cost while a fixed number of torpedoes and shells are in flight. Run lays out a
 * grid of vessels, fires and plays out volleys until compilation settles, then fires one more and
 * times the frames that follow. Volley supplies both the warm-up and the measured load, so the
 * code being timed has already run. The counts of weapons in flight are printed beside the timings
 * to show how much of the load lasted to the end.
 */
using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>
/// Weapons in flight, headless: 200 torpedoes and 400 deck-gun shells among 20 vessels in the combat arena, each
/// stepping, trailing and testing its path every frame. Reports the cost of a frame, mean and slowest 5 %.
/// </summary>
internal static class WeaponsBench
{
    public static int Run(string[] args)
    {
        // Zero is accepted, which lets torpedoes or shells be measured alone; negative or
        // unreadable values fall back to the default.
        int torpedoes = args.Length > 0 && int.TryParse(args[0], out int t) && t >= 0 ? t : 200;
        int shells = args.Length > 1 && int.TryParse(args[1], out int s) && s >= 0 ? s : 400;
        const int vessels = 20;
        const float frameTime = 1f / 60f;
        const float timeScale = 2f;
        const int measuredFrames = 240;   // 8 s of battle: no torpedo runs out and no long shell lands before the end

        using var host = new HeadlessHost(render: false);
        Rng.InitState(2025);
        CombatTestScene.CreateArena(withTerrain: true);
        var fleet = new List<NavalVesselControl>();
        for (int i = 0; i < vessels; i++)
        {
            // Even indices are submarines on the player's side and odd ones are ships on the
            // enemy's, since both choices test the same parity.
            bool sub = i % 2 == 0;
            // Five columns and four rows, 450 apart: i = 7 stands at x = 0, z = -850.
            var at = new Vector3(-900f + (i % 5) * 450f, 0f, -1300f + (i / 5) * 450f);
            NavalVesselControl v = VesselTemplates.Spawn(sub ? VesselClass.TenchClass : VesselClass.FlowerClass, at, Quat.Euler(0f, i * 37f, 0f),
                i % 2 == 0 ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance)!;
            if (sub) v.SnapToVesselDepth(v.surfacedDepth);
            // The script ignores its argument and returns the same values at each call, so helm
            // orders do not vary between frames or runs.
            v.SceneObject.AddComponent<ScriptedHelm>().script = _ => (0f, 0f, 0f, 1f);
            fleet.Add(v);
        }
        Time.TimeScale = timeScale;
        host.Step(10, frameTime);

        // Warm-up: full volleys flown part of their way, until the compiler has settled.
        var (rounds, methods) = Warmup.UntilCompilationSettles(() =>
        {
            Volley(fleet, torpedoes, shells);
            host.Step(90, frameTime);
            host.Step(200, frameTime);   // the warm-up volley plays out and goes back to its pools
        }, minimumRounds: 3, maximumRounds: 30);
        // Another 20 s of battle separates the last warm-up volley from the measured one, as any
        // torpedo left over would be included in the count taken below.
        host.Step(600, frameTime);

        Volley(fleet, torpedoes, shells);
        int inFlightTorpedoes = Torpedo.activeTorpedos?.Count ?? 0;
        var perFrame = new double[measuredFrames];
        // Read once the volley is launched and the timing array exists, so neither adds to the
        // allocation per frame.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < measuredFrames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1, frameTime);
            perFrame[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int torpedoesLeft = Torpedo.activeTorpedos?.Count ?? 0;
        int shellsLeft = SceneObject.FindObjectsOfType<DeckGunShell>().Count(x => x.isFlying && !x.hasExploded);

        double[] sorted = perFrame.OrderBy(x => x).ToArray();
        // The slowest twentieth, 12 of 240 frames, and never less than one so that the average has
        // something to work on. p95 is index 228, the fastest of those twelve.
        int slow = Math.Max(1, sorted.Length / 20);
        Console.WriteLine($"weapons: {torpedoes} torpedoes and {shells} shells among {vessels} vessels, {measuredFrames} frames of {frameTime * 1000f:F2} ms " +
                          $"at time scale {timeScale:F0}");
        Console.WriteLine($"  warm-up: {rounds} volleys until compilation settled ({methods} methods compiled)");
        Console.WriteLine($"  in flight at the start: {inFlightTorpedoes} torpedoes; at the end: {torpedoesLeft} torpedoes, {shellsLeft} shells");
        Console.WriteLine($"  ms per frame: mean {perFrame.Average():F3}, median {sorted[sorted.Length / 2]:F3}, p95 {sorted[(int)(sorted.Length * 0.95)]:F3}, " +
                          $"mean of the slowest 5 % {sorted[^slow..].Average():F3}, max {sorted[^1]:F3}");
        Console.WriteLine($"  allocated per frame: {allocated / (double)measuredFrames / 1024.0:F1} KiB");
        return 0;
    }

    /// <summary>Torpedoes deep enough to pass under every keel, and shells lobbed far over open water.</summary>
    private static void Volley(List<NavalVesselControl> fleet, int torpedoes, int shells)
    {
        // Torpedoes are dealt round the fleet, ten per vessel at 200. Headings advance 7.3 degrees
        // each, so two in a row from one vessel point 146 degrees apart.
        for (int i = 0; i < torpedoes; i++)
        {
            NavalVesselControl v = fleet[i % fleet.Count];
            Vector3 heading = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, i * 7.3f, 0f));
            // Starts 15 below the vessel's origin and 30 out along the heading.
            Vector3 at = v.thisTransform.Position + new Vector3(0f, -15f, 0f) + heading * 30f;
            v.LaunchTorpedoAtPosition(true, at, Quat.LookRotation(heading, Vector3.UnitY), null, -15f, heading, 0.0);
        }
        for (int i = 0; i < shells; i++)
        {
            // A stride of 3 shares no factor with 20, so every vessel fires once before any fires
            // again.
            NavalVesselControl v = fleet[(i * 3) % fleet.Count];
            Vector3 muzzle = v.thisTransform.Position + new Vector3(0f, 6f, 0f);
            Vector3 direction = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, i * 11.7f, 0f));
            // The aim point lies at height zero, 1000 to 1150 away in steps of 25.
            Vector3 point = new Vector3(muzzle.X, 0f, muzzle.Z) + direction * (1000f + (i % 7) * 25f);
            Quaternion rotation = NavalVesselControl.CalculateDeckGunShellLaunchRotation(muzzle, point, GameGlobals.deckGunShellSpeed,
                GameGlobals.deckGunShellGravity, out DeckGunHitResult result);
            // A shot with no workable arc is dropped, so fewer shells may fly than the report's
            // first line states.
            if (result != DeckGunHitResult.HitViable) continue;
            DeckGunShell? shell = Pools.Spawn(WeaponPools.DeckGunPool, muzzle, rotation)?.GetComponent<DeckGunShell>();
            // Speed and aim point must match those used for the launch rotation, or the shell
            // would not follow the computed arc.
            shell?.UpdateDeckGunShellParameters(v, null, point, 1f, GameGlobals.deckGunShellSpeed, null, Vector3.Zero, 0.0);
        }
    }
}
