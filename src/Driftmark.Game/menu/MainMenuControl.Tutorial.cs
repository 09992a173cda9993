using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Game.Menu;

/// <summary>Who speaks beside the spotlight.</summary>
public enum TutorialPortrait { None, King, Admiral }

/// <summary>What the spotlight shows at a story step: who speaks, over what, the text, the hole's radius and the offsets.</summary>
public sealed record TutorialFocusRow(TutorialPortrait Portrait, Transform? Target, string Term, float Radius, Vector3 MessageOffset, Vector3 Offset);

// The map's tutorial in the first sixteen story steps: the spotlight over what to tap next, the pointing hand on the
// map and on the fleet and shop screens, and where the map's opening zoom aims meanwhile.
public sealed partial class MainMenuControl
{
    public FocusOnPointTute? focusScript;
    public Transform? pointingHandTrans;
    public SceneObject? kingImage, admiralImage;

    /// <summary>Map points the tutorial aims at (the opening zoom at step 10, the wide spotlight of step 10, step 15's).</summary>
    public Transform? Tute1Trans, Tute2Trans, FocusOn15Trans;

    /// <summary>How often the spotlight moved to another target.</summary>
    public int Tute1done;

    /// <summary>The fleet screen's start button, which the hand points at.</summary>
    public SceneObject? LoadButton;

    private float Blend(float a, float b) => Mathf.Lerp(a, b, aspectBlend);

    // ---------------- the spotlight ----------------

    /// <summary>
    /// The spotlight's row for the current story step, or none: the newspaper first while it waits, then the mission;
    /// may note that the newspaper step is over. At steps 9 and 10 without a target only the portrait is chosen.
    /// </summary>
    public TutorialFocusRow? ChooseTutorialFocus(out TutorialPortrait portraitOnly)
    {
        portraitOnly = TutorialPortrait.None;
        int progress = playerData?.playerProgress ?? 0;
        switch (progress)
        {
            case 8:
                return new TutorialFocusRow(TutorialPortrait.Admiral, tutorialMissionButton?.Transform, "TUTORIAL/_TUT_L8_1", 600f, new Vector3(0f, Blend(-400f, -250f), 0f), Vector3.Zero);
            case 9:
                if (lastDollarTribune is { Shown: true } paper && Tute1done == 0 && !Sequence1TuteDone)
                    return new TutorialFocusRow(TutorialPortrait.King, paper.Transform, "TUTORIAL/_TUT_L9_1", 650f, new Vector3(0f, Blend(-400f, -250f), 0f), Vector3.Zero);
                if (tutorialStratLocTransform == null)
                {
                    portraitOnly = TutorialPortrait.King;
                    return null;
                }
                if (lastDollarTribune != null && !Sequence1TuteDone) Sequence1TuteDone = true;
                return new TutorialFocusRow(TutorialPortrait.King, tutorialMissionButton?.Transform, "TUTORIAL/_TUT_L9_2", 620f, new Vector3(0f, Blend(-400f, -250f), 0f), Vector3.Zero);
            case 10:
                if (lastOilTribune is { Shown: true } oil && Tute1done == 0 && !Sequence1TuteDone)
                    return new TutorialFocusRow(TutorialPortrait.Admiral, oil.Transform, "TUTORIAL/_TUT_L10_1", 650f, new Vector3(0f, Blend(-470f, -290f) * 0.95f * 0.9f, 0f), Vector3.Zero);
                if (tutorialStratLocTransform == null)
                {
                    portraitOnly = TutorialPortrait.Admiral;
                    return null;
                }
                bool wasOver = Sequence1TuteDone;
                if (lastOilTribune != null && !Sequence1TuteDone) Sequence1TuteDone = true;
                Vector3 offset = lastOilTribune != null && wasOver ? new Vector3(0f, -1.5f, 0f) : Vector3.Zero;
                return new TutorialFocusRow(TutorialPortrait.Admiral, Tute2Trans, "TUTORIAL/_TUT_L10_2", 1700f, new Vector3(0f, Blend(-470f, -290f) * 0.95f, 0f), offset);
            case 15:
                if (FocusOn15Trans == null) return null;
                Vector3 aside = MissionButtonLayer is { ActiveSelf: true } ? Vector3.Zero : new Vector3(0.7f, 0f, 0f);
                return new TutorialFocusRow(TutorialPortrait.Admiral, FocusOn15Trans, "TUTORIAL/_TUT_L15_1", 1700f, new Vector3(0f, Blend(-440f, -270f) * 0.95f, 0f), aside);
            default:
                return null;
        }
    }

    /// <summary>Shows the spotlight for the current story step; the map may be dragged only while none is up.</summary>
    public void ShowTutorialFocus(bool startNew)
    {
        int progress = playerData?.playerProgress ?? 0;
        if (progress is not (8 or 9 or 10 or 15))
        {
            mapPanning = true;
            return;
        }
        TutorialFocusRow? row = ChooseTutorialFocus(out TutorialPortrait portraitOnly);
        if (row == null)
        {
            if (portraitOnly != TutorialPortrait.None) ShowPortrait(portraitOnly);
            return;
        }
        ShowPortrait(row.Portrait);
        if (row.Target != null && focusScript != null)
            focusScript.FocusOnThisPoint(row.Target, row.Offset, row.MessageOffset, row.Radius, MenuTerms.Text(row.Term), startNew, false);
        if (focusScript?.msg != null) focusScript.msg.FontSize = 30;
        mapPanning = !(focusScript?.Shown ?? false);
    }

    private void ShowPortrait(TutorialPortrait who)
    {
        kingImage?.SetActive(who == TutorialPortrait.King);
        admiralImage?.SetActive(who == TutorialPortrait.Admiral);
    }

    // ---------------- the pointing hand ----------------

    partial void UpdateTutorialPointerOnScreen() => UpdateTutorialPointer();

    /// <summary>Places the pointing hand for the story step and the screen that is up; a multiplayer game leaves it alone.</summary>
    public void UpdateTutorialPointer()
    {
        if (GameManager.isMultiplayerGame || playerData == null) return;
        switch (playerData.playerProgress)
        {
            case 1:
                if (tutorialMissionButton != null) Hand(true, WorldToWidgexScreenPoint(tutorialMissionButton.Transform.Position) + new Vector3(0f, -20f, 0f), null);
                mapPanning = false;
                break;
            case 15:
                if (Shown(vesselSectionScreen)) PointAtFleetStart();
                else Hand(false, null, null);
                break;
            case 16:
                if (Shown(vesselSectionScreen))
                {
                    if (OwnedVesselCount + FleetVesselCount == 2)
                    {
                        LoadButton?.SetActive(false);
                        Hand(true, new Vector3(495f, -325f, 0f), new Vector3(0f, 180f, 90f));
                    }
                    else PointAtFleetStart();
                }
                else if (Shown(vesselBuyScreen)) PointAtShop();
                else Hand(false, null, null);
                break;
        }
    }

    private int OwnedVesselCount => playerData?.vesselsPlayerHasBought?.Count ?? 0;
    private int FleetVesselCount => playerData?.playerFleetForLevel?.Count ?? 0;

    /// <summary>On the fleet screen: first a vessel into the fleet, then a second, then the start button.</summary>
    private void PointAtFleetStart()
    {
        switch (FleetVesselCount)
        {
            case 0:
                Hand(true, new Vector3(-275f, -200f, 0f), Vector3.Zero);
                break;
            case 1:
                LoadButton?.SetActive(false);
                Hand(true, new Vector3(75f, -200f, 0f), Vector3.Zero);
                break;
            default:
                LoadButton?.SetActive(true);
                Hand(null, new Vector3(490f, 320f, 0f), new Vector3(0f, 0f, -90f));
                break;
        }
    }

    /// <summary>In the shop at step 16: at a vessel to buy, at the purchase's confirmation, and afterwards at the way out.</summary>
    private void PointAtShop()
    {
        if (Shown(PopUpAreYouSureBuyVessel) && OwnedVesselCount == 2)
        {
            if (Shown(yesSureButton)) Hand(true, new Vector3(345f, -175f, 0f), new Vector3(180f, 0f, 180f));
            else Hand(false, null, null);
            return;
        }
        if (OwnedVesselCount == 2) Hand(true, new Vector3(-400f, -160f, 0f), new Vector3(0f, 0f, 90f));
        else Hand(true, new Vector3(-580f, 330f, 0f), new Vector3(0f, 0f, -90f));
    }

    /// <summary>Shows or hides the hand (null leaves it), and places and turns it where given.</summary>
    private void Hand(bool? shown, Vector3? at, Vector3? euler)
    {
        if (shown is { } s) pointingHandGameObj?.SetActive(s);
        if (pointingHandTrans == null) return;
        if (at is { } p) pointingHandTrans.LocalPosition = p;
        if (euler is { } e) pointingHandTrans.LocalEulerAngles = e;
    }

    // ---------------- where the opening zoom aims ----------------

    /// <summary>During the tutorial the map opens over what is to be tapped; otherwise over the point given.</summary>
    public Vector2 GetTutorialPointerTarget(Vector2 d)
    {
        static Vector2 Xy(Transform t) => new(t.Position.X, t.Position.Y);
        switch (playerData?.playerProgress ?? 0)
        {
            case 8:
                return tutorialMissionButton != null ? Xy(tutorialMissionButton.Transform) : d;
            case 9:
                if (lastDollarTribune is { Shown: true } paper) return Xy(paper.Transform);
                return tutorialStratLocTransform != null && tutorialMissionButton != null ? Xy(tutorialMissionButton.Transform) : d;
            case 10:
                if (lastOilTribune is { Shown: true } oil) return Xy(oil.Transform);
                return tutorialStratLocTransform != null && Tute1Trans != null ? Xy(Tute1Trans) : d;
            default:
                return d;
        }
    }
}
