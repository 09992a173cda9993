using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Plays the battle as someone new to it does, on the vessel they are given: full ahead for what the mission points
/// at (the area to reach, the red marker, else the nearest enemy), firing whenever the aim line lies on a vessel,
/// never opening the map or touching the ballast, and tapping VIEW when the boat has swung away from where the camera
/// looks. When the vessel they steer goes down, or has reached a break-out's point ahead of the others, they tap the
/// fleet button of the next one afloat.
/// </summary>
[ExecutionOrder(100)]
public sealed class Newcomer : Component
{
    public GamePlayManager gpm = null!;

    /// <summary>Game time of the first damage any vessel of the player's side took, and of the first loss.</summary>
    public float firstHitAt = -1f, firstLossAt = -1f;

    private readonly Dictionary<NavalVesselControl, float> _health = new();

    public override void Update()
    {
        foreach (NavalVesselControl v in gpm.playerVessels)
        {
            if (!_health.TryGetValue(v, out float before)) before = v.health;
            if (v.currentHealth < before && firstHitAt < 0f) firstHitAt = Time.TimeSinceStart;
            if (v.destroyed && firstLossAt < 0f) firstLossAt = Time.TimeSinceStart;
            _health[v] = v.currentHealth;
        }
        GameManager? gm = gpm.gameManager;
        if (gm == null || gpm.levelEnded) return;
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current == null) return;
        if (current.destroyed || ThroughTheBreakOut(current))
        {
            NavalVesselControl? next = gpm.playerVessels.FirstOrDefault(v => !v.destroyed && v != current && v != gpm.convoyVessel && !ThroughTheBreakOut(v));
            if (next != null) gm.SwitchNavalVessel(next);
            return;
        }
        Steer(current);
        // The chase camera keeps the heading it had at its last reset; once the boat has swung well off it, the
        // newcomer taps VIEW to bring the camera, and the aim line with it, back behind the boat.
        Transform? cam = CameraControl.control?.cameraTransform;
        if (cam != null && Vec3.Angle(Flat(cam.Forward), Flat(current.thisTransform.Forward)) > 12f) gm.CameraResetButtonClicked();
        if (gm.targetVessel != null && Time.TimeScale > 0f)
        {
            if (current.vesselType == VesselType.Submarine) gm.FireTorpedoButtonClicked();
            else gm.FireDeckGunButtonClicked();
        }
    }

    private bool ThroughTheBreakOut(NavalVesselControl v) =>
        gpm.levelType == LevelType.BreakOutMission && gpm.gameManager?.currentCheckPointTransform is { } point &&
        Flat(point.Position - v.thisTransform.Position).Length() < GamePlayManager.BreakOutArrivalDistance * 0.5f;

    /// <summary>The controls of the boat steered, written after its own frame as the player's hands would leave them.</summary>
    private void Steer(NavalVesselControl v)
    {
        Vector3? goal = Goal(v);
        Vector3 d = goal != null ? Flat(goal.Value - v.thisTransform.Position) : Vector3.Zero;
        bool there = goal == null || d.LengthSquared() < 50f * 50f;
        v.engineInput = there ? 0f : 1f;
        v.yawInput = there ? 0f : Math.Clamp(v.GetYawInputToward(d), -1f, 1f);
        v.pitchInput = 0f;
        gpm.gameManager?.enginePowerSlider?.SetValueInstant((v.engineInput + 0.25f) / 1.25f);
    }

    private Vector3? Goal(NavalVesselControl v)
    {
        CheckPoint? cp = gpm.CurrentCheckPoint;
        if (cp?.checkPointArea != null && cp.checkPointType is CheckPointType.AreaEnter or CheckPointType.AreaEnterQuietly) return cp.checkPointArea.Position;
        if (cp?.checkPointArea != null && cp.checkPointType == CheckPointType.AreaExit)
            return cp.checkPointArea.Position + Vector3.Normalize(Flat(v.thisTransform.Position - cp.checkPointArea.Position) + Vector3.UnitX) * cp.triggerDistance * 2f;
        if (gpm.gameManager?.currentCheckPointTransform is { } marker) return marker.Position;
        return gpm.enemyVessels.Where(e => !e.destroyed && e.SceneObject.ActiveInHierarchy)
            .OrderBy(e => Vector3.DistanceSquared(e.thisTransform.Position, v.thisTransform.Position))
            .Select(e => (Vector3?)e.thisTransform.Position).FirstOrDefault();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// Every mission of the first island played by a newcomer with the fleet a first game sends (a submarine and a ship):
/// the first vessel lost must not go down in the first minute, and the mission must be won.
/// </summary>
public class NewcomerRunTests(ITestOutputHelper output) : BattleTest
{
    public static TheoryData<LevelType> Kinds => new(Enum.GetValues<LevelType>().Where(t => t is not LevelType.None and not LevelType.StoryMission));

    /// <summary>Longest a newcomer's mission may take, in game seconds.</summary>
    private const float Limit = 900f;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_newcomer_is_not_sunk_in_the_first_minute_and_wins(LevelType type)
    {
        // The settings of a first start: deck-gun aim snaps to targets, as it does for a new player.
        GameGlobals.gameplaySettings = new GameplaySettings();
        Play(type, fleet: LevelLaunch.DefaultFleet, untilHudIn: false);
        var newcomer = new SceneObject("Newcomer").AddComponent<Newcomer>();
        newcomer.gpm = Gpm;
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart < start + Limit && !Gpm.levelEnded) Host.Step();
        float t = Time.TimeSinceStart - start;
        string outcome = !Gpm.levelEnded ? "undecided" : Won ? "won" : "lost";
        string Seconds(float at) => at < 0f ? "none" : $"{at - start:F0} s";
        output.WriteLine($"{type}: first hit taken {Seconds(newcomer.firstHitAt)}, first vessel lost {Seconds(newcomer.firstLossAt)}, " +
                         $"{outcome} after {t:F0} s; player {Gpm.playerVessels.Count(v => !v.destroyed)}/{Gpm.playerVessels.Count} afloat, " +
                         $"enemy {Gpm.enemyVessels.Count(v => !v.destroyed)}/{Gpm.enemyVessels.Count}");
        Assert.True(newcomer.firstLossAt < 0f || newcomer.firstLossAt - start >= 60f, $"{type}: the newcomer lost a vessel after {newcomer.firstLossAt - start:F0} s");
        Assert.True(Gpm.levelEnded && Won, $"{type}: a newcomer's mission ended {outcome}");
    }
}
