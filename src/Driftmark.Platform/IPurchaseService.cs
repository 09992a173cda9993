namespace Driftmark.Platform;

/// <summary>A consumable product as the store lists it.</summary>
public sealed record StoreProduct(string Id, decimal LocalizedPrice, string IsoCurrencyCode, bool AvailableToPurchase);

/// <summary>What the store hands over once it is ready.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }
}

/// <summary>The in-app purchase service.</summary>
public interface IPurchaseService
{
    /// <summary>Starts the store with the given consumables; one of the two callbacks follows, now or later.</summary>
    void Initialize(IReadOnlyList<string> consumableIds, Action<IStoreController> onInitialized, Action<string> onInitializeFailed);
}
