/*
 * Drives the vessel shop through MainMenuControl: the tests build player data with Menu, mostly
 * call OpenShop, then tap buttons or call their handlers and read what is shown and saved. The
 * number of oil fields decides which tiers are for sale, and the start of the menu writes that
 * list into the player data. OpenShop fills two strips, one to buy from and one of owned classes,
 * and OpenPopUpAccordingly selects the class that BuyVesselOfClass then pays for. That order
 * matters, since the purchase takes no argument and relies on the popup opened before it.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The vessel shop: the classes for sale by the oil fields owned, its two strips, its popup and the purchase.</summary>
public class VesselShopTests : EconomyTest
{
    /// <summary>
    /// Keeps the order of the menu's table, so the lists built from it can be compared by position.
    /// </summary>
    private static List<VesselClass> OfTier(MainMenuControl m, int tier) => m.vesselParameters.Where(p => p.tierNo == tier).Select(p => p.vesselClass).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_start_puts_the_classes_for_sale_by_oil_fields_tier_three_first_and_saves_them(int fields)
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerOilFields = OilFields(fields);
            // A class with no row in the table is planted here, so the comparison shows that the
            // start replaces the saved list and does not add to it.
            p.vesselsPlayerCanBuy = [VesselClass.BritannicClass];
        });
        // Tier 3 needs more than 5 fields, tier 2 more than 2 and tier 1 at least one; with none,
        // only Oberon is sold. So 5 fields still give tiers 2 and 1, and 6 put tier 3 in front of
        // them.
        var expected = new List<VesselClass>();
        if (fields > 5) expected.AddRange(OfTier(m, 3));
        if (fields > 2) expected.AddRange(OfTier(m, 2));
        if (fields == 0) expected.Add(VesselClass.OberonClass);
        else expected.AddRange(OfTier(m, 1));
        Assert.Equal(expected, m.playerData!.vesselsPlayerCanBuy);
        Assert.Equal(expected, Saved().vesselsPlayerCanBuy);
        // Oberon is of tier 1, so it stays for sale once the first oil field is owned.
        Assert.Contains(VesselClass.OberonClass, m.playerData.vesselsPlayerCanBuy);
    }

    [Fact]
    public void The_buy_strip_shows_the_classes_for_sale_then_every_other_row_locked_and_at_step_16_only_locked_submarines()
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(3));
        OpenShop(m);
        List<VesselCanBuyButtonScript> shown = m.listOfVesselIconForCanBuy.Where(b => Shown(b.SceneObject)).ToList();
        List<VesselClass> forSale = m.playerData!.vesselsPlayerCanBuy;
        Assert.Equal(m.vesselParameters.Count, shown.Count);
        // The front of the strip follows the player's list, highest tier first, and the locked
        // rest follows the table's order.
        Assert.Equal(forSale, shown.Take(forSale.Count).Select(b => b.vesselClass));
        Assert.All(shown.Take(forSale.Count), b => Assert.False(b.isLock || b.lockSprite!.Enabled || !b.UnlockSprite!.Enabled));
        Assert.Equal(m.vesselParameters.Select(p => p.vesselClass).Where(c => !forSale.Contains(c)), shown.Skip(forSale.Count).Select(b => b.vesselClass));
        Assert.All(shown.Skip(forSale.Count), b => Assert.True(b.isLock && b.lockSprite!.Enabled && !b.UnlockSprite!.Enabled));
        // The index runs on through both parts, because lastIndexButtonClicked and the arrows
        // address the strip by it.
        Assert.Equal(Enumerable.Range(0, shown.Count), shown.Select(b => b.index));
        Assert.Equal(shown.Select(b => b.SceneObject), m.VesselsCanbuyScrollHolder!.ScrollHolderContainer);

        // At the shop's tutorial step the locked part holds submarines alone, and pooled buttons left over are hidden.
        m.BackButtonVesselBuy();
        // The step is changed on the live player data and takes effect when the shop is opened
        // again, so the button pool of the first opening is reused.
        m.playerData.playerProgress = 16;
        OpenShop(m);
        List<VesselCanBuyButtonScript> tutorial = m.listOfVesselIconForCanBuy.Where(b => Shown(b.SceneObject)).ToList();
        Assert.All(tutorial.Where(b => b.isLock), b => Assert.True(MainMenuControl.IsSubmarineClass(b.vesselClass)));
        Assert.Contains(tutorial, b => b.isLock);
        Assert.True(tutorial.Count < shown.Count);
        Assert.Equal(tutorial.Count, m.VesselsCanbuyScrollHolder.ScrollHolderContainer.Count);
    }

    public static TheoryData<int, VesselClass, string?> Hints => new()
    {
        // owned oil fields, class tapped → the popup's hint (none: for sale, with its buy button)
        { 0, VesselClass.TenchClass, MainMenuControl.UnlockTierOneHint },
        { 0, VesselClass.OberonClass, null },
        { 1, VesselClass.KiloClass, MainMenuControl.UnlockTierTwoHint },
        { 3, VesselClass.KiloClass, null },
        { 3, VesselClass.YasenClass, MainMenuControl.UnlockTierThreeHint },
        { 6, VesselClass.YasenClass, null },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void A_locked_class_says_how_many_oil_wells_unlock_it_and_offers_no_buy_button(int fields, VesselClass c, string? hint)
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(fields));
        OpenShop(m);
        m.OpenPopUpAccordingly(BuyButton(m, c));
        Assert.True(Shown(m.PopUpAreYouSureBuyVessel) && m.PopupOpen && Shown(m.blackBG));
        // A null hint stands for a class on sale, so one value decides the buy button, the hint
        // label and the lock sprite.
        Assert.Equal(hint == null, Shown(m.yesSureButton));
        Assert.Equal(hint != null, m.infoLableAreyousuretext!.Enabled);
        if (hint != null) Assert.Equal(hint, m.infoLableAreyousuretext.Text);
        Assert.Equal(hint == null ? MainMenuControl.UnlockedSprite : MainMenuControl.LockedSprite, m.lockNunlock!.SpriteName);
        VesselParameters p = m.GetVesselParameters(c);
        Assert.Equal(p.name, m.nameOfVesselSure!.Text);
        Assert.Equal(p.flags.ToString(), m.flagSure!.SpriteName);
        Assert.Equal(VesselParameters.GetFlagSpriteWidth(p.flags), m.flagSure.Width);
        // Each tier adds 52 to the width: 52, 104 or 156 for tiers 1 to 3.
        Assert.Equal(52 * p.tierNo, m.tiernobuyVessel!.Width);
        // The bar shows the attack as a share of the menu's maximum and the top bar shows the
        // rest: an attack at a quarter of maxAttack fills them to 0.25 and 0.75.
        Assert.Equal(p.attack / m.maxAttack, m.attackBar!.FillAmount, 4);
        Assert.Equal(1f - p.attack / m.maxAttack, m.attackBarTop!.FillAmount, 4);
        Assert.Equal(1f - p.defence / m.MaxDefence, m.defenceBar!.FillAmount, 4);
        Assert.Equal(1f, m.heathBar!.FillAmount);
    }

    public static TheoryData<int, bool> Purchases => new()
    {
        // dollars beside the price → bought
        { -1, false },
        { 0, true },
        { 5000, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_pays_the_price_adds_a_whole_vessel_and_saves_and_short_dollars_lead_to_the_money_popup(int spare, bool bought)
    {
        int price = 0;
        MainMenuControl m = Menu(p =>
        {
            p.playerOilFields = OilFields(1);
            p.vesselsPlayerHasBought = [new VesselData(VesselClass.TenchClass, 40f)];
        });
        price = m.GetVesselParameters(VesselClass.FlowerClass).buyCost;
        // The price is known only once the menu exists, so the dollars are set here and not in the
        // set-up above, yet before the popup opens, because the popup already judges them through
        // lowMoney.
        m.playerData!.dollars = price + spare;
        OpenShop(m);
        m.OpenPopUpAccordingly(BuyButton(m, VesselClass.FlowerClass));
        Assert.Equal(!bought, m.lowMoney);
        m.BuyVesselOfClass();
        if (!bought)
        {
            // Only the row with a spare of -1 gets here, hence price - 1: a refused purchase takes
            // nothing.
            Assert.Equal(price - 1, m.playerData.dollars);
            Assert.Single(m.playerData.vesselsPlayerHasBought);
            Assert.False(Shown(m.PopUpAreYouSureBuyVessel));
            Assert.True(Shown(m.PopUpDontHaveEnoghtMoney) && m.PopupOpen);
            Assert.Null(m.repairHolderForVideo);
            Assert.Equal(price.ToString(), m.requiredMoneyAmountDontMoney!.Text);
            Assert.DoesNotContain(Analytics.Events, e => e.Name == MainMenuControl.VesselPurchaseEvent);
            return;
        }
        Assert.Equal(spare, m.playerData.dollars);
        Assert.Equal(spare.ToString(), m.dollarLabel!.Text);
        // The new vessel goes to the end of the list with full health, apart from the Tench
        // already owned at 40.
        VesselData added = m.playerData.vesselsPlayerHasBought[^1];
        Assert.Equal((VesselClass.FlowerClass, 100f), (added.vesselClass, added.vesselHealth));
        Assert.Equal(2, Saved().vesselsPlayerHasBought.Count);
        Assert.False(Shown(m.PopUpAreYouSureBuyVessel) || m.PopupOpen || Shown(m.blackBG));
        Assert.Contains(Analytics.Events, e => e.Name == MainMenuControl.VesselPurchaseEvent && e.Parameters!["Vessel Class"] == "FlowerClass");
        // The owned strip now shows both classes, in the table's order.
        Assert.Equal([VesselClass.TenchClass, VesselClass.FlowerClass],
            m.listOfVesselIconForHasbought.Where(i => Shown(i.SceneObject)).Select(i => i.vesselClass));
    }

    [Fact]
    public void The_owned_strip_counts_each_class_steps_281_6_and_scrolls_a_bought_class_into_view()
    {
        // There are eight classes but nine vessels, as a second Kilo is appended below: the strip
        // must show eight icons and count 2 on the Kilo.
        VesselClass[] classes = [VesselClass.TenchClass, VesselClass.OberonClass, VesselClass.DaphneClass, VesselClass.FoxtrotClass, VesselClass.KiloClass,
            VesselClass.AkulaClass, VesselClass.FlowerClass, VesselClass.EvartsClass];
        MainMenuControl m = Menu(p =>
        {
            p.vesselsPlayerHasBought = classes.Select(c => new VesselData(c, 100f)).Append(new VesselData(VesselClass.KiloClass, 50f)).ToList();
        });
        OpenShop(m);
        ScrollHolder owned = m.VesselsHasBoughtScrollHolder!;
        Assert.Equal(281.6f, owned.SpacingBTIcon + owned.widthIcon, 3);
        List<VesselHasBoughtScript> icons = m.listOfVesselIconForHasbought.Where(i => Shown(i.SceneObject)).ToList();
        Assert.Equal(classes.Length, icons.Count);
        Assert.Equal("2", icons.Single(i => i.vesselClass == VesselClass.KiloClass).coutLabel!.Text);
        Assert.True(owned.needOfScroll);
        Assert.Equal(281.6f, icons[1].Transform.LocalPosition.X - icons[0].Transform.LocalPosition.X, 3);

        // The first class: the strip starts at its beginning. A deep one: as far as the lower bound lets it.
        Transform content = m.VesselsScrollViewHasBoughtContainer!;
        // The strip is moved away from zero first, so that its return to the start can be told
        // from never having moved.
        content.LocalPosition = new Vector3(-300f, 0f, 0f);
        m.RefreshOwnedVesselStrip(new VesselData(VesselClass.TenchClass, 100f));
        Assert.Equal(Vector3.Zero, content.LocalPosition);
        float w = 2f * MathF.Abs(m.defultAnchorTran!.LocalPosition.X);
        m.RefreshOwnedVesselStrip(new VesselData(VesselClass.EvartsClass, 100f));
        // The bought icon is wanted a quarter of w from the start, but not past this lower bound.
        // With seven icons in front of it, eight children and w at 1000, the target is 250 -
        // 1971.2 = -1721.2 and the bound is 1000 - 2278.4 - 256 = -1534.4, so the larger, -1534.4,
        // wins.
        float lowest = w - (281.6f * content.ChildCount + 25.6f) - 256f;
        Assert.Equal(MathF.Max(0.25f * w - 281.6f * 7, lowest), content.LocalPosition.X, 2);
        Assert.True(content.LocalPosition.X < 0f);
    }

    [Fact]
    public void An_owned_class_opens_its_info_with_the_classes_full_health_and_the_strip_browses()
    {
        MainMenuControl m = Menu(p => p.vesselsPlayerHasBought = [new VesselData(VesselClass.TenchClass, 10f), new VesselData(VesselClass.KiloClass, 100f)]);
        OpenShop(m);
        m.listOfVesselIconForHasbought[0].ShowInfo();
        Assert.True(Shown(m.PopUpVesselInfo) && m.PopupOpen);
        Assert.Equal("Icon_TenchClass", m.VesselSpriteVesselInfo!.SpriteName);
        // Tench has 10 health, yet the bar is full, because the strip stands for the class and not
        // for one vessel.
        Assert.Equal(1f, m.heathBarVesselInfo!.FillAmount);
        Assert.False(Shown(m.perviousButtonInfo));
        Assert.True(Shown(m.nextButtonInfo));
        m.nextInfo();
        Assert.Equal("Icon_KiloClass", m.VesselSpriteVesselInfo.SpriteName);
        Assert.Equal(1, m.lastIndexButtonClicked);
        Assert.True(Shown(m.perviousButtonInfo));
        Assert.False(Shown(m.nextButtonInfo));
    }

    [Fact]
    public void The_popups_close_button_hides_it_as_well_as_the_dark_background()
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(0));
        OpenShop(m);
        // With no oil fields Yasen is locked, so the popup opened here has no buy button and
        // CloseLockedVessel dismisses it.
        m.OpenPopUpAccordingly(BuyButton(m, VesselClass.YasenClass));
        m.CloseLockedVessel();
        Assert.False(Shown(m.PopUpAreYouSureBuyVessel) || m.PopupOpen || Shown(m.blackBG));
    }

    [Fact]
    public void The_back_key_closes_the_shops_popup_first_then_goes_back_to_the_map()
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(1));
        OpenShop(m);
        Assert.Equal(MenuScreen.MapScreen, m.vesselBuyReturnScreen);
        Assert.False(Shown(m.mapGO) || Shown(m.mapAndCloud));
        m.OpenPopUpAccordingly(BuyButton(m, VesselClass.TenchClass));
        // One press undoes one layer: the first takes only the popup and leaves the shop open, the
        // second leaves the shop.
        PressBack();
        Assert.False(Shown(m.PopUpAreYouSureBuyVessel) || m.PopupOpen);
        Assert.True(Shown(m.vesselBuyScreen));
        PressBack();
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI) && Shown(m.mapAndCloud));
        Assert.False(Shown(m.vesselBuyScreen) || Shown(m.BlurrBg));
        // The player's data labels move between screens by a change of parent, so going back must
        // hang them under the map's container.
        Assert.Same(m.playerDataLabesContainerMap, m.playerDataLabesTrans!.Parent);
    }

    [Fact]
    public void A_tap_that_closes_a_popup_does_not_tap_the_buy_button_under_it()
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(1));
        OpenShop(m);
        m.OpenPopUpAccordingly(BuyButton(m, VesselClass.TenchClass));
        // The cancel button lies over another buy button of the strip.
        SceneObject cancel = m.PopUpAreYouSureBuyVessel!.Transform.Find("Cancel")!.SceneObject;
        (float x, float y) = PixelsOf(cancel);
        ClickAt(x, y);
        // PopupOpen would be true again if the same tap had also reached the buy button
        // underneath.
        Assert.False(Shown(m.PopUpAreYouSureBuyVessel) || m.PopupOpen);
        // A tap of its own on a buy button opens its popup.
        VesselCanBuyButtonScript flower = BuyButton(m, VesselClass.FlowerClass);
        (x, y) = PixelsOf(flower.SceneObject);
        ClickAt(x, y);
        Assert.True(Shown(m.PopUpAreYouSureBuyVessel));
        Assert.Equal(flower.index, m.lastIndexButtonClicked);
    }

    [Fact]
    public void The_shops_tutorial_holds_the_buy_strip_until_a_vessel_is_bought()
    {
        MainMenuControl m = Menu(p =>
        {
            // Progress 16 is in the data before the menu starts, so the strip is held and the
            // tutorial text set even before OpenShop.
            p.playerProgress = 16;
            p.dollars = 100000;
            p.vesselsPlayerHasBought = [new VesselData(VesselClass.TenchClass, 100f)];
        });
        Assert.False(m.VesselCanBuyScroll!.Enabled);
        Assert.True(Shown(m.buyVesselTutorial));
        Assert.Equal(MenuTerms.Text(MainMenuControl.TutorialShopBeforeTerm), m.buyVesselTutorialText!.Text);
        OpenShop(m);
        // Oberon is for sale with any number of oil fields, so the set-up above does not have to
        // name one.
        m.OpenPopUpAccordingly(BuyButton(m, VesselClass.OberonClass));
        m.BuyVesselOfClass();
        Assert.True(m.VesselCanBuyScroll.Enabled);
        Assert.Equal(MenuTerms.Text(MainMenuControl.TutorialShopAfterTerm), m.buyVesselTutorialText.Text);
    }

    [Fact]
    public void A_class_with_no_row_reads_as_zeros_and_what_nothing_calls_answers_as_it_should()
    {
        MainMenuControl m = Menu();
        // A class without a row gets an answer of zeros and an empty name instead of null, so its
        // fields can be read without a check.
        VesselParameters none = m.GetVesselParameters(VesselClass.BritannicClass);
        Assert.Equal((0, 0f, 0, ""), (none.buyCost, none.health, none.tierNo, none.name));
        // An empty strip answers 1, and so does a strip whose second button is the first locked
        // one; with no lock the answer is the count, 2 in the last case below.
        Assert.Equal(1, MainMenuControl.IndexOfFirstLockedBuyButton([]));
        var b = new SceneObject("b");
        VesselCanBuyButtonScript open = b.AddComponent<VesselCanBuyButtonScript>(), locked = b.AddComponent<VesselCanBuyButtonScript>();
        locked.isLock = true;
        Assert.Equal(1, MainMenuControl.IndexOfFirstLockedBuyButton([open, locked]));
        Assert.Equal(2, MainMenuControl.IndexOfFirstLockedBuyButton([open, open]));
    }
}
