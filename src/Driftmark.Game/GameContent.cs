using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Environment;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game;

/// <summary>
/// All the game's content kinds and the checks that span them. Each kind checks its own records as it loads; the
/// checks here catch what no single file can show, such as a vessel class with no file.
/// </summary>
public static class GameContent
{
    /// <summary>Every vessel class the game knows (all but None) has a class record.</summary>
    public static readonly ContentCheck EveryClassHasARecord = new("every vessel class has a record", () => MissingClasses(VesselClassCatalog.All));

    /// <summary>Every kind of content the game reads.</summary>
    public static IReadOnlyList<IContentKind> Kinds { get; } =
    [
        Menu.ShopTerms.Catalog,
        VesselClassCatalog.Catalog, GameSprites.Table, WeaponContent.Weapons, WeaponContent.Effects, WeaponContent.CameraSystems,
        WeaponContent.HudMarkers, CameraRigCatalog.Catalog, MapScreenCatalog.Catalog, LevelCatalog.Catalog, StartupTerms.Catalog,
        ServiceSettings.StorePrices, ServiceSettings.Links, BattleTerms.Catalog, BattleSettings.Links, BattleSettings.GameServiceIds,
        WaterContent.Catalog, Menu.MenuTerms.Catalog, StoryLevels.Terms, .. Menu.Campaign.CampaignContent.Kinds,
        Multiplayer.MultiplayerContent.Ranks, Multiplayer.MultiplayerContent.Tiers,
    ];

    public static IReadOnlyList<ContentCheck> Checks { get; } =
    [
        Menu.ShopScales.EveryOwnableClassHasARow, Menu.ShopTerms.EveryNamedTermIsThere, Menu.MenuSceneBuilder.FleetSlotsHoldEveryMission,
        EveryClassHasARecord, GameSprites.SilhouettesNameClasses, GameSprites.AreaPicturesNameAreas, .. WeaponContent.Checks(), .. LevelCatalog.Checks(), BattleSettings.EverySettingIsThere,
        WaterContent.ExplosionSoundsOnBothSides, .. StoryLevels.Checks(), .. Menu.Campaign.CampaignContent.Checks(),
        Multiplayer.MultiplayerContent.RanksClimb, Multiplayer.MultiplayerContent.TiersAreComplete,
    ];

    /// <summary>The problems each kind found in its files, then what every check reports; empty when all content is sound.</summary>
    public static List<string> Problems()
    {
        var problems = new List<string>();
        foreach (IContentKind kind in Kinds) problems.AddRange(kind.Problems);
        foreach (ContentCheck check in Checks)
            problems.AddRange(check.Run().Select(p => $"{check.Name}: {p}"));
        return problems;
    }

    public static IEnumerable<string> MissingClasses(IReadOnlyDictionary<VesselClass, VesselClassInfo> records) =>
        Enum.GetValues<VesselClass>().Where(c => c != VesselClass.None && !records.ContainsKey(c))
            .Select(c => $"{c} has no file {VesselClassCatalog.Folder}/{c}.json");
}
