/*
 * Runs story levels 1 to 7, one method per level, called each frame by UpdateStoryScript, with
 * Step choosing the case. A typical step does its setup once behind a step flag, then moves the
 * hand or arrow each frame and polls for what the player must do, calling Done when it happens.
 * Steps without a Done call wait for their checkpoint to move on by its own rules. The flags are
 * shared fields that must be set when a level begins, and within a lesson a flag must not guard
 * two different things. The hand, the arrow and the animation clock are shared too, so a pointer's
 * scale, parent and roll carry over until a later step changes them.
 */
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.View;
using static Driftmark.Game.Battle.TutorialObjects;

namespace Driftmark.Game.Battle;

// The first seven lessons: looking round and the deck guns, sailing, the view under water and the depth charges in
// slow motion, a gunboat's fire, torpedoes with diving and surfacing, taking over a submarine to hide, and a fight
// with the player's vessel strengthened.
public sealed partial class GamePlayManager
{
    /// <summary>Colour of the deck guns' aim arcs while the first lesson teaches them.</summary>
    private static readonly Color LessonTrail = new(1f, 0f, 0f, 0.5f);

    /// <summary>Look round with the camera, fire the deck guns, then a first fight.</summary>
    private void StoryLevel1()
    {
        CameraControl? cam = StoryCamera;
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                ShowPaths(false);
                Hide(FirstLessonHidden);
                HoldNotice();
                cam?.UpdateCamMovRestriction(true, true);
                break;
            case 2:
                // Until the notice has slid fully in, neither the setup nor the swipe check runs,
                // so a camera move made before then does not end the step.
                if (!NoticeFullyIn) break;
                if (Once(ref stepFlag2))
                {
                    Show(Hand);
                    cam?.UpdateCamMovRestriction(false, true);
                    // The clock has to restart before HandSweep reads Elapsed, or the sweep would
                    // begin partway through, counted from an earlier step's start.
                    StartClock();
                }
                HandSweep();
                if (cam != null && cam.CheckIfCamMovedHorizontally())
                {
                    Done();
                    cam.UpdateCamMovRestriction(true, true);
                    Hide(Hand);
                }
                break;
            case 3:
                if (Once(ref stepFlag3))
                {
                    Show(Hand);
                    ShowPaths(true);
                    cam?.UpdateDeckGunTrailColor(LessonTrail);
                    cam?.UpdateCamMovRestriction(false, false);
                    StartClock();
                }
                // Besides scaling the hand, the pulse restarts the clock whenever a cycle ends, so
                // Elapsed here means time within the current pulse.
                HandPulse();
                if (gameManager!.deckGunFired)
                {
                    Hide(Hand);
                    Done();
                }
                break;
            case 4:
                if (Once(ref stepFlag4))
                {
                    StartClock();
                    Show(Hand);
                    // The pulse of step 3 wrote the hand's scale and may have stopped at any size;
                    // the figure eight only moves the hand, so the scale is put back to one here.
                    if (HandT is { } hand) hand.LocalScale = System.Numerics.Vector3.One;
                    // Prepares the movement check once on entry, ahead of the CheckForCamMove poll
                    // below. Running it every frame would keep starting that check over.
                    cam?.SetForCamMoveCheck();
                }
                HandFigureEight();
                // Enough movement alone does not end the step: the touch must also be lifted, so
                // the lesson does not move on in the middle of a drag.
                if (cam != null && cam.CheckForCamMove(5f, 10f) && !cam.IsCameraTouchActive())
                {
                    Done();
                    Hide(Hand);
                    // Ends the hold that step 0 placed on the notice; without this it would stay
                    // held into the steps that follow.
                    ReleaseNotice();
                }
                break;
            case 8:
                if (!Once(ref stepFlag5)) break;
                cam?.ResetCameraPostVesselChange();
                // Brings in enemies 0 to 3. A layout with fewer is tolerated: Enemy logs the
                // missing entry once and returns null, which Activate ignores.
                for (int i = 0; i < 4; i++) Activate(Enemy(i));
                break;
        }
    }

    /// <summary>The engine and the rudder.</summary>
    private void StoryLevel2()
    {
        // None of these steps calls Done. They only show controls and point at them, and the
        // checkpoints decide when the player has used the engine or rudder enough.
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                ShowPaths(false);
                Hide(FirstLessonHidden);
                HoldNotice();
                break;
            case 7:
                if (!NoticeFullyIn) break;
                if (Once(ref stepFlag2))
                {
                    Show(EnginePower, Arrow);
                    StartClock();
                }
                ArrowBobRight(-155f, -17f);
                break;
            case 8:
                if (!NoticeFullyIn) break;
                if (Once(ref stepFlag3))
                {
                    Show(DirectionPad);
                    StartClock();
                    // Reparenting comes before ArrowBobUp because 105, -183 is measured in the new
                    // parent's units. The roll of -90 degrees turns the arrow to suit the vertical
                    // bob, and the scale is left as it was.
                    ArrowParent(gameManager!.leftSide1UI, rollDegrees: -90f);
                }
                ArrowBobUp(105f, -183f);
                break;
            case 9:
                if (!Once(ref stepFlag4)) break;
                Hide(Arrow);
                ReleaseNotice();
                break;
        }
    }

    /// <summary>
    /// The view under the water and back, then the depth charges: the game slows as the enemy submarine comes under
    /// the drop point and stands still until the charges go.
    /// </summary>
    private void StoryLevel3()
    {
        CameraControl? cam = StoryCamera;
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                ShowPaths(false);
                Hide(FirstLessonHidden);
                for (int i = 0; i < 3; i++) Enemy(i)?.ShowSurfaceIndicatorAlways(true);
                break;
            case 3:
                if (Once(ref stepFlag2))
                {
                    StartClock();
                    Show(Hand);
                    // The restriction set here changes to -1 when this step ends and to 0 when
                    // step 7 ends, so the steps in between run with the camera still limited.
                    cam?.UpdateCamVerticalDirectionRestriction(1);
                }
                SetHand(TutorialPointers.SwipeUp(-217f, Elapsed));
                // Being under the water is not enough: the height offset must be back to zero and
                // the touch released, so a drag that only dips below does not count.
                if (CameraSettled(above: false))
                {
                    Done();
                    cam?.UpdateCamVerticalDirectionRestriction(-1);
                    Hide(Hand);
                }
                break;
            case 7:
                if (Once(ref stepFlag3))
                {
                    StartClock();
                    Show(Hand);
                }
                SetHand(TutorialPointers.SwipeDown(-17f, Elapsed));
                if (CameraSettled(above: true))
                {
                    Done();
                    cam?.UpdateCamVerticalDirectionRestriction(0);
                    Hide(Hand);
                }
                break;
            case 8:
                if (Once(ref stepFlag4))
                {
                    Show(Arrow, DepthCharge);
                    StartClock();
                }
                ArrowBobRight(-290f, -300f);
                break;
            case 12:
                StoryLevel3DepthChargeDrop(cam);
                break;
            case 13:
                if (Once(ref stepFlag9)) Show(DirectionPad);
                break;
        }
    }

    /// <summary>
    /// Slow motion while the submarine nears the drop point, standing still once it is nearly under it, until the
    /// charges go. The second phase waits for the first: the arrow and the drop belong to the standing game.
    /// </summary>
    private void StoryLevel3DepthChargeDrop(CameraControl? cam)
    {
        // Three phases follow one another here: flag 5 guards the setup, flag 6 stays set while
        // the game slows, and flag 7 stays set until the charges go. The setup falls through, so
        // the first distance check happens in the same frame.
        if (Once(ref stepFlag5))
        {
            Show(DeckGun, EnginePower, Arrow);
            Hide(DepthCharge);
            SetArrow(new System.Numerics.Vector3(-155f, -17f, 0f));
            StartClock();
            cam?.ResetCamera();
            Activate(Enemy(1));
        }
        NavalVesselControl? ship = Player(0), submarine = Enemy(1);
        // With either vessel missing there is no distance to measure, so the phase flags are left
        // as they are and the time scale is not touched.
        if (ship == null || submarine == null) return;
        if (stepFlag6)
        {
            ArrowBobRight(-155f, -17f);
            System.Numerics.Vector3 drop = ship.GetDepthChargeCenterPosition(), sub = submarine.thisTransform.Position;
            // Height is left out on purpose of the measure: the submarine lies below the ship, and
            // what counts is how far it is horizontally from the drop point.
            float d = new System.Numerics.Vector2(drop.X - sub.X, drop.Z - sub.Z).Length();
            // Falls from 2 at a fifth of the ship's length to 0 at 3 units. For a length of 100
            // the range is 20 to 3: a distance of 20 gives 2, 11.5 gives 1, and anything under
            // 5.55 gives less than 0.3, which stops the game.
            float f = 2f * Mathf.InverseLerp(3f, 0.2f * ship.vesselLength, d);
            if (f < 0.3f)
            {
                gameManager!.HoldLessonTimeScale(0f);
                stepFlag6 = false;
                // The same start field now holds unscaled time, since a clock that follows the
                // game would stand still with it and freeze the arrow. From here on it must be
                // read through ElapsedUnscaled, not Elapsed.
                StartClockUnscaled();
                SetArrow(new System.Numerics.Vector3(-290f, -300f, 0f));
                Show(DepthCharge);
                // Forgets a launch made while the game was still slowing, so the standing phase
                // waits for a new one instead of ending at once.
                ship.ResetLaunchedDepthChargeFlag();
                return;
            }
            gameManager!.HoldLessonTimeScale(f);
            return;
        }
        // Flag 7 is cleared once the charges are away, so the time release, the activation and the
        // interval change below cannot repeat if the step is still current next frame.
        if (!stepFlag7) return;
        SetArrow(TutorialPointers.FastBobRight(-290f, -300f, ElapsedUnscaled));
        if (!ship.DidVesselLaunchItsDepthCharge()) return;
        gameManager!.ReleaseLessonTimeScale(2f);
        stepFlag7 = false;
        Hide(Arrow);
        Done();
        Activate(Enemy(2));
        // Cuts the interval to about a third, for example from 9 to roughly 3. It applies to the
        // vessel under control, which is looked up separately from the ship measured above.
        if (NavalVesselControl.currentNavalVessel is { } current) current.depthChargeFireInterval *= 0.33f;
    }

    /// <summary>A gunboat that opens fire; a captured vessel that is only scenery.</summary>
    private void StoryLevel4()
    {
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(Command, Fleet, Ballast, GroupedIcons, Map);
                Enemy(1)?.MakeVesselAProp();
                // A compound change, so it relies on the flag above: run on a second frame it
                // would shrink the multiplier again, to about 0.44 of its starting value.
                if (Enemy(0) is { } gunboat) gunboat.offensiveMultiplier *= 0.66f;
                break;
            case 4:
                // Flag 2 marks the step as unfinished, while flag 3 marks its first frame, when
                // FiredThisStep drops earlier shots. If the gunboat fired during step 3, that shot
                // is cleared here and the step waits for the next one.
                if (stepFlag2 && Enemy(0) is { } e && FiredThisStep(ref stepFlag3, e))
                {
                    stepFlag2 = false;
                    Done();
                }
                break;
        }
    }

    /// <summary>Torpedoes, looking round, diving and the view under water, speed, and surfacing again.</summary>
    private void StoryLevel5()
    {
        CameraControl? cam = StoryCamera;
        NavalVesselControl? boat = Player(0);
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(Command, EnginePower, Ballast, GroupedIcons, Map, Torpedo, DirectionPad);
                // A quarter of the usual interval, so 8 would become 2 and the player can launch
                // again soon while learning.
                if (NavalVesselControl.currentNavalVessel is { } current) current.torpedoFireInterval *= 0.25f;
                break;
            case 2:
                if (Once(ref stepFlag2))
                {
                    Show(Hand);
                    StartClock();
                }
                HandPulse();
                if (gameManager!.torpedoLaunched)
                {
                    Hide(Hand);
                    Done();
                }
                break;
            case 3:
                if (Once(ref stepFlag3))
                {
                    Show(Hand);
                    HoldNotice();
                    StartClock();
                }
                HandSweep();
                if (cam != null && cam.CheckIfCamMovedHorizontally() && !cam.IsCameraTouchActive())
                {
                    Done();
                    Hide(Hand);
                    ReleaseNotice();
                }
                break;
            case 4:
                if (Once(ref stepFlag4)) Show(Ballast);
                break;
            case 5:
                if (Once(ref stepFlag5))
                {
                    Show(Ballast, DirectionPad, Arrow);
                    StartClock();
                    // The scale of -1 on x flips the arrow to face the other way for the controls
                    // on this side.
                    ArrowParent(gameManager!.leftSide1UI, Mirrored);
                }
                ArrowBobRight(300f, -306f);
                // Ends within one unit of the full depth instead of demanding the exact value:
                // with a submergedDepth of -10, the step is done as soon as the boat is below -9.
                if (boat != null && boat.thisTransform.Position.Y < boat.submergedDepth + 1f)
                {
                    Hide(Arrow);
                    Done();
                }
                break;
            case 6:
                if (Once(ref stepFlag6))
                {
                    Show(Hand);
                    StartClock();
                }
                SetHand(TutorialPointers.SwipeUp(-157f, Elapsed));
                if (CameraSettled(above: false))
                {
                    Done();
                    Hide(Hand);
                }
                break;
            case 7:
                if (Once(ref stepFlag7))
                {
                    Show(EnginePower, Arrow);
                    // Sets the scale back to one, undoing the mirroring of step 5, which would
                    // otherwise leave the arrow facing away from the control.
                    ArrowParent(gameManager!.rightSide2UI, System.Numerics.Vector3.One);
                    StartClock();
                }
                ArrowBobRight(-155f, -17f);
                // Only the arrow goes: the step moves on by its checkpoint's own kind.
                if (stepFlag8 && boat != null && boat.speedInKnots > 10f)
                {
                    stepFlag8 = false;
                    Hide(Arrow);
                }
                break;
            case 8:
                if (Once(ref stepFlag9))
                {
                    Show(Arrow);
                    StartClock();
                    ArrowParent(gameManager!.leftSide1UI, Mirrored);
                }
                ArrowBobRight(300f, -134f);
                // The counterpart of the dive test: with a surfacedDepth of 0, rising above -1 is
                // enough, so settling at the surface need not finish first.
                if (boat != null && boat.thisTransform.Position.Y > boat.surfacedDepth - 1f)
                {
                    Hide(Arrow);
                    Done();
                }
                break;
        }
    }

    /// <summary>Outgunned, the player takes over the submarine, dives out of sight and lets the hunter pass.</summary>
    private void StoryLevel6()
    {
        // Losing either vessel ends the lesson at once; nothing else runs in that frame.
        if (Player(0) is { brokenApart: true } || Player(1) is { brokenApart: true })
        {
            // The level is marked as ended only when LevelFailed returns true; otherwise the call
            // is made again next frame. The return below applies in both cases, so no step
            // advances once a vessel is lost.
            if (gameManager!.LevelFailed()) levelEnded = true;
            return;
        }
        NavalVesselControl? ship = Player(0), boat = Player(1);
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(Command, Ballast, GroupedIcons, Map);
                Enemy(0)?.MultiplyOffensiveAndDefensiveMultipliers(0.5f, 1f);
                break;
            case 3:
                if (stepFlag2 && Enemy(0) is { } gunboat && FiredThisStep(ref stepFlag7, gunboat))
                {
                    stepFlag2 = false;
                    Done();
                }
                break;
            case 7:
                if (Once(ref stepFlag3))
                {
                    if (boat != null)
                    {
                        // The submarine is in the player's list from the start, but it is put on
                        // the player's side and given its button only now, which is what lets the
                        // player switch to it.
                        boat.allegiance = Allegiance.PlayerAllegiance;
                        boat.vesselStance = VesselStance.Aggressive;
                        gameManager!.CreateNavalVesselButton(boat);
                    }
                    Show(Arrow);
                    ArrowParent(gameManager!.leftSide2UI, Mirrored);
                    StartClock();
                }
                ArrowBobRight(130f, 220f);
                // The step ends when the submarine becomes the vessel under control, however the
                // switch was made. The old ship's button then ignores taps, which keeps the player
                // from switching back that way.
                if (boat != null && NavalVesselControl.currentNavalVessel == boat)
                {
                    Done();
                    (ship?.navalVesselButton as NavalVesselButton)?.IgnoreButtonTaps(true);
                    // Engine power and torpedoes are taken away until step 8 is done, leaving the
                    // dive as the thing to do; that step shows them again.
                    Hide(Arrow, EnginePower, Torpedo);
                }
                break;
            case 8:
                if (Once(ref stepFlag4))
                {
                    Show(Arrow);
                    ArrowParent(gameManager!.leftSide1UI, Mirrored);
                    StartClock();
                }
                ArrowBobRight(300f, -306f);
                if (boat != null && boat.surfaceVisibility < 0.15f)
                {
                    Done();
                    Hide(Arrow);
                    Show(EnginePower, Torpedo);
                }
                break;
            case 9:
                if (Once(ref stepFlag5))
                {
                    if (Enemy(1) is { } hunter)
                    {
                        hunter.MultiplyOffensiveAndDefensiveMultipliers(1f, 3f);
                        hunter.UpdateSonarVisibilityBounds(0.5f, 1f);
                    }
                    if (ship != null) ship.vesselStance = VesselStance.IgnoreAll;
                    // Leaves the switch, so the hunter is first looked for on the next frame,
                    // after these changes to it and to the ship have been made.
                    break;
                }
                StoryLevel6HunterSighted(boat, Enemy(1));
                break;
            case 10:
                // Runs once, when the two centres first come into sight of each other. The power
                // is set to 0.25 and its control is then hidden, so the player cannot raise it
                // with the slider. The step itself still waits for its checkpoint.
                if (stepFlag6 && boat != null && Enemy(1) is { } near && NavalVesselControl.AreVesselCenterssVisibleToOneAnother(boat, near))
                {
                    stepFlag6 = false;
                    (gameManager!.enginePowerSlider as InputSlider)?.SetValueInstant2(0.25f);
                    Hide(EnginePower, Torpedo);
                }
                break;
        }
    }

    /// <summary>The hunter is done for, or it is in sight of the submarine with its reticle showing.</summary>
    private void StoryLevel6HunterSighted(NavalVesselControl? boat, NavalVesselControl? hunter)
    {
        if (hunter == null) return;
        // A hunter already destroyed can no longer be sighted, so without this case the step would
        // wait for a reticle that does not come.
        if (hunter.destroyed)
        {
            Done();
            return;
        }
        if (boat == null || !ReticleHealthShown(hunter)) return;
        bool above = StoryCamera?.isAboveWater ?? true;
        // The test follows the player's view: the general vessel check with the camera above
        // water, the centre-to-centre check below it. With no camera, the view counts as above.
        // Done ignores a checkpoint already triggered, so no flag is needed.
        bool seen = above ? NavalVesselControl.AreVesselsVisibleToOneAnother(boat, hunter) : NavalVesselControl.AreVesselCenterssVisibleToOneAnother(boat, hunter);
        if (seen) Done();
    }

    /// <summary>The player's vessel strengthened against a slowed gunboat.</summary>
    private void StoryLevel7()
    {
        // LevelFailed is asked only once the vessel has broken apart. Unlike in the sixth lesson
        // there is no return, so the current step still runs in that frame.
        if (Player(0) is { brokenApart: true } && gameManager!.LevelFailed()) levelEnded = true;
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(Command, GroupedIcons, Map);
                if (Player(0) is { } own)
                {
                    own.offensiveMultiplier *= 2f;
                    own.defensiveMultiplier *= 0.66f;
                }
                // Both speed limits are set, so the gunboat is held to 1 whichever of them
                // applies.
                if (Enemy(0) is { } slow) slow.maxSpeedSurfaced = slow.maxSpeedSubmerged = 1f;
                break;
            case 6:
                // Either a new shot or a visible health bar ends the step. The shot is tested
                // first so that the first-frame reset inside FiredThisStep happens even when the
                // bar is already showing.
                if (stepFlag2 && Enemy(0) is { } gunboat && (FiredThisStep(ref stepFlag5, gunboat) || ReticleHealthShown(gunboat)))
                {
                    stepFlag2 = false;
                    Done();
                }
                break;
            case 13:
                if (Once(ref stepFlag3))
                {
                    Show(Arrow);
                    StartClock();
                    ArrowParent(gameManager!.leftSide1UI, Mirrored);
                }
                ArrowBobRight(300f, -306f);
                break;
            case 14:
                // Step 13 has no end condition of its own, so its arrow is taken away here, when
                // the checkpoint has moved on.
                if (Once(ref stepFlag4)) Hide(Arrow);
                break;
        }
    }
}
