using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>The price and currency a store lists a product at, where the game sets them (the desktop store).</summary>
public sealed record StorePrice(string ProductId, decimal Price, string Currency);

/// <summary>A web address the game opens (the privacy policy, the terms).</summary>
public sealed record ServiceLink(string Name, string Url);

/// <summary>The services' settings kept as content: the store's prices and the addresses the consent screen opens.</summary>
public static class ServiceSettings
{
    public const string PrivacyPolicy = "privacyPolicy";
    public const string TermsAndConditions = "termsAndConditions";

    public static readonly ContentCatalog<string, StorePrice> StorePrices = new("store price", "services/store-prices.json",
        ContentLayout.Table, p => p.ProductId,
        [
            new ContentRule<StorePrice>("one of the game's products", p =>
                PluginManager.ProductIds.Contains(p.ProductId, StringComparer.Ordinal) ? [] : [$"'{p.ProductId}' is not one of the game's products"]),
            new ContentRule<StorePrice>("a price above nothing", p => p.Price > 0m ? [] : [$"{p.ProductId}: price {p.Price} is not above 0"]),
            new ContentRule<StorePrice>("an ISO currency code", p =>
                p.Currency is { Length: 3 } c && c.All(char.IsAsciiLetterUpper) ? [] : [$"{p.ProductId}: '{p.Currency}' is not a three-letter currency code"]),
        ]);

    public static readonly ContentCatalog<string, ServiceLink> Links = new("service link", "services/links.json",
        ContentLayout.Table, l => l.Name,
        [
            new ContentRule<ServiceLink>("an https address", l =>
                SystemUrlOpener.IsOpenable(l.Url, out Uri? u) && u!.Scheme == Uri.UriSchemeHttps ? [] : [$"{l.Name}: '{l.Url}' is not an https address"]),
        ]);

    /// <summary>The address of a link, or null (logged once) when the content has none.</summary>
    public static string? Url(string name) => Links.Get(name)?.Url;
}
