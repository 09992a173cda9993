using Driftmark.Engine;

namespace Driftmark.Tests;

/// <summary>
/// Base of tests that run the engine: each test gets a headless host of its own (a clean runtime, headless
/// backends and a temporary data folder), gone when the test ends. The host's start and end reset the runtime, and
/// with it everything registered for a reset, so nothing a test leaves behind reaches the next. The runtime is one set
/// of statics, so these tests run one at a time, in the <see cref="RuntimeTests"/> collection; test classes that touch
/// none of it run beside them.
/// </summary>
[Collection(RuntimeTests.Name)]
public abstract class EngineTest : IDisposable
{
    protected HeadlessHost Host { get; }

    protected string DataDir => Host.DataDir;

    protected EngineTest()
    {
        Host = new HeadlessHost(render: false);
        Driftmark.Engine.Mathematics.Rng.InitState(12345);
    }

    /// <summary>Runs frames of a sixtieth of a second (or of the length given).</summary>
    protected void Frames(int n, float dt = HeadlessHost.FrameTime) => Host.Step(n, dt);

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The tests that use the runtime's statics (the engine, the game's run state, the log, the random numbers, the process's
/// environment): one collection, so they run one after another.
/// </summary>
public static class RuntimeTests
{
    public const string Name = "Runtime";
}
