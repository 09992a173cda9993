using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The mouse as the map's one finger: taps against drags, selecting an own vessel, drawing its course, and the selection's states.</summary>
public class MapSelectionTests : MapTest
{
    private static readonly Vector3 Own = new(200f, 0f, 0f);

    [Theory]
    [InlineData(TouchPhase.Ended, 0.49f, 9.9f, true)]
    [InlineData(TouchPhase.Ended, 0.5f, 0f, false)]   // held half a second: no tap
    [InlineData(TouchPhase.Ended, 0.1f, 10f, false)]  // travelled ten frame units: no tap
    [InlineData(TouchPhase.Canceled, 0.1f, 0f, false)]
    public void A_tap_is_short_near_and_ended(TouchPhase phase, float held, float travel, bool tap) =>
        Assert.Equal(tap, MapManager.IsTap(phase, 100f + held, 100f, new Vector3(travel, 0f, 0f), Vector3.Zero));

    [Theory]
    [InlineData(1280, 720, false)] // 18 pixels are 18 UI units: a drag
    [InlineData(2560, 1440, true)] // twice the pixels per unit: 9 units, a tap
    public void The_taps_travel_limit_is_in_ui_units_not_pixels(int width, int height, bool tap)
    {
        Screen.SetReported(width, height, 96f);
        Build();
        Open();
        Vector2 at = PixelOfMapPoint(new Vector3(50f, 50f, 0f));
        MouseTo(at);
        Mouse.MouseDown();
        Frames(1);
        MouseTo(at + new Vector2(18f, 0f));
        Frames(1);
        Mouse.MouseUp();
        Frames(1);
        Assert.Equal(tap, map.tappedThisFrame);
    }

    [Fact]
    public void A_click_on_an_own_vessel_at_rest_selects_it()
    {
        Build();
        Open();
        (NavalVesselControl v, NavalVesselBlip blip) = Vessel(Own);
        v.userProvidedPath.Add(new Vector3(1f, 0f, 1f));
        v.userProvidedPathFlag = true;
        Time.TimeScale = 2f; // as if the map's time ran
        map.resumeTimeGO!.SetActive(true);
        // A click that wanders a little still selects (a few units of drag leave the map at rest).
        Vector2 at = PixelOfWorld(Own);
        MouseTo(at);
        Frames(1);
        Mouse.MouseDown();
        Frames(1);
        MouseTo(at + new Vector2(4f, 0f));
        Frames(1);
        Mouse.MouseUp();
        Frames(1);

        Assert.Equal(MapScreenState.VesselSelected, map.screenState);
        Assert.Same(blip, map.currentNavalVesselBlip);
        Assert.Equal(3f, map.targetZoom);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(map.resumeTimeGO.ActiveSelf);
        Assert.Empty(v.userProvidedPath);
        Assert.False(v.userProvidedPathFlag);
        Assert.Equal(-map.WorldPositionToMapLocalPosition(Own), map.mapHolder.LocalPosition);
        Assert.True(map.vesselDirectionIndicator!.ActiveSelf);
        Assert.Equal(SelectionCircleState.AnimatingIn, map.circleState);
        // The circle shrinks from three times its size onto the blip in 4/9 s of real time, then breathes.
        Assert.True(map.circleScale < 3f);
        Frames(30);
        Assert.Equal(SelectionCircleState.Enabled, map.circleState);
        float k = map.vesselSelectCircleHolder!.LocalScale.X;
        Assert.InRange(k, 1f, 2f);
        Assert.Equal(1f / k, map.vesselSelectCircleTriangles[0].LocalScale.X, 1e-4f);
        Assert.True(map.vesselSelectCircle!.ActiveSelf);
    }

    [Fact]
    public void A_touch_after_selecting_draws_the_course_from_the_bow_and_lifting_it_shows_the_course()
    {
        Build();
        Open();
        (NavalVesselControl v, _) = Vessel(Own);
        ClickAt(PixelOfWorld(Own));
        Assert.Equal(MapScreenState.VesselSelected, map.screenState);

        Vector3 bow = Own + new Vector3(0f, 0f, 30f);
        MouseTo(PixelOfWorld(bow + new Vector3(0f, 0f, 100f)));
        Mouse.MouseDown();
        Frames(1);
        Assert.Equal(MapScreenState.AssigningVesselPath, map.screenState);
        Assert.True(map.resumeTimeGO!.ActiveSelf);
        Assert.Equal(SelectionCircleState.Disabled, map.circleState);
        Assert.True(v.userProvidedPathFlag);
        Assert.Equal(bow, v.userProvidedPath[0]);

        int before = v.userProvidedPath.Count;
        for (int i = 0; i < 30; i++)
        {
            MouseTo(PixelOfWorld(bow + new Vector3(0f, 0f, 100f + 20f * i)));
            Frames(1);
            int now = v.userProvidedPath.Count;
            Assert.InRange(now - before, 0, 2);
            before = now;
        }
        Assert.True(v.userProvidedPath.Count > 20);
        Assert.All(v.userProvidedPath, p => Assert.Equal(Own.X, p.X, 0.01f)); // straight ahead, north

        Mouse.MouseUp();
        Frames(2);
        Assert.Equal(MapScreenState.ShowingVesselPath, map.screenState);
        Assert.False(map.vesselSelectCircle!.ActiveSelf);
        Assert.True(map.pathIndicators[5].Enabled);
        Assert.True(map.pathEndTriangle!.Enabled);
        Assert.True(v.userProvidedPath.Count > 20);
    }

    [Fact]
    public void While_drawing_the_map_scrolls_against_the_finger_and_holds_still_when_the_course_lags()
    {
        Build();
        Open();
        Vessel(Own);
        ClickAt(PixelOfWorld(Own));
        Vector2 start = PixelOfWorld(Own + new Vector3(0f, 0f, 80f));
        MouseTo(start);
        Mouse.MouseDown();
        Frames(2);
        MouseTo(start + new Vector2(0f, -60f)); // the finger goes 60 units up the screen (north)
        Assert.True(Host.RunUntil(() => map.dragOffset.Y < 0f, 30), "once the course catches up the map is pushed south, against the finger");
        Assert.Equal(map.savedDragOffset, map.dragOffset);
        // The finger turned to where the course cannot follow (far astern): the map keeps the last offset.
        Vector3 saved = map.savedDragOffset;
        MouseTo(PixelOfWorld(Own + new Vector3(0f, 0f, -400f)));
        Frames(1);
        Assert.Equal(saved, map.dragOffset);
        Mouse.MouseUp();
        Frames(1);
        Assert.Equal(Vector3.Zero, map.dragOffset);
    }

    [Fact]
    public void A_drag_pans_the_map_unless_panning_is_off_and_a_touch_that_slides_on_does_nothing()
    {
        Build();
        Open();
        Vector2 centre = PixelOfMapPoint(Vector3.Zero);
        MouseTo(centre);
        Mouse.MouseDown();
        Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            MouseTo(centre + new Vector2(10f * i, 0f));
            Frames(1);
        }
        Assert.Equal(new Vector3(100f, 0f, 0f), map.dragOffset);
        Mouse.MouseUp();
        Frames(1);
        Assert.Equal(100f, map.mapTargetPosition.X, 1e-3f);
        Assert.Equal(Vector3.Zero, map.dragOffset);
        Assert.Equal(-1000f, map.touchStartTime);

        // Pressed above the window and slid onto it: no pan.
        Vector3 target = map.mapTargetPosition;
        MouseTo(new Vector2(640f, 20f));
        Mouse.MouseDown();
        Frames(1);
        MouseTo(centre);
        Frames(3);
        Assert.False(map.isTouchingMap);
        Mouse.MouseUp();
        Frames(1);
        Assert.Equal(target, map.mapTargetPosition);

        map.TogglePanning(false);
        MouseTo(centre);
        Mouse.MouseDown();
        Frames(1);
        MouseTo(centre + new Vector2(-80f, 0f));
        Frames(2);
        Assert.Equal(Vector3.Zero, map.dragOffset);
        Mouse.MouseUp();
        Frames(1);
    }

    [Fact]
    public void A_tap_while_the_map_slides_enemies_and_far_taps_select_nothing()
    {
        Build();
        Open();
        (_, NavalVesselBlip own) = Vessel(Own);
        (_, NavalVesselBlip enemy) = Vessel(new Vector3(-200f, 0f, 0f), Allegiance.EnemyAllegiance);

        ClickAt(PixelOfWorld(new Vector3(-200f, 0f, 0f)));
        Assert.Equal(MapScreenState.None, map.screenState);
        Assert.Null(map.currentNavalVesselBlip);
        ClickAt(PixelOfWorld(new Vector3(600f, 0f, 600f)));
        Assert.Null(map.currentNavalVesselBlip);

        // Still sliding (30 units to go): the blip is remembered and its course shown, but the vessel is not selected.
        map.CenterMapToVessel(new Vector3(200f, 0f, 0f), false);
        Frames(1);
        MouseTo(PixelOfWorld(Own));
        Mouse.MouseDown();
        Frames(1);
        Mouse.MouseUp();
        Frames(1);
        Assert.True((map.mapTargetPosition - map.mapHolder.LocalPosition).LengthSquared() > MapManager.AtRestSquared);
        Assert.Equal(MapScreenState.None, map.screenState);
        Assert.Same(own, map.currentNavalVesselBlip);
        Assert.NotSame(enemy, map.currentNavalVesselBlip);

        // Selection off (a tutorial): a tap does nothing at all.
        Frames(60);
        map.ToggleVesselSelection(false);
        ClickAt(PixelOfWorld(Own));
        Assert.Equal(MapScreenState.None, map.screenState);
    }

    [Fact]
    public void A_selection_goes_when_its_vessel_dies_or_its_blip_is_handed_to_another_vessel()
    {
        Build();
        Open();
        (NavalVesselControl own, NavalVesselBlip blip) = Vessel(Own);
        (NavalVesselControl enemy, _) = Vessel(new Vector3(-600f, 0f, 0f), Allegiance.EnemyAllegiance);
        ClickAt(PixelOfWorld(Own));
        Assert.Same(blip, map.currentNavalVesselBlip);
        // Time runs on the map with the course shown; the blip goes back to the pool and comes out for the enemy.
        map.screenState = MapScreenState.ShowingVesselPath;
        blip.OnDespawned();
        blip.linkedNavalVessel = enemy;
        enemy.userProvidedPath.Add(new Vector3(-600f, 0f, 30f));
        Frames(1);
        Assert.Null(map.currentNavalVesselBlip);
        Assert.Equal(MapScreenState.None, map.screenState);
        Assert.All(map.pathIndicators, d => Assert.False(d.Enabled));
        Assert.False(map.vesselSelectCircle!.ActiveSelf);

        // A dying vessel drops its selection too.
        blip.linkedNavalVessel = own;
        ClickAt(PixelOfWorld(Own));
        Assert.Equal(MapScreenState.VesselSelected, map.screenState);
        own.destroyed = true;
        Frames(1);
        Assert.Null(map.currentNavalVesselBlip);
        Assert.Equal(MapScreenState.None, map.screenState);
        Assert.False(map.vesselDirectionIndicator!.ActiveSelf);
    }

    [Fact]
    public void Starting_time_drops_the_blip_and_the_dots_and_a_selection_set_from_outside_waits_for_a_vessel()
    {
        Build();
        Open();
        (NavalVesselControl v, _) = Vessel(Own);
        ClickAt(PixelOfWorld(Own));
        MouseTo(PixelOfWorld(Own + new Vector3(0f, 0f, 200f)));
        Mouse.MouseDown();
        Frames(20);
        Mouse.MouseUp();
        Frames(1);
        Assert.True(map.pathIndicators.Count(d => d.Enabled) > 3);
        map.ResumeTimerClicked();
        Assert.Null(map.currentNavalVesselBlip);
        Assert.All(map.pathIndicators, d => Assert.False(d.Enabled));
        Assert.Equal(MapScreenState.ShowingVesselPath, map.screenState);
        Assert.True(v.userProvidedPath.Count > 3); // the course stays with the vessel

        // A tutorial puts the map in the selected state with nothing tapped: a touch draws nothing and breaks nothing.
        map.PauseMapTime();
        map.screenState = MapScreenState.VesselSelected;
        MouseTo(PixelOfMapPoint(Vector3.Zero));
        Mouse.MouseDown();
        Frames(3);
        Mouse.MouseUp();
        Frames(1);
        Assert.Equal(MapScreenState.VesselSelected, map.screenState);
    }
}
