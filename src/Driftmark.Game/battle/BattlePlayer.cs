using System.Collections;
using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

/// <summary>What a scripted player does in an online battle.</summary>
public enum BattleRole
{
    /// <summary>Stays where it set out, engine stopped.</summary>
    Hold,

    /// <summary>Sails into the oil well's ring and stays there.</summary>
    Well,

    /// <summary>Sails for the nearest enemy vessel, stops within reach and fires at it, aiming the camera as a player would.</summary>
    Hunt,

    /// <summary>Sails round and round a circle on its own side of the well, at full speed, and never reaches it.</summary>
    Patrol,
}

/// <summary>
/// A battle player's plan, written "ship|sub, [blue:|red:]hold|well|hunt|patrol, leave@SECONDS, wait": which vessel goes
/// first, what to do on either team (or both), when to leave the battle (game seconds after the first deployment),
/// and "wait" to stay on the deploy screen.
/// </summary>
public sealed record BattlePlan(bool ShipFirst, BattleRole Blue, BattleRole Red, float? LeaveAfter, bool Wait)
{
    public static bool TryParse(string text, out BattlePlan plan, out string error)
    {
        plan = new BattlePlan(true, BattleRole.Hold, BattleRole.Hold, null, false);
        error = "";
        foreach (string raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string token = raw.ToLowerInvariant();
            if (token is "ship" or "sub") plan = plan with { ShipFirst = token == "ship" };
            else if (token == "wait") plan = plan with { Wait = true };
            else if (token.StartsWith("leave@", StringComparison.Ordinal) &&
                     float.TryParse(token[6..], NumberStyles.Float, CultureInfo.InvariantCulture, out float after) && after >= 0f && float.IsFinite(after))
                plan = plan with { LeaveAfter = after };
            else if (TryRole(token, out string side, out BattleRole role))
                plan = side switch
                {
                    "blue" => plan with { Blue = role },
                    "red" => plan with { Red = role },
                    _ => plan with { Blue = role, Red = role },
                };
            else
            {
                error = $"--battle-player: '{raw}' is not part of a plan (ship, sub, hold, well, hunt, patrol, blue:ROLE, red:ROLE, leave@SECONDS, wait)";
                return false;
            }
        }
        return true;
    }

    private static bool TryRole(string token, out string side, out BattleRole role)
    {
        side = "";
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            side = token[..colon];
            token = token[(colon + 1)..];
            if (side is not ("blue" or "red"))
            {
                role = BattleRole.Hold;
                return false;
            }
        }
        role = token switch { "hold" => BattleRole.Hold, "well" => BattleRole.Well, "hunt" => BattleRole.Hunt, "patrol" => BattleRole.Patrol, _ => (BattleRole)(-1) };
        return Enum.IsDefined(role);
    }
}

/// <summary>
/// A developer's stand-in for a player of an online battle, as the tutorial player is for the story: it answers the
/// battle's screens through the inputs a player uses (the deploy buttons, the rudder and throttle keys, a drag of the
/// camera, the fire key, the notices, the spectator panel, the pause screen's way out), on a scripted input it owns,
/// by its plan. It says what it does in the log, and can save a picture of each of the battle's screens.
/// </summary>
public sealed class BattlePlayer : Component
{
    public ScriptedInput keys = new();
    public BattlePlan plan = new(true, BattleRole.Hold, BattleRole.Hold, null, false);

    /// <summary>Where pictures of the screens go; none when null.</summary>
    public string? shotsFolder;

    public const string Prefix = "Battle player: ";

    /// <summary>
    /// A well player makes for a berth this far from the well's centre and stops once within the arrival distance of
    /// the centre; beyond the hunt range of its target a hunter closes in.
    /// </summary>
    public const float WellBerth = 170f, WellArrival = 210f, HuntRange = 360f;

    /// <summary>A hunter fires once its camera points within this of the target (degrees).</summary>
    public const float AimTolerance = 0.35f;

    private readonly HashSet<string> _shots = new();
    private float _deployedAt = -1f;
    private bool _left, _reported;

    /// <summary>Where every networked vessel's place is written ten times a second of network time; none when null.</summary>
    public string? recordPath;

    public static BattlePlayer Create(ScriptedInput keys, string plan, string? shotsFolder, string? recordPath = null)
    {
        var o = new SceneObject("Battle Player");
        SceneObject.DontDestroyOnLoad(o);
        BattlePlayer p = o.AddComponent<BattlePlayer>();
        p.keys = keys;
        if (BattlePlan.TryParse(plan, out BattlePlan parsed, out string error)) p.plan = parsed;
        else Log.Error(error);
        p.shotsFolder = shotsFolder;
        p.recordPath = recordPath;
        return p;
    }

    public override void Start() => StartCoroutine(Play());

    private static GamePlayManager? Gpm => GamePlayManager.manager;
    private static GameManager? Gm => GameManager.manager;

    private IEnumerator Play()
    {
        while (true)
        {
            yield return null;
            GamePlayManager? gpm = Gpm;
            GameManager? gm = Gm;
            if (gpm == null || gm == null || !gpm.isMultiplayer || gm.uiCamera == null || _left) continue;
            if (gm.playerDisconnectedPopup is { ActiveSelf: true })
            {
                yield return Disconnected();
                continue;
            }
            if (gm.mpWaitingScreenGO is { ActiveSelf: true })
            {
                ShotOnce("waiting", 1.5f);
                continue;
            }
            if (gm.mpDeployScreenGO is { ActiveSelf: true })
            {
                yield return Deploy(gm);
                continue;
            }
            if (gm.fullScreenNotification is { ActiveSelf: true })
            {
                yield return CloseNotice(gm);
                continue;
            }
            if (gpm.levelEnded)
            {
                ReportResult(gm);
                continue;
            }
            WatchKillFeed(gm);
            if (gpm.spectatorModeStarted)
            {
                yield return Spectate(gm);
                continue;
            }
            if (plan.LeaveAfter is float after && _deployedAt >= 0f && Time.TimeSinceStart > _deployedAt + after)
            {
                yield return Leave(gm);
                continue;
            }
            Sail(gpm, gm);
        }
    }

    // ---------------- the screens ----------------

    private float _screenSince = -1f;
    private string _screen = "";

    /// <summary>Unscaled seconds the named screen has been up (0 the first time it is asked about).</summary>
    private float Since(string screen)
    {
        if (_screen != screen)
        {
            _screen = screen;
            _screenSince = Time.UnscaledTime;
        }
        return Time.UnscaledTime - _screenSince;
    }

    private void ShotOnce(string name, float after)
    {
        if (Since(name) >= after) Shot(name);
    }

    /// <summary>Saves a picture of the window under a name, once.</summary>
    private void Shot(string name)
    {
        if (shotsFolder == null || !_shots.Add(name)) return;
        string path = Path.Combine(shotsFolder, name + ".png");
        try
        {
            Directory.CreateDirectory(shotsFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Prefix}no folder for pictures at {shotsFolder}: {ex.Message}");
            return;
        }
        Runtime.RequestScreenshot(path);
        Log.Info($"{Prefix}picture of the {name} screen asked for ({path})");
    }

    private IEnumerator Deploy(GameManager gm)
    {
        float up = Since("deploy");
        if (up >= 1.5f) Shot("deploy");
        if (plan.Wait || up < 2.5f) yield break;
        string button = plan.ShipFirst ? "Deploy Ship" : "Deploy Submarine";
        Transform? b = gm.mpDeployScreenGO!.Transform.Find(button);
        if (b == null)
        {
            Log.Error($"{Prefix}the deploy screen has no '{button}'");
            yield break;
        }
        Log.Info($"{Prefix}deploys its {(plan.ShipFirst ? "ship" : "submarine")} first");
        yield return Click(Pixel(b.Position));
        _deployedAt = Time.TimeSinceStart;
    }

    private IEnumerator CloseNotice(GameManager gm)
    {
        yield return ScriptedInput.Frames(20);
        if (gm.fullScreenNotification is not { ActiveSelf: true }) yield break;
        Log.Info($"{Prefix}closes the notice \"{gm.fullScreenNotificationText?.Text}\"");
        yield return Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        yield return ScriptedInput.Frames(5);
        if (gm.fullScreenNotification is { ActiveSelf: true }) yield return Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        ReleaseAll();
    }

    private void ReportResult(GameManager gm)
    {
        ReleaseAll();
        if (_reported) return;
        if (Since("result") < 1f) return;
        _reported = true;
        bool won = gm.gameWonScreenPanel?.SceneObject.ActiveSelf == true;
        Log.Info($"{Prefix}the battle is over: {(won ? "victory" : "defeat")}");
    }

    private int _killsSeen;
    private float _killAt = -1f;

    private void WatchKillFeed(GameManager gm)
    {
        int triggers = gm.killInfoAnimator?.triggers ?? 0;
        if (triggers > _killsSeen)
        {
            _killsSeen = triggers;
            _killAt = Time.UnscaledTime;
        }
        if (_killAt >= 0f && Time.UnscaledTime > _killAt + 0.4f)
        {
            _killAt = -1f;
            Shot("kill");
        }
    }

    private IEnumerator Spectate(GameManager gm)
    {
        ReleaseAll();
        float up = Since("spectator");
        if (up > _lastTap + 1.5f && gm.spectatedVessel != null) Shot("spectator");
        if (up < 3f || up < _lastTap + 6f || gm.spectatorModeInfo?.GetComponent<UiButton>() is not { } panel) yield break;
        _lastTap = up;
        Log.Info($"{Prefix}watches another vessel");
        yield return Click(Pixel(panel.Transform.Position));
    }

    private float _lastTap = -100f;

    private IEnumerator Disconnected()
    {
        ReleaseAll();
        float up = Since("popup");
        if (up < 1f) yield break;
        Shot("popup");
        if (up < 2f) yield break;
        Log.Info($"{Prefix}the connection is lost; it quits");
        _left = true;
        Runtime.RequestQuit();
    }

    /// <summary>Out through the pause screen's menu button, as a player leaves a battle; then the game quits.</summary>
    private IEnumerator Leave(GameManager gm)
    {
        ReleaseAll();
        Log.Info($"{Prefix}leaves the battle");
        keys.Tap(KeyCode.Escape);
        for (int i = 0; i < 120 && gm.pauseScreenPanel is not { Alpha: 1f }; i++) yield return null;
        Transform? menu = gm.pauseScreenPanel?.Transform.Find("Menu");
        if (menu == null)
        {
            Log.Error($"{Prefix}the pause screen has no way out");
            yield break;
        }
        yield return Click(Pixel(menu.Position));
        _left = true;
        yield return ScriptedInput.Frames(30);
        Runtime.RequestQuit();
    }

    // ---------------- at sea ----------------

    private BattleRole RoleOf(GamePlayManager gpm) => gpm.localTeam == Multiplayer.TeamSide.Red ? plan.Red : plan.Blue;

    private void Sail(GamePlayManager gpm, GameManager gm)
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || gpm.mpGameState != MultiplayerGameState.GameBegan)
        {
            ReleaseAll();
            return;
        }
        Vector3 well = gpm.multiplayerOilWellTransform?.Position ?? Vector3.Zero;
        switch (RoleOf(gpm))
        {
            case BattleRole.Well:
                // Inside the ring, short of the well's own platform, on the side the player came from.
                Vector3 from = gpm.localSpawnLocation?.Position ?? v.thisTransform.Position;
                Vector3 berth = well + Vector3.Normalize(Flat(from - well) + new Vector3(1e-3f, 0f, 0f)) * WellBerth;
                float toWell = Flat(well - v.thisTransform.Position).Length();
                Helm(v, gm, berth, toWell > WellArrival ? 1f : 0.2f);
                if (toWell < NavalVesselMPDistIndicator.oilWellClosestDit && MathF.Abs(gpm.GetOilWellControlValue()) >= 0.25f) Shot("bars");
                break;
            case BattleRole.Hunt:
                Hunt(v, gm);
                break;
            case BattleRole.Patrol:
                Patrol(v, gm, gpm, well);
                break;
            default:
                Helm(v, gm, null, 0.2f);
                break;
        }
    }

    /// <summary>The patrol's circle: its centre 40 % of the way from the spawn point to the well, its radius and its points.</summary>
    public const float PatrolShare = 0.4f, PatrolRadius = 150f;
    private const int PatrolPoints = 8;
    private int _patrolPoint = -1;

    private void Patrol(NavalVesselControl v, GameManager gm, GamePlayManager gpm, Vector3 well)
    {
        Vector3 spawn = gpm.localSpawnLocation?.Position ?? v.thisTransform.Position;
        Vector3 centre = spawn + (well - spawn) * PatrolShare;
        Vector3 Point(int i) => centre + new Vector3(MathF.Sin(i * MathF.Tau / PatrolPoints), 0f, MathF.Cos(i * MathF.Tau / PatrolPoints)) * PatrolRadius;
        if (_patrolPoint < 0) _patrolPoint = 0;
        if (Flat(Point(_patrolPoint) - v.thisTransform.Position).Length() < 45f) _patrolPoint = (_patrolPoint + 1) % PatrolPoints;
        Helm(v, gm, Point(_patrolPoint), 1f);
    }

    private bool _aiming;

    private void Hunt(NavalVesselControl v, GameManager gm)
    {
        NavalVesselControl? target = null;
        float best = float.MaxValue;
        foreach (NavalVesselControl e in gm.allNavalVessels)
        {
            if (e == null || e.destroyed || e.allegiance != Allegiance.EnemyAllegiance) continue;
            float d = Flat(e.thisTransform.Position - v.thisTransform.Position).Length();
            if (d < best) (best, target) = (d, e);
        }
        if (target == null)
        {
            Helm(v, gm, null, 0.2f);
            return;
        }
        if (best > HuntRange)
        {
            Helm(v, gm, target.thisTransform.Position, best > HuntRange * 2f ? 1f : 0.6f);
            return;
        }
        Helm(v, gm, target.thisTransform.Position, 0.2f);
        if (!_aiming) StartCoroutine(AimAndFire(v, target));
    }

    /// <summary>Turns the camera onto the target with a drag of the sea, lets it settle, and fires once the weapon is ready.</summary>
    private IEnumerator AimAndFire(NavalVesselControl v, NavalVesselControl target)
    {
        _aiming = true;
        CameraControl? cam = CameraControl.control;
        if (cam == null)
        {
            _aiming = false;
            yield break;
        }
        float error = AimError(cam, v, target);
        if (MathF.Abs(error) > AimTolerance)
        {
            float dx = Math.Clamp(error / 360f, -0.3f, 0.3f) * Screen.Width;
            Vector2 from = SeaPoint(Gm!, dx);
            yield return Drag(from, from + new Vector2(dx, 0f));
            // The chase camera follows its new yaw with damping.
            yield return ScriptedInput.Frames(50);
        }
        else if (Ready(v))
        {
            Log.Info($"{Prefix}fires at {target.Name} {Flat(target.thisTransform.Position - v.thisTransform.Position).Length():0} away, {error:0.00} degrees off");
            keys.Tap(KeyCode.Return);
            yield return ScriptedInput.Frames(30);
        }
        _aiming = false;
    }

    private static bool Ready(NavalVesselControl v) =>
        (v.vesselType == VesselType.Submarine ? v.GetTorpedoReloadingFactor() : v.GetDeckGunReloadingFactor()) is var f && (float.IsNaN(f) || f >= 1f);

    /// <summary>Degrees the camera's heading must turn (to starboard positive) to point from the vessel at the target.</summary>
    private static float AimError(CameraControl cam, NavalVesselControl v, NavalVesselControl target)
    {
        Vector3 f = Flat(cam.cameraTransform.Forward), to = Flat(target.thisTransform.Position - v.thisTransform.Position);
        return SignedAngle(f, to);
    }

    /// <summary>The rudder toward a goal (none: amidships) and the engine slider toward a setting, by the keys.</summary>
    private void Helm(NavalVesselControl v, GameManager gm, Vector3? goal, float engine)
    {
        float angle = goal is { } g ? SignedAngle(Flat(v.thisTransform.Forward), Flat(g - v.thisTransform.Position)) : 0f;
        keys.Set(KeyCode.D, angle > 3f);
        keys.Set(KeyCode.A, angle < -3f);
        float now = gm.enginePowerSlider?.GetValue() ?? engine;
        keys.Set(KeyCode.Space, now < engine - 0.02f);
        keys.Set(KeyCode.LeftControl, now > engine + 0.02f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * Mathf.Rad2Deg;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    // ---------------- the record of where the vessels are ----------------

    private StreamWriter? _record;
    private double _lastRecord = double.NegativeInfinity;

    /// <summary>Ten times a second of network time: each networked vessel's view, whether it is this player's, and where it is.</summary>
    public override void LateUpdate()
    {
        if (recordPath == null || Multiplayer.MultiplayerManager.manager is not { Objects: { } objects, Service: { InRoom: true } room }) return;
        double t = room.NetworkTime;
        if (t < _lastRecord + 0.1) return;
        _lastRecord = t;
        try
        {
            _record ??= new StreamWriter(recordPath, append: false) { AutoFlush = false };
            foreach (var (id, twin) in objects.Vessels)
            {
                if (twin.linkedNavalVessel is not { } vessel) continue;
                Vector3 p = vessel.thisTransform.Position;
                _record.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t:F3} {id} {(twin.isMine ? 1 : 0)} {(vessel.destroyed ? 1 : 0)} {p.X:F3} {p.Y:F3} {p.Z:F3}"));
            }
            if (Time.FrameCount % 60 == 0) _record.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Prefix}the record of the vessels cannot be written to {recordPath}: {ex.Message}");
            recordPath = null;
        }
    }

    public override void OnDestroy() => _record?.Dispose();

    public override void OnApplicationQuit() => _record?.Flush();

    // ---------------- input ----------------

    private static Vector2 Pixel(Vector3 uiWorld)
    {
        Vector3 s = Gm!.uiCamera!.WorldToScreenPoint(uiWorld);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>A spot of open sea to drag from, with room for the drag: no control under it or at its end.</summary>
    private static Vector2 SeaPoint(GameManager gm, float dx)
    {
        float w = Screen.Width, h = Screen.Height;
        Vector2[] candidates = [new(0.5f * w, 0.42f * h), new(0.4f * w, 0.35f * h), new(0.6f * w, 0.35f * h), new(0.5f * w, 0.55f * h)];
        foreach (Vector2 c in candidates)
        {
            Vector2 start = new(c.X - dx / 2f, c.Y), end = new(c.X + dx / 2f, c.Y);
            if (!UiRaycaster.Raycast(new Vector2(start.X, h - start.Y), out _, gm.uiLayer) && !UiRaycaster.Raycast(new Vector2(end.X, h - end.Y), out _, gm.uiLayer))
                return start;
        }
        return new Vector2(candidates[0].X - dx / 2f, candidates[0].Y);
    }

    private IEnumerator Click(Vector2 pixel) => keys.ClickAt(pixel, heldFrames: 2);

    /// <summary>A slow drag: held past half a second, so two of them are never taken for a double tap.</summary>
    private IEnumerator Drag(Vector2 from, Vector2 to) => keys.DragAlong(from, to, steps: 40, settleFrames: 4);

    private void ReleaseAll()
    {
        foreach (KeyCode k in new[] { KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.LeftControl }) keys.Release(k);
        keys.MouseUp();
    }
}
