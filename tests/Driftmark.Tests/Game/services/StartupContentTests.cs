/*
 * Checks the shipped start-up texts, store prices and web links as content, without stepping a
 * frame or loading a scene. The first two tests read the loaded catalogs and require an empty
 * problem list before they look at single entries. The two theories hand one bad JSON record at a
 * time to the same catalogs' TryParse, which must refuse it.
 */
using Driftmark.Engine;
using Driftmark.Game.Services;

namespace Driftmark.Tests.Game.Services;

public class StartupContentTests : GameTest
{
    [Fact]
    public void The_start_up_terms_load_with_no_problems_and_hold_every_text_the_screens_name()
    {
        Assert.Empty(StartupTerms.Catalog.Problems);
        string[] used =
        [
            "Splash_Tagline", "GDPR_Title", "GDPR_Text", "GDPR_Ok", "GDPR_PrivacyPolicy", "GDPR_Terms", "GDPR_Loading",
            "Loading_TipHeader", "Loading_MissingScene", "Loading_MissingSceneHint", "Loading_CombatTest", "Loading_Quit",
        ];
        // The key doubles as the assertion message, so a failure names the missing text.
        Assert.All(used, k => Assert.True(StartupTerms.Catalog.TryGet(k, out _), k));
        Assert.Contains("{0}", StartupTerms.Catalog.Get("Loading_MissingScene")!.English);
        Assert.True(StartupTerms.TipKeys.Length >= 8, $"{StartupTerms.TipKeys.Length} tips");

        StartupTerms.Load();
        // A text equal to its own key fails, which catches a lookup that only echoes the key back.
        Assert.All(StartupTerms.TipKeys, k => Assert.NotEqual(k, Localization.Get(k)));
    }

    [Fact]
    public void Every_product_has_a_price_and_every_link_is_https()
    {
        Assert.Empty(ServiceSettings.StorePrices.Problems);
        // Both sides are sorted, so order is free, but a product without a price or a price
        // without a product fails.
        Assert.Equal(PluginManager.ProductIds.Order(), ServiceSettings.StorePrices.All.Keys.Order());
        Assert.Empty(ServiceSettings.Links.Problems);
        Assert.StartsWith("https://", ServiceSettings.Url(ServiceSettings.PrivacyPolicy));
        Assert.StartsWith("https://", ServiceSettings.Url(ServiceSettings.TermsAndConditions));
    }

    [Theory]
    [InlineData("{ \"productId\": \"com.quillbrookgames.driftmark.drumsofoil\", \"price\": 1, \"currency\": \"USD\" }", "not one of the game's products")]
    [InlineData("{ \"productId\": \"com.quillbrookgames.driftmark.dumsofoil\", \"price\": 0, \"currency\": \"USD\" }", "is not above 0")]
    [InlineData("{ \"productId\": \"com.quillbrookgames.driftmark.dumsofoil\", \"price\": 1, \"currency\": \"usd\" }", "three-letter currency code")]
    public void A_bad_price_is_refused_with_its_reason(string json, string reason)
    {
        Assert.False(ServiceSettings.StorePrices.TryParse(json, out _, out List<string> problems));
        Assert.Contains(problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last row has the right scheme and no host, so testing the prefix alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("http://www.example.com/terms")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://")]
    public void A_link_that_is_not_an_https_address_is_refused(string url) =>
        Assert.False(ServiceSettings.Links.TryParse($"{{ \"name\": \"terms\", \"url\": \"{url}\" }}", out _, out _));
}
