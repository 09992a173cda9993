using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The lessons' rules one at a time: the step flags' once-actions, level 3's slow drop under the stopping screens,
/// level 8's map lesson, level 10's detection, level 12's escort and the lessons' guards against missing content.
/// </summary>
public class StoryLessonTests : StoryTest
{
    private MapManager Map => (MapManager)Gm.mapManager!;

    /// <summary>Plays with the tutorial player stopped at a step (after some of its actions there).</summary>
    private void PlayStoryHeldAt(int level, int step, int actions = 0)
    {
        PlayStory(level);
        Player!.holdLevel = level;
        Player.holdStep = step;
        Player.holdActions = actions;
    }

    private SceneObject? Lesson(int index) => Gm.tutorialObjects[index];

    // ---------------- the flags ----------------

    [Fact]
    public void All_ten_flags_stand_at_construction_the_first_five_are_set_again_at_creation_and_a_new_level_has_all_ten()
    {
        // Made inactive, the manager is constructed but not yet created: all ten stand.
        var holder = new SceneObject("Manager");
        holder.SetActive(false);
        GamePlayManager made = holder.AddComponent<GamePlayManager>();
        foreach (string f in Flags) Assert.True(Flag(made, f), f);
        foreach (string f in Flags) SetFlag(made, f, false);
        holder.SetActive(true);
        for (int i = 1; i <= 10; i++) Assert.Equal(i <= 5, Flag(made, "stepFlag" + i));
        SceneObject.Destroy(holder);
        Host.Step();

        // A level played clears flags as its lessons run; its next start (a restart) has all ten again.
        PlayStory(5, withPlayer: false, withFight: false);
        GamePlayManager first = Gpm;
        Assert.False(first.stepFlag1, "level 5's first once-action ran");
        foreach (string f in Flags) SetFlag(first, f, false);
        Gm.RestartButtonClicked();
        Assert.True(Host.RunUntil(() => GamePlayManager.manager != null && GamePlayManager.manager != first, 60));
        foreach (string f in Flags) Assert.True(Flag(Gpm, f), f);
    }

    private static readonly string[] Flags = Enumerable.Range(1, 10).Select(i => "stepFlag" + i).ToArray();

    private static bool Flag(GamePlayManager g, string name) => (bool)typeof(GamePlayManager).GetField(name)!.GetValue(g)!;

    private static void SetFlag(GamePlayManager g, string name, bool value) => typeof(GamePlayManager).GetField(name)!.SetValue(g, value);

    [Fact]
    public void Level_1s_look_round_waits_for_the_notice_and_its_once_actions_run_once_while_the_step_lasts()
    {
        PlayStoryHeldAt(1, 2);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 2, 1200));
        CameraControl cam = CameraControl.control!;
        // Nothing of the step while the notice is away: no hand, no clock, the camera locked both ways.
        // As the step stood before the notice came in: its once-action not yet run, the view locked both ways.
        Gm.slidingNotificationTextHolder!.LocalPosition = new Vector3(-200f, 0f, 0f);
        Gm.slidingNotificationShown = false;
        Gpm.stepFlag2 = true;
        cam.UpdateCamMovRestriction(true, true);
        float clock = Gpm.tutorialAnimStart;
        Lesson(TutorialObjects.Hand)!.SetActive(false);
        Host.Step(30);
        Assert.False(Lesson(TutorialObjects.Hand)!.ActiveSelf);
        Assert.True(Gpm.stepFlag2);
        Assert.Equal(clock, Gpm.tutorialAnimStart);
        Assert.True(cam.horizontalMoveLocked && cam.verticalMoveLocked);

        // The notice fully in: the once-action runs, once, while the hand sweeps on.
        Gm.slidingNotificationTextHolder.LocalPosition = new Vector3(-530f, 0f, 0f);
        Host.Step();
        Assert.False(Gpm.stepFlag2);
        Assert.True(Lesson(TutorialObjects.Hand)!.ActiveSelf);
        Assert.False(cam.horizontalMoveLocked);
        Assert.True(cam.verticalMoveLocked);
        float started = Gpm.tutorialAnimStart;
        Vector3 handAt = Lesson(TutorialObjects.Hand)!.Transform.LocalPosition;
        Lesson(TutorialObjects.Hand)!.SetActive(false);
        Host.Step(20);
        Assert.Equal(started, Gpm.tutorialAnimStart);
        Assert.False(Lesson(TutorialObjects.Hand)!.ActiveSelf, "the hand was shown again");
        Assert.NotEqual(handAt, Lesson(TutorialObjects.Hand)!.Transform.LocalPosition);
        Assert.Equal(2, Gpm.currentCheckPointIndex);

        // A turn of the view is what the step asks for: done, and the view locked again.
        cam.yawAngle = 20f;
        Host.Step();
        Assert.True(Gpm.CurrentCheckPoint!.conditionMet);
        Assert.True(cam.horizontalMoveLocked && cam.verticalMoveLocked);
        Assert.False(Lesson(TutorialObjects.Hand)!.ActiveSelf);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 3, 10));
    }

    // ---------------- level 3's drop ----------------

    private CheckPoint Notice(CheckPointMessageType type)
    {
        var cp = new SceneObject("Test notice").AddComponent<CheckPoint>();
        cp.checkPointType = CheckPointType.None;
        cp.messageType = type;
        cp.hasCheckPointMessage = true;
        cp.checkPointStartMessage = "A notice over the drop";
        return cp;
    }

    /// <summary>
    /// Each stopping screen holds the game still while it is up (the lesson does not write over it) and, closing,
    /// gives back the lesson's speed as it then stands: the slow motion, or 0 while the game waits for the drop.
    /// </summary>
    private void EachStoppingScreenKeepsTheLessonsSpeed(bool frozen)
    {
        void Closed(string screen)
        {
            float held = Gm.scriptTimeScale!.Value;
            Assert.True(frozen ? held == 0f : held is > 0.3f and < 2f, $"{screen}: the lesson holds {held}");
            Assert.True(held == Time.TimeScale, $"{screen} gave back {Time.TimeScale}, the lesson holds {held}");
        }
        void StandsStill(string screen)
        {
            for (int i = 0; i < 20; i++)
            {
                Host.Step();
                Assert.True(Time.TimeScale == 0f, $"{screen}: the game ran at {Time.TimeScale}");
            }
        }

        Gm.PauseButtonClicked();
        StandsStill("pause");
        Host.Step(30);
        Gm.ResumeButtonClicked();
        Closed("resume");

        Gm.ShowNotification(Notice(CheckPointMessageType.FullScreenMessage));
        StandsStill("full-screen notice");
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Closed("full-screen notice");
        Host.Step(30);

        Gm.ShowNotification(Notice(CheckPointMessageType.ConversationMessage));
        StandsStill("conversation");
        Gm.conversationBubbles[^1].FastForwardText();
        for (int i = 0; i < 120 && Gm.conversationScreenGO!.ActiveSelf; i++)
        {
            Host.Step();
            if (Gm.tapToSkipConversationText!.Enabled) Gm.ConversationSkipOrCloseButtonClicked();
        }
        Assert.False(Gm.conversationScreenGO!.ActiveSelf, "the conversation did not close");
        Closed("conversation");
        Host.Step(30);

        Gm.MapButtonClicked();
        StandsStill("map");
        Gm.MapBackButtonClicked();
        Closed("map");
    }

    [Fact]
    public void Level_3s_slow_drop_keeps_its_speed_under_the_pause_a_notice_a_conversation_and_the_map_in_each_phase()
    {
        PlayStoryHeldAt(3, 12);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 12, 60 * 60 * 2));
        Assert.True(Host.RunUntil(() => Time.TimeScale is > 1.2f and < 1.9f, 60 * 60 * 2), "the game never slowed");
        // Slowing: the screens stop the game and give back the slow motion as it stood.
        EachStoppingScreenKeepsTheLessonsSpeed(frozen: false);
        Assert.True(Gpm.stepFlag6, "the drop came while the screens were tried");

        Assert.True(Host.RunUntil(() => !Gpm.stepFlag6, 60 * 60), "the drop never came");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Lesson(TutorialObjects.DepthCharge)!.ActiveSelf);
        Host.Step(10);
        // Standing still for the drop: no screen's close starts the game again.
        EachStoppingScreenKeepsTheLessonsSpeed(frozen: true);
        Assert.Equal(12, Gpm.currentCheckPointIndex);

        NavalVesselControl ship = Gpm.playerVessels[0];
        float interval = ship.depthChargeFireInterval;
        Gm.LaunchDepthChargeButtonClicked();
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 13, 10));
        Assert.Equal(2f, Time.TimeScale);
        Assert.Null(Gm.scriptTimeScale);
        Assert.Equal(interval * 0.33f, ship.depthChargeFireInterval, 3);
        Assert.True(Gpm.enemyVessels[2].SceneObject.ActiveSelf);
        Assert.False(Lesson(TutorialObjects.Arrow)!.ActiveSelf);
    }

    // ---------------- level 8's map lesson ----------------

    private List<Vector3> Course(Vector3 from, Vector3 to, int points)
    {
        var c = new List<Vector3>();
        for (int i = 0; i < points; i++) c.Add(Vector3.Lerp(from, to, i / (float)(points - 1)) with { Y = 0f });
        return c;
    }

    /// <summary>The course given to the map as drawn, shown with the finger lifted.</summary>
    private void Drawn(NavalVesselControl boat, List<Vector3> course)
    {
        boat.userProvidedPath.Clear();
        boat.userProvidedPath.AddRange(course);
        Map.screenState = MapScreenState.ShowingVesselPath;
        Host.Step();
    }

    [Fact]
    public void Level_8s_map_lesson_restarts_when_the_map_closes_early_refuses_a_short_or_far_course_and_takes_one_that_reaches_the_gunboat()
    {
        PlayStoryHeldAt(8, 2, actions: 1);
        Assert.True(Host.RunUntil(() => Player!.holding && Gm.mapScreenGO!.ActiveSelf, 60 * 60), "the map never opened");
        NavalVesselControl ship = Gpm.playerVessels[0], boat = Gpm.playerVessels[1], gunboat = Gpm.enemyVessels[0];
        Assert.False(Gpm.stepFlag3);
        Assert.True(Map.tutorialTapHolderGO!.ActiveSelf);
        Assert.Same(ship.navalVesselBlip, Gm.ignoredVesselBlip);
        Assert.False(Map.panningEnabled);
        Assert.Equal(Localization.Get(StoryLevels.MapTerm1), Map.tutorialText!.Text);
        // Only the submarine can be picked: at the corvette's own mark the map finds nothing of the player's.
        Assert.Null(Gm.GetClosestVesselBlip(Map.WorldPositionToMapLocalPosition(ship.thisTransform.Position)));

        // Closed before the submarine is picked: the lesson starts again from its first prompt.
        Gm.MapBackButtonClicked();
        Host.Step();
        Assert.True(Map.panningEnabled);
        Assert.False(Map.tutorialTapHolderGO.ActiveSelf);
        Host.Step();
        Assert.True(Gpm.stepFlag3);
        Assert.False(Gpm.stepFlag2);
        Assert.Equal(new Vector3(-175f, 75f, 0f), Lesson(TutorialObjects.Arrow)!.Transform.LocalPosition);

        Gm.MapButtonClicked();
        Host.Step(40);
        Host.Keys.MoveMouse(TutorialPlayer.MapPixel(Gm, Map, boat.thisTransform.Position).X, TutorialPlayer.MapPixel(Gm, Map, boat.thisTransform.Position).Y);
        Host.Step();
        Host.Keys.MouseDown();
        Host.Step(2);
        Host.Keys.MouseUp();
        Host.Step(3);
        Assert.False(Gpm.stepFlag4);
        Assert.True(Map.tutorialSwipeHolderGO!.ActiveSelf);
        Assert.Equal(Localization.Get(StoryLevels.MapTerm2), Map.tutorialText.Text);

        Vector3 gunboatAt = gunboat.thisTransform.Position, start = boat.thisTransform.Position;
        Vector3 toward = Vector3.Normalize((gunboatAt - start) with { Y = 0f });
        var refused = new (string Why, List<Vector3> Course)[]
        {
            ("50 points", Course(start, gunboatAt - toward * 100f, GamePlayManager.MapLessonMinPoints)),
            ("ending 500 from the gunboat", Course(start, gunboatAt - toward * (GamePlayManager.MapLessonReach + 0.01f), 60)),
        };
        foreach (var (why, course) in refused)
        {
            Drawn(boat, course);
            Assert.True(Gpm.stepFlag5, why);
            Assert.Empty(boat.userProvidedPath);
            Assert.Equal(MapScreenState.VesselSelected, Map.screenState);
            Assert.Equal(-Map.WorldPositionToMapLocalPosition(boat.thisTransform.Position).X, Map.mapHolder.LocalPosition.X, 0);
        }

        Drawn(boat, Course(start, gunboatAt - toward * (GamePlayManager.MapLessonReach - 0.1f), GamePlayManager.MapLessonMinPoints + 1));
        Assert.False(Gpm.stepFlag5);
        Assert.False(Map.vesselSelectionEnabled);
        Assert.False(Map.tutorialSwipeHolderGO.ActiveSelf);
        Assert.True(Map.tutorialMapCloseHolder!.SceneObject.ActiveSelf);
        Assert.Equal(Localization.Get(StoryLevels.MapTerm3), Map.tutorialText.Text);
        Assert.Equal(GamePlayManager.MapLessonMinPoints + 1, boat.userProvidedPath.Count);

        Gm.MapBackButtonClicked();
        Host.Step();
        Assert.True(Gpm.CurrentCheckPoint!.conditionMet);
        Assert.True(Gm.slidingNotificationHeld);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 3, 10));
        Assert.True(Map.vesselSelectionEnabled && Map.panningEnabled);
        Assert.Null(Gm.ignoredVesselBlip);
        Assert.False(Lesson(TutorialObjects.Arrow)!.ActiveSelf);
        foreach (int shown in new[] { TutorialObjects.Speed, TutorialObjects.DeckGun, TutorialObjects.Scope, TutorialObjects.Fleet, TutorialObjects.EnginePower, TutorialObjects.DirectionPad })
            Assert.True(Lesson(shown)!.ActiveSelf, TutorialObjects.Names[shown]);
        Assert.Equal(VesselStance.Aggressive, boat.vesselStance);
    }

    // ---------------- level 9's raiders ----------------

    /// <summary>
    /// Level 9 takes the guns' paths away while the player looks for the first raider (without them the deck guns
    /// refuse to fire); once she is spotted the guns come back, or neither raider could be sunk as the lesson asks.
    /// </summary>
    [Fact]
    public void Level_9s_deck_guns_fire_once_the_first_raider_is_spotted()
    {
        PlayStoryHeldAt(9, 3);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 3 && Player!.holding, 60 * 60), "step 3 never came");
        Host.Step(5);
        Assert.False(Gm.showPaths);
        Gm.FireDeckGunButtonClicked();
        Assert.False(Gm.deckGunFired, "the guns fired while the player looks for the raider");

        Player!.holdLevel = 9;
        Player.holdStep = 4;
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 4 && Player.holding, 60 * 60), "the raider was never spotted");
        Assert.True(Gm.showPaths);
        Assert.True(Lesson(TutorialObjects.DeckGun)!.ActiveSelf);
        Gm.FireDeckGunButtonClicked();
        Assert.True(Gm.deckGunFired, "the deck guns refused to fire at the raider");
        Assert.Equal("", Faults());
    }

    /// <summary>
    /// While the engines are stopped for the lesson the corvette cannot get away: raiders within reach of their guns
    /// would sink her (in about half a minute) before a new captain had found them.
    /// </summary>
    [Fact]
    public void Level_9s_corvette_lying_stopped_is_not_shelled_while_her_captain_looks_for_the_raider()
    {
        PlayStory(9, withFight: false);
        Player!.holdLevel = 9;
        Player.holdStep = 3;
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 3 && Player.holding, 60 * 60), "step 3 never came");
        NavalVesselControl ship = Gpm.playerVessels[0];
        Host.Step(60 * 60);
        Assert.Equal(3, Gpm.currentCheckPointIndex);
        Assert.False(Gpm.levelEnded);
        Assert.True(ship.currentHealth >= 0.9f * ship.health, $"the corvette was shelled down to {ship.currentHealth} of {ship.health}");
        Assert.All(Gpm.enemyVessels, e => Assert.False(e.DidVesselFireItsDeckGun(), $"{e.vesselClass} fired"));
    }

    // ---------------- level 14's map ----------------

    /// <summary>
    /// Opening the map ends step 4, and the map stays open for as long as the player looks: the next step's message
    /// would close it (a checkpoint's showing closes the map), so step 4 waits a second of game time, which stands
    /// while the map is open. Closed, step 5 is done at once and the hunt begins.
    /// </summary>
    [Fact]
    public void Level_14s_map_stays_open_while_the_player_looks_and_closing_it_starts_the_hunt()
    {
        PlayStoryHeldAt(14, 4);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 4 && Player!.holding, 60 * 60), "step 4 never came");
        Gm.MapButtonClicked();
        Host.Step(120);
        Assert.True(Gm.mapScreenGO!.ActiveSelf, "the map was closed on the player");
        Assert.Equal(4, Gpm.currentCheckPointIndex);
        Assert.True(Gpm.CurrentCheckPoint!.conditionMet, "opening the map did not end step 4");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Map.tutorialTextGO!.ActiveSelf);
        Assert.Equal(Localization.Get(StoryLevels.MapTerm4), Map.tutorialText!.Text);
        Gm.MapBackButtonClicked();
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 6, 120), "closing the map did not start the hunt");
        Assert.False(Map.tutorialTextGO.ActiveSelf);
        Assert.True(Lesson(TutorialObjects.Torpedo)!.ActiveSelf);
        Assert.Equal("", Faults());
    }

    // ---------------- the gunboats' first shot ----------------

    /// <summary>
    /// The steps that wait for the gunboat to open fire (4:4, 6:3, 8:3) count only a shot fired once the step has
    /// begun: a gunboat that opened fire while the player was still closing in (an aggressive one sails to meet
    /// the corvette) must not leave the step done the moment it begins, its message asking for what already
    /// happened. Each step then ends by her next shot.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(6, 3)]
    [InlineData(8, 3)]
    public void A_step_waiting_for_the_gunboats_fire_counts_only_a_shot_of_its_own(int level, int step)
    {
        PlayStory(level);
        NavalVesselControl gunboat = Gpm.enemyVessels[0];
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == step - 1, 60 * 60 * 4), $"level {level} never reached step {step - 1}");
        // She has already fired, as she does when she meets the corvette before the step.
        gunboat.deckGunFired = true;
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == step, 60 * 60 * 4), $"level {level} never reached step {step}");
        Host.Step(2);
        Assert.Equal(step, Gpm.currentCheckPointIndex);
        Assert.False(Gpm.CurrentCheckPoint!.isTriggered, "the earlier shot ended the step");
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex > step, 60 * 60 * 8), $"step {step} never ended");
        Assert.True(gunboat.DidVesselFireItsDeckGun() || gunboat.destroyed, "the step ended without a shot of its own");
        Assert.Equal("", Faults());
    }

    // ---------------- level 10's guard ----------------

    [Fact]
    public void Level_10s_guard_hearing_the_submarine_from_step_4_on_changes_nothing()
    {
        PlayStoryHeldAt(10, 5);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 5, 60 * 60 * 4), "the guard never settled");
        NavalVesselControl boat = Gpm.playerVessels[0], guard = Gpm.enemyVessels[0];
        Assert.Equal(Layers.Terrain, SceneObject.Find(StoryLevels.DrillingWellPillars)!.Layer);
        boat.EngageSilentRunning(false);
        MoveTo(boat, guard.thisTransform.Position + guard.thisTransform.Right * 250f);
        boat.SnapToVesselDepth(0f);
        Assert.True(Host.RunUntil(() => guard.HasDetectedEnemy(), 600), "the guard never noticed her");
        Host.Step(60);
        Assert.False(Gpm.levelEnded);
        Assert.False(Gpm.detectionFailureCheckPoint!.conditionMet);
        Assert.True(Gpm.stepFlag10);
    }

    [Fact]
    public void Level_10_takes_the_drilling_wells_pillars_off_the_terrain_until_the_guards_have_settled()
    {
        PlayStoryHeldAt(10, 3);
        SceneObject pillars = SceneObject.Find(StoryLevels.DrillingWellPillars)!;
        Assert.Equal(Layers.DetachedTerrain, pillars.Layer);
        Assert.NotNull(Gpm.detectionFailureCheckPoint);
        Assert.Same(Gpm.currentLevelData!.failureCheckPoint, Gpm.detectionFailureCheckPoint);
        // The pillars block a sight line on the terrain layer, and let it through off it.
        Vector3 p = pillars.Transform.Position;
        Assert.False(Driftmark.Engine.Physics.Physics.Linecast(p + new Vector3(-200f, 5f, 0f), p + new Vector3(200f, 5f, 0f), Layers.TerrainMask));
        pillars.SetLayerRecursively(Layers.Terrain);
        Assert.True(Driftmark.Engine.Physics.Physics.Linecast(p + new Vector3(-200f, 5f, 0f), p + new Vector3(200f, 5f, 0f), Layers.TerrainMask));
        pillars.SetLayerRecursively(Layers.DetachedTerrain);
        // Both guards start with their hulls halved, the second too while it waits inactive.
        Assert.All(Gpm.enemyVessels, g => Assert.Equal(210f, g.health));
        Assert.All(Gpm.enemyVessels, g => Assert.Equal(g.health, g.currentHealth));
    }

    // ---------------- missing content ----------------

    [Fact]
    public void Level_10_without_its_failure_checkpoint_logs_once_and_its_detection_fails_nothing()
    {
        // Level 10 without the child its detection rule looks up.
        PlayStoryHeldAt(10, 1);
        Gpm.currentLevelData!.Transform.Find(StoryLevels.FailureCheckPointName)!.SceneObject.Name = "Renamed";
        Gpm.detectionFailureCheckPoint = null;
        NavalVesselControl boat = Gpm.playerVessels[0], guard = Gpm.enemyVessels[0];
        MoveTo(boat, guard.thisTransform.Position + guard.thisTransform.Right * 250f);
        boat.SnapToVesselDepth(0f);
        Host.Step(600);
        Assert.Equal(1, Log.RecentLines.Count(l => l.Contains("has no 'FailureCheckPoint'", StringComparison.Ordinal)));
        Assert.Null(Gpm.detectionFailureCheckPoint);
        Assert.Equal("", Faults());
    }

    [Fact]
    public void A_lesson_naming_an_enemy_its_level_lacks_skips_that_part_with_one_line_each()
    {
        // Level 14 halves five enemies' hulls on its first frame; here the level has two.
        PlayStory(14, withPlayer: false, withFight: false, beforeFirstFrame: g => g.enemyVessels.RemoveRange(2, g.enemyVessels.Count - 2));
        Host.Step(30);
        for (int n = 2; n < 5; n++)
            Assert.Equal(1, Log.RecentLines.Count(l => l.Contains($"Story level 14 step 0 needs enemy {n}, and the level has 2", StringComparison.Ordinal)));
        Assert.All(Gpm.enemyVessels, e => Assert.Equal(e.health, e.currentHealth));
        Assert.False(Gpm.stepFlag1);
        Assert.Equal("", Faults());
    }

    [Fact]
    public void Level_12_without_a_failure_checkpoint_skips_its_failure_with_one_line()
    {
        PlayStoryHeldAt(12, 2);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 2, 600));
        Gpm.currentLevelData!.failureCheckPoint = null;
        SinkAndBreak(Gpm.playerVessels[0], Gpm.enemyVessels[0]);
        GameSeconds(10f);
        Assert.Equal(1, Log.RecentLines.Count(l => l.Contains("Story level 12 has no failure checkpoint", StringComparison.Ordinal)));
        Assert.False(Gpm.levelEnded);
        Assert.False(Gpm.stepFlag2);
        Assert.Equal("", Faults());
    }

    // ---------------- the lesson objects ----------------

    [Fact]
    public void The_battle_screen_has_its_seventeen_lesson_objects_with_the_pointers_hidden_and_a_hidden_one_takes_no_clicks()
    {
        PlayStory(4, withPlayer: false, withFight: false);
        Assert.Equal(TutorialObjects.Count, Gm.tutorialObjects.Length);
        Assert.All(Gm.tutorialObjects, o => Assert.NotNull(o));
        Assert.False(Lesson(TutorialObjects.Hand)!.ActiveSelf);
        Assert.False(Lesson(TutorialObjects.Arrow)!.ActiveSelf);
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 15 }, TutorialObjects.HiddenForSpectators);
        // Level 4 hides the map button: where it stands, a click finds nothing.
        Transform map = Lesson(TutorialObjects.Map)!.Transform.Find("Map")!;
        Assert.False(Lesson(TutorialObjects.Map)!.ActiveSelf);
        Vector3 at = Gm.uiCamera!.WorldToScreenPoint(map.Position);
        Assert.False(Driftmark.Engine.UI.UiRaycaster.Raycast(new Vector2(at.X, at.Y), out var hit, Layers.UIMask) && hit.Collider.Transform.IsChildOf(map));
        Gm.ToggleTutorialObjects(TutorialObjects.Map, true);
        Assert.True(Driftmark.Engine.UI.UiRaycaster.Raycast(new Vector2(at.X, at.Y), out hit, Layers.UIMask));
        Assert.True(hit.Collider.Transform == map || hit.Collider.Transform.IsChildOf(map));
    }
}
