using System.Reflection;
using System.Runtime.CompilerServices;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.Services;

/// <summary>
/// Work a launch can do off the window thread while the window opens: painting the splash's sprites, reading the
/// start-up content, and running the save codec once so the first real save does not wait for it to be compiled.
/// Nothing here is needed: whatever fails or is skipped is simply done later, on the game thread.
/// </summary>
public static class StartupPreparation
{
    /// <summary>Paints the sprites the first scene shows at once, each on a thread of its own.</summary>
    public static void PaintFirstScene(string firstScene)
    {
        if (firstScene != StartupScenes.Splash) return;
        try
        {
            Parallel.ForEach(StartupSprites.SplashSprites, name => SpriteRegistry.PaintAhead([name]));
        }
        catch (AggregateException ex)
        {
            Log.Exception(ex.GetBaseException(), "Painting the splash ahead");
        }
    }

    /// <summary>Lays out the atlas of every registered sprite and makes its (still clear) pages.</summary>
    public static void LayOutAtlas() => _ = SpriteRegistry.PagesPaintedSoFar;

    private static readonly string[] CompiledNamespaces =
        ["Driftmark.Engine", "Driftmark.Engine.UI", "Driftmark.Engine.Rendering", "Driftmark.Game.Services", "Driftmark.Game.State"];

    /// <summary>
    /// Compiles ahead the code of the first frames (the engine's frame loop, scenes, widgets and drawing, and the
    /// start-up screens and services) on the spare cores, so those frames do not wait for the compiler. On a machine
    /// with few cores it would slow the window down instead, and is left out.
    /// </summary>
    public static void CompileAhead()
    {
        if (System.Environment.ProcessorCount < 4) return;
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        Type[] types = typeof(Runtime).Assembly.GetTypes().Concat(typeof(StartupPreparation).Assembly.GetTypes())
            .Where(t => !t.ContainsGenericParameters && CompiledNamespaces.Contains(t.Namespace))
            .ToArray();
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = System.Environment.ProcessorCount - 2 }, t =>
        {
            foreach (MethodInfo m in t.GetMethods(All))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException)
                {
                    // A method the runtime will not compile ahead is simply compiled when first called.
                }
            }
        });
    }

    /// <summary>Reads the start-up content and runs each save record through the codec once.</summary>
    public static void WarmUp()
    {
        try
        {
            _ = StartupTerms.Catalog.All;
            _ = ServiceSettings.StorePrices.All;
            _ = ServiceSettings.Links.All;
            WarmSaveCodec(new PlayerData());
            WarmSaveCodec(new PlayerDataMultiplayer());
            WarmSaveCodec(new GameplaySettings());
            WarmSaveCodec(new GraphicsSettings());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Preparing the start-up");
        }
    }

    private static void WarmSaveCodec<T>(T record) where T : class
    {
        byte[] bytes = NrbfWriter.Write(record);
        SaveRecordReader.TryRead(bytes, out T? _, out _);
    }
}
