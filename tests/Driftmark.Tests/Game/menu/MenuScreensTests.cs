/*
 * Drives the menu's own button methods and checks which screens end up active, what the menu
 * remembers and where the map looks. Tests get their menu from Menu(), which writes playerProgress
 * into the save before the menu opens, so the menu's start already sees that step. Values that a
 * button should reset are first set to something else, so that the reset shows. The marker cases
 * call the static RichestMarker and need no open menu.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Environment;

namespace Driftmark.Tests.Game.Menu;

/// <summary>Moving between the screens: the map, home, the purchase route, the map's target and the platforms' branches.</summary>
public class MenuScreensTests : MenuTest
{
    private MainMenuControl Menu(int progress = 1)
    {
        StartServicesWith(p => p.playerProgress = progress);
        return OpenMenu();
    }

    [Fact]
    public void Play_opens_the_map_for_a_single_player_game_and_home_comes_back_with_no_level_chosen()
    {
        MainMenuControl m = Menu();
        GameManager.isMultiplayerGame = true;
        m.mapCameraPanningHolder!.LocalPosition = new Vector3(1.5f, -2f, -10f);
        // A half-open zoom and the multiplayer flag are put in place first, because a fresh menu
        // could already hold the values that PlayButton must set.
        m.mapZoomInProgress = 1f;
        m.PlayButton();
        Assert.False(GameManager.isMultiplayerGame);
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI) && Shown(m.mapAndCloud));
        Assert.False(Shown(m.mainMenuScreen) || Shown(m.settingScreen));
        // The camera position keeps the holder's X and Y and drops its Z: (1.5, -2, -10) becomes
        // (1.5, -2).
        Assert.Equal(new Vector2(1.5f, -2f), m.currentcameraPos);
        Assert.Equal(0f, m.mapZoomInProgress);
        // The currency labels are one shared block that moves to the map's container, and its
        // local position is zeroed so it sits exactly there.
        Assert.Same(m.playerDataLabesContainerMap, m.playerDataLabesTrans!.Parent);
        Assert.Equal(Vector3.Zero, m.playerDataLabesTrans.LocalPosition);

        // A chosen level is planted so that HomeButton has something to clear; levelType None
        // means no level is chosen.
        m.playerData!.currentlyPlayingLevel = new GameLevelData { stratLocId = 3, levelType = LevelType.ConvoyAmbush, variant = 2 };
        m.HomeButton();
        Assert.True(Shown(m.mainMenuScreen) && Shown(m.mapAndCloud));
        Assert.False(Shown(m.mapGO) || Shown(m.mapGoUI));
        Assert.Equal(LevelType.None, m.playerData.currentlyPlayingLevel.levelType);
    }

    public static TheoryData<string, MenuScreen> PurchaseRoutes => new()
    {
        { "map", MenuScreen.MapScreen },
        { "fleet", MenuScreen.VesselSectionScreen },
        { "shop", MenuScreen.VesselBuyScreen },
        { "multiplayer", MenuScreen.MultiplayerScreen },
    };

    [Theory]
    [MemberData(nameof(PurchaseRoutes))]
    public void The_purchase_screen_opens_over_the_screen_that_is_up_and_remembers_it(string from, MenuScreen back)
    {
        MainMenuControl m = Menu();
        SceneObject screen = from switch
        {
            "map" => m.mapGO!,
            "fleet" => m.vesselSectionScreen!,
            "shop" => m.vesselBuyScreen!,
            _ => m.multiplayerSelectionScreen!,
        };
        // The screens are swapped by hand, since IapoilLabel picks its return screen from what is
        // active. With the title screen left on, it would open no purchase screen.
        m.mainMenuScreen!.SetActive(false);
        screen.SetActive(true);
        // Set to true so that the check below proves the route clears it.
        m.PopupOpen = true;
        m.IapoilLabel();
        Assert.True(Shown(m.iapScreen) && Shown(m.BlurrBg));
        Assert.False(Shown(screen) || Shown(m.mapAndCloud) || m.PopupOpen);
        Assert.Equal(back, m.iapReturnScreen);
        if (from == "map") Assert.False(Shown(m.mapGoUI));
    }

    [Fact]
    public void On_the_title_screen_the_purchase_route_only_swaps_the_backdrops()
    {
        MainMenuControl m = Menu();
        m.IapoilLabel();
        Assert.False(Shown(m.iapScreen));
        Assert.Equal(MenuScreen.None, m.iapReturnScreen);
        Assert.False(Shown(m.mapAndCloud));
        Assert.True(Shown(m.BlurrBg));
    }

    [Fact]
    public void At_the_first_step_the_purchase_route_hides_the_tutorial_hand()
    {
        MainMenuControl m = Menu(progress: 1);
        var hand = new SceneObject("Pointing Hand");
        m.pointingHandGameObj = hand;
        m.PlayButton();
        m.IapoilLabel();
        Assert.False(hand.ActiveSelf);
    }

    private static PayoutMarker Marker(string name, bool shown, int amount) => new(new SceneObject(name).Transform, shown, amount);

    public static TheoryData<string, string, string?> MarkerCases => new()
    {
        // oil markers, money markers (name:shown:amount), expected target
        { "o1:1:50", "m1:1:50", "m1" },                 // a tie goes to the money
        { "o1:1:51", "m1:1:50", "o1" },
        { "o1:0:10,o2:0:90", "", "o1" },                // the first entry stands, shown or not, until a shown one beats it
        { "o1:0:10,o2:1:90", "", "o2" },
        { "", "m1:1:5,m2:1:5", "m1" },                  // strictly more replaces
        { "", "", null },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void The_map_opens_on_the_richest_marker_with_a_tie_going_to_the_money(string oil, string money, string? expected)
    {
        // An entry such as "o1:1:51" becomes a shown marker named o1 with 51. The empty list is
        // handled apart, because splitting an empty string gives one empty entry and p[1] would
        // then be out of range.
        List<PayoutMarker> Parse(string list) => list.Length == 0
            ? new List<PayoutMarker>()
            : list.Split(',').Select(e => e.Split(':')).Select(p => Marker(p[0], p[1] == "1", int.Parse(p[2]))).ToList();
        Transform? target = MainMenuControl.RichestMarker(Parse(oil), Parse(money));
        // Markers are compared by their scene object's name; the null-conditional lets the case
        // with two empty lists match an expected null.
        Assert.Equal(expected, target?.SceneObject.Name);
    }

    [Fact]
    public void Below_step_fifteen_the_map_has_no_target()
    {
        MainMenuControl m = Menu(progress: 14);
        // An old target is planted at step 14, the last one below the limit, to show that the call
        // clears it and does not just leave it alone.
        m.mapTargetTrans = new SceneObject("old").Transform;
        m.FocusMapOnRichestTribune();
        Assert.Null(m.mapTargetTrans);
    }

    [Fact]
    public void The_other_platform_s_branch_hides_both_holders_and_lowers_the_buttons_and_signs_in_nowhere()
    {
        // The device must be replaced before the menu opens, as the start picks the platform's
        // branch from it.
        PlatformServices.Device = new FakeDevice(DevicePlatform.IPhone, "gpu", 1024, 4096);
        MainMenuControl m = Menu();
        Assert.False(Shown(m.googlePlayGamerServicesHolder) || Shown(m.iosGamerCenterHolder));
        // The button column sits at Y -40 here and at 0 on the branch the desktop takes.
        Assert.Equal(new Vector3(-344f, -40f, 0f), m.mainMenuButtonHolder!.LocalPosition);
        Assert.Equal("$ 4.90", m.oilCosts[1]!.Text);
        Assert.Empty(Services.SignIns);
        m.ShowAchievements();
        Assert.Empty(Services.SignIns);
        Assert.Equal(0, Services.Achievements);
    }

    [Fact]
    public void The_menu_is_the_services_link_only_while_its_scene_lives()
    {
        MainMenuControl m = Menu();
        Assert.Same(m, MainMenuLink.control);
        Assert.True(SceneManager.LoadSceneNow(TitleScene.Name));
        // The frame after the scene change lets the old menu go; both static references must then
        // be null, or callers would reach a menu that is gone.
        Host.Step();
        Assert.Null(MainMenuLink.control);
        Assert.Null(MainMenuControl.control);
    }

    [Fact]
    public void A_purchase_that_changes_the_amounts_reaches_every_currency_label()
    {
        MainMenuControl m = Menu();
        m.playerData!.oil = 1234;
        // A negative amount checks that the labels print the number as it is, with no clamping to
        // zero.
        m.playerData.dollars = -5;
        MainMenuLink.control!.UpdateOilAndMoneyLabel();
        Assert.All(new[] { m.oilLabel, m.oilLabelExchange, m.oilLabelIap, m.mpSelectionScreenOilIndicator }, l => Assert.Equal("1234", l!.Text));
        Assert.All(new[] { m.dollarLabel, m.dollarLabelExchange, m.dollarLabelIap }, l => Assert.Equal("-5", l!.Text));
    }
}
