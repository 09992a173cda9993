/*
 * Runs a level frame by frame and checks what the battle code does over time: slides, notices,
 * markers, aim paths, and what is saved or counted when a level ends. A test brings the level to a
 * known state, calls the handler a button or event would call, advances a counted number of frames
 * and reads positions or flags. Frame counts are worked out at 60 a second, and the time scale
 * decides how much game time they cover. CheckPoint objects serve as messages and as probes,
 * because their conditionMet shows whether an action reported its end. Static flags and log
 * handlers changed along the way are put back in finally blocks so they don't reach other tests.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The battle screen's timing and markers: the sliding notice, the HUD slide, the grouped buttons, the mission-target
/// marker, torpedo warnings and map blips.
/// </summary>
public class BattleNoticeTests : BattleTest
{
    /// <summary>
    /// The notice's local X when fully in; 0 is fully out. As the value is negative, ranges below
    /// name the larger multiple first: 0.6 gives −318, the lower bound, and 0.4 gives −212.
    /// </summary>
    private const float ShownX = -530f;

    private float NoticeX => Gm.slidingNotificationTextHolder!.LocalPosition.X;

    /// <summary>The level's own first notice gone, the game at the given speed.</summary>
    private void QuietLevel(float timeScale, LevelType type = LevelType.ConquerStrategicLocation)
    {
        // The time scale is set only after the level's own notice has gone. Notices stand still at
        // a scale of 0, so setting it first would leave the wait running to its limit.
        Play(type);
        Assert.True(Host.RunUntil(() => !Gm.slidingNotificationShown, 2000));
        Time.TimeScale = timeScale;
    }

    private static CheckPoint Line(CheckPointType type, CheckPointMessageType message, string text = "Orders.")
    {
        // A new scene object for each call, so one test can hold several messages whose
        // conditionMet flags are independent.
        var cp = new SceneObject("Test line").AddComponent<CheckPoint>();
        cp.checkPointType = type;
        cp.messageType = message;
        cp.checkPointStartMessage = text;
        return cp;
    }

    /// <summary>
    /// Rounds up to whole frames, after taking off a thousandth so that float noise can't add one:
    /// 0.75 s gives 45 frames and not 46, while 0.375 s gives 22.5 and so 23.
    /// </summary>
    private static int FramesOf(float seconds) => (int)MathF.Ceiling(seconds * 60f - 1e-3f);

    /// <summary>
    /// Run at two speeds to show the notice counts game seconds: at a scale of 2 the same slide
    /// takes half as many frames.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_sliding_notice_is_in_after_a_game_second_and_a_half_and_gone_after_ten(float timeScale)
    {
        QuietLevel(timeScale);
        Gm.ShowNotification(Line(CheckPointType.None, CheckPointMessageType.SlidingMessage));
        Assert.True(Gm.slidingNotificationTextPanelHolderGO!.ActiveSelf);
        // Half of the one and a half second slide, 45 frames at normal speed and 23 at double, so
        // the notice should be near the middle of its way.
        Frames(FramesOf(0.75f / timeScale));
        Assert.InRange(NoticeX, ShownX * 0.6f, ShownX * 0.4f);
        // The other half, with one more frame so that the slide has surely reached its end; the
        // position must then be exact, not merely close.
        Frames(FramesOf(0.75f / timeScale) + 1);
        Assert.Equal(ShownX, NoticeX);
        Assert.True(Gm.IsSlidingNotificationFullyOn());

        // Standing still with the game: nothing moves while the time scale is 0.
        Time.TimeScale = 0f;
        // Ten seconds of frames with the game stopped. A notice timed by the real clock would be
        // gone by now.
        Frames(600);
        Assert.True(Gm.slidingNotificationShown);
        Time.TimeScale = timeScale;
        // 1.5 s in and 7 s of standing make 8.5 s, when the way out begins; the three extra frames
        // may already have moved it, so anything from fully in to halfway is accepted.
        Frames(FramesOf(7f / timeScale) + 3);
        Assert.InRange(NoticeX, ShownX, ShownX * 0.5f);
        // The last 1.5 s bring the total to ten, after which the holder is switched off and back
        // at 0, ready for another notice.
        Frames(FramesOf(1.5f / timeScale) + 1);
        Assert.False(Gm.slidingNotificationShown);
        Assert.False(Gm.slidingNotificationTextPanelHolderGO.ActiveSelf);
        Assert.Equal(0f, NoticeX);
    }

    [Fact]
    public void A_tap_sends_the_notice_out_from_where_it_stands_and_a_second_brings_it_back_from_where_it_got()
    {
        QuietLevel(1f);
        Gm.ShowNotification(Line(CheckPointType.None, CheckPointMessageType.SlidingMessage));
        // Five seconds in: the slide of 1.5 s is over and the timed exit at 8.5 s is still ahead,
        // so only the tap can move the notice.
        Frames(300);
        Assert.Equal(ShownX, NoticeX);

        Gm.NotificationButtonClicked();
        Frames(1);
        Assert.InRange(NoticeX, ShownX, ShownX * 0.97f);
        // With the frame above this makes 30, a third of the 90 the slide takes, so about two
        // thirds of the distance should be left: roughly −353.
        Frames(29);
        float reached = NoticeX;
        Assert.InRange(reached, ShownX * 0.75f, ShownX * 0.6f);

        Gm.NotificationButtonClicked();
        Frames(1);
        // A frame of the slide covers about 530 / 90 ≈ 6 units, so 15 allows for a normal step,
        // while restarting from either end would jump by well over a hundred.
        Assert.True(MathF.Abs(NoticeX - reached) < 15f, $"it jumped from {reached} to {NoticeX}");
        Assert.True(NoticeX < reached, "it comes back in");
        // Only the third already travelled has to be undone, some 30 frames, so 60 are ample; a
        // fresh full slide of 90 would miss the limit.
        Assert.True(Host.RunUntil(() => NoticeX == ShownX, 60));
        Assert.True(Gm.slidingNotificationShown);
    }

    [Fact]
    public void A_held_notice_stays_past_ten_seconds_and_slides_out_once_let_go()
    {
        QuietLevel(1f);
        // The hold is set before the notice is shown and has to survive the showing.
        Gm.ToggleSlidingNotificationIn(true);
        Gm.ShowNotification(Line(CheckPointType.None, CheckPointMessageType.SlidingMessage));
        Frames(60 * 15);
        Assert.True(Gm.slidingNotificationShown);
        Assert.Equal(ShownX, NoticeX);

        Gm.ToggleSlidingNotificationIn(false);
        // Letting go doesn't send it out at once: it still stands fully in three seconds later,
        // and must be gone within the three after that, its slide included.
        Frames(60 * 3);
        Assert.Equal(ShownX, NoticeX);
        Assert.True(Host.RunUntil(() => !Gm.slidingNotificationShown, 60 * 3));
    }

    [Fact]
    public void A_notice_waiting_for_the_hud_is_dropped_when_the_notices_are_hidden()
    {
        QuietLevel(1f);
        // While the game is paused a notice can't be shown, so it is only noted as waiting; the
        // assertion on that flag makes sure the case under test has really been set up.
        Gm.PauseButtonClicked();
        Host.RunUntil(() => !Gm.screenFadeActive, 60);
        Gm.ShowNotification(Line(CheckPointType.None, CheckPointMessageType.SlidingMessage));
        Assert.True(Gm.slidingNotificationWaiting);
        // Hiding must also clear the waiting notice. Otherwise resuming would bring it in during
        // the 60 frames that follow.
        Gm.HideSlidingNotification();
        Gm.ResumeButtonClicked();
        Frames(60);
        Assert.False(Gm.slidingNotificationShown);
    }

    [Fact]
    public void A_full_screen_note_stops_the_game_its_first_tap_finishes_the_text_and_the_close_triggers_it()
    {
        // A speed other than 1, so the check at the end can tell the earlier speed being restored
        // from a plain reset to 1.
        QuietLevel(2f);
        // The text is long enough that five frames can't finish it, which keeps the typewriter
        // active for the first tap.
        CheckPoint note = Line(CheckPointType.MessageTriggered, CheckPointMessageType.FullScreenMessage,
            "A long order that takes the typewriter a good while to write out, letter by letter.");
        Gm.ShowNotification(note);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf);
        Frames(5);
        Assert.True(Gm.notificationTypeWriter!.IsActive);

        // This tap only completes the writing: the note stays open, the hint for the next tap
        // appears, and the check point isn't triggered yet.
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Assert.True(Gm.fullScreenNotification!.ActiveSelf);
        Assert.True(Gm.notificationTapToSkipText!.Enabled);
        Assert.False(note.conditionMet);

        // With the text complete the same handler closes the note, and only now are the check
        // point triggered, the speed and HUD restored and the text emptied.
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Assert.False(Gm.fullScreenNotification.ActiveSelf);
        Assert.True(note.conditionMet);
        Assert.Equal(2f, Time.TimeScale);
        Assert.True(Gm.gameHUD1GO.ActiveSelf);
        Assert.Equal("", Gm.fullScreenNotificationText!.Text);
    }

    [Fact]
    public void A_message_that_comes_while_the_multiplayer_deploy_screen_shows_is_dropped_whole()
    {
        QuietLevel(1f);
        // A plain scene object is enough, as only the deploy screen's presence matters here.
        Gm.mpDeployScreenGO = new SceneObject("Deploy screen");
        CheckPoint cp = Line(CheckPointType.MessageTriggered, CheckPointMessageType.SlidingMessage, "Dropped.");
        // A static flag that outlives this level, so it is reset in the finally block even if the
        // call throws.
        GameManager.isMultiplayerGame = true;
        try
        {
            Gm.ShowNotification(cp);
        }
        finally
        {
            GameManager.isMultiplayerGame = false;
        }
        // Dropped whole means the check point isn't triggered either, although its type asks for
        // that once its message is shown.
        Assert.False(cp.conditionMet);
        Assert.False(Gm.slidingNotificationShown);
        Assert.NotEqual("Dropped.", Gm.slidingNotificationText!.Text);
    }

    [Fact]
    public void The_checkpoints_text_comes_from_its_term_else_its_messages_translation_else_the_message()
    {
        QuietLevel(1f);
        Localization.SetTerm("English", "Test_Notice", "From the term.");
        Localization.SetTerm("English", "Test start message", "Translated start.");
        // A term that exists but translates to nothing must not blank the notice; the message
        // itself is used instead.
        Localization.SetTerm("English", "Test empty", "");
        UiLabel label = Gm.slidingNotificationText!;
        (string? id, string start, string expected)[] cases =
        {
            ("Test_Notice", "Ignored start.", "From the term."),
            ("Test_NoSuchTerm", "Ignored start.", Localization.Get("Test_NoSuchTerm")),
            (null, "Test start message", "Translated start."),
            ("", "Test start message", "Translated start."),
            (null, "Test empty", "Test empty"),
            (null, "Plain words of the designer.", "Plain words of the designer."),
        };
        // A non-empty id wins even when no such term exists, and the label then shows whatever the
        // lookup returns for it, not the start message. A null or empty id counts as none: the
        // start message is looked up as a term, and used as it stands if that yields no text.
        foreach ((string? id, string start, string expected) in cases)
        {
            CheckPoint cp = Line(CheckPointType.None, CheckPointMessageType.SlidingMessage, start);
            cp.checkPointMessageId = id!;
            GameManager.UpdateLocalizedText(label, cp);
            Assert.Equal(expected, label.Text);
        }
    }

    [Fact]
    public void A_hud_slide_eases_its_panels_over_three_quarters_of_a_second_and_then_triggers_its_checkpoint()
    {
        // The game is stopped throughout, so the slides can only finish if they run on real frame
        // time.
        QuietLevel(0f);
        // A straight line in place of the usual easing makes half the time equal half the
        // distance, which gives the exact midway numbers below.
        Gm.animationSmoothing = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        float a = Gm.anchorPointer!.LocalPosition.X;
        CheckPoint outCp = Line(CheckPointType.HUDSlideOutTriggered, CheckPointMessageType.None);
        Gm.AnimateHudOut(outCp);
        // Nine frames of 0.375 / 9 add up to half of the 0.75 s slide: the right side has gone 125
        // of its 250 units, the left 160 of its 320.
        Frames(9, 0.375f / 9f);
        Assert.Equal(a + 125f, Gm.rightSide1UI!.LocalPosition.X, 2);
        Assert.Equal(-160f - a, Gm.leftSide1UI!.LocalPosition.X, 2);
        Assert.False(outCp.conditionMet);
        // 0.4 s more, slightly over the 0.375 s remaining, so the slide ends and triggers its
        // check point within these frames.
        Frames(10, 0.04f);
        Assert.False(Gm.hudSlideActive);
        Assert.True(outCp.conditionMet, "the slide ran while the game stood still");
        Assert.Equal(a + 250f, Gm.rightSide2UI!.LocalPosition.X, 3);
        Assert.Equal(-320f - a, Gm.leftSide2UI!.LocalPosition.X, 3);
        Assert.Equal(-460f, Gm.bottomUI!.LocalPosition.Y, 3);
        Assert.Equal(480f, Gm.topUI!.LocalPosition.Y, 3);

        CheckPoint inCp = Line(CheckPointType.HUDSlideInTriggered, CheckPointMessageType.None);
        Gm.AnimateHudIn(inCp);
        // Halfway back again: the bottom bar is at −410, midway between −460 outside and −360 at
        // rest.
        Frames(9, 0.375f / 9f);
        Assert.Equal(a + 125f, Gm.rightSide1UI.LocalPosition.X, 2);
        Assert.Equal(-410f, Gm.bottomUI.LocalPosition.Y, 2);
        Frames(10, 0.04f);
        Assert.True(inCp.conditionMet);
        Assert.Equal(a, Gm.rightSide1UI.LocalPosition.X, 3);
        Assert.Equal(360f, Gm.topUI.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_grouped_buttons_slide_out_and_in_at_fifteen_a_second_their_press_animations_only_at_rest()
    {
        QuietLevel(1f);
        // The battle starts with them retracted.
        Assert.Equal(0f, Gm.groupedButtonsTarget);
        Assert.False(Gm.groupedButtons!.ActiveSelf);

        Gm.GroupToggledButtonClicked();
        // One frame of 1/60 s at fifteen a second moves the slide by 0.25, so a full run takes
        // four frames; the icons' scale is the slide's value itself.
        Frames(1);
        Assert.Equal(0.25f, Gm.groupedButtonsSlide, 4);
        Assert.True(Gm.groupedButtons.ActiveSelf);
        Assert.Equal(0.25f, Gm.submarineGroupedIcons[0].LocalScale.X, 4);
        Assert.Equal(0.25f, Gm.shipGroupedIcons[3].LocalScale.X, 4);
        // The press animations are off while the icons are being scaled by the slide, and come
        // back on at either end, 0 as well as 1.
        Assert.All(Gm.submarineGroupedIconButtonScalers, s => Assert.False(s!.Enabled));
        Assert.True(Host.RunUntil(() => Gm.groupedButtonsSlide == 1f, 60));
        Assert.All(Gm.shipGroupedIconButtonScalers, s => Assert.True(s!.Enabled));
        Assert.Equal(1f, Gm.shipGroupedIcons[0].LocalScale.X);

        Gm.GroupToggledButtonClicked();
        // Reversed from the full 1, one frame leaves 0.75. The group object itself is switched off
        // only when the slide has reached 0.
        Frames(1);
        Assert.Equal(0.75f, Gm.groupedButtonsSlide, 4);
        Assert.True(Host.RunUntil(() => Gm.groupedButtonsSlide == 0f, 60));
        Assert.False(Gm.groupedButtons.ActiveSelf);
        Assert.All(Gm.submarineGroupedIconButtonScalers, s => Assert.True(s!.Enabled));
    }

    [Fact]
    public void The_target_marker_stands_on_a_target_in_view_pulses_on_the_edge_for_one_behind_and_keeps_still_under_the_map()
    {
        QuietLevel(1f);
        CameraControl cam = CameraControl.control!;
        Transform eye = cam.cameraTransform;
        var target = new SceneObject("Test target");
        // The marker follows this transform; setting it to null, as at the end of the test,
        // switches the marker off.
        Gm.currentCheckPointTransform = target.Transform;
        // The view direction is flattened and made a unit long again, so 150 units ahead is a true
        // distance over the sea even if the camera looks down.
        Vector3 ahead = Vector3.Normalize(eye.Forward with { Y = 0f });
        Transform holder = Gm.hudTargetIndicatorHolder!;

        target.Transform.Position = (eye.Position + ahead * 150f) with { Y = 0f };
        Frames(1);
        Assert.True(Gm.hudTargetIndicator!.Enabled);
        Assert.Equal(Vector3.One, holder.LocalScale);
        Vector3 v = cam.thisCamera!.WorldToViewportPoint(target.Transform.Position);
        // The viewport point is converted by the game's own HudPosition, so the check is that the
        // marker stands on the target as the camera sees it.
        Assert.Equal(Gm.HudPosition(v).X, holder.LocalPosition.X, 1);
        Assert.Equal(Gm.HudPosition(v).Y, holder.LocalPosition.Y, 1);

        target.Transform.Position = (eye.Position - ahead * 150f) with { Y = 0f };
        // Both start outside the pulse's expected range of about 1 to 1.33, so the first sample
        // replaces them.
        float largest = 0f, smallest = 2f;
        // Forty frames, two thirds of a second, are long enough for the scale to pass near both
        // its low and its high end.
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            largest = MathF.Max(largest, holder.LocalScale.X);
            smallest = MathF.Min(smallest, holder.LocalScale.X);
        }
        Assert.InRange(smallest, 1f, 1.1f);
        Assert.InRange(largest, 1.25f, 1.33f);
        // Which edge a target behind the camera is sent to isn't fixed here, so only the height's
        // absolute value is compared with the pointer's anchor.
        Assert.Equal(Gm.anchorPointer!.LocalPosition.Y, MathF.Abs(holder.LocalPosition.Y), 1);

        Vector3 before = holder.LocalPosition;
        Gm.MapButtonClicked();
        // The target jumps into view while the map is open; a marker still being updated would
        // leave the edge, so an unchanged position shows it is held.
        target.Transform.Position = (eye.Position + ahead * 150f) with { Y = 0f };
        Frames(2);
        Assert.Equal(before, holder.LocalPosition);
        Assert.True(Gm.hudTargetIndicator.Enabled);
        Gm.MapBackButtonClicked();

        Gm.currentCheckPointTransform = null;
        Frames(1);
        Assert.False(Gm.hudTargetIndicator.Enabled);
    }

    [Fact]
    public void The_map_places_the_blips_it_has_and_passes_over_a_vessel_without_one_or_with_another_vessels()
    {
        QuietLevel(1f);
        NavalVesselControl idle = Gpm.enemyVessels[0], stale = Gpm.enemyVessels[1];
        NavalVesselControl own = NavalVesselControl.currentNavalVessel!;
        // An enemy not yet active has no blip; a vessel whose link outlived its blip points at another vessel's.
        idle.navalVesselBlip = null;
        stale.navalVesselBlip = own.navalVesselBlip;
        var errors = new List<string>();
        // Failures while blips are placed are looked for in the log, so errors written during the
        // two frames are gathered here and must come to none.
        void Collect(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Add(line);
        }
        Log.LineWritten += Collect;
        try
        {
            Gm.MapButtonClicked();
            Frames(2);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
        Assert.Empty(errors);

        // The second enemy shares this blip, so finding it at the player's own map position also
        // proves that the enemy didn't drag it to its own place.
        var blip = (NavalVesselBlip)own.navalVesselBlip!;
        Vector3 m = Gm.mapManager!.WorldPositionToMapLocalPosition(own.thisTransform.Position);
        Assert.Equal(m.X, blip.thisTransform.LocalPosition.X, 2);
        Assert.Equal(m.Y, blip.thisTransform.LocalPosition.Y, 2);
        Gm.MapBackButtonClicked();
    }

    /// <summary>
    /// In view, a torpedo is marked at a depth of 10 but not at 0.5, where its trail shows, whoever
    /// launched it. Behind the camera an enemy's is marked even at the surface, while the player's
    /// own isn't marked even at 10.
    /// </summary>
    [Theory]
    [InlineData(true, "ahead", -10f, true, false)]
    [InlineData(true, "ahead", -0.5f, false, false)]
    [InlineData(true, "behind", -10f, false, false)]
    [InlineData(false, "ahead", -10f, true, true)]
    [InlineData(false, "ahead", -0.5f, false, true)]
    [InlineData(false, "behind", -0.5f, true, true)]
    public void A_torpedo_warning_by_whose_torpedo_it_is_where_it_runs_and_whether_it_trails_on_the_surface(bool own, string where, float depth, bool warned, bool hostile)
    {
        // The defence of the harbour is the first island's mission with an enemy submarine.
        QuietLevel(1f, LevelType.DefendStrategicLocation);
        NavalVesselControl sub = Gpm.playerVessels.First(v => v.vesselType == VesselType.Submarine);
        Gm.SwitchNavalVessel(sub);
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels) v.skipOffensiveAction = true;
        Frames(3);
        CameraControl cam = CameraControl.control!;
        // The expected rows hold for a camera above the water, so that is made sure of before the
        // launch.
        Assert.True(cam.isAboveWater);
        NavalVesselControl launcher = own ? sub : Gpm.enemyVessels.First(e => e.vesselType == VesselType.Submarine);
        Transform eye = cam.cameraTransform;
        Vector3 ahead = Vector3.Normalize(eye.Forward with { Y = 0f });
        Vector3 at = (eye.Position + (where == "ahead" ? ahead : -ahead) * 150f) with { Y = depth };
        // The player's own torpedo is launched with no target and the enemy's at the player's
        // submarine.
        launcher.LaunchTorpedoAtPosition(true, at, Quat.LookRotation(ahead, Vector3.UnitY), own ? null : sub, depth, ahead, 0);
        // The newest torpedo is taken from the end of the list, and the assertion on its mother
        // vessel confirms it is the one just launched.
        Torpedo t = Torpedo.activeTorpedos![^1];
        Assert.Same(launcher, t.motherVessel);
        TorpedoWarning w = t.torpedoWarningReticle!;
        // The torpedo moves as frames pass, so it is put back before each one to keep its bearing
        // and depth as the case states them.
        for (int i = 0; i < 3; i++)
        {
            t.Transform.Position = at;
            Frames(1);
        }
        Assert.Equal(warned, w.torpedoReticle!.Enabled);
        // The colour has a meaning only while the marker shows, so it is left unchecked in the
        // rows without a warning.
        if (warned) Assert.Equal(hostile, w.showsHostileColour);
    }

    [Fact]
    public void A_torpedo_path_leaves_from_an_aft_tube_only_when_the_camera_looks_astern_and_the_boat_has_one()
    {
        QuietLevel(1f);
        NavalVesselControl sub = Gpm.playerVessels.First(v => v.vesselType == VesselType.Submarine);
        Gm.SwitchNavalVessel(sub);
        foreach (NavalVesselControl v in Gpm.enemyVessels) v.skipOffensiveAction = true;
        Frames(3);
        Transform eye = CameraControl.control!.cameraTransform;
        Vector3 bow = Vector3.Normalize(sub.thisTransform.Forward with { Y = 0f });
        Vector3 hull = sub.thisTransform.Position;
        // The signed distance of the path's start from the hull along the bow: positive for a tube
        // forward, negative for one aft.
        float FirstPointAlongBow() => Vector3.Dot(Gm.torpedoPathPoints[0] - hull, bow);

        Assert.NotEmpty(sub.aftTorpedoDoors);
        eye.Rotation = Quat.LookRotation(-bow, Vector3.UnitY);
        // Called directly after turning the camera, with no frame stepped between, so the path is
        // computed from exactly this rotation.
        Gm.UpdateTorpedoAimPath();
        Assert.True(FirstPointAlongBow() < 0f, "an aft tube for a camera looking astern");

        Transform[] doors = sub.aftTorpedoDoors;
        // The camera still looks astern here; only the doors are taken away, so the change to a
        // bow tube can have no other cause.
        sub.aftTorpedoDoors = Array.Empty<Transform>();
        Gm.UpdateTorpedoAimPath();
        Assert.True(FirstPointAlongBow() > 0f, "no aft doors: a bow tube whatever the camera");
        // Given back before the last case, so that there the bow tube is chosen for the camera's
        // direction and not for want of aft doors.
        sub.aftTorpedoDoors = doors;

        eye.Rotation = Quat.LookRotation(bow, Vector3.UnitY);
        Gm.UpdateTorpedoAimPath();
        Assert.True(FirstPointAlongBow() > 0f);
    }

    [Fact]
    public void The_deck_guns_aim_farthest_from_a_low_camera_and_nearest_from_the_highest()
    {
        QuietLevel(1f);
        NavalVesselControl ship = Gpm.playerVessels.First(v => v.vesselType == VesselType.Ship);
        Gm.SwitchNavalVessel(ship);
        // The other vessels are moved far off, so that none of them lies near the aim line and the
        // range depends on the camera alone.
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels.Where(v => v != ship)) MoveTo(v, new Vector3(4000f, v.thisTransform.Position.Y, 4000f));
        Frames(3);
        Transform eye = CameraControl.control!.cameraTransform;
        Vector3 bow = Vector3.Normalize(ship.thisTransform.Forward with { Y = 0f });
        Vector3 hull = ship.thisTransform.Position;
        Vector3 muzzle = ship.bowDeckGunParticles!.Position;
        // The limits come from the game's own calculation for this muzzle's height, so the test
        // checks how camera height maps to range and not the shell's flight itself.
        NavalVesselControl.CalculateDeckGunMinMaxRanges(MathF.Abs(muzzle.Y), GameGlobals.deckGunShellSpeed, GameGlobals.deckGunShellGravity, out float min, out float max);
        eye.Rotation = Quat.LookRotation(bow, Vector3.UnitY);
        // Sets the camera 40 units behind the hull at the given height above it, and returns the
        // aim point's distance measured along the sea, with both points at Y = 0.
        float RangeFromHeight(float above)
        {
            eye.Position = hull - bow * 40f + Vector3.UnitY * above;
            Vector3 aim = Gm.GetDeckGunPathTarget();
            Assert.Equal(0f, aim.Y);
            return Vector3.Distance(aim, hull with { Y = 0f });
        }

        // Up to 17.5 above the hull the range stays at its farthest, kept 0.1 inside the limit;
        // from maxHeightOffset upwards it stays at its nearest, 0.1 above the minimum.
        Assert.Equal(max - 0.1f, RangeFromHeight(10f), 1);
        Assert.Equal(max - 0.1f, RangeFromHeight(17.5f), 1);
        Assert.Equal(min + 0.1f, RangeFromHeight(ship.maxHeightOffset), 1);
        Assert.Equal(min + 0.1f, RangeFromHeight(ship.maxHeightOffset + 50f), 1);
        // Halfway between the two heights the range is halfway too, so it falls in a straight
        // line; the two margins of 0.1 cancel out in the mean.
        float half = RangeFromHeight((17.5f + ship.maxHeightOffset) / 2f);
        Assert.Equal((min + max) / 2f, half, 1);

        // From under the surface no arc or marker shows, and the aim point stays where it was.
        Vector3 kept = Gm.deckGunAimPoint;
        eye.Position = hull with { Y = -3f };
        Assert.Equal(kept, Gm.GetDeckGunPathTarget());
        Assert.False(CameraControl.control.deckGunPathEndIndicatorRenderer!.Enabled);
        Assert.False(CameraControl.control.deckGunPathRenderer1!.Enabled);
    }
}

/// <summary>What follows a won story level: the next of the first seven in the same scene, or the menu.</summary>
public class StoryContinuationTests : BattleTest
{
    /// <summary>
    /// Variants 0 and 6 are the two ends of the range that goes on in the same scene, and 7 is the
    /// first past it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void A_won_story_level_up_to_variant_six_goes_on_in_the_same_scene_and_a_later_one_returns_to_the_menu(int variant, bool sameScene)
    {
        Play(LevelType.ConquerStrategicLocation);
        PlayerData data = GameGlobals.playerData!;
        data.currentlyPlayingLevel = new GameLevelData { levelType = LevelType.StoryMission, variant = variant };
        data.playerProgress = variant + 1;
        GamePlayManager first = Gpm;
        // The win is set directly, so LoadNextScene decides from the level data above without a
        // battle being fought.
        Gpm.levelWon = true;
        Gpm.LoadNextScene();

        // Read back from the save file and not from memory, so the progress is shown to have been
        // written before the next scene comes up.
        PlayerData saved = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!;
        if (sameScene)
        {
            Assert.False(GameGlobals.returningFromLevel);
            // Winning variant 0 takes the progress from 1 to 2 and the level from 0 to 1; winning
            // variant 6 takes them from 7 to 8 and from 6 to 7.
            Assert.Equal(variant + 2, saved.playerProgress);
            Assert.Equal(variant + 1, saved.currentlyPlayingLevel.variant);
            Assert.Equal(LevelType.None, saved.lastCompletedLevel.levelType);
            // The scene keeps its name when it is loaded again, so the reload is recognised by a
            // manager that is neither null nor the earlier one.
            Assert.True(Host.RunUntil(() => GamePlayManager.manager != null && GamePlayManager.manager != first, 10), "the scene is loaded again");
            Assert.Equal(LevelScenes.RunwaySingle, SceneManager.ActiveScene!.Name);
        }
        else
        {
            Assert.True(GameGlobals.returningFromLevel);
            // On the way to the menu the level isn't advanced; it is recorded as the last one
            // completed instead.
            Assert.Equal(variant, data.currentlyPlayingLevel.variant);
            Assert.Equal(LevelType.StoryMission, data.lastCompletedLevel.levelType);
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == Driftmark.Game.Services.StartupScenes.Menu, 10));
        }
    }
}

/// <summary>The multiplayer result's count of the player's vessels still afloat, by what was deployed.</summary>
public class SurvivorCountTests : BattleTest
{
    /// <summary>
    /// With nothing deployed the count is 0. With one of the two kinds deployed it is 2, with both
    /// it is 1, and a sunk current vessel takes one off: ship only and sunk gives 1, both and sunk
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 2)]
    [InlineData(false, true, false, 2)]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, false, 1)]
    [InlineData(true, true, true, 0)]
    public void Survivors_by_the_vessels_deployed_and_whether_the_current_one_is_afloat(bool ship, bool submarine, bool currentSunk, int expected)
    {
        Play(LevelType.ConquerStrategicLocation);
        Gpm.mpShipDeployed = ship;
        Gpm.mpSubmarineDeployed = submarine;
        // Sunk after the deployment flags are set and before the count is taken, with an enemy
        // named as the one that did it.
        if (currentSunk) Sink(NavalVesselControl.currentNavalVessel!, Gpm.enemyVessels[0]);
        Assert.Equal(expected, Gpm.GetSurvivorCountOfPlayer());
    }
}
