/*
 * Plays real levels headless and checks what the player sees and what the campaign keeps. The HUD
 * tests place vessels by hand, run a few frames so that the game manager works out its paths and
 * target, then call the button handlers directly and read the result. The completion tests finish
 * a level through its end screen and compare the record in memory with the one read back from
 * disk. They share the battle base's manager and static game state, so each test starts its own
 * level and picks its current vessel before aiming.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The battle HUD in a running level: aim paths and the fire buttons, reticles, torpedo warnings, notices and the level's commit.</summary>
public class BattleHudTests : BattleTest
{
    /// <summary>
    /// Searches the fleet again on each use and throws if it has no such vessel, so a level with
    /// the wrong fleet fails at once.
    /// </summary>
    private NavalVesselControl Sub => Gpm.playerVessels.First(v => v.vesselType == VesselType.Submarine);
    private NavalVesselControl Ship => Gpm.playerVessels.First(v => v.vesselType == VesselType.Ship);

    /// <summary>
    /// Frames run after the switch so that the camera and the aim have moved to the new vessel
    /// before a test measures from them.
    /// </summary>
    private void Current(NavalVesselControl v)
    {
        Gm.SwitchNavalVessel(v);
        Host.Step(3);
    }

    /// <summary>An enemy put straight ahead of the camera, on the surface, at a distance; the others far off and harmless.</summary>
    private NavalVesselControl EnemyAhead(float distance, float sideways = 0f)
    {
        // Every enemy is moved away and told to hold its fire, including the one then brought
        // back, so the only vessel near the aim is the one under test and it will not attack.
        foreach (NavalVesselControl e in Gpm.enemyVessels)
        {
            e.skipOffensiveAction = true;
            MoveTo(e, new Vector3(3000f, e.thisTransform.Position.Y, 3000f));
        }
        NavalVesselControl enemy = Gpm.enemyVessels.First(e => e.vesselType == VesselType.Ship);
        Transform cam = CameraControl.control!.cameraTransform;
        // The camera's forward is flattened onto the water, so its downward tilt does not shorten
        // the distance. Up crossed with forward then gives the right: forward along +Z gives +X.
        Vector3 f = Vector3.Normalize(cam.Forward with { Y = 0f });
        Vector3 right = Vector3.Cross(Vector3.UnitY, f);
        // The distance counts from the current vessel although the direction is the camera's, so a
        // current vessel must have been chosen first.
        Vector3 me = NavalVesselControl.currentNavalVessel!.thisTransform.Position;
        MoveTo(enemy, new Vector3(me.X, enemy.thisTransform.Position.Y, me.Z) + f * distance + right * sideways);
        // Same heading as the player's vessel, so the angle at which a path meets the hull does
        // not vary with the level's layout.
        enemy.thisTransform.Rotation = NavalVesselControl.currentNavalVessel.thisTransform.Rotation;
        return enemy;
    }

    [Fact]
    public void A_torpedo_path_picks_the_vessel_it_crosses_and_the_next_frames_fire_button_fires_at_it()
    {
        Play(LevelType.ConquerStrategicLocation);
        Current(Sub);
        NavalVesselControl enemy = EnemyAhead(300f);
        GameSeconds(20f); // the tubes reload
        Assert.Same(enemy, Gm.targetVessel);
        Assert.True(CameraControl.control!.torpedoPathRender!.Enabled);
        // The drawn line must have a position for each computed point, and none may be NaN or
        // infinite, which would spoil the whole line.
        Assert.Equal(Gm.torpedoPathPoints.Length, CameraControl.control.torpedoPathRender.PositionCount);
        Assert.All(Gm.torpedoPathPoints, p => Assert.True(Vec3.IsFinite(p)));

        // The list may be null until a torpedo has been launched, which counts as none.
        int before = Torpedo.activeTorpedos?.Count ?? 0;
        Gm.FireTorpedoButtonClicked();
        // No frame runs between the click and these checks: the launch happens inside the click
        // and uses the target found by the last frame's path. The newest torpedo is at the end of
        // the list.
        Assert.True(Gm.torpedoLaunched);
        Assert.Equal(before + 1, Torpedo.activeTorpedos!.Count);
        Assert.Same(enemy, Torpedo.activeTorpedos[^1].targetVessel);

        // Its reticle grows to the targeting size; a friend in view shows only its health.
        Host.Step();
        Assert.Equal(ReticleIndicatorType.VesselTargeting, ((NavalVesselReticle)enemy.navalVesselReticle!).currentIndicatorType);
    }

    [Fact]
    public void Silent_running_the_map_or_the_tutorial_switch_hide_the_torpedo_path_and_hold_the_fire_buttons()
    {
        Play(LevelType.ConquerStrategicLocation);
        Current(Sub);
        EnemyAhead(300f);
        Host.Step();
        LineRenderer path = CameraControl.control!.torpedoPathRender!;
        Assert.True(path.Enabled);

        // Going silent hides the path and drops the target in the next frame. Leaving it brings
        // the torpedo button back inside the click, with no frame in between.
        Gm.SilentRunButtonClicked();
        Host.Step();
        Assert.False(path.Enabled);
        Assert.Null(Gm.targetVessel);
        Assert.False(Gm.torpedoButton!.ActiveSelf);
        Gm.SilentRunButtonClicked();
        Assert.True(Gm.torpedoButton.ActiveSelf);

        // With the paths switched off the fire handlers must do nothing at all, so neither the
        // torpedo flag nor the deck gun flag goes up. Both are read through the methods the
        // tutorial uses.
        Gm.TogglePaths(false);
        Host.Step();
        Assert.False(path.Enabled);
        Gm.FireTorpedoButtonClicked();
        Gm.FireDeckGunButtonClicked();
        Assert.False(Gm.IsTopedoLaunched());
        Assert.False(Gm.IsDeckGunFired());
        Gm.TogglePaths(true);

        // Deck guns from a submarine: the tutorial flag is set, nothing is fired.
        Gm.FireDeckGunButtonClicked();
        Assert.True(Gm.IsDeckGunFired());
    }

    [Fact]
    public void A_deck_gun_path_snaps_onto_a_vessel_near_the_aim_and_marks_it()
    {
        Play(LevelType.ConquerStrategicLocation);
        Current(Ship);
        // 2 degrees off the aim: outside the narrow window, inside the snapping one.
        NavalVesselControl enemy = EnemyAhead(300f, sideways: 300f * MathF.Tan(2f * MathF.PI / 180f));
        // The enemy stays where it is, about 10.5 units aside at 300, and only the setting
        // changes, so going from no target to this enemy can be put down to snapping.
        Gm.gamePlaySettings = new GameplaySettings { deckGunTargetSnapping = false };
        Host.Step(2);
        Assert.Null(Gm.targetVessel);
        Gm.gamePlaySettings.deckGunTargetSnapping = true;
        Host.Step(2);
        CameraControl cam = CameraControl.control!;
        Assert.True(cam.deckGunPathEndIndicatorRenderer!.Enabled);
        Assert.Same(enemy, Gm.targetVessel);
        // The aim point lies on the water at height 0, while the marker moves to the vessel's own
        // X and Z instead of staying at the unsnapped aim.
        Assert.Equal(0f, Gm.deckGunAimPoint.Y);
        Vector3 marker = cam.deckGunPathEndIndicator!.Position;
        Assert.Equal(enemy.thisTransform.Position.X, marker.X, 2);
        Assert.Equal(enemy.thisTransform.Position.Z, marker.Z, 2);
        // The path has two renderers and either may be the one in use, so one of them is enough.
        Assert.True(cam.deckGunPathRenderer1!.Enabled || cam.deckGunPathRenderer2!.Enabled);

        // A vessel on the muzzle itself is never divided by its zero distance.
        MoveTo(enemy, Ship.bowDeckGunParticles!.Position with { Y = enemy.thisTransform.Position.Y });
        // Asked directly, without running a frame, so the vessel is still exactly above the muzzle
        // when the aim is worked out.
        Vector3 aim = Gm.GetDeckGunPathTarget();
        Assert.True(Vec3.IsFinite(aim));
    }

    /// <summary>
    /// The first four cases go through an aggressive enemy's states as seen by a silent submarine.
    /// The last two repeat "hunting" with one condition broken, first the silent submarine and then
    /// the stance, and each must hide the icon.
    /// </summary>
    [Theory]
    [InlineData(VesselStance.Aggressive, true, "hunting", SonarSearchState.Hunting)]
    [InlineData(VesselStance.AggressiveLimitedArea, true, "suspects", SonarSearchState.Alert)]
    [InlineData(VesselStance.Aggressive, true, "pings", SonarSearchState.Searching)]
    [InlineData(VesselStance.Aggressive, true, "quiet", SonarSearchState.Disabled)]
    [InlineData(VesselStance.Aggressive, false, "hunting", SonarSearchState.Disabled)]
    [InlineData(VesselStance.Defensive, true, "hunting", SonarSearchState.Disabled)]
    public void A_reticles_sonar_icon_shows_an_aggressive_enemys_search_only_to_a_silent_submarine(VesselStance stance, bool silentSubmarine, string doing, SonarSearchState expected)
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl enemy = Gpm.enemyVessels[0];
        enemy.vesselStance = stance;
        // Each word sets one of the three fields and clears the other two; "quiet" clears them
        // all. Without the clearing, a state left from the running level could outrank the one
        // under test.
        enemy.sonarAttackingVessel = doing == "hunting" ? Sub : null;
        enemy.isConstantlySonarPinging = doing == "pings";
        if (doing == "suspects") enemy.hasSuspectedTarget = true;
        else enemy.hasSuspectedTarget = false;
        // The static method is asked without stepping, so the enemy's own behaviour cannot change
        // the fields first.
        Assert.Equal(expected, GameManager.SonarStateShown(enemy, silentSubmarine));
    }

    [Fact]
    public void The_map_disables_every_reticle_and_the_scope_names_the_vessel_nearest_its_centre()
    {
        Play(LevelType.ConquerStrategicLocation);
        Current(Ship);
        NavalVesselControl enemy = EnemyAhead(300f);
        Host.Step(2);
        Gm.MapButtonClicked();
        Host.Step();
        // Every reticle goes while the map is up, friends included.
        Assert.All(Gm.navalVesselReticles, r => Assert.Equal(ReticleIndicatorType.Disabled, r.currentIndicatorType));
        Gm.MapBackButtonClicked();

        Gm.ScopeButtonClicked();
        Host.Step(3);
        Assert.True(Gm.scopeTargetVesselType!.Enabled);
        // The enemy set straight ahead is the one nearest the centre, so its name is the text
        // expected. The player's own ship gets no reticle in the scope.
        Assert.Equal(enemy.vesselName, Gm.scopeTargetVesselType.Text);
        Assert.Equal(ReticleIndicatorType.Disabled, ((NavalVesselReticle)Ship.navalVesselReticle!).currentIndicatorType);
    }

    [Fact]
    public void A_torpedo_aimed_at_the_player_gets_a_warning_that_goes_when_it_explodes()
    {
        // The defence of the harbour is the first island's mission with an enemy submarine.
        Play(LevelType.DefendStrategicLocation);
        Current(Ship);
        // All vessels are silenced first and one submarine released afterwards, so a torpedo in
        // the water can only be its own.
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels) v.skipOffensiveAction = true;
        NavalVesselControl sub = Gpm.enemyVessels.First(e => e.vesselType == VesselType.Submarine);
        sub.skipOffensiveAction = false;
        // Behind the camera, so the warning is mirrored onto the screen's edge.
        Transform cam = CameraControl.control!.cameraTransform;
        Vector3 back = -Vector3.Normalize(cam.Forward with { Y = 0f });
        MoveTo(sub, (Ship.thisTransform.Position + back * 250f) with { Y = sub.thisTransform.Position.Y });
        // Waits up to 30 seconds of game time for the submarine to fire by itself. If it has not,
        // the next line launches for it, so the test does not hang on the enemy's decisions.
        GameSeconds(30f, () => Torpedo.activeTorpedos is { Count: > 0 });
        if (Torpedo.activeTorpedos is not { Count: > 0 }) sub.LaunchTorpedo(Ship, 1f, false);
        Torpedo torpedo = Assert.Single(Torpedo.activeTorpedos!, t => t.motherVessel == sub);
        Assert.Same(Ship, torpedo.targetVessel);
        // Kept in a local because the torpedo drops its own reference when it explodes, and the
        // renderer has to be checked after that.
        TorpedoWarning warning = torpedo.torpedoWarningReticle!;
        Assert.NotNull(warning);
        Host.Step();
        Assert.True(warning.torpedoReticle!.Enabled, "an enemy torpedo running at the player is warned of");
        Assert.True(warning.showsHostileColour);
        float y = warning.torpedoReticlePosHolder!.LocalPosition.Y;
        // The inner absolute value accepts the top edge as well as the bottom one; the outer one
        // allows half a unit around the anchor pointer's height.
        Assert.True(MathF.Abs(MathF.Abs(y) - Gm.anchorPointer!.LocalPosition.Y) < 0.5f, $"behind the camera it sits on the top or bottom edge (y {y})");

        // The explosion has to undo both ends: the warning stops drawing and the torpedo lets go
        // of it.
        torpedo.Explode(null, Vector3.UnitY);
        Host.Step();
        Assert.False(warning.torpedoReticle.Enabled);
        Assert.Null(torpedo.torpedoWarningReticle);
    }

    [Fact]
    public void A_full_screen_notice_and_a_hud_slide_each_trigger_their_own_checkpoint_once()
    {
        Play(LevelType.ConquerStrategicLocation);
        // Notes and HUD slides each have a pending checkpoint of their own. With one shared field,
        // the slide started below would overwrite the note's checkpoint and the note's condition
        // would never be met.
        CheckPoint note = Make(CheckPointType.MessageTriggered, CheckPointMessageType.FullScreenMessage);
        CheckPoint slide = Make(CheckPointType.HUDSlideOutTriggered, CheckPointMessageType.None);
        Gm.ShowNotification(note);
        // A slide starting while the note waits does not take the note's checkpoint.
        Gm.AnimateHudOut(slide);
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Assert.True(note.conditionMet);
        Assert.Null(Gm.pendingCheckPoint);
        // The slide's condition is met when the movement is over, not when it starts, hence the
        // wait.
        Host.RunUntil(() => !Gm.hudSlideActive, 120);
        Assert.True(slide.conditionMet);
        Assert.Null(Gm.pendingHudSlideCheckPoint);

        // A later notice that waits on nothing does not trigger the old one again.
        note.conditionMet = false;
        // The old note's condition was cleared just above so that a second trigger would show.
        // This notice is of the time type, so closing it must trigger nothing.
        CheckPoint plain = Make(CheckPointType.TimeTrigger, CheckPointMessageType.FullScreenMessage);
        Gm.ShowNotification(plain);
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Assert.False(note.conditionMet);
    }

    [Fact]
    public void A_sliding_notice_that_comes_while_the_hud_is_faded_slides_in_once_it_is_back()
    {
        Play(LevelType.ConquerStrategicLocation);
        // The level's opening notice uses the same flag, so it has to be gone before the flag can
        // say anything about the new one.
        Host.RunUntil(() => !Gm.slidingNotificationShown, 2000);
        Gm.PauseButtonClicked();
        Host.RunUntil(() => !Gm.screenFadeActive, 60);
        CheckPoint cp = Make(CheckPointType.MessageTriggered, CheckPointMessageType.SlidingMessage);
        Gm.ShowNotification(cp);
        // The condition is met although nothing is on screen yet, so a level waiting on it does
        // not stall while the game is paused.
        Assert.True(cp.conditionMet, "its checkpoint goes on at once");
        Assert.False(Gm.slidingNotificationShown);
        Gm.ResumeButtonClicked();
        Assert.True(Host.RunUntil(() => Gm.slidingNotificationShown, 60), "the notice was lost");
        Assert.Equal("Orders.", Gm.slidingNotificationText!.Text);
    }

    [Fact]
    public void Two_conversation_lines_alternate_sides_and_the_first_tap_hurries_the_text()
    {
        Play(LevelType.ConquerStrategicLocation);
        CheckPoint a = Make(CheckPointType.MessageTriggered, CheckPointMessageType.ConversationMessage);
        a.messageAuthor = MessageAuthor.King;
        Gm.ShowConversation(a);
        CheckPoint b = Make(CheckPointType.MessageTriggered, CheckPointMessageType.ConversationMessage);
        b.messageAuthor = MessageAuthor.Pirate;
        Gm.ShowConversation(b);
        Assert.Equal(2, Gm.conversationBubbles.Count);
        Assert.Equal(0f, Time.TimeScale);
        // Each new bubble sits 200 below the last and the column rises by 200, which brings the
        // newest line to where the first one was.
        Assert.Equal(-200f, Gm.conversationBubbles[1].thisTransform.LocalPosition.Y);
        Assert.Equal("Character_Pirate", Gm.conversationBubbles[1].conversationImage!.SpriteName);
        Assert.True(Host.RunUntil(() => Gm.conversationsHolder!.LocalPosition.Y == 200f, 120), "the column scrolls up by one bubble");

        Gm.ConversationSkipOrCloseButtonClicked(); // hurries the newest line; the next checkpoint is not a conversation
        Assert.True(Gm.tapToSkipConversationText!.Enabled);
        Gm.ConversationSkipOrCloseButtonClicked();
        Assert.False(Gm.conversationScreenGO!.ActiveSelf);
        Assert.True(b.conditionMet);
        // Closing the conversation lifts the pause to a time scale of 2, not 1.
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void A_release_zeroes_its_axis_and_the_last_press_wins()
    {
        Play(LevelType.ConquerStrategicLocation);
        Gm.LeftButtonPress();
        Gm.RightButtonPress();
        Host.Step();
        Assert.Equal(1f, Gm.yawInput);
        // The right button is still down, yet releasing the left one clears the axis both share,
        // so the yaw goes from 1 to 0.
        Gm.LeftButtonRelease();
        Host.Step();
        Assert.Equal(0f, Gm.yawInput);
    }

    [Fact]
    public void The_sound_switch_writes_the_settings_whole_over_a_longer_old_file()
    {
        Play(LevelType.ConquerStrategicLocation);
        GameGlobals.gameplaySettings = new GameplaySettings { audioOn = true };
        string path = SaveFiles.PathOf(SaveFiles.GameplaySettingsFile);
        // 4096 bytes is longer than the settings need. A writer that overwrote from the start
        // without cutting the file would leave the old tail, and the length below would stay 4096.
        File.WriteAllBytes(path, new byte[4096]);
        Gm.SoundButtonClick();
        Assert.Equal(0f, AudioListener.Volume);
        // The volume changes within the click but the file is written later, so the pending write
        // has to finish before its length is read.
        SaveWriter.Flush(); // written off the frame
        Assert.Equal(NrbfWriter.Write(GameGlobals.gameplaySettings).Length, new FileInfo(path).Length);
        Assert.False(SaveFiles.Load<GameplaySettings>(SaveFiles.GameplaySettingsFile, out _)!.audioOn);
        Gm.SoundButtonClick();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(SaveFiles.Load<GameplaySettings>(SaveFiles.GameplaySettingsFile, out _)!.audioOn);
    }

    /// <summary>
    /// The object is created in the active scene with a fixed text, which the sliding notice test
    /// expects to find on screen.
    /// </summary>
    private static CheckPoint Make(CheckPointType type, CheckPointMessageType message)
    {
        var cp = new SceneObject("Test checkpoint").AddComponent<CheckPoint>();
        cp.checkPointType = type;
        cp.messageType = message;
        cp.checkPointStartMessage = "Orders.";
        return cp;
    }
}

/// <summary>What a finished level writes into the campaign record and its save, won or lost.</summary>
public class LevelCompletionTests : BattleTest
{
    private PlayerData Data => GameGlobals.playerData!;

    /// <summary>
    /// Loads the file afresh on each use, giving an object separate from Data, so a check on it
    /// proves what was written and not what is in memory.
    /// </summary>
    private PlayerData Saved => SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!;

    /// <summary>
    /// Ends the level as a player would: the result screen comes up, its fade runs out and the
    /// continue button commits the record. The result must be accepted, which the returned true
    /// shows.
    /// </summary>
    private void Finish(bool win)
    {
        Assert.True(win ? Gm.LevelCompleted() : Gm.LevelFailed());
        Gpm.levelEnded = true;
        Host.RunUntil(() => !Gm.screenFadeActive, 60);
        Gm.ContinueButtonClicked();
    }

    [Fact]
    public void A_won_mission_is_recorded_once_in_the_history_its_offer_goes_and_the_fleet_comes_back_with_its_health()
    {
        Play(LevelType.ConquerStrategicLocation);
        GameLevelData L = Data.currentlyPlayingLevel;
        Data.currentLevelsData.Add(L);
        // An older win at location 1 with another variant, and one at location 2. The new win
        // replaces the first and goes to the end, so the history still has two entries, with
        // location 1 last and this level's variant on it.
        Data.historicLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConquerStrategicLocation, variant = 3 });
        Data.historicLevelsData.Add(new GameLevelData { stratLocId = 2, levelType = LevelType.ConquerStrategicLocation, variant = 1 });
        NavalVesselControl sub = Gpm.playerVessels[0], ship = Gpm.playerVessels[1];
        VesselData shipData = ship.navalVesselData!;
        ship.currentHealth = ship.health * 0.4f;
        // One loss on each side: the submarine must be missing from the returning fleet, and only
        // the enemy's loss may count in the total of ships destroyed.
        Sink(sub, Gpm.enemyVessels[0]);
        Sink(Gpm.enemyVessels[1], ship);
        int plays = Data.playCount;

        Finish(win: true);

        // The same checks run on the live record and on the one read from disk, so a commit that
        // changed memory but was not saved fails.
        foreach (PlayerData d in new[] { Data, Saved })
        {
            Assert.Equal(plays + 1, d.playCount);
            Assert.Equal(LevelType.ConquerStrategicLocation, d.lastCompletedLevel.levelType);
            Assert.Equal(1, d.totalEnemyShipDestoryed);
            Assert.Empty(d.currentLevelsData);
            Assert.Equal(2, d.historicLevelsData.Count);
            Assert.Equal(1, d.historicLevelsData[^1].stratLocId);
            Assert.Equal(L.variant, d.historicLevelsData[^1].variant);
            VesselData back = Assert.Single(d.playerFleetForLevel);
            Assert.Equal(VesselClass.FlowerClass, back.vesselClass);
            // A ship left with 0.4 of its full health is recorded as 40.
            Assert.Equal(40f, back.vesselHealth, 3);
        }
        // In memory the surviving ship keeps its own data object rather than a copy. This cannot
        // hold for the saved record, which is rebuilt from the file.
        Assert.Same(shipData, Data.playerFleetForLevel[0]);
    }

    [Fact]
    public void A_lost_mission_records_the_play_and_the_losses_but_grants_nothing_of_a_victory()
    {
        Play(LevelType.ConquerStrategicLocation);
        GameLevelData L = Data.currentlyPlayingLevel;
        Data.currentLevelsData.Add(L);
        // A blank level here makes a wrongly recorded victory visible, since its type stays None
        // if the defeat leaves the field alone.
        Data.lastCompletedLevel = new GameLevelData();
        Sink(Gpm.playerVessels[0], Gpm.enemyVessels[0]);
        Sink(Gpm.enemyVessels[1], Gpm.playerVessels[1]);
        int plays = Data.playCount;

        Finish(win: false);

        foreach (PlayerData d in new[] { Data, Saved })
        {
            // The play is counted and the lost submarine is gone, but the enemy sunk is not
            // credited, the mission stays on offer and the history stays empty.
            Assert.Equal(plays + 1, d.playCount);
            Assert.Equal(LevelType.None, d.lastCompletedLevel.levelType);
            Assert.Equal(0, d.totalEnemyShipDestoryed);
            Assert.Single(d.currentLevelsData);
            Assert.Empty(d.historicLevelsData);
            Assert.Equal(VesselClass.FlowerClass, Assert.Single(d.playerFleetForLevel).vesselClass);
        }
        Assert.True(GameGlobals.returningFromLevel);
    }

    [Fact]
    public void The_disable_ads_button_on_a_defeat_commits_a_loss_too()
    {
        Play(LevelType.ConquerStrategicLocation);
        new SceneObject("Services").AddComponent<Driftmark.Game.Services.PluginManager>();
        Assert.True(Gm.LevelFailed());
        Host.RunUntil(() => !Gm.screenFadeActive, 60);
        Gm.DisableAdsButtonClicked();
        // Read from disk, so leaving through this button must have saved the record as well.
        Assert.Equal(LevelType.None, Saved.lastCompletedLevel.levelType);
        Assert.Empty(Saved.historicLevelsData);
    }

    [Fact]
    public void The_escorted_convoy_is_not_part_of_the_fleet_that_comes_back()
    {
        Play(LevelType.ConvoyEscort);
        NavalVesselControl convoy = Gpm.convoyVessel!;
        // Shows that the convoy counts as a player vessel during the level; otherwise its absence
        // afterwards would prove nothing.
        Assert.Contains(convoy, Gpm.playerVessels);
        Gpm.UpdateFleetAfterLevel();
        Assert.DoesNotContain(convoy, Gpm.playerVessels);
        Assert.Equal(2, Data.playerFleetForLevel.Count);
    }

    [Fact]
    public void Without_a_campaign_record_the_next_scene_is_the_menu()
    {
        Play(LevelType.ConquerStrategicLocation);
        // Even a won level leads to the menu when there is no record, and the returning flag is
        // still raised.
        Gpm.playerData = null;
        Gpm.levelWon = true;
        Gpm.LoadNextScene();
        Assert.True(GameGlobals.returningFromLevel);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == Driftmark.Game.Services.StartupScenes.Menu, 10));
    }

    /// <summary>
    /// Each row gives the progress, the variant just played and the rewards expected. Progress 14
    /// with variant 3 still brings the two vessels, so the progress decides and not the variant.
    /// Progress 9 gives two rewards at once.
    /// </summary>
    public static TheoryData<int, int, string> StoryRewards => new()
    {
        { 14, 3, "Tench+Flower" },
        { 15, 15, "location 1" },
        { 16, 16, "oil field 101" },
        { 9, 9, "oil field hour, break-out" },
        { 8, 8, "location hour" },
        { 12, 12, "escort" },
        { 11, 11, "ambush" },
        { 10, 4, "nothing" },
    };

    [Theory]
    [MemberData(nameof(StoryRewards))]
    public void The_story_rewards_follow_the_progress_reached(int progress, int variant, string expected)
    {
        var d = new PlayerData { playerProgress = progress };
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Local);
        GamePlayManager.GrantStoryRewards(d, new GameLevelData { levelType = LevelType.StoryMission, variant = variant }, now);
        // The time is passed in, so the expected stamp is exact: granted at noon, it must read
        // eleven.
        DateTime hourAgo = now.AddHours(-1);
        // Turns the record into text, one label for each reward found. A reward that was not
        // expected adds its label and breaks the comparison just as a missing one does.
        string got = string.Join(", ", new[]
        {
            d.vesselsPlayerHasBought.Count == 2 && d.vesselsPlayerHasBought.All(v => v.vesselHealth == 100f) ? string.Join("+", d.vesselsPlayerHasBought.Select(v => v.vesselClass.ToString().Replace("Class", ""))) : null,
            d.playerStratLocs.Count == 1 && d.playerStratLocs[0] is { stratLocId: 1 } s && s.lastTribunetime == hourAgo ? "location 1" : null,
            d.playerOilFields.Count == 1 && d.playerOilFields[0] is { oilFieldId: 101 } o && o.lastTribunetime == hourAgo ? "oil field 101" : null,
            d.tuteOilField.lastTribunetime == hourAgo ? "oil field hour" : null,
            d.tuteStratLoc.lastTribunetime == hourAgo ? "location hour" : null,
            d.tuteBreakOutMission ? "break-out" : null,
            d.tuteConvoyEscort ? "escort" : null,
            d.tuteConvoyAmbush ? "ambush" : null,
        }.Where(x => x != null));
        Assert.Equal(expected == "nothing" ? "" : expected, got);
    }

    [Fact]
    public void A_story_level_of_variant_thirteen_at_progress_twelve_raises_the_progress_and_sets_both_flags()
    {
        Play(LevelType.ConquerStrategicLocation);
        // The level in the record is swapped after the battle has started, so the commit must read
        // it from the record at the end.
        Data.currentlyPlayingLevel = new GameLevelData { levelType = LevelType.StoryMission, variant = 13 };
        Data.playerProgress = 12;
        Gpm.levelWon = true;
        // Commits directly, without the end screen, so levelWon has to be set by hand first.
        Gpm.CommitLevelCompletion();
        Assert.Equal(13, Saved.playerProgress);
        Assert.True(Saved.tuteTreasureHuntMission);
        Assert.True(Saved.tuteBreakOutMission);
    }

    /// <summary>
    /// The first and third cases differ only in tier, 1 against 4, and both expect 715. A victory
    /// with no kills and no survivors still pays 570, and a defeat pays as well.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1, 1, 715)]
    [InlineData(true, 0, 0, 3, 570)]
    [InlineData(true, 2, 1, 4, 715)]
    [InlineData(false, 1, 2, 2, 240)]
    public void Multiplayer_rewards_by_kills_survivors_and_tier(bool victory, int kills, int survivors, int tier, int expected) =>
        Assert.Equal(expected, GameManager.MultiplayerReward(victory, kills, survivors, GameManager.BonusPercent(tier, victory)));

    [Fact]
    public void Both_share_links_carry_the_store_link_escaped()
    {
        // The link contains a question mark, equals signs, an ampersand and a hash, each of which
        // would change the meaning of the outer address if left unescaped.
        const string link = "https://store.example/app?id=a&b=c#top";
        Assert.Equal("https://share.example/sharer.php?u=https%3A%2F%2Fstore.example%2Fapp%3Fid%3Da%26b%3Dc%23top",
            GameManager.FacebookShareUrl("https://share.example/sharer.php", link));
        string twitter = GameManager.TwitterShareUrl("https://micro.example/share", link)!;
        Assert.StartsWith("https://micro.example/share?text=This%20Naval%20Warfare%20game%20by%20%40quillbrookgames", twitter, StringComparison.Ordinal);
        Assert.EndsWith("&url=https%3A%2F%2Fstore.example%2Fapp%3Fid%3Da%26b%3Dc%23top", twitter, StringComparison.Ordinal);
        // A raw ampersand in the link would split it into further parameters and a raw hash would
        // end the query early; here the whole link stays in one "url=" part.
        Assert.Single(new Uri(twitter).Query.Split('&'), p => p.StartsWith("url=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_screens_links_open_through_the_platforms_url_opener()
    {
        var opened = new List<string>();
        // Put in place before the level starts, so the share buttons reach the recorder and no
        // browser opens.
        PlatformServices.Urls = new RecordingOpener(opened);
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Gm.ShareOnTwitter();
        Gm.FacebookButtonClick();
        Assert.Equal(2, opened.Count);
        // Each recorded address is put to the real opener's own check, which shows that it would
        // have been accepted without opening it.
        Assert.All(opened, u => Assert.True(SystemUrlOpener.IsOpenable(u, out _), u));
    }

    /// <summary>
    /// Writes into the list the test handed over and answers true, so the caller takes the page as
    /// opened.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
