/*
 * Checks how resources are made on another thread, on demand or ahead of time, and how long they
 * are kept. Loader starts an asynchronous load in a coroutine, yields the request and notes the
 * asset and the frame in which it arrived. Since headless frames take no real time, tests that
 * wait on another thread step frames through RunUntilReal, which also sleeps and gives up after a
 * limit. Lazy resources are counted as they are made, which tells a cached result from a new one.
 */
using System.Collections;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine.Core;

/// <summary>Resources loaded over frames: made away from the game thread, waited on by a staged task, and let go again.</summary>
public class ResourceLoadingTests : EngineTest
{
    private sealed class Loader : Component
    {
        public object? got;
        /// <summary>
        /// Stays -1 until the load is over. It is written after got, so once it is 0 or more the
        /// asset can be read.
        /// </summary>
        public int frameDone = -1;

        public IEnumerator Load(string path)
        {
            ResourceRequest r = Resources.LoadAsync(path);
            yield return r;
            got = r.Asset;
            frameDone = Time.FrameCount;
        }
    }

    [Fact]
    public void An_asset_made_off_the_game_thread_arrives_in_a_later_frame_to_the_task_waiting_on_it()
    {
        // No managed thread has the id -1, but the check below relies on the maker having run,
        // which the loaded list proves.
        int madeOn = -1;
        Resources.RegisterOffThread("Test/Off", () =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            // Keeps the maker busy for a while in real time, so the request is still open when the
            // coroutine first yields it.
            Thread.Sleep(30);
            return new List<int> { 7 };
        });
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        // The coroutine's first step runs inside StartCoroutine, so an asset delivered on the spot
        // would give frameDone equal to start and fail the later check.
        int start = Time.FrameCount;
        loader.StartCoroutine(loader.Load("Test/Off"));
        Assert.True(Host.RunUntilReal(() => loader.frameDone >= 0));
        Assert.True(loader.frameDone > start);
        Assert.Equal(new List<int> { 7 }, loader.got);
        // The test's own thread steps the frames, so its id stands for the game thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOn);
        Assert.True(Resources.Exists("Test/Off"));
    }

    [Fact]
    public void A_missing_path_or_a_failing_maker_gives_a_finished_request_without_an_asset()
    {
        ResourceRequest missing = Resources.LoadAsync("Test/None");
        // Done at once, with no frame stepped: there is nothing to make, and a waiting task must
        // not hang on it.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        Resources.RegisterOffThread<object>("Test/Broken", () => throw new InvalidOperationException("no art"));
        ResourceRequest broken = Resources.LoadAsync("Test/Broken");
        // The exception is thrown on the other thread; it has to end the request and reach the log
        // instead of leaving IsDone false until the time limit.
        Assert.True(Host.RunUntilReal(() => broken.IsDone));
        Assert.Null(broken.Asset);
        Assert.Contains(Log.RecentLines, l => l.Contains("no art", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_unused_assets_lets_go_of_those_made_on_demand_and_keeps_the_registered_ones()
    {
        int made = 0;
        Resources.RegisterLazy("Test/Lazy", () => { made++; return new object(); });
        var kept = new object();
        Resources.RegisterAsset("Test/Kept", kept);
        object first = Resources.Load<object>("Test/Lazy")!;
        Assert.Same(first, Resources.Load<object>("Test/Lazy"));
        // The local variable still refers to the first object here, so being referenced by a
        // caller does not keep a lazy asset in the cache.
        Resources.UnloadUnusedAssets();
        // The maker runs again after the unload. The second load before it came from the cache, so
        // made ends at 2 and not 3.
        Assert.NotSame(first, Resources.Load<object>("Test/Lazy"));
        Assert.Equal(2, made);
        Assert.Same(kept, Resources.Load<object>("Test/Kept"));
        // An asynchronous load of an asset already there finishes at once.
        Assert.Same(kept, Resources.LoadAsync("Test/Kept").Asset);
    }
}
