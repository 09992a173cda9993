/*
 * Checks how well vessels see and hear each other, and which allegiances may attack which.
 * Detection factors run from 1 at no distance down to 0 at the edge of a range, and that range
 * grows with the target's surface or sonar visibility. UpdateDetectionBookkeeping derives those
 * visibilities and the temporary ping and torpedo multipliers from depth, speed and the time
 * passed in. Tests therefore either set the visibilities directly and ask for a factor, or set the
 * causes, run the bookkeeping once and read the results.
 */
using System.Numerics;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Combat;

public class DetectionTests : GameTest
{
    private readonly NavalVesselControl _a;
    private readonly NavalVesselControl _b;

    public DetectionTests()
    {
        // The vessels stand 500 units apart, the distance behind the combined factors. Tests of a
        // single sense pass their own distance instead.
        _a = TestVessels.Make("A", VesselType.Ship, Vector3.Zero);
        _b = TestVessels.Make("B", VesselType.Ship, new Vector3(0f, 0f, 500f));
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 2000f, 0.5f)]
    [InlineData(1f, 4000f, 0f)]
    [InlineData(1f, 6000f, 0f)]
    [InlineData(0.5f, 1000f, 0.5f)]
    [InlineData(0.25f, 1000f, 0f)]
    [InlineData(0f, 0f, 0f)]       // no surface visibility: unseen even alongside
    public void Surface_factor_scales_the_range_by_the_targets_visibility(float visibility, float distance, float expected)
    {
        _b.surfaceVisibility = visibility;
        // The rows follow 1 - distance / (4000 × visibility), held at zero beyond the range. At
        // visibility 0.5 the range is 2000, so 1000 units give 0.5. With zero visibility the range
        // itself is zero, and the answer must be 0 and not the result of a division by zero.
        Assert.Equal(expected, NavalVesselControl.CalculateSurfaceDetectionfactor(_a, _b, distance), 1e-5f);
    }

    [Theory]
    [InlineData(0f, false, 30f, 0.5f)]      // a still target is heard over its own length
    [InlineData(1f, false, 1000f, 0.5f)]    // a loud one over the whole sonar range
    [InlineData(0.5f, false, 515f, 0.5f)]
    [InlineData(1f, true, 250f, 0.5f)]      // silent running: a quarter of the range
    [InlineData(1f, true, 1000f, 0f)]       // half the full range is beyond a silent target
    [InlineData(1f, false, 0f, 1f)]
    public void Sonar_factor_grows_with_the_targets_noise(float sonarVisibility, bool silent, float distance, float expected)
    {
        _b.sonarVisibility = sonarVisibility;
        _b.silentRunOn = silent;
        // The range runs from 60 units at no noise to 2000 at full noise. Half noise gives 60 +
        // 0.5 × 1940 = 1030, so 515 units give 0.5. Silent running cuts 2000 to 500, which puts
        // 250 at one half and 1000 out of reach.
        Assert.Equal(expected, NavalVesselControl.CalculateSonarDetectionfactor(_a, _b, distance), 1e-4f);
    }

    [Fact]
    public void Sonar_range_is_capped_by_the_listeners_sonar_not_the_targets()
    {
        // A target made very loud by a ping, with a short sonar of its own: the listener still hears it out to
        // the listener's range.
        _a.sonarDetectionRange = 2000f;
        _b.sonarDetectionRange = 500f;
        _b.sonarVisibilityMulti = 50f;
        _b.sonarVisibility = 0f;
        // With the listener's 2000 as the cap, 1000 units give 0.5. Capping by the target's 500
        // would give 0, so the two ranges are kept different on purpose of telling the cases
        // apart.
        Assert.Equal(0.5f, NavalVesselControl.CalculateSonarDetectionfactor(_a, _b, 1000f), 1e-5f);
    }

    [Fact]
    public void Combined_factor_takes_the_better_sense()
    {
        _b.surfaceVisibility = 1f;   // 500 of 4000 → 0.875
        _b.sonarVisibility = 1f;     // 500 of 2000 → 0.75
        // The larger factor wins; the two are neither added nor averaged. Taking surface
        // visibility away then leaves the sonar value alone.
        Assert.Equal(0.875f, NavalVesselControl.CalculateCombinedDetectionFactor(_a, _b), 1e-3f);
        _b.surfaceVisibility = 0f;
        Assert.Equal(0.75f, NavalVesselControl.CalculateCombinedDetectionFactor(_a, _b), 1e-3f);
        _b.sonarVisibility = 0f;     // heard over 60 units only
        Assert.Equal(0f, NavalVesselControl.CalculateCombinedDetectionFactor(_a, _b));
    }

    [Theory]
    // height, speed in knots, expected surface visibility, expected sonar visibility
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-5f, 4f, 0.5f, 0.5f)]
    [InlineData(-10f, 8f, 0f, 1f)]
    [InlineData(-40f, 12f, 0f, 1f)]
    [InlineData(3f, -4f, 1f, 0.5f)]
    public void Visibility_follows_depth_and_speed(float y, float knots, float surface, float sonar)
    {
        // With this falling line, surface visibility drops evenly from 1 at the surface to 0 at
        // ten units deep: five units give 0.5. Anything deeper stays at 0 and anything above the
        // water at 1.
        _b.visibilityDepthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        _b.thisTransform.Position = new Vector3(0f, y, 500f);
        // Noise reaches 1 at 8 knots and stays there for faster speeds. Going astern counts by
        // magnitude, so -4 knots gives 0.5 just like 4.
        _b.speedInKnots = knots;
        _b.UpdateDetectionBookkeeping(100f);
        Assert.Equal(surface, _b.surfaceVisibility, 1e-4f);
        Assert.Equal(sonar, _b.sonarVisibility, 1e-4f);
    }

    [Fact]
    public void Mission_bounds_clamp_both_visibilities()
    {
        // A still vessel at the surface would have surface visibility 1 and sonar visibility 0.
        // The upper bound pulls the first down to 0.3, and the lower bound lifts the second to
        // 0.6, so both ends of the clamp are covered.
        _b.UpdateSurfaceVisibilityBounds(0f, 0.3f);
        _b.UpdateSonarVisibilityBounds(0.6f, 1f);
        _b.speedInKnots = 0f;
        _b.UpdateDetectionBookkeeping(100f);
        Assert.Equal(0.3f, _b.surfaceVisibility);
        Assert.Equal(0.6f, _b.sonarVisibility);
    }

    [Theory]
    // time, sonar detection multiplier, sonar visibility multiplier
    [InlineData(10f, 4f, 26f)]
    [InlineData(13f, 3.25f, 13.5f)]
    [InlineData(16f, 2.5f, 1f)]
    [InlineData(22f, 1f, 1f)]
    [InlineData(30f, 1f, 1f)]
    public void A_ping_sharpens_the_own_sonar_and_makes_the_vessel_loud_for_a_while(float now, float detection, float visibility)
    {
        _b.sonarPingGameEffectTime = 2f;
        _b.torpedoFireInterval = 3f;
        // Puts the last launch far enough back that its noise is gone, leaving the ping as the
        // only cause of the multipliers.
        _b.lastTorpedoFireTime = -100f;
        _b.EmitSonarPing(10f);
        _b.UpdateDetectionBookkeeping(now);
        // The gain falls evenly from 4 to 1 over 12 seconds: three seconds after the ping it is 4
        // - 3 × 3/12 = 3.25. The loudness falls faster, from 26 to 1 over 6 seconds, so at the
        // same moment it is 1 + 25 × 3/6 = 13.5.
        Assert.Equal(detection, _b.sonarDetectionMulti, 1e-4f);
        Assert.Equal(visibility, _b.sonarVisibilityMulti, 1e-4f);
    }

    [Fact]
    public void A_torpedo_launch_bumps_the_noise_over_three_reloads()
    {
        _b.torpedoFireInterval = 3f;
        _b.lastTorpedoFireTime = 50f;
        _b.UpdateDetectionBookkeeping(51f);
        // Three reloads of 3 seconds make 9, of which one has passed, so 8/9 of the bump of 25
        // remains: about 23.2 in all. The reset removes it at the same clock time, so the drop to
        // 1 is not due to waiting.
        Assert.Equal(1f + 5f * 5f * (1f - 1f / 9f), _b.sonarVisibilityMulti, 1e-4f);
        _b.ResetTorpedoFiringSonarVisibilityBump();
        _b.UpdateDetectionBookkeeping(51f);
        Assert.Equal(1f, _b.sonarVisibilityMulti);
    }

    [Fact]
    public void A_second_ping_within_the_reload_is_refused_and_a_sinking_or_dead_vessel_never_pings()
    {
        var sound = _b.SceneObject.AddComponent<AudioSource>();
        sound.Clip = GameSounds.SonarPing;
        // Without this the source could play by itself and be counted as a ping.
        sound.PlayOnAwake = false;
        _b.sonarPingAudio = sound;
        var audio = (HeadlessAudio)AudioSystem.Backend;
        audio.ClearHistory();
        // Counts afresh at each call, so every assertion sees the pings played up to that point.
        int plays() => audio.History.Count(h => h.Clip == sound.Clip.Name);
        _b.sonarPingGameEffectTime = 2f;
        _b.lastSonarPingTime = -12f;
        _b.EmitSonarPing(5f);
        // Only 1.5 seconds after the accepted ping, which is less than the 2 second reload. A
        // refused ping leaves lastSonarPingTime at 5, so 7.01 is measured from there and passes.
        _b.EmitSonarPing(6.5f);
        Assert.Equal(1, plays());
        Assert.Equal(5f, _b.lastSonarPingTime);
        _b.EmitSonarPing(7.01f);
        Assert.Equal(2, plays());
        _b.isSinking = true;
        // Long after the reload has run out, so sinking is the only reason left for the refusal.
        _b.EmitSonarPing(20f);
        Assert.Equal(2, plays());
    }

    [Fact]
    public void Silent_running_quarters_the_heard_range_and_drops_a_drawn_path()
    {
        _b.sonarVisibility = 1f;
        Assert.Equal(2000f, _b.CalculateSonarDetectionRange());
        // The path has to hold a point and be announced first; otherwise the empty list and the
        // cleared flag below would prove nothing.
        _b.userProvidedPath.Add(new Vector3(10f, 0f, 10f));
        _b.NewPathWasSet();
        _b.EngageSilentRunning(true);
        Assert.Equal(500f, _b.CalculateSonarDetectionRange());
        Assert.False(_b.userProvidedPathFlag);
        Assert.Empty(_b.userProvidedPath);
    }

    [Fact]
    public void Search_state_is_hunting_when_any_live_vessel_targets_the_vessel()
    {
        NavalVesselControl c = TestVessels.Make("C", VesselType.Ship, new Vector3(100f, 0f, 0f));
        Assert.Equal(SonarSearchState.Disabled, c.GetEnemySonarSearchStateForThisVessel());
        _a.hasSuspectedTarget = true;
        _a.suspectedTarget = c;
        Assert.Equal(SonarSearchState.Alert, c.GetEnemySonarSearchStateForThisVessel());
        // A search that stopped at the first interested vessel would answer Alert because of _a.
        // Expecting Hunting shows that an attacker outranks a suspicion wherever it stands in the
        // list.
        _b.sonarAttackingVessel = c;   // later in the registry than the suspicious one
        Assert.Equal(SonarSearchState.Hunting, c.GetEnemySonarSearchStateForThisVessel());
        // A destroyed vessel no longer counts although it still names its target, so the answer
        // falls back to the suspicion held by _a.
        _b.destroyed = true;
        Assert.Equal(SonarSearchState.Alert, c.GetEnemySonarSearchStateForThisVessel());
    }
}

/// <summary>
/// Attacks are allowed only between the enemy side and the player side, where the player side
/// includes the protected allegiance. Neutral and None neither attack nor get attacked in these
/// rows.
/// </summary>
public class AllegianceTests : GameTest
{
    [Theory]
    [InlineData(Allegiance.PlayerAllegiance, Allegiance.EnemyAllegiance, true)]
    [InlineData(Allegiance.PlayerProtectionAllegiance, Allegiance.EnemyAllegiance, true)]
    [InlineData(Allegiance.EnemyAllegiance, Allegiance.PlayerAllegiance, true)]
    [InlineData(Allegiance.EnemyAllegiance, Allegiance.PlayerProtectionAllegiance, true)]
    [InlineData(Allegiance.PlayerAllegiance, Allegiance.PlayerAllegiance, false)]
    [InlineData(Allegiance.PlayerAllegiance, Allegiance.PlayerProtectionAllegiance, false)]
    [InlineData(Allegiance.EnemyAllegiance, Allegiance.EnemyAllegiance, false)]
    [InlineData(Allegiance.EnemyAllegiance, Allegiance.NeutralAllegiance, false)]
    [InlineData(Allegiance.NeutralAllegiance, Allegiance.EnemyAllegiance, false)]
    [InlineData(Allegiance.PlayerAllegiance, Allegiance.NeutralAllegiance, false)]
    [InlineData(Allegiance.NeutralAllegiance, Allegiance.PlayerAllegiance, false)]
    [InlineData(Allegiance.None, Allegiance.EnemyAllegiance, false)]
    [InlineData(Allegiance.EnemyAllegiance, Allegiance.None, false)]
    [InlineData(Allegiance.PlayerAllegiance, Allegiance.None, false)]
    public void Who_may_attack_whom(Allegiance attacker, Allegiance target, bool expected)
    {
        NavalVesselControl a = TestVessels.Make("A", VesselType.Ship, Vector3.Zero, v => v.allegiance = attacker);
        NavalVesselControl b = TestVessels.Make("B", VesselType.Ship, Vector3.One, v => v.allegiance = target);
        Assert.Equal(expected, NavalVesselControl.AllegianceCheckAttack(a, b));
        // A missing vessel on either side must give false, not an exception, whatever the
        // allegiance of the other.
        Assert.False(NavalVesselControl.AllegianceCheckAttack(a, null));
        Assert.False(NavalVesselControl.AllegianceCheckAttack(null, b));
    }
}
