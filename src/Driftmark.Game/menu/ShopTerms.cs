using Driftmark.Engine;
using Driftmark.Game.Services;

namespace Driftmark.Game.Menu;

/// <summary>
/// The texts of the fleet, shop, exchange and purchase screens and their popups, the fleet's tier advice, the shop's
/// tutorial steps and the briefing's mission terms, read from content into the localisation.
/// </summary>
public static class ShopTerms
{
    public const string File = "terms/shop.json";

    /// <summary>The terms the screens look up by a key of their own; the others keep the keys the campaign's records name.</summary>
    public static readonly IReadOnlyList<string> KeysTheGameNames =
    [
        "TIER2_VESSEL_REC", "TIER3_VESSEL_REC", "TUTORIAL/_TUT_L15_2", MainMenuControl.TutorialShopBeforeTerm, MainMenuControl.TutorialShopAfterTerm,
        "MB/_HEADING_CONQUERSTRATLOC", "MB/_DESC_CONQUERSTRATLOC", "MB/_HEADING_DEFENDSTRATLOC", "MB/_DESC_DEFENDSTRATLOC",
        "MB/_HEADING_CONQUEROILWELL", "MB/_DESC_CONQUEROILWELL", "MB/_HEADING_DEFENDOILWELL", "MB/_DESC_DEFENDOILWELL",
        "MB/_HEADING_CONVOYAMBUSH", "MB/_DESC_CONVOYAMBUSH", "MB/_HEADING_CONVOYESCORT", "MB/_DESC_CONVOYESCORT",
        "MB/_HEADING_TREASUREHUNT", "MB/_DESC_TREASUREHUNT", "MB/_HEADING_BREAKOUT", "MB/_DESC_BREAKOUT",
    ];

    public static readonly ContentCatalog<string, TermRecord> Catalog = new("shop term", File, ContentLayout.Table, t => t.Key,
        [
            new ContentRule<TermRecord>("a known key", t =>
                t.Key?.StartsWith("Menu_", StringComparison.Ordinal) == true || KeysTheGameNames.Contains(t.Key ?? "")
                    ? [] : [$"'{t.Key}' is neither a Menu_ caption nor a term the game names"]),
            new ContentRule<TermRecord>("an English text", t => string.IsNullOrWhiteSpace(t.English) ? [$"{t.Key} has no English text"] : []),
        ]);

    /// <summary>Every term the game names has its text.</summary>
    public static readonly ContentCheck EveryNamedTermIsThere = new("every shop and briefing term the game names has a text", () =>
        KeysTheGameNames.Where(k => !Catalog.All.ContainsKey(k)).Select(k => $"{k} has no text in {File}"));

    /// <summary>Puts the terms into the localisation (again only when the localisation was emptied since).</summary>
    public static void Load()
    {
        if (Localization.TryGet("Menu_ShopShipyard", out _)) return;
        foreach (TermRecord t in Catalog.All.Values) Localization.SetTerm("English", t.Key, t.English);
    }
}
