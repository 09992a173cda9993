using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

// The in-app store: four consumables that grant oil or dollars, and this object as the store's listener.
public sealed partial class PluginManager : IStoreListener
{
    public const string drumsOfOil = "com.quillbrookgames.driftmark.dumsofoil";
    public const string tankerOfOil = "com.quillbrookgames.driftmark.tankerofoil";
    public const string containerOfOil = "com.quillbrookgames.driftmark.containerofoil";
    public const string suitcaseOfMoney = "com.quillbrookgames.driftmark.suitcaseofmoney";

    /// <summary>The four products in the order they are offered and compared.</summary>
    public static readonly IReadOnlyList<string> ProductIds = [drumsOfOil, tankerOfOil, containerOfOil, suitcaseOfMoney];

    /// <summary>What one product grants: oil or dollars, a play-time bonus and its analytics event.</summary>
    public sealed record ProductGrant(string ProductId, int Oil, int Dollars, double PlayTimeBonusSeconds, string EventName);

    public static readonly IReadOnlyList<ProductGrant> ProductGrants =
    [
        new(drumsOfOil, 5_000, 0, 50_000, "DrumsOfOil Product Consumed"),
        new(tankerOfOil, 15_000, 0, 150_000, "TankerOfOil Product Consumed"),
        new(containerOfOil, 50_000, 0, 500_000, "ContainerOfOil Product Consumed"),
        new(suitcaseOfMoney, 0, 50_000, 500_000, "SuitcaseOfMoney Product Consumed"),
    ];

    /// <summary>Given by the store once it is ready.</summary>
    public static IStoreController? storeController;

    /// <summary>Given with the controller: the store features beyond buying.</summary>
    public static IStoreExtensionProvider? storeExtensionProvider;

    public bool purchasingInitialising;

    /// <summary>Purchases granted in memory whose save has not reached the disk yet; the store keeps them until it has.</summary>
    private readonly List<StorePurchase> _grantedUnsaved = new();

    /// <summary>Transactions granted in this run, so a purchase handed over twice is granted once.</summary>
    private readonly HashSet<string> _grantedTransactions = new(StringComparer.Ordinal);

    /// <summary>Granted transactions whose campaign save is on disk, from this run and (through the journal) earlier ones.</summary>
    private readonly HashSet<string> _grantsInSave = new(StringComparer.Ordinal);

    private readonly GrantedPurchases _grantJournal = new();

    /// <summary>After the campaign save was read: the grants it holds are known, the others are forgotten.</summary>
    private void LoadGrantedPurchases(long savedCounter)
    {
        foreach (string tx in _grantJournal.Load(savedCounter))
        {
            _grantedTransactions.Add(tx);
            _grantsInSave.Add(tx);
        }
    }

    public bool IsInitialized() => storeController != null && storeExtensionProvider != null;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        if (PlatformServices.Store is DesktopPurchaseService desktop && desktop.Prices.Count == 0)
            foreach (StorePrice p in ServiceSettings.StorePrices.All.Values) desktop.Prices[p.ProductId] = (p.Price, p.Currency);
        purchasingInitialising = true;
        PlatformServices.Store.Initialize(ProductIds, this);
    }

    public void OnInitialized(IStoreController controller, IStoreExtensionProvider extensions)
    {
        storeController = controller;
        storeExtensionProvider = extensions;
        purchasingInitialising = false;
        Log.Info($"Store ready with {controller.Products.Count} products");
    }

    public void OnInitializeFailed(string reason)
    {
        purchasingInitialising = false;
        Log.Warning("Store could not start: " + reason);
    }

    public void BuyDrumsOfOil() => BuyProductID(drumsOfOil);
    public void BuyTankerOfOil() => BuyProductID(tankerOfOil);
    public void BuyContainerOfOil() => BuyProductID(containerOfOil);
    public void BuySuitcaseOfMoney() => BuyProductID(suitcaseOfMoney);

    /// <summary>The same as <see cref="BuyProductID"/>.</summary>
    public void BuyProdcut(string productId) => BuyProductID(productId);

    /// <summary>
    /// Starts buying a product. Before the store is ready this only starts its initialisation (when none is under
    /// way); the purchase is not remembered, so the player presses again once the store is ready.
    /// </summary>
    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            if (!purchasingInitialising) InitializePurchasing();
            Log.Info($"BuyProductID FAIL. Not initialized: '{productId}' not bought");
            return;
        }
        StoreProduct? product = storeController!.WithId(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info($"BuyProductID FAIL. '{productId}' is not on sale");
            return;
        }
        Log.Info($"Purchasing product '{product.Id}'");
        storeController.InitiatePurchase(product);
    }

    /// <summary>
    /// Grants a completed purchase. It is answered complete only once the campaign save holding the grant is on disk;
    /// until then (or for an id that is none of the four) it stays pending, so the store never consumes a product
    /// the player did not get. Every purchase hides the battle screen's disable-ads buttons.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        PurchaseProcessingResult result = GrantPurchase(purchase);
        BattleScreenLink.manager?.ToggleDisableAdsButtons(false);
        return result;
    }

    private PurchaseProcessingResult GrantPurchase(StorePurchase purchase)
    {
        string id = purchase.Product.Id;
        ProductGrant? grant = ProductGrants.FirstOrDefault(g => string.Equals(g.ProductId, id, StringComparison.Ordinal));
        if (grant == null)
        {
            Log.Error($"ProcessPurchase: unknown product '{id}' ({purchase.TransactionId}); nothing granted, the purchase is left pending");
            return PurchaseProcessingResult.Pending;
        }
        PlayerData? p = GameGlobals.playerData;
        if (p == null)
        {
            Log.Error($"ProcessPurchase: no campaign record to grant '{id}' to; the purchase is left pending");
            return PurchaseProcessingResult.Pending;
        }
        string tx = purchase.TransactionId;
        if (_grantsInSave.Contains(tx))
        {
            // Granted and saved before (the store could not strike it off its list): delivered, not granted again.
            Log.Info($"ProcessPurchase: {tx} ('{id}') was granted and saved before; answered complete again");
            return PurchaseProcessingResult.Complete;
        }
        bool fresh = !_grantedTransactions.Contains(tx);
        if (fresh)
        {
            // Written down first with the counter of the save that will hold it, so a later run knows whether it did.
            long counter = p.saveCounter < long.MaxValue ? p.saveCounter + 1 : long.MaxValue;
            if (!_grantJournal.Record(tx, id, counter))
            {
                Log.Error($"ProcessPurchase: '{id}' ({tx}) could not be written down; nothing granted, the purchase is left pending");
                return PurchaseProcessingResult.Pending;
            }
            _grantedTransactions.Add(tx);
            p.oil = (int)Math.Min(int.MaxValue, (long)p.oil + grant.Oil);
            p.dollars = (int)Math.Min(int.MaxValue, (long)p.dollars + grant.Dollars);
            p.gameTime += grant.PlayTimeBonusSeconds;
            MainMenuLink.control?.UpdateOilAndMoneyLabel();
            ResetLastSavedTime();
            _grantedUnsaved.Add(purchase);
        }
        // Handed over again while its grant is still unsaved, the purchase is saved once more, never granted twice.
        _processing = purchase;
        bool saved;
        try { saved = SaveCampaign(cloud: fresh); }
        finally { _processing = null; }
        if (fresh) LogEvent(grant.EventName);
        if (!saved) Log.Error($"ProcessPurchase: '{id}' granted but not saved; the store keeps it until a save gets through");
        return saved ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
    }

    private StorePurchase? _processing;

    /// <summary>
    /// After a campaign save reached the disk, its folder synced: the purchases it holds are delivered, so the store
    /// may consume them. Never called for a save that may still be lost.
    /// </summary>
    private void ConfirmSavedPurchases()
    {
        if (_grantedUnsaved.Count == 0) return;
        StorePurchase[] done = _grantedUnsaved.ToArray();
        _grantedUnsaved.Clear();
        foreach (StorePurchase purchase in done) _grantsInSave.Add(purchase.TransactionId);
        // The purchase being processed is answered complete by its own call; the store is told of the others.
        foreach (StorePurchase purchase in done)
            if (!ReferenceEquals(purchase, _processing)) storeController?.ConfirmPendingPurchase(purchase);
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Info($"Purchase of '{product.Id}' did not go through: {reason}");

    /// <summary>Sets each label, drums, tanker, container and suitcase, to its product's price and currency code.</summary>
    public void UpdateUICostLabels(UiLabel? drums, UiLabel? tanker, UiLabel? container, UiLabel? suitcase)
    {
        if (!IsInitialized()) return;
        UiLabel?[] labels = [drums, tanker, container, suitcase];
        for (int i = 0; i < labels.Length; i++)
        {
            StoreProduct? product = storeController!.WithId(ProductIds[i]);
            if (labels[i] == null || product == null) continue;
            labels[i]!.Text = product.LocalizedPrice.ToString(CultureInfo.CurrentCulture) + " " + product.IsoCurrencyCode;
        }
    }

    /// <summary>Asks the store to restore earlier purchases where the platform has that; elsewhere logs that it has not.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        DevicePlatform platform = PlatformServices.Device.Platform;
        if (platform is DevicePlatform.IPhone or DevicePlatform.MacOS)
        {
            Log.Info("RestorePurchases started ...");
            IAppleStoreExtensions? apple = storeExtensionProvider!.Apple;
            if (apple == null) Log.Warning("RestorePurchases: the store offers no restore here");
            else apple.RestoreTransactions(_ => { });
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }
}
