/*
 * Runs the HUD items of vessels through their life: map blips, targeting reticles, fleet buttons,
 * weapon buttons and distance indicators. Tests about ownership and layout first start a battle
 * with Play, then act through Gm and the vessels in Gpm, checking the link from both the vessel
 * and its item. Tests about size and colour build a lone component with Item or Reticle and call
 * its update methods themselves. The current vessel and the time scale are static, so a test that
 * depends on either sets it before the call it checks.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Tests.Game.Battle;

namespace Driftmark.Tests.Game.View;

/// <summary>The per-vessel HUD items: taken from their pools, linked both ways, and freed of their vessel when they go back.</summary>
public class HudItemTests : BattleTest
{
    /// <summary>A map 1000 units wide for a terrain of 10000.</summary>
    private sealed class TenthMap : IMapManager
    {
        /// <summary>
        /// These three do nothing, so opening this map or centring it moves nothing; only the two
        /// conversions below have an effect.
        /// </summary>
        public void AssignDefaultValues() { }
        public void MapScreenOpened() { }
        public void CenterMapToVessel(Vector3 worldPosition, bool animated) { }
        /// <summary>
        /// World X and Z become map X and Y, and the height is dropped: (500, 7, -200) gives (50,
        /// -20, 0).
        /// </summary>
        public Vector3 WorldPositionToMapLocalPosition(Vector3 world) => new(world.X * 0.1f, world.Z * 0.1f, 0f);
        public float GetWorldToMapLocalDistance(float worldDistance) => worldDistance * 0.1f;
    }

    [Fact]
    public void An_item_back_in_its_pool_belongs_to_no_vessel_and_a_reused_one_only_to_its_new_vessel()
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl first = Gpm.enemyVessels[0], second = Gpm.enemyVessels[1];
        var blip = (NavalVesselBlip)first.navalVesselBlip!;
        var reticle = (NavalVesselReticle)first.navalVesselReticle!;
        // A value other than zero, so that the reset to 0 checked after the reuse can be seen.
        reticle.targetingBlend = 1f;

        first.MakeVesselAProp(); // scenery: its items go back, the vessel stays in the battle
        Assert.Null(first.navalVesselBlip);
        Assert.Null(first.navalVesselReticle);
        Assert.Null(blip.linkedNavalVessel);
        Assert.Null(reticle.linkedNavalVessel);
        Assert.DoesNotContain(blip, Gm.navalVesselBlips);
        Assert.False(blip.SceneObject.ActiveSelf);

        // The next items taken from the pools are those two: the old vessel never reaches them.
        Gm.CreateNavalVesselBlip(second);
        // The second vessel already had items of its own from the start of the battle; these calls
        // replace its links with the items just returned.
        Gm.CreateNavalVesselReticle(second);
        // This is what makes the later checks count: the blip is the very object the first vessel
        // held, not a fresh one that never had an owner.
        Assert.Same(blip, second.navalVesselBlip);
        Assert.Same(second, blip.linkedNavalVessel);
        Assert.Same(second, ((NavalVesselReticle)second.navalVesselReticle!).linkedNavalVessel);
        Assert.Equal(0f, ((NavalVesselReticle)second.navalVesselReticle).targetingBlend);
        Assert.Null(first.navalVesselBlip);

        // The map's step moves only blips still linked to a live vessel.
        Gm.mapManager = new TenthMap();
        // The map has to be open for its step to run, and the tenth-scale map must be in place
        // before that.
        Gm.MapButtonClicked();
        // Read after the map opens and before the sinking, so that a later move could only come
        // from the steps that follow.
        Vector3 before = blip.thisTransform.LocalPosition;
        Sink(second, Gpm.playerVessels[0]);
        Host.Step(3);
        Assert.Null(second.navalVesselBlip);
        Assert.Equal(before, blip.thisTransform.LocalPosition);
    }

    [Fact]
    public void A_touch_on_the_map_picks_the_nearest_own_blip_within_one_and_a_half_lengths()
    {
        Play(LevelType.ConquerStrategicLocation);
        Gm.mapManager = new TenthMap();
        NavalVesselControl tench = Gpm.playerVessels[0], flower = Gpm.playerVessels[1], enemy = Gpm.enemyVessels[0];
        var tb = (NavalVesselBlip)tench.navalVesselBlip!;
        var fb = (NavalVesselBlip)flower.navalVesselBlip!;
        var eb = (NavalVesselBlip)enemy.navalVesselBlip!;
        // The positions are set by hand and no frame is run afterwards, so the map's step can't
        // put the blips back over their vessels before the touches are tried.
        tb.thisTransform.LocalPosition = new Vector3(0f, 0f, 0f);
        fb.thisTransform.LocalPosition = new Vector3(4f, 0f, 0f);
        eb.thisTransform.LocalPosition = new Vector3(2f, 0f, 0f);

        // The touch at 3 lies 1 from both the Flower's blip at 4 and the enemy's at 2, and 3 from
        // the Tench's; the Flower wins because the enemy's blip doesn't count.
        Assert.Same(fb, Gm.GetClosestVesselBlip(new Vector3(3f, 0f, 0f)));
        Assert.Same(tb, Gm.GetClosestVesselBlip(new Vector3(2f, 0f, 0f))); // a tie keeps the earlier blip; the enemy's is never picked
        // With the Tench ignored, a touch 1 away from it goes to the Flower, 3 away. Passing null
        // further down ends the ignoring.
        Gm.UpdateIgnoreNavalVesselBlip(tb);
        Assert.Same(fb, Gm.GetClosestVesselBlip(new Vector3(1f, 0f, 0f)));
        // The Flower is 62.5 long: 6.25 map units, picked strictly inside 9.375 of its blip.
        Gm.UpdateIgnoreNavalVesselBlip(null);
        // Moved far out of reach, so the Flower alone decides the next two results.
        tb.thisTransform.LocalPosition = new Vector3(-100f, 0f, 0f);
        // The factor 0.15 is one and a half lengths times the map's tenth. A touch exactly 9.375
        // away finds nothing, while 0.149 gives 9.3125, which is inside.
        Assert.Null(Gm.GetClosestVesselBlip(new Vector3(4f + flower.vesselLength * 0.15f, 0f, 0f)));
        Assert.Same(fb, Gm.GetClosestVesselBlip(new Vector3(4f + flower.vesselLength * 0.149f, 0f, 0f)));
    }

    [Fact]
    public void Fleet_buttons_close_up_when_one_goes_and_the_current_vessels_is_larger()
    {
        Play(LevelType.ConquerStrategicLocation, fleet: new[] { VesselClass.TenchClass, VesselClass.FlowerClass, VesselClass.FlowerClass });
        // A copy, because the manager's own list closes up when a vessel sinks; the copy's indices
        // go on meaning the first, second and third vessel.
        List<NavalVesselButton> buttons = Gm.navalVesselButtons.ToList();
        // The buttons stand 90 apart downwards from -42.5.
        Assert.Equal(new[] { -42.5f, -132.5f, -222.5f }, buttons.Select(b => b.thisTransform.LocalPosition.Y));
        Assert.Equal(1.15f, buttons[0].thisTransform.LocalScale.X, 1e-5f);

        Sink(Gpm.playerVessels[1], Gpm.enemyVessels[0]);
        Assert.Equal(new[] { -42.5f, -132.5f }, Gm.navalVesselButtons.Select(b => b.thisTransform.LocalPosition.Y));
        // The third button moves up one place, from -222.5 to -132.5, and is the same object, not
        // a new one made for the vessel.
        Assert.Same(buttons[2], Gm.navalVesselButtons[1]);
        Assert.Equal("Icon_FlowerClass", buttons[2].vesselIcon!.SpriteName);

        // The switch makes the button's vessel current and swaps the sizes: this button grows to
        // 1.15 and the first falls back to 1. Index 2 still finds the vessel, since the sunk one
        // keeps its place in playerVessels.
        buttons[2].SwitchNavalVessel();
        Assert.Same(Gpm.playerVessels[2], NavalVesselControl.currentNavalVessel);
        Assert.Equal(1.15f, buttons[2].thisTransform.LocalScale.X, 1e-5f);
        Assert.Equal(1f, buttons[0].thisTransform.LocalScale.X, 1e-5f);
        // While taps are ignored the same call changes nothing, so the third vessel stays current.
        buttons[0].IgnoreButtonTaps(true);
        buttons[0].SwitchNavalVessel();
        Assert.Same(Gpm.playerVessels[2], NavalVesselControl.currentNavalVessel);
        // A ship's HUD: guns and depth charges, no torpedoes.
        Assert.True(Gm.deckGunButton!.ActiveSelf);
        Assert.False(Gm.torpedoButton!.ActiveSelf);
    }

    [Fact]
    public void A_submarine_running_silent_shows_no_torpedo_button()
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl sub = Gpm.playerVessels[0];
        sub.silentRunOn = true;
        // The flag is written straight to the field, so the buttons are brought up to date by this
        // call, and again after the flag is cleared.
        Gm.UpdateUIElementsAsPerVessel(sub);
        Assert.False(Gm.torpedoButton!.ActiveSelf);
        Assert.False(Gm.deckGunButton!.ActiveSelf);
        Assert.False(Gm.ballastTankSliderGO!.ActiveSelf); // direct control is off
        sub.silentRunOn = false;
        Gm.UpdateUIElementsAsPerVessel(sub);
        Assert.True(Gm.torpedoButton.ActiveSelf);
    }

    /// <summary>
    /// The expected value is true for a short vessel, which gets the flat bar of the reticle tests
    /// below. None counts as short too, so a vessel without a class has a defined bar.
    /// </summary>
    [Theory]
    [InlineData(VesselClass.KamortaClass, false)]
    [InlineData(VesselClass.FlowerClass, false)]
    [InlineData(VesselClass.EsporaClass, false)]
    [InlineData(VesselClass.EdsallClass, true)]
    [InlineData(VesselClass.ResearchSubClass, true)]
    [InlineData(VesselClass.None, true)]
    public void Only_the_longer_escorts_have_tall_health_bars(VesselClass c, bool shortVessel) =>
        Assert.Equal(shortVessel, GameManager.IsShortVessel(c));

    /// <summary>
    /// Makes a component alone on a scene object of its own, outside the battle and its pools. The
    /// caller must fill in the sprites and links that the method under test reads.
    /// </summary>
    private static T Item<T>() where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_blip_rounds_its_size_to_even_halves_and_colours_on_its_first_refresh_only()
    {
        // Cleared first because the colour depends on the current vessel, which is static and
        // could be left over from elsewhere.
        NavalVesselControl.currentNavalVessel = null;
        var blip = Item<NavalVesselBlip>();
        blip.thisSprite = Ui.Sprite(blip.Transform, "Mark", StandardSprites.White, 10, 10);
        var enemy = Item<NavalVesselControl>();
        enemy.allegiance = Allegiance.EnemyAllegiance;
        blip.linkedNavalVessel = enemy;

        // X and Z become the blip's X and Y, and the 90 between them doesn't show in the position.
        // The size 12.5 becomes 12 and 13.5 later becomes 14; rounding halves up would give 13 for
        // the first.
        blip.UpdatePositionRotationAndScale(new Vector3(3f, 90f, 4f), 1f, false, 12.5f);
        Assert.Equal(12, blip.thisSprite.Height);
        Assert.Equal(new Vector3(3f, 4f, 0f), blip.thisTransform.LocalPosition);
        Assert.Equal(default, blip.currentColour); // no current vessel: no colour yet

        var player = Item<NavalVesselControl>();
        player.allegiance = Allegiance.PlayerAllegiance;
        NavalVesselControl.currentNavalVessel = player;
        // With a player's vessel current, the enemy's blip takes the enemy colour.
        blip.RefreshColour();
        Assert.Equal(GameGlobals.enemyColour, blip.currentColour);
        blip.UpdatePositionRotationAndScale(Vector3.Zero, 1f, false, 13.5f);
        Assert.Equal(14, blip.thisSprite.Height);
        NavalVesselControl.currentNavalVessel = null;
        // The side is changed so that a recolouring would show; if it stayed an enemy, the colour
        // would match whether or not the refresh did anything.
        enemy.allegiance = Allegiance.PlayerAllegiance;
        blip.RefreshColour();
        Assert.Equal(GameGlobals.enemyColour, blip.currentColour); // without a current vessel it keeps its colour
    }

    /// <summary>
    /// From blend 0 to 1 the width grows from 50 to 100, the icon from 16 to 32 and the sonar
    /// holder rises from 42.5 to 55, for short and tall bars alike. Only the height differs: 25 to
    /// 50, or half that for a short vessel. Halves go to the even number, so 12.5 gives 12 and 37.5
    /// gives 38.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 50, 12, 16, 42.5f)]
    [InlineData(true, 1f, 100, 25, 32, 55f)]
    [InlineData(false, 0f, 50, 25, 16, 42.5f)]
    [InlineData(false, 0.5f, 75, 38, 24, 48.75f)]
    [InlineData(false, 1f, 100, 50, 32, 55f)]
    public void Reticle_sizes_follow_the_targeting_blend(bool shortVessel, float t, int width, int height, int icon, float sonarY)
    {
        NavalVesselReticle r = Reticle();
        r.isShortVessel = shortVessel;
        r.UpdateSpriteSizes(t);
        Assert.Equal((width, height), (r.vesselHealth!.Width, r.vesselHealth.Height));
        Assert.Equal((width, height), (r.vesselHealthBG!.Width, r.vesselHealthBG.Height));
        Assert.Equal(icon, r.sonarStateAlert!.Width);
        // The bar's holder stays at 25 whatever the blend; only the sonar icons above it move to
        // make room.
        Assert.Equal(25f, r.healthBarHolder!.LocalPosition.Y, 1e-4f);
        Assert.Equal(sonarY, r.sonarStateHolder!.LocalPosition.Y, 1e-4f);
    }

    /// <summary>
    /// Builds a reticle with the parts its update needs. The sprites start at 10 by 10, a size no
    /// case expects, so an untouched sprite fails the check. The player name label is left unset,
    /// which the name check at the end of the next test relies on.
    /// </summary>
    private static NavalVesselReticle Reticle()
    {
        NavalVesselReticle r = Item<NavalVesselReticle>();
        Transform t = r.Transform;
        r.vesselReticleHolder = Ui.Child(t, "Holder").Transform;
        r.healthBarHolder = Ui.Child(t, "Bar").Transform;
        r.sonarStateHolder = Ui.Child(t, "Sonar").Transform;
        r.vesselTriangle = Ui.Sprite(t, "Triangle", StandardSprites.Triangle, 10, 10);
        r.vesselHealth = Ui.Sprite(t, "Health", StandardSprites.White, 10, 10);
        r.vesselHealthBG = Ui.Sprite(t, "Outline", StandardSprites.White, 10, 10);
        r.sonarStateSearching = Ui.Sprite(t, "S", StandardSprites.White, 10, 10);
        r.sonarStateAlert = Ui.Sprite(t, "A", StandardSprites.White, 10, 10);
        r.sonarStateHunting = Ui.Sprite(t, "H", StandardSprites.White, 10, 10);
        return r;
    }

    [Fact]
    public void A_reticle_grows_in_a_third_of_a_second_of_real_time_and_shows_one_sonar_icon()
    {
        NavalVesselReticle r = Reticle();
        var driver = new SceneObject("Driver").AddComponent<ReticleDriver>();
        driver.reticle = r;
        driver.type = ReticleIndicatorType.VesselTargeting;
        driver.sonar = SonarSearchState.Alert;
        // Game time stands still, so any growth must come from real time.
        Time.TimeScale = 0f;
        // A sixth of a second is half of the third, so the blend should be near 0.5; the range
        // leaves room for a frame more or less.
        Host.StepSeconds(1f / 6f);
        Assert.InRange(r.targetingBlend, 0.45f, 0.55f);
        Assert.Equal((false, true, false), (r.sonarStateSearching!.Enabled, r.sonarStateAlert!.Enabled, r.sonarStateHunting!.Enabled));
        // The total is now about 0.42 seconds, past the third. The exact 1 shows that the blend
        // stops at its end instead of running on to 1.25.
        Host.StepSeconds(0.25f);
        Assert.Equal(1f, r.targetingBlend);
        Assert.Equal(100, r.vesselHealth!.Width);
        // The driver still passes Alert, so the icon goes out because of the disabled type, not
        // for want of a sonar state.
        driver.type = ReticleIndicatorType.Disabled;
        Host.Step();
        Assert.False(r.vesselTriangle!.Enabled);
        Assert.False(r.sonarStateAlert.Enabled);
        r.UpdateMPPlayerName("  Captain  "); // no label: nothing to write
        Assert.False(r.playerNameSet);
    }

    /// <summary>
    /// Passes its fields to UpdateReticle once per update, because the blend advances with the
    /// frames. A test changes a field and steps the host to see the effect.
    /// </summary>
    private sealed class ReticleDriver : Component
    {
        public NavalVesselReticle? reticle;
        public ReticleIndicatorType type;
        public SonarSearchState sonar;
        public override void Update() => reticle?.UpdateReticle(type, Vector3.Zero, sonar);
    }

    [Fact]
    public void Distance_indicators_go_to_vessels_while_free_and_move_toward_the_well_once_a_second()
    {
        Play(LevelType.ConquerStrategicLocation);
        Gpm.multiplayerOilWellTransform = new SceneObject("Well").Transform;
        // The well is 1300 ahead of the first vessel along Z and is placed before any indicator is
        // handed out.
        Gpm.multiplayerOilWellTransform.Position = Gpm.playerVessels[0].thisTransform.Position + new Vector3(0f, 0f, 1300f);
        NavalVesselMPDistIndicator Indicator()
        {
            var i = Item<NavalVesselMPDistIndicator>();
            i.indicatorSprite = Ui.Sprite(i.Transform, "Mark", "green_indicator", 10, 10);
            i.indicatorSprite.Enabled = false;
            return i;
        }
        // Two indicators for three vessels, so the third request finds none free and leaves its
        // vessel without one.
        Gm.navalVesselMPDistIndicators = new[] { Indicator(), Indicator() };
        NavalVesselControl near = Gpm.playerVessels[0], other = Gpm.playerVessels[1], enemy = Gpm.enemyVessels[0];
        Gm.CreateNavalVesselMPDistIndicator(near);
        Gm.CreateNavalVesselMPDistIndicator(enemy);
        Gm.CreateNavalVesselMPDistIndicator(other);
        Assert.Null(other.navalVesselMPDistIndicator); // all in use
        var mine = (NavalVesselMPDistIndicator)near.navalVesselMPDistIndicator!;
        var theirs = (NavalVesselMPDistIndicator)enemy.navalVesselMPDistIndicator!;

        // Sets the last refresh well over a second back; otherwise the once-a-second limit could
        // skip the call that follows.
        mine.lastRefreshTime = -100f;
        mine.RefreshPositionOnHUD();
        Assert.Equal(273f, mine.thisTransform.LocalPosition.X, 0.01f); // at its start: the far end, own side
        theirs.lastRefreshTime = -100f;
        theirs.RefreshPositionOnHUD();
        Assert.True(theirs.isHostile);
        // The sprite was made green, so the red name shows that the refresh changed it for a
        // hostile vessel, which also sits on the negative side.
        Assert.Equal("red_indicator", theirs.indicatorSprite!.SpriteName);
        Assert.True(theirs.thisTransform.LocalPosition.X < 0f);

        // A vessel that started inside the well's radius sits at the near end instead of a gauge turned round.
        Gpm.multiplayerOilWellTransform.Position = other.thisTransform.Position + new Vector3(0f, 0f, 100f);
        // The enemy still holds the other indicator, so the one freed here is the only one the
        // next request can get.
        Gm.RemoveNavalVesselMPDistIndicator(mine);
        Assert.Null(near.navalVesselMPDistIndicator);
        Gm.CreateNavalVesselMPDistIndicator(other);
        var freed = (NavalVesselMPDistIndicator)other.navalVesselMPDistIndicator!;
        Assert.Same(mine, freed);
        // The vessel started 100 from the well and is now 350 away, farther than at its start. The
        // indicator still has to stay at the near end, 24.5.
        MoveTo(other, other.thisTransform.Position + new Vector3(0f, 0f, -250f));
        freed.lastRefreshTime = -100f;
        freed.RefreshPositionOnHUD();
        Assert.Equal(24.5f, freed.thisTransform.LocalPosition.X, 0.01f);
        // Null is accepted; the call only has to return without throwing.
        Gm.RemoveNavalVesselMPDistIndicator(null);
    }
}
