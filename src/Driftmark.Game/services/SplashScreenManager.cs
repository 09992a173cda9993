using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>
/// The splash: the logo grows slowly for <see cref="splashSceneTime"/> seconds with one shine half way, then a grey
/// cover fades in over half a second; once it is whole the screen density is capped, and on the next physics step
/// the game services start and the consent screen (on a first run) or the menu loads. The timeline runs on physics
/// steps. The internet time is asked off the frame loop meanwhile, and the device clock stands in when it is slow.
/// </summary>
public sealed class SplashScreenManager : Component
{
    /// <summary>Screens denser than this are drawn at a lower resolution.</summary>
    public const float DensityCap = 350f;

    /// <summary>Unscaled seconds the splash waits for the internet time before it goes on with the device clock.</summary>
    public const float InternetTimeWaitSeconds = 2f;

    static SplashScreenManager() => EngineResets.Register(_ => skipTiming = false);

    /// <summary>Set by the host's --skip-splash: no logo animation and no fade, for tests and quick starts.</summary>
    public static bool skipTiming;

    public float splashSceneTime = 3f;
    public Transform? logoTransform;
    public ShiningItem? shiningEffect;
    public UiPanel? logo;
    public UiPanel? greyBG;
    public bool shinePending = true;
    public float splashElapsed;
    public bool dpiCapDone;
    public bool sceneLoadPending = true;

    /// <summary>The scene asked for at the end, once it has been.</summary>
    public string? requestedScene;

    private bool _internetTimeLogged;
    private float _waitedForTime;

    public override void Awake() => InternetTimeQuery.Begin();

    public override void Update()
    {
        GameGlobals.AdvanceInternetTime(Time.UnscaledDeltaTime);
        if (_internetTimeLogged) return;
        InternetTimeQueryState state = InternetTimeQuery.Poll();
        _waitedForTime += Time.UnscaledDeltaTime;
        if (state == InternetTimeQueryState.Running && _waitedForTime < InternetTimeWaitSeconds) return;
        _internetTimeLogged = true;
        string when = InternetTimeQuery.CurrentOrDeviceTime.ToString(CultureInfo.CurrentCulture);
        Log.Info(state == InternetTimeQueryState.Running
            ? "Internet Time:" + when + " (no answer yet; the device clock stands in)"
            : "Internet Time:" + when);
    }

    public override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (logo != null) logo.Alpha = 1f;
        splashElapsed += dt;
        float sceneTime = skipTiming ? 0f : splashSceneTime;
        float grow = 1f + 0.1f * MathF.Min(1f, sceneTime > 0f ? splashElapsed / sceneTime : 1f);
        if (logoTransform != null) logoTransform.LocalScale = new Vector3(grow, grow, 1f);

        if (shinePending && splashElapsed > sceneTime * 0.5f)
        {
            shinePending = false;
            shiningEffect?.Shine();
        }
        if (!(splashElapsed > sceneTime)) return;

        float alpha = greyBG?.Alpha ?? 1f;
        alpha = skipTiming ? 1f : Mathf.MoveTowards(alpha, 1f, 2f * dt);
        if (greyBG != null) greyBG.Alpha = alpha;
        if (alpha != 1f) return;

        if (!dpiCapDone)
        {
            dpiCapDone = true;
            CapScreenDensity();
            return;
        }
        if (!sceneLoadPending) return;
        sceneLoadPending = false;
        PluginManager.manager?.StartPluginManager();
        LoadNextScene();
    }

    /// <summary>
    /// Logs the density and, above the cap, lowers the resolution in proportion. A phone goes full screen at the
    /// lower resolution; the desktop keeps the window the player chose.
    /// </summary>
    public static void CapScreenDensity()
    {
        float dpi = Screen.Dpi;
        Log.Info("Screen DPI is " + dpi.ToString(CultureInfo.InvariantCulture));
        if (dpi <= DensityCap) return;
        (int w, int h) = CappedResolution(Screen.Width, Screen.Height, dpi);
        if (PlatformServices.Device.Platform == DevicePlatform.Desktop)
        {
            Log.Info($"Dense screen: {w}x{h} would be drawn on a phone; the desktop keeps the window the player chose");
            return;
        }
        Screen.SetResolution(w, h, true);
    }

    /// <summary>The width and height scaled to the density cap, each rounded to the nearest whole pixel (halves to even).</summary>
    public static (int Width, int Height) CappedResolution(int width, int height, float dpi) =>
        ((int)Math.Round(width * (double)DensityCap / dpi, MidpointRounding.ToEven),
         (int)Math.Round(height * (double)DensityCap / dpi, MidpointRounding.ToEven));

    /// <summary>The consent screen until the menu has recorded it ("GDPRDone"), then the menu.</summary>
    public static string NextScene() => Prefs.HasKey(StartupScenes.GDPRDoneKey) ? StartupScenes.Menu : StartupScenes.GDPRScreen;

    private void LoadNextScene()
    {
        string next = NextScene();
        if (!SceneManager.IsRegistered(next))
        {
            // The loading screen tells the player plainly what is missing, rather than leaving the grey cover up.
            Log.Warning($"Scene '{next}' is not part of this build; going to the loading screen");
            next = StartupScenes.LoadingScene;
        }
        requestedScene = next;
        SceneManager.LoadSceneAsync(next);
    }
}
