/*
 * Sets up a campaign menu at a chosen story step and checks what the tutorial points at. Each test
 * passes the saved progress to Menu, sets the screen state by hand, and then asks the menu for one
 * decision: ChooseTutorialFocus for the spotlight's row, ShowTutorialFocus to apply it, or
 * UpdateTutorialPointer to place the hand. The step 9 test instead opens the map and steps the
 * host, so the spotlight must appear and move on through the running game. The multiplayer flag is
 * static and outlives a test, so the test that sets it also clears it.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The map's tutorial: the spotlight's row by story step and screen shape, and the pointing hand on the fleet and shop screens.</summary>
public class MapTutorialTests : CampaignMapTest
{
    [Theory]
    [InlineData(0f, -400f)] // 4:3
    [InlineData(1f, -250f)] // 2.05556 and wider
    public void At_step_8_the_spotlight_shows_the_conquest_with_the_admiral_below_it_by_the_screens_shape(float blend, float below)
    {
        MainMenuControl m = Menu(p => p.playerProgress = 8);
        // Setting the blend after the menu is built stands in for a screen of that shape: 0 puts
        // the message 400 below the target, 1 puts it 250 below.
        m.aspectBlend = blend;
        TutorialFocusRow row = m.ChooseTutorialFocus(out _)!;
        Assert.Equal((TutorialPortrait.Admiral, "TUTORIAL/_TUT_L8_1", 600f), (row.Portrait, row.Term, row.Radius));
        // Checks identity, not position: the row must hold the button's own transform.
        Assert.Same(m.tutorialMissionButton!.Transform, row.Target);
        Assert.Equal(new Vector3(0f, below, 0f), row.MessageOffset);
    }

    [Fact]
    public void At_step_9_the_spotlight_shows_the_newspaper_first_then_the_mission()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 9;
            p.tuteStratLoc.lastTribunetime = Now.AddDays(-1);
        });
        OpenMap(m);
        // The spotlight comes up as the game runs, so frames must pass before its script is read.
        Host.Step(60);
        Assert.True(m.focusScript!.Shown);
        Assert.Same(m.lastDollarTribune!.Transform, m.focusScript.lastTarget);
        Assert.Equal(MenuTerms.Text("TUTORIAL/_TUT_L9_1"), m.focusScript.msg!.Text);
        Assert.True(Shown(m.kingImage) && !Shown(m.admiralImage));
        // While the spotlight is up the map must not drag.
        Assert.False(m.mapPanning);

        Tap(m, m.lastDollarTribune.Transform.Position);
        // The tap plays the newspaper's animation. The spotlight is read only after that has ended
        // and 30 more steps have run, when it must have moved to the mission.
        Assert.True(Host.RunUntil(() => !m.tribuneAnimationPlaying, 240));
        Host.Step(30);
        Assert.Same(m.tutorialMissionButton!.Transform, m.focusScript.lastTarget);
        Assert.Equal(MenuTerms.Text("TUTORIAL/_TUT_L9_2"), m.focusScript.msg!.Text);
        Assert.True(m.Sequence1TuteDone);
        Assert.Equal(1, m.Tute1done);
    }

    [Fact]
    public void At_step_10_without_an_oil_newspaper_the_wide_spotlight_goes_straight_to_its_point()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 10);
        m.aspectBlend = 0f;
        TutorialFocusRow row = m.ChooseTutorialFocus(out _)!;
        Assert.Same(m.Tute2Trans, row.Target);
        Assert.Equal((TutorialPortrait.Admiral, "TUTORIAL/_TUT_L10_2", 1700f), (row.Portrait, row.Term, row.Radius));
        // The offset is scaled by 0.95, giving -446.5, and compared to three decimals because it
        // is a float product.
        Assert.Equal(-470f * 0.95f, row.MessageOffset.Y, 3);
        Assert.Equal(Vector3.Zero, row.Offset);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void At_step_15_the_spotlight_stands_aside_while_the_mission_buttons_are_hidden(bool buttonsShown, float aside)
    {
        MainMenuControl m = Menu(p => p.playerProgress = 15);
        m.aspectBlend = 1f;
        m.levelButtonContainer!.SceneObject.SetActive(buttonsShown);
        TutorialFocusRow row = m.ChooseTutorialFocus(out _)!;
        Assert.Same(m.FocusOn15Trans, row.Target);
        // The target is the same in both cases; only the offset tells them apart, 0 with the
        // buttons shown and 0.7 along X with them hidden.
        Assert.Equal(new Vector3(aside, 0f, 0f), row.Offset);
        Assert.Equal(-270f * 0.95f, row.MessageOffset.Y, 3);
    }

    [Fact]
    public void Other_steps_have_no_spotlight_and_leave_the_map_to_drag()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 12);
        // Panning starts off, so the true checked below can only come from ShowTutorialFocus.
        m.mapPanning = false;
        m.ShowTutorialFocus(true);
        Assert.True(m.mapPanning);
        Assert.False(m.focusScript!.Shown);
    }

    /// <summary>
    /// Owned and fleet vessels are separate lists, and at step 16 their sum matters too. With two
    /// in all, the hand stays at 495,-325 whether the split is 2 and 0 or 1 and 1. With three in
    /// all, it goes to 75,-200 for one in the fleet and to 490,320 for two.
    /// </summary>
    public static TheoryData<int, int, int, string, string, bool?> FleetHandCases => new()
    {
        // step, owned vessels, fleet vessels → hand at, turned by (Euler degrees), start button shown (null: left as it was)
        { 15, 2, 0, "-275,-200", "0,0,0", null },
        { 15, 1, 1, "75,-200", "0,0,0", false },
        { 15, 0, 2, "490,320", "0,0,-90", true },
        { 16, 2, 0, "495,-325", "0,180,90", false },
        { 16, 1, 1, "495,-325", "0,180,90", false },
        { 16, 2, 1, "75,-200", "0,0,0", false },
        { 16, 1, 2, "490,320", "0,0,-90", true },
    };

    [Theory]
    [MemberData(nameof(FleetHandCases))]
    public void On_the_fleet_screen_the_hand_follows_the_fleet(int progress, int owned, int fleet, string at, string turn, bool? startShown)
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = progress;
            for (int i = 0; i < owned; i++) p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.TenchClass, 100f));
        });
        // These go into the level's fleet only, not into the bought vessels, so the two counts of
        // a case stay independent.
        m.playerData!.playerFleetForLevel.AddRange(Enumerable.Range(0, fleet).Select(_ => new VesselData(VesselClass.FlowerClass, 100f)));
        m.LoadButton = new SceneObject("Load Button");
        m.vesselSectionScreen!.SetActive(true);
        m.UpdateTutorialPointer();
        Vector3 p = m.pointingHandTrans!.LocalPosition;
        // The positions are whole numbers, so their text has no fraction and can be matched to the
        // case's string. Z is not compared.
        Assert.Equal(at, $"{p.X},{p.Y}");
        float[] e = turn.Split(',').Select(float.Parse).ToArray();
        Quaternion expected = Driftmark.Engine.Mathematics.Quat.Euler(e[0], e[1], e[2]);
        // A quaternion and its negative are the same turn, hence the absolute value. The dot
        // product is the cosine of half the angle between the turns, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, m.pointingHandTrans.LocalRotation)) > 0.9999f, $"turned {m.pointingHandTrans.LocalEulerAngles}");
        if (startShown is { } s) Assert.Equal(s, m.LoadButton.ActiveSelf);
        else Assert.True(m.LoadButton.ActiveSelf);
    }

    [Theory]
    [InlineData(2, false, "-400,-160")]
    [InlineData(3, false, "-580,330")]
    [InlineData(2, true, "345,-175")]
    public void In_the_shop_at_step_16_the_hand_points_at_a_vessel_then_the_confirmation_then_the_way_out(int owned, bool confirming, string at)
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 16;
            for (int i = 0; i < owned; i++) p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.TenchClass, 100f));
        });
        m.vesselBuyScreen!.SetActive(true);
        m.PopUpAreYouSureBuyVessel = new SceneObject("Are You Sure");
        // An open confirmation takes precedence: two owned vessels give -400,-160 with it closed
        // but 345,-175 with it open.
        m.PopUpAreYouSureBuyVessel.SetActive(confirming);
        m.yesSureButton = new SceneObject("Yes Sure");
        m.UpdateTutorialPointer();
        Assert.True(Shown(m.pointingHandGameObj));
        Vector3 p = m.pointingHandTrans!.LocalPosition;
        Assert.Equal(at, $"{p.X},{p.Y}");
        // Without the confirm button, the hand goes.
        m.yesSureButton.SetActive(false);
        m.UpdateTutorialPointer();
        // The hand goes only in the case where the confirmation is open. In the other two the
        // missing button makes no difference and the hand stays.
        Assert.Equal(!confirming, Shown(m.pointingHandGameObj));
    }

    [Fact]
    public void In_a_multiplayer_game_the_hand_never_moves()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 15);
        m.vesselSectionScreen!.SetActive(true);
        // No tutorial case uses this position, so a hand moved to one of theirs would show.
        m.pointingHandTrans!.LocalPosition = new Vector3(1f, 2f, 0f);
        // The flag is static: the finally clears it even when the assertion throws, or later tests
        // in the same process would run as multiplayer.
        GameManager.isMultiplayerGame = true;
        try
        {
            m.UpdateTutorialPointer();
            Assert.Equal(new Vector3(1f, 2f, 0f), m.pointingHandTrans.LocalPosition);
        }
        finally
        {
            GameManager.isMultiplayerGame = false;
        }
    }
}
