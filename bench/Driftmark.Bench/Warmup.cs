using System.Runtime;

namespace Driftmark.Bench;

/// <summary>
/// Runs a workload until the compiler has settled: the methods it calls have been promoted through tiered
/// compilation and no more are being compiled, so what is measured afterwards is the game, not the compiler.
/// </summary>
internal static class Warmup
{
    /// <summary>Runs rounds of the workload (at least the minimum) until two rounds in a row compile nothing new.</summary>
    public static (int Rounds, long Methods) UntilCompilationSettles(Action round, int minimumRounds = 10, int maximumRounds = 400)
    {
        long last = JitInfo.GetCompiledMethodCount(currentThread: false);
        int quiet = 0, rounds = 0;
        while (rounds < maximumRounds)
        {
            round();
            rounds++;
            // The background compiler promotes hot methods after a short delay: give it the chance to run.
            Thread.Sleep(30);
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            quiet = now == last ? quiet + 1 : 0;
            last = now;
            if (rounds >= minimumRounds && quiet >= 2) break;
        }
        return (rounds, last);
    }
}
