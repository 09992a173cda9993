/*
 * Tests buying through PluginManager, first against a fake store whose start and deliveries the
 * test controls, then against the desktop store with its sheet, pending file and log. A purchase
 * goes from a Buy call to the store and comes back as a delivery, which adds currency to
 * GameGlobals.playerData, saves the record and answers Complete, or Pending when the product is
 * unknown or the save failed. The store has to be installed in PlatformServices before
 * StartServices, which begins initialising it. Several tests read the save file back, because a
 * grant counts as delivered only once it is on disk.
 */
using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Services;

public class StoreTests : ServicesTest
{
    private readonly FakeStore _store = new();
    private readonly FakeBattleScreen _battle = new();

    public StoreTests()
    {
        // Runs after the base constructor and before the test body, so StartServices finds this
        // store.
        PlatformServices.Store = _store;
        BattleScreenLink.manager = _battle;
    }

    /// <summary>
    /// StartServices begins the initialising and the fake ends it only when told. Tests that need
    /// the time in between call StartServices themselves.
    /// </summary>
    private PluginManager ReadyStore()
    {
        PluginManager pm = StartServices();
        _store.FinishInitialising();
        return pm;
    }

    /// <summary>
    /// The bonus is ten times the amount granted, for oil and dollars alike: 5,000 oil adds 50,000
    /// to the game time.
    /// </summary>
    [Theory]
    [InlineData("com.quillbrookgames.driftmark.dumsofoil", 5_000, 0, 50_000.0, "DrumsOfOil Product Consumed")]
    [InlineData("com.quillbrookgames.driftmark.tankerofoil", 15_000, 0, 150_000.0, "TankerOfOil Product Consumed")]
    [InlineData("com.quillbrookgames.driftmark.containerofoil", 50_000, 0, 500_000.0, "ContainerOfOil Product Consumed")]
    [InlineData("com.quillbrookgames.driftmark.suitcaseofmoney", 0, 50_000, 500_000.0, "SuitcaseOfMoney Product Consumed")]
    public void Each_product_grants_one_currency_and_its_bonus_saves_and_sends_one_event(string id, int oil, int dollars, double bonus, string eventName)
    {
        ReadyStore();
        PlayerData p = GameGlobals.playerData!;
        p.oil = 100;
        p.dollars = 200;
        double time = p.gameTime;
        long saves = p.saveCounter;
        var menu = new FakeMenu();
        // Installed after the services have started, so the label refreshes counted are those from
        // here on.
        MainMenuLink.control = menu;

        Assert.Equal(PurchaseProcessingResult.Complete, _store.Deliver(id));

        Assert.Equal((100 + oil, 200 + dollars), (p.oil, p.dollars));
        Assert.Equal(time + bonus, p.gameTime, 6);
        Assert.Equal(saves + 1, p.saveCounter);
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile)), out PlayerData? saved, out _));
        Assert.Equal(p.oil + p.dollars, saved!.oil + saved.dollars); // the grant is on disk before the answer
        Assert.Equal([(eventName, (IReadOnlyDictionary<string, string>?)null)], Analytics.Events);
        Assert.Equal([false], _battle.Toggles);
        Assert.Equal(1, menu.Labels);
    }

    [Fact]
    public void An_unknown_product_is_left_pending_and_grants_nothing()
    {
        ReadyStore();
        PlayerData p = GameGlobals.playerData!;
        long saves = p.saveCounter;
        // The id the constant's name suggests is not the one sold: it is refused, not consumed.
        Assert.Equal(PurchaseProcessingResult.Pending, _store.Deliver("com.quillbrookgames.driftmark.drumsofoil"));
        // The save counter stands still as well: a refused product changes nothing that would need
        // writing.
        Assert.Equal((0, 0, saves), (p.oil, p.dollars, p.saveCounter));
        Assert.Empty(Analytics.Events);
        Assert.Equal([false], _battle.Toggles); // every purchase hides the disable-ads buttons
        Assert.True(Log.Contains("unknown product 'com.quillbrookgames.driftmark.drumsofoil'"));
    }

    [Fact]
    public void A_press_before_the_store_is_ready_starts_it_and_buys_nothing_a_press_after_buys()
    {
        PluginManager pm = StartServices();
        Assert.Equal(1, _store.Initialisations); // started before the first frame
        Assert.True(pm.purchasingInitialising);

        pm.BuyTankerOfOil();
        Assert.Equal(1, _store.Initialisations); // one is under way
        _store.FailInitialising("no network");
        Assert.False(pm.purchasingInitialising);
        // After a failed start the press itself begins a new one, so the player needs no restart
        // to reach the store.
        pm.BuyTankerOfOil();
        Assert.Equal(2, _store.Initialisations);
        Assert.Empty(_store.Started);

        _store.FinishInitialising();
        Assert.True(pm.IsInitialized());
        pm.BuyTankerOfOil();
        pm.BuyProdcut(PluginManager.suitcaseOfMoney);
        pm.BuyProductID("not.a.product");
        // The three presses made before the store was ready are not queued, so only the later two
        // show up, and the unknown id never reaches the store.
        Assert.Equal([PluginManager.tankerOfOil, PluginManager.suitcaseOfMoney], _store.Started.Select(s => s.Id));
    }

    [Fact]
    public void A_purchase_whose_save_fails_stays_pending_until_a_save_gets_through()
    {
        PluginManager pm = ReadyStore();
        // A folder where the new file would go makes every campaign save fail.
        string blocker = PathOf(SaveFiles.PlayerDataFile) + SaveFiles.TempSuffix;
        Directory.CreateDirectory(blocker);
        Assert.Equal(PurchaseProcessingResult.Pending, _store.Deliver(PluginManager.containerOfOil, "t-1"));
        Assert.Equal(50_000, GameGlobals.playerData!.oil); // granted in the game...
        Assert.Empty(_store.Confirmed); // ...but not yet delivered as far as the store knows

        // Handed over again before any save worked: not granted twice.
        Assert.Equal(PurchaseProcessingResult.Pending, _store.Deliver(PluginManager.containerOfOil, "t-1"));
        Assert.Equal(50_000, GameGlobals.playerData.oil);

        Directory.Delete(blocker);
        // A save that gets through also confirms the waiting transaction, so the store hears of it
        // only once the grant is on disk.
        pm.SavePlayerDataLocalOnly();
        Assert.Equal(["t-1"], _store.Confirmed.Select(c => c.TransactionId));
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile)), out PlayerData? saved, out _));
        Assert.Equal(50_000, saved!.oil);
    }

    [Fact]
    public void Cost_labels_show_each_price_in_the_device_s_number_format_and_its_currency()
    {
        PluginManager pm = ReadyStore();
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so a label that ignored the device's
            // culture would read 1.5 instead of 1,5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            UiLabel[] labels = Enumerable.Range(0, 4).Select(i => new SceneObject("l" + i).AddComponent<UiLabel>()).ToArray();
            pm.UpdateUICostLabels(labels[0], labels[1], labels[2], labels[3]);
            Assert.All(labels, l => Assert.Equal("1,5 EUR", l.Text));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(DevicePlatform.Desktop, "RestorePurchases FAIL. Not supported on this platform. Current = Desktop")]
    [InlineData(DevicePlatform.Android, "RestorePurchases FAIL. Not supported on this platform. Current = Android")]
    [InlineData(DevicePlatform.IPhone, "RestorePurchases started")]
    public void Restoring_purchases_is_asked_of_the_store_only_where_it_offers_it(DevicePlatform platform, string logged)
    {
        PluginManager pm = StartServices();
        pm.RestorePurchases();
        Assert.True(Log.Contains("RestorePurchases FAIL. Not initialized."));
        _store.FinishInitialising();
        // The device is swapped after the services have started, so the platform has to be looked
        // up when RestorePurchases is called.
        PlatformServices.Device = new Driftmark.Tests.Game.Environment.FakeDevice(platform, "GPU", 1, 1);
        pm.RestorePurchases();
        Assert.True(Log.Contains(logged));
    }
}

/// <summary>
/// Runs the desktop store itself, which keeps its pending purchases and its log in files. Each test
/// installs it before StartServices, and a new service object after NewRun knows only what those
/// files hold.
/// </summary>
public class DesktopStoreTests : ServicesTest
{
    [Fact]
    public void The_desktop_store_lists_the_content_prices_and_answers_through_its_sheet()
    {
        var store = new DesktopPurchaseService();
        PlatformServices.Store = store;
        PluginManager pm = StartServices();
        // The controller is there as soon as StartServices returns, with no separate finishing
        // call as the fake store needs.
        Assert.Equal(2.99m, PluginManager.storeController!.WithId(PluginManager.tankerOfOil)!.LocalizedPrice);

        pm.BuyTankerOfOil();
        Assert.NotNull(store.OpenSheet);
        Assert.NotNull(store.OpenSheet!.Button("Buy"));
        // Cancelling closes the sheet and grants nothing, and the next press has to open a new
        // sheet.
        store.OpenSheet.Button("Cancel")!.Click();
        Assert.Null(store.OpenSheet);
        Assert.Equal(0, GameGlobals.playerData!.oil);

        pm.BuyTankerOfOil();
        store.OpenSheet!.Button("Buy")!.Click();
        Assert.Equal(15_000, GameGlobals.playerData.oil);
        string log = File.ReadAllText(Path.Combine(DataDir, "platform", "store.log"));
        Assert.Contains("cancelled", log);
        Assert.Contains("consumed", log);
    }

    [Fact]
    public void A_purchase_left_pending_is_handed_over_again_at_the_next_start()
    {
        var store = new DesktopPurchaseService();
        PlatformServices.Store = store;
        PluginManager pm = StartServices();
        // The folder blocks the temporary save file. It is made after the start, so it is the
        // purchase's save that fails.
        Directory.CreateDirectory(PathOf(SaveFiles.PlayerDataFile) + SaveFiles.TempSuffix);
        pm.BuyContainerOfOil();
        Assert.True(store.AnswerOpenSheet(buy: true));
        Assert.Contains(PluginManager.containerOfOil, File.ReadAllText(DesktopPurchaseService.PendingFile));

        // The game stopped before any save got through; the next start is handed the purchase again.
        Directory.Delete(PathOf(SaveFiles.PlayerDataFile) + SaveFiles.TempSuffix);
        NewRun();
        PlatformServices.Store = new DesktopPurchaseService();
        StartServices();
        // The result is 50,000 and not 100,000, because the first grant was only in memory and
        // went with the first run.
        Assert.Equal(50_000, GameGlobals.playerData!.oil);
        Assert.DoesNotContain(PluginManager.containerOfOil, File.ReadAllText(DesktopPurchaseService.PendingFile));
    }

    [Fact]
    public void A_pending_purchase_of_a_product_the_store_does_not_sell_is_dropped_once_and_never_handed_over()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DesktopPurchaseService.PendingFile)!);
        // The product that is not sold comes first, so the test also shows that dropping it does
        // not stop the entry behind it from being delivered.
        File.WriteAllText(DesktopPurchaseService.PendingFile,
            "[{\"TransactionId\":\"desktop-gone\",\"ProductId\":\"com.quillbrookgames.driftmark.drumsofoil\"}," +
            "{\"TransactionId\":\"desktop-kept\",\"ProductId\":\"com.quillbrookgames.driftmark.tankerofoil\"}]");
        PlatformServices.Store = new DesktopPurchaseService();
        StartServices();
        Assert.Equal(15_000, GameGlobals.playerData!.oil); // the product on sale is delivered
        Assert.Single(Log.RecentLines, l => l.Contains("desktop-gone", StringComparison.Ordinal) && l.Contains("dropped unconsumed", StringComparison.Ordinal));
        Assert.DoesNotContain("desktop-gone", File.ReadAllText(DesktopPurchaseService.PendingFile));

        NewRun();
        // Lines from the first start would satisfy the search below, so they are cleared before
        // the second.
        Log.ClearRecent();
        PlatformServices.Store = new DesktopPurchaseService();
        StartServices();
        Assert.False(Log.Contains("desktop-gone"));
        // A second hand-over of the kept purchase would make this 30,000.
        Assert.Equal(15_000, GameGlobals.playerData!.oil);
    }
}
