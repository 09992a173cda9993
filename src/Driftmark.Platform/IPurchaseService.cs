namespace Driftmark.Platform;

/// <summary>A consumable product as the store lists it.</summary>
public sealed record StoreProduct(string Id, decimal LocalizedPrice, string IsoCurrencyCode, bool AvailableToPurchase);

/// <summary>One completed purchase handed to the game: the product and the store's transaction.</summary>
public sealed record StorePurchase(StoreProduct Product, string TransactionId);

/// <summary>What the game tells the store about a purchase it was handed.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Delivered: the store consumes the product.</summary>
    Complete,

    /// <summary>Not delivered yet: the store keeps the purchase and hands it over again until it is confirmed.</summary>
    Pending,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the store hands over once it is ready: its products, and purchases started on them.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The listed product with this id (compared ordinally), or null.</summary>
    StoreProduct? WithId(string id);

    /// <summary>Starts buying a product; the listener hears how it ended.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Consumes a purchase that was answered pending, once the game has delivered it.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);
}

/// <summary>Restoring earlier purchases, on the platforms whose store offers it.</summary>
public interface IAppleStoreExtensions
{
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>Store features beyond buying; each is null where the platform has none.</summary>
public interface IStoreExtensionProvider
{
    IAppleStoreExtensions? Apple { get; }
}

/// <summary>The game's side of the store: told when the store is ready and when a purchase ends.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensionProvider extensions);
    void OnInitializeFailed(string reason);

    /// <summary>Called once per completed purchase (again for one left pending); the answer says whether it was delivered.</summary>
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The in-app purchase service.</summary>
public interface IPurchaseService
{
    /// <summary>Starts the store with the given consumables; the listener is told, now or later, whether it is ready.</summary>
    void Initialize(IReadOnlyList<string> consumableIds, IStoreListener listener);
}
