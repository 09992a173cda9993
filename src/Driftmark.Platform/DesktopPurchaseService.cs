using System.Globalization;
using System.Text.Json;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The desktop's store. Every product is listed at the price the game sets for it; a purchase opens a sheet in the
/// window whose Buy and Cancel answer through the same listener calls a real store makes. A paid purchase goes into
/// "store-pending.json" of the data folder before the game is handed it, and leaves the list once the game answers it
/// complete or confirms it; whatever is still listed is handed over again at the next start. A listed purchase of a
/// product this store does not sell is dropped (never consumed) and logged once. What the store does goes to "store.log".
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService
{
    /// <summary>Price and currency the desktop store lists, by product id; unlisted products cost 0.99 USD.</summary>
    public Dictionary<string, (decimal Price, string Currency)> Prices { get; } = new(StringComparer.Ordinal);

    private Controller? _controller;

    public static string PendingFile => Path.Combine(DesktopFiles.Folder, "store-pending.json");

    /// <summary>The purchase sheet now open, if any.</summary>
    public DesktopOverlay? OpenSheet => _controller?.Sheet is { IsOpen: true } s ? s : null;

    public void Initialize(IReadOnlyList<string> consumableIds, IStoreListener listener)
    {
        var products = consumableIds
            .Select(id => Prices.TryGetValue(id, out var p) ? new StoreProduct(id, p.Price, p.Currency, true) : new StoreProduct(id, 0.99m, "USD", true))
            .ToArray();
        DesktopFiles.AppendLine("store.log", "store ready: " + string.Join(", ",
            products.Select(p => $"{p.Id} {p.LocalizedPrice.ToString(CultureInfo.InvariantCulture)} {p.IsoCurrencyCode}")));
        _controller = new Controller(products, listener);
        listener.OnInitialized(_controller, new NoExtensions());
        _controller.DeliverPending();
    }

    /// <summary>Answers the open sheet as the player would: buy or cancel. False when no sheet is open.</summary>
    public bool AnswerOpenSheet(bool buy)
    {
        if (_controller?.Sheet is not { IsOpen: true }) return false;
        _controller.Answer(buy);
        return true;
    }

    private sealed class NoExtensions : IStoreExtensionProvider
    {
        public IAppleStoreExtensions? Apple => null;
    }

    private sealed record PendingPurchase(string TransactionId, string ProductId);

    private sealed class Controller(IReadOnlyList<StoreProduct> products, IStoreListener listener) : IStoreController
    {
        private StoreProduct? _buying;

        public IReadOnlyList<StoreProduct> Products { get; } = products;
        public DesktopOverlay? Sheet { get; private set; }

        public StoreProduct? WithId(string id) => Products.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.Ordinal));

        public void InitiatePurchase(StoreProduct product)
        {
            if (Sheet is { IsOpen: true })
            {
                listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
                return;
            }
            _buying = product;
            string price = $"{product.LocalizedPrice.ToString(CultureInfo.CurrentCulture)} {product.IsoCurrencyCode}";
            Sheet = DesktopOverlay.Open("Store sheet", "Confirm your purchase", $"{product.Id}\n{price}",
                ("Buy", () => Answer(true)), ("Cancel", () => Answer(false)));
            DesktopFiles.AppendLine("store.log", $"purchase sheet opened for {product.Id}");
        }

        public void Answer(bool buy)
        {
            StoreProduct? product = _buying;
            _buying = null;
            Sheet?.Close();
            Sheet = null;
            if (product == null) return;
            if (!buy)
            {
                DesktopFiles.AppendLine("store.log", $"purchase of {product.Id} cancelled");
                listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                return;
            }
            var purchase = new StorePurchase(product, "desktop-" + Guid.NewGuid().ToString("N"));
            DesktopFiles.AppendLine("store.log", $"purchase of {product.Id} paid as {purchase.TransactionId}");
            // Paid is paid: the purchase is on the list before the game hears of it, so a cut in between loses nothing.
            AddPending(purchase);
            Deliver(purchase);
        }

        private void Deliver(StorePurchase purchase)
        {
            PurchaseProcessingResult result = listener.ProcessPurchase(purchase);
            if (result == PurchaseProcessingResult.Complete)
            {
                RemovePending(purchase.TransactionId);
                DesktopFiles.AppendLine("store.log", $"{purchase.TransactionId} ({purchase.Product.Id}) consumed");
            }
            else
            {
                DesktopFiles.AppendLine("store.log", $"{purchase.TransactionId} ({purchase.Product.Id}) left pending");
            }
        }

        public void ConfirmPendingPurchase(StorePurchase purchase)
        {
            RemovePending(purchase.TransactionId);
            DesktopFiles.AppendLine("store.log", $"{purchase.TransactionId} ({purchase.Product.Id}) confirmed and consumed");
        }

        /// <summary>
        /// Hands over again the purchases left pending in an earlier run. One of a product this store does not sell
        /// could never be delivered: it leaves the list unconsumed, with one line to say so, instead of coming back at
        /// every start.
        /// </summary>
        public void DeliverPending()
        {
            List<PendingPurchase> pending = ReadPending();
            List<PendingPurchase> sold = pending.Where(p => WithId(p.ProductId) != null).ToList();
            List<PendingPurchase> unsold = pending.Where(p => WithId(p.ProductId) == null).ToList();
            foreach (PendingPurchase p in unsold)
            {
                Log.Warning($"Desktop store: pending purchase {p.TransactionId} is of '{p.ProductId}', which this store does not sell; dropped unconsumed");
                DesktopFiles.AppendLine("store.log", $"{p.TransactionId} ({p.ProductId}) dropped unconsumed: not a product of this store");
            }
            if (unsold.Count > 0) WritePending(sold);
            foreach (PendingPurchase p in sold)
                Deliver(new StorePurchase(WithId(p.ProductId)!, p.TransactionId));
        }

        private static List<PendingPurchase> ReadPending()
        {
            IFileSystem fs = FileSystem.Current;
            try
            {
                if (!fs.FileExists(PendingFile)) return new List<PendingPurchase>();
                return JsonSerializer.Deserialize<List<PendingPurchase>>(fs.ReadAllBytes(PendingFile)) ?? new List<PendingPurchase>();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning($"Desktop store: the pending purchases could not be read ({ex.Message})");
                return new List<PendingPurchase>();
            }
        }

        private static void WritePending(List<PendingPurchase> list)
        {
            try
            {
                DurableFile.Replace(PendingFile, JsonSerializer.SerializeToUtf8Bytes(list), PendingFile + ".new");
            }
            catch (Exception ex) when (DurableFile.IsFileFailure(ex))
            {
                Log.Warning($"Desktop store: the pending purchases could not be written ({ex.Message})");
            }
        }

        private static void AddPending(StorePurchase purchase)
        {
            List<PendingPurchase> list = ReadPending();
            if (list.Any(p => p.TransactionId == purchase.TransactionId)) return;
            list.Add(new PendingPurchase(purchase.TransactionId, purchase.Product.Id));
            WritePending(list);
        }

        private static void RemovePending(string transactionId)
        {
            List<PendingPurchase> list = ReadPending();
            if (list.RemoveAll(p => p.TransactionId == transactionId) > 0) WritePending(list);
        }
    }
}
