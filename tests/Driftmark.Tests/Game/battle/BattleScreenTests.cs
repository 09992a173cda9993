/*
 * Drives GameManager through its button handlers and simulated keys, then reads back the time
 * scale, the active panels, the fades and the camera. A test normally begins with Play, which
 * loads a level and, unless told otherwise, waits for the HUD; Gm and Gpm then point at that
 * level's managers. Nothing moves until the host steps, so a step or FadeOut stands between an
 * action and a check that depends on a frame. Much of the state is static, so flags and fakes read
 * during loading are set before Play, and values read later are set after it.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The battle screen's own frame: the game speed, the screens that stop the game, Escape, scope and fades.</summary>
public class BattleScreenTests : BattleTest
{
    /// <summary>
    /// The press gets a frame of its own, so the second step sees a key that was down and has now
    /// come up.
    /// </summary>
    private void Release(KeyCode key)
    {
        Host.Keys.Press(key);
        Host.Step();
        Host.Keys.Release(key);
        Host.Step();
    }

    /// <summary>Runs frames until the screen's cross-fade has finished.</summary>
    private void FadeOut() => Host.RunUntil(() => !Gm.screenFadeActive, 60);

    /// <summary>
    /// The level starts at 2, so four clicks read 4, 1, 2, 4. The F key takes the same step as the
    /// button and goes from 4 to 1.
    /// </summary>
    [Fact]
    public void A_level_runs_at_double_speed_and_the_speed_button_cycles_four_one_two()
    {
        // The speed is checked from the first frame, so there is no wait for the HUD.
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Gm.TimeMultiButtonClicked();
            seen.Add(Time.TimeScale);
        }
        Assert.Equal(new[] { 4f, 1f, 2f, 4f }, seen);
        Assert.Equal("GameSpeed4x", Gm.timerText!.SpriteName);
        Release(KeyCode.F);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2f, Gm.savedTimeScale); // the speed button saves nothing
    }

    /// <summary>
    /// The speed is moved to 4 first, so a screen that gave back the starting speed of 2 instead of
    /// the one it interrupted would fail. The pause, the full-screen note and the map are tried in
    /// turn, and each has to return to 4.
    /// </summary>
    [Fact]
    public void Stopping_screens_hold_the_game_at_zero_and_give_the_speed_back_when_they_close()
    {
        Play(LevelType.ConquerStrategicLocation);
        Gm.TimeMultiButtonClicked(); // 4
        Gm.PauseButtonClicked();
        Assert.Equal(0f, Time.TimeScale);
        // FadeOut must finish while this value stays the same, which shows that the fade does not
        // depend on game time.
        float frozen = Time.TimeSinceStart;
        FadeOut();
        Assert.Equal(frozen, Time.TimeSinceStart);
        Gm.ResumeButtonClicked();
        Assert.Equal(4f, Time.TimeScale);
        FadeOut();

        // This checkpoint is made by hand and is not part of the level, so conditionMet can only
        // change through the note shown for it.
        var note = new SceneObject("Note").AddComponent<CheckPoint>();
        note.checkPointType = CheckPointType.MessageTriggered;
        note.messageType = CheckPointMessageType.FullScreenMessage;
        note.checkPointStartMessage = "Orders from the admiral.";
        Gm.ShowNotification(note);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf);
        Gm.FullScreenNotificationSkipOrCloseButtonClicked(); // the first tap only finishes the typing
        // The first tap must leave both the stop and the checkpoint untouched; only the second
        // closes the note, and that restores the speed, the checkpoint's condition and the HUD
        // together.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(note.conditionMet);
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Assert.Equal(4f, Time.TimeScale);
        Assert.True(note.conditionMet, "closing the note triggers its checkpoint");
        Assert.True(Gm.gameHUD1GO.ActiveSelf);

        Gm.MapButtonClicked();
        Assert.Equal(0f, Time.TimeScale);
        Gm.MapBackButtonClicked();
        Assert.Equal(4f, Time.TimeScale);
    }

    /// <summary>
    /// The map has to give back the speed it found on opening: 0 comes back as 0, then 1 as 1. The
    /// second round also shows that the zero of the first is not kept, and 1 differs from the
    /// level's starting 2, so a fixed default would fail too.
    /// </summary>
    [Fact]
    public void A_map_opened_while_the_game_stands_still_leaves_it_still_when_it_closes()
    {
        Play(LevelType.ConquerStrategicLocation);
        Time.TimeScale = 0f; // a tutorial holds the game still with the HUD up
        Gm.MapButtonClicked();
        Gm.MapBackButtonClicked();
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
        Gm.MapButtonClicked();
        Gm.MapBackButtonClicked();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The first check falls 0.2 s into a fade of 0.5 s, with a wide range that does not tie it to
    /// an exact curve. The second falls at 0.2 + 0.4 = 0.6 s, past the end. The time scale is 0
    /// throughout, so only real time can carry the fade.
    /// </summary>
    [Fact]
    public void A_result_stops_the_game_and_its_screen_fades_in_over_half_a_second_of_real_time()
    {
        Play(LevelType.ConquerStrategicLocation);
        // LevelFailed and LevelCompleted return whether the result was accepted, which is why the
        // later call can be checked for a refusal.
        Assert.True(Gm.LevelFailed());
        Assert.Equal(0f, Time.TimeScale);
        Host.StepSeconds(0.2f);
        Assert.InRange(Gm.hud1Panel!.Alpha, 0.1f, 0.9f);
        Assert.Equal(Gm.hud1Panel.Alpha, Gm.hud2Panel!.Alpha);
        Host.StepSeconds(0.4f);
        Assert.Equal(1f, Gm.gameLostScreenPanel!.Alpha);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf);
        Assert.False(Gm.LevelCompleted(), "a second result is refused while the HUD is gone");
    }

    [Fact]
    public void Escape_released_in_the_frame_a_defeat_is_accepted_leaves_the_defeat_screen_standing()
    {
        Play(LevelType.ConquerStrategicLocation);
        // Escape is already down before the defeat, so its release is first seen in the step after
        // LevelFailed, together with the new result.
        Host.Keys.Press(KeyCode.Escape);
        Host.Step();
        // The defeat is accepted by the rules and Escape comes up in the same frame.
        Assert.True(Gm.LevelFailed());
        Host.Keys.Release(KeyCode.Escape);
        Host.Step();
        FadeOut();
        Assert.False(Gm.pauseScreenGO!.ActiveSelf, "the pause took the place of the defeat");
        Assert.True(Gm.gameLostScreenPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1f, Gm.gameLostScreenPanel.Alpha);
        Assert.Equal(0f, Time.TimeScale);
        // Once a result stands, neither the map nor the scope nor the pause open over it.
        Gm.PauseButtonClicked();
        Gm.MapButtonClicked();
        Gm.ScopeButtonClicked();
        Assert.False(Gm.pauseScreenGO.ActiveSelf);
        Assert.False(Gm.mapScreenGO!.ActiveSelf);
        Assert.False(Gm.scopingPanelGO!.ActiveSelf);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf);
    }

    /// <summary>
    /// The buttons are clicked while the fade is still running, the stretch in which the result is
    /// accepted but its screen is not yet fully up. The defeat test above covers the clicks made
    /// after the fade.
    /// </summary>
    [Fact]
    public void The_map_and_the_scope_stay_shut_while_a_result_fades_in()
    {
        Play(LevelType.ConquerStrategicLocation);
        Assert.True(Gm.LevelCompleted());
        // One step is enough to be inside the fade, and the next check makes sure of it; otherwise
        // the refusals below would prove something else.
        Host.Step();
        Assert.True(Gm.screenFadeActive);
        Gm.MapButtonClicked();
        Assert.False(Gm.mapScreenGO!.ActiveSelf, "the map opened over the victory's fade");
        Gm.ScopeButtonClicked();
        Assert.False(Gm.scopingPanelGO!.ActiveSelf, "the scope opened over the victory's fade");
        FadeOut();
        Assert.True(Gm.gameWonScreenPanel!.SceneObject.ActiveSelf);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf);
    }

    [Fact]
    public void A_sinking_ship_whose_binoculars_go_under_leaves_the_scope_whole_at_once()
    {
        // A fleet of one makes this ship the current vessel, the one the scope looks from.
        Play(LevelType.ConquerStrategicLocation, fleet: [VesselClass.FlowerClass]);
        NavalVesselControl ship = NavalVesselControl.currentNavalVessel!;
        Gm.ScopeButtonClicked();
        Assert.True(Gm.scopingPanelGO!.ActiveSelf);
        // The hull settles: both guns and the binoculars' mount under the water, the ship sinking but not yet lost.
        ship.thisRigidbody!.IsKinematic = true;
        // Only the height changes, and the body is kinematic so that physics does not carry the
        // hull away from -12 during the three steps.
        MoveTo(ship, new Vector3(ship.thisTransform.Position.X, -12f, ship.thisTransform.Position.Z));
        Host.Step(3);
        // These two checks fix the state under test: sinking alone, before the vessel counts as
        // destroyed, must already close the scope.
        Assert.True(ship.isSinking);
        Assert.False(ship.destroyed);
        Assert.False(Gm.scopingPanelGO.ActiveSelf, "the scope's overlay stayed up over a sinking ship");
        Assert.True(Gm.gameHUD1GO!.ActiveSelf);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), CombatServices.cameraControl!.thisCamera!.Rect);
    }

    /// <summary>
    /// Each release of Escape undoes one layer: the scope, then the map, and with nothing left open
    /// it pauses. The fourth release resumes and brings back the starting speed of 2.
    /// </summary>
    [Fact]
    public void Escape_closes_the_scope_before_the_map_then_pauses_and_resumes()
    {
        Play(LevelType.ConquerStrategicLocation);
        Gm.MapButtonClicked();
        Gm.scopingPanelGO!.SetActive(true); // both up at once, as a tutorial can leave them
        Release(KeyCode.Escape);
        Assert.False(Gm.scopingPanelGO.ActiveSelf);
        Assert.True(Gm.mapScreenGO!.ActiveSelf);
        Release(KeyCode.Escape);
        Assert.False(Gm.mapScreenGO.ActiveSelf);
        Release(KeyCode.Escape);
        Assert.True(Gm.pauseScreenGO!.ActiveSelf);
        // The pause screen settles before the last release, so that release is not mixed up with a
        // running fade.
        FadeOut();
        Release(KeyCode.Escape);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void The_scope_refuses_a_sinking_vessel_and_closes_when_the_vessel_is_lost()
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl sub = NavalVesselControl.currentNavalVessel!;
        Gm.ScopeButtonClicked();
        Assert.True(Gm.scopingPanelGO!.ActiveSelf);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf);
        // The scope raises the second component of the camera's rectangle to 0.25. Closing must
        // put it back to 0, or the normal view would keep the scope's framing.
        Assert.Equal(new Vector4(0f, 0.25f, 1f, 1f), CombatServices.cameraControl!.thisCamera!.Rect);
        // The loss comes from an enemy's hit and not from a button, so the scope has to close by
        // itself in the next frame.
        Sink(sub, Gpm.enemyVessels[0]);
        Host.Step();
        Assert.False(Gm.scopingPanelGO.ActiveSelf);
        Assert.True(Gm.gameHUD1GO.ActiveSelf);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), CombatServices.cameraControl.thisCamera.Rect);
        // The current vessel is lost now, so a fresh click must leave the overlay shut.
        Gm.ScopeButtonClicked();
        Assert.False(Gm.scopingPanelGO.ActiveSelf);
    }

    /// <summary>
    /// The blend stays at 0 while the HUD is up. Under the map it climbs by about 2 a second: 0.25
    /// s gives roughly 0.5, and after 0.75 s in all it has stopped at 1.
    /// </summary>
    [Fact]
    public void The_colour_grading_blend_rises_only_while_no_hud_or_notice_covers_the_view()
    {
        Play(LevelType.ConquerStrategicLocation);
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, Gm.colourGradeBlend);
        Gm.MapButtonClicked();
        Host.StepSeconds(0.25f);
        Assert.InRange(Gm.colourGradeBlend, 0.4f, 0.6f); // real time: it runs while the game stands still
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, Gm.colourGradeBlend);
    }

    /// <summary>
    /// Left and up both count as -1. No release is ever sent, so the zeros after the pause come
    /// from the HUD being covered and not from the player letting go.
    /// </summary>
    [Fact]
    public void Direction_buttons_reach_the_vessel_only_while_the_hud_is_fully_shown()
    {
        Play(LevelType.ConquerStrategicLocation);
        Gm.LeftButtonPress();
        Gm.UpButtonPress();
        Host.Step();
        Gm.GetYawAndPitchInput(out float yaw, out float pitch);
        Assert.Equal((-1f, -1f), (yaw, pitch));
        Assert.True(Gm.AreYawAndPitchControlsTouched());
        Gm.PauseButtonClicked();
        Host.Step(3);
        Gm.GetYawAndPitchInput(out yaw, out pitch);
        Assert.Equal((0f, 0f), (yaw, pitch));
        Assert.Equal(0f, Gm.yawButtonValue); // a press held under a screen is forgotten
    }

    /// <summary>
    /// The rows for 7 and 8 pin the boundary: story index 7 is still too early and 8 is far enough.
    /// The row for 9 is past it, yet a purchase that disables ads outweighs progress.
    /// </summary>
    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(false, 7, false)]
    [InlineData(false, 8, true)]
    [InlineData(true, 9, false)]
    public void The_interstitial_waits_for_the_later_story_and_never_follows_bought_off_ads(bool adsDisabled, int storyIndex, bool expected)
    {
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Assert.True(Gm.ProgressedLongEnoughForInterstitialAd()); // any mission but the story
        GameGlobals.playerData!.adsDisabled = adsDisabled;
        // The loaded level is not a story mission, so its type and index are overwritten here; the
        // method reads them at the time of the call.
        Gpm.levelType = LevelType.StoryMission;
        Gpm.levelIndex = storyIndex;
        Assert.Equal(expected, Gm.ProgressedLongEnoughForInterstitialAd());
    }

    [Fact]
    public void Continue_leaves_for_the_menu_and_restart_plays_the_level_again_from_a_clean_battle()
    {
        Play(LevelType.ConvoyAmbush);
        // The old manager is kept so that the wait below can tell the replay's manager from it.
        // The null check covers the moment between the two, when there may be none.
        GamePlayManager first = Gpm;
        Gm.RestartButtonClicked();
        Assert.True(Gm.loadingScreenGO!.ActiveSelf);
        Assert.True(Host.RunUntil(() => GamePlayManager.manager != null && GamePlayManager.manager != first, 10));
        Host.Step();
        Assert.Equal(LevelScenes.RunwaySingle, SceneManager.ActiveScene!.Name);
        Assert.Equal(3, Gpm.enemyVessels.Count);
        // Vessels left over from the first run would make the live list longer than the two fleets
        // together.
        Assert.Equal(Gpm.playerVessels.Count + Gpm.enemyVessels.Count, NavalVesselControl.LiveVessels.Count);
        // The replayed level has its HUD items and weapons again: the pools are the new level's, not the old one's.
        Assert.Equal(Gpm.playerVessels.Count, Gm.navalVesselButtons.Count);
        Assert.Equal(NavalVesselControl.LiveVessels.Count, Gm.navalVesselReticles.Count);
        Assert.True(Pools.Exists(WeaponPools.DeckGunPool));
        Assert.DoesNotContain(Log.RecentLines, l => l.Contains("does not exist", StringComparison.Ordinal));

        // The replay starts with its HUD still out, and a result is refused without the HUD, so
        // this waits for it as Play does.
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex >= 1, 120));
        Assert.True(Gm.LevelCompleted());
        Gm.ContinueButtonClicked();
        Assert.True(GameGlobals.returningFromLevel);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == Driftmark.Game.Services.StartupScenes.Menu, 10));
        // Leaving for the menu must clear both managers, or later code would reach into a battle
        // that is gone.
        Assert.Null(GamePlayManager.manager);
        Assert.Null(GameManager.manager);
    }

    /// <summary>
    /// Writes each call down as text in the order it came, so a test can check the sequence as well
    /// as the absence of a call. A hidden banner reads "banner False".
    /// </summary>
    private sealed class FakeAds : IAdManager
    {
        public readonly List<string> Calls = new();
        public void ToggleBannerAd(bool show) => Calls.Add("banner " + show);
        public void ShowLevelCompleteAd(bool show) => Calls.Add("interstitial " + show);
    }

    [Fact]
    public void The_banner_shows_once_a_result_has_faded_in_and_bought_off_ads_never_bring_the_interstitial()
    {
        var ads = new FakeAds();
        // Set before Play, because the first call comes while the battle screen is being made.
        BattleServices.adManager = ads;
        Play(LevelType.ConquerStrategicLocation);
        Assert.Equal(new[] { "banner False" }, ads.Calls); // hidden as the screen is made
        GameGlobals.playerData!.adsDisabled = true;
        Assert.True(Gm.LevelCompleted());
        // 0.4 s is still inside the half-second fade, so the banner must wait; the next 0.2 s
        // brings the total to 0.6 s, past its end.
        Host.StepSeconds(0.4f);
        Assert.DoesNotContain("banner True", ads.Calls);
        Host.StepSeconds(0.2f);
        Assert.Contains("banner True", ads.Calls);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("interstitial", StringComparison.Ordinal));
        // The pattern also passes when the button does not exist, so only a button that is there
        // and active fails.
        Assert.False(Gm.disableAdsButtonVictory is { ActiveSelf: true });
    }

    [Fact]
    public void Escape_with_the_disconnection_popup_up_goes_on_to_the_result_instead_of_pausing()
    {
        Play(LevelType.ConquerStrategicLocation);
        var popup = new SceneObject("Disconnected");
        // The managers are cleared once the menu loads, so the reference is taken while the battle
        // is still up.
        GameManager gm = Gm;
        gm.playerDisconnectedPopup = popup;
        Release(KeyCode.Escape);
        Assert.False(gm.pauseScreenGO is { ActiveSelf: true }, "Escape paused instead of going on");
        Assert.True(GameGlobals.returningFromLevel);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == Driftmark.Game.Services.StartupScenes.Menu, 10));
    }

    /// <summary>
    /// The scale follows the width-to-height ratio from 1 at 4:3 to 1.5 at 16:9 and stops there, so
    /// 2400 by 1080 also gives 1.5. For 1440 by 960 the ratio is 1.5, and (1.5 - 1.333) / (1.778 -
    /// 1.333) = 0.375, so the scale is 1 + 0.375 * 0.5 = 1.1875.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1f)]   // 4:3
    [InlineData(1280, 720, 1.5f)] // 16:9
    [InlineData(2400, 1080, 1.5f)]
    [InlineData(1440, 960, 1.1875f)] // 3:2, three eighths of the way
    public void The_new_game_button_grows_with_the_screens_width(int width, int height, float scale)
    {
        try
        {
            // The size has to be reported before the level loads, since the check follows without
            // any later change of size.
            Screen.SetReported(width, height, 96f);
            Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
            Assert.Equal(scale, Gm.newGameButton!.Transform.LocalScale.X, 2e-2f);
        }
        finally
        {
            // The screen size is static and would carry over into later tests, so it is put back
            // even when the check fails.
            Screen.SetReported(1280, 720, 96f);
        }
    }

    [Fact]
    public void In_multiplayer_pause_keeps_the_game_running_the_speed_is_fixed_and_the_oil_well_bars_follow_the_control()
    {
        // Set ahead of Play, because the level's manager takes the mode over as it loads.
        GameManager.isMultiplayerGame = true;
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Assert.True(Gpm.isMultiplayer);
        Host.Step(5);
        Assert.Equal(2f, Time.TimeScale);
        Gm.TimeMultiButtonClicked();
        Assert.Equal(2f, Time.TimeScale);
        Gm.PauseButtonClicked();
        Assert.True(Gm.screenFadeActive, "the pause screen opens");
        Assert.Equal(2f, Time.TimeScale);
        // In a single-player battle this time would stand still during the fade; here it has to
        // move on.
        float t = Time.TimeSinceStart;
        FadeOut();
        Assert.True(Time.TimeSinceStart > t, "game time runs on under the pause screen");
        Gm.ResumeButtonClicked();
        Assert.Equal(2f, Time.TimeScale);

        // The bars of the multiplayer HUD, which a level scene of the campaign does not build.
        Transform bars = new SceneObject("Oil well bars").Transform;
        Gm.alliedProgressBar = Ui.Sprite(bars, "Allied", "bar", 100, 10, type: UiSpriteType.Filled);
        Gm.alliedProgressBarBG = Ui.Sprite(bars, "Allied BG", "bar", 100, 10, type: UiSpriteType.Filled);
        Gm.enemyProgressBar = Ui.Sprite(bars, "Enemy", "bar", 100, 10, type: UiSpriteType.Filled);
        Gm.enemyProgressBarBG = Ui.Sprite(bars, "Enemy BG", "bar", 100, 10, type: UiSpriteType.Filled);
        Gm.enemyTakingOilWellAlertIndicator = Ui.Sprite(bars, "Alert", "alert", 20, 20);
        Gm.enemyTakingOilWellAlertTransform = Gm.enemyTakingOilWellAlertIndicator.Transform;

        // The bars are redrawn in a frame, so each new value needs a step before it is read. A
        // positive value fills the allied bar and a negative one the enemy's, with each background
        // taking the rest: 0.3 gives 0.3 and 0.7 for the allies, 0 and 1 for the enemy.
        void Control(float value, int direction)
        {
            Gpm.oilWellControlValue = value;
            Gpm.oilWellControlDirection = direction;
            Host.Step();
        }
        Control(0.3f, 1);
        Assert.Equal(0.3f, Gm.alliedProgressBar.FillAmount, 1e-5f);
        Assert.Equal(0.7f, Gm.alliedProgressBarBG.FillAmount, 1e-5f);
        Assert.Equal((0f, 1f), (Gm.enemyProgressBar.FillAmount, Gm.enemyProgressBarBG.FillAmount));
        Assert.False(Gm.enemyTakingOilWellAlertIndicator.Enabled);
        Control(-0.6f, 0);
        Assert.Equal(0f, Gm.alliedProgressBar.FillAmount);
        Assert.Equal(1f, Gm.alliedProgressBarBG.FillAmount);
        Assert.Equal(0.6f, Gm.enemyProgressBar.FillAmount, 1e-5f);
        Assert.Equal(0.4f, Gm.enemyProgressBarBG.FillAmount, 1e-5f);
        Assert.False(Gm.enemyTakingOilWellAlertIndicator.Enabled);
        // The value is the same as before and only the direction differs, so the alert depends on
        // the enemy gaining ground and not on the enemy being ahead.
        Control(-0.6f, -1);
        Assert.True(Gm.enemyTakingOilWellAlertIndicator.Enabled, "the enemy taking the well raises the alert");
        Assert.InRange(Gm.enemyTakingOilWellAlertTransform.LocalScale.X, 0.9f, 1.1f);
    }

    /// <summary>
    /// MapAngleInCircle turns -10 into 350 but leaves 360 as it is. TreatEulerAngle brings 190 to
    /// -170 and takes off two whole turns from 730 to reach 10. ReloadFill treats infinity and NaN,
    /// which a division by zero can give, as a full bar and raises negative values to 0.
    /// </summary>
    [Fact]
    public void Helpers_fold_angles_into_their_ranges()
    {
        Assert.Equal(350f, GameManager.MapAngleInCircle(-10f), 1e-3f);
        Assert.Equal(360f, GameManager.MapAngleInCircle(360f));
        Assert.Equal(-170f, GameManager.TreatEulerAngle(190f), 1e-3f);
        Assert.Equal(10f, GameManager.TreatEulerAngle(730f), 1e-3f);
        Assert.Equal(1f, GameManager.ReloadFill(float.PositiveInfinity));
        Assert.Equal(1f, GameManager.ReloadFill(float.NaN));
        Assert.Equal(0f, GameManager.ReloadFill(-0.5f));
    }

    [Fact]
    public void The_weapon_buttons_fill_with_the_vessels_own_reload_and_the_players_guns_are_full_in_half_the_time()
    {
        // The Flower class comes first so that the current vessel is a ship, which has both a deck
        // gun and depth charges.
        Play(LevelType.ConquerStrategicLocation, fleet: new[] { VesselClass.FlowerClass, VesselClass.TenchClass });
        NavalVesselControl ship = NavalVesselControl.currentNavalVessel!;
        Assert.Equal(VesselType.Ship, ship.vesselType);
        float interval = ship.deckGunFireInterval;
        Assert.True(interval > 0f);
        // Both weapons count as fired just now, so both reloads start from empty at the same
        // moment.
        ship.lastDeckGunFireTime = Time.TimeSinceStart;
        ship.lastDepthChargeLaunchTime = Time.TimeSinceStart;
        Host.Step();
        Assert.InRange(Gm.deckGunButtonSprite!.FillAmount, 0f, 0.2f);
        Assert.Equal(1f, Gm.deckGunButtonSprite.FillAmount + Gm.deckGunButtonSpriteBG!.FillAmount, 1e-4f);

        // The gun is ready after half its interval, so a quarter of the interval fills the button
        // to about 0.25 / 0.5 = 0.5. The further 0.3 makes 0.55 in all, past the half, and the
        // button is full.
        GameSeconds(interval * 0.25f);
        Host.Step();
        Assert.Equal(ship.GetDeckGunReloadingFactor(), Gm.deckGunButtonSprite.FillAmount, 1e-4f);
        Assert.InRange(Gm.deckGunButtonSprite.FillAmount, 0.4f, 0.7f);
        GameSeconds(interval * 0.3f);
        Host.Step();
        // Ready at half the interval: the button is full when the gun fires again, not a half-empty bar.
        Assert.Equal(1f, Gm.deckGunButtonSprite.FillAmount);
        Assert.Equal(0f, Gm.deckGunButtonSpriteBG.FillAmount);
        Assert.Equal(Mathf.Clamp01(ship.GetDepthChargeReloadingFactor()), Gm.depthChargeButtonSprite!.FillAmount, 1e-4f);
        // The depth charge was started at the same time and is still reloading, so the two buttons
        // do not share one timer.
        Assert.True(Gm.depthChargeButtonSprite.FillAmount < 1f);
    }
}
