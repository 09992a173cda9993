using System.Globalization;

namespace Driftmark.Platform;

/// <summary>The desktop's store: every product listed at a fixed price, written to "store.log" when it opens.</summary>
public sealed class DesktopPurchaseService : IPurchaseService
{
    /// <summary>Prices the desktop store lists, in dollars, by product id; unlisted products cost 0.99.</summary>
    public Dictionary<string, decimal> Prices { get; } = new(StringComparer.Ordinal);

    public void Initialize(IReadOnlyList<string> consumableIds, Action<IStoreController> onInitialized, Action<string> onInitializeFailed)
    {
        var products = consumableIds
            .Select(id => new StoreProduct(id, Prices.TryGetValue(id, out decimal p) ? p : 0.99m, "USD", true))
            .ToArray();
        DesktopFiles.AppendLine("store.log", "store ready: " + string.Join(", ",
            products.Select(p => $"{p.Id} {p.LocalizedPrice.ToString(CultureInfo.InvariantCulture)} {p.IsoCurrencyCode}")));
        onInitialized(new Controller(products));
    }

    private sealed class Controller(IReadOnlyList<StoreProduct> products) : IStoreController
    {
        public IReadOnlyList<StoreProduct> Products { get; } = products;
    }
}
