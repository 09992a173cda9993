using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Game.Multiplayer;

/// <summary>One multiplayer rank: its place in the order, its name and the experience at which it ends.</summary>
public sealed record MultiplayerRank(int Rank, string Name, int Xp);

/// <summary>The vessels one tier offers in online battles: its submarines and its ships.</summary>
public sealed record MultiplayerTier(int Tier, VesselClass[] Submarines, VesselClass[] Ships)
{
    /// <summary>Everything the tier offers, as the selection screen's first strip shows it: the submarines, then the ships.</summary>
    public VesselClass[] All => [.. Submarines, .. Ships];
}

/// <summary>
/// The content of the online battles: the ranks of the experience bar and each tier's vessels, with the rules that
/// keep them sound (thresholds that climb, each tier holding its default pair, every class offered with a fee).
/// </summary>
public static class MultiplayerContent
{
    public const int TierCount = 3;

    public static readonly ContentCatalog<int, MultiplayerRank> Ranks = new("multiplayer rank", "multiplayer/ranks.json", ContentLayout.Table, r => r.Rank,
    [
        new ContentRule<MultiplayerRank>("a name", r => string.IsNullOrWhiteSpace(r.Name) ? [$"rank {r.Rank} has no name"] : []),
        new ContentRule<MultiplayerRank>("an end above 0", r => r.Xp > 0 ? [] : [$"rank {r.Rank} ends at {r.Xp}, which is no experience to earn"]),
    ]);

    public static readonly ContentCatalog<int, MultiplayerTier> Tiers = new("multiplayer tier", "multiplayer/tiers.json", ContentLayout.Table, t => t.Tier,
    [
        new ContentRule<MultiplayerTier>("tier 1 to 3", t => t.Tier is >= 1 and <= TierCount ? [] : [$"tier {t.Tier} is not 1, 2 or 3"]),
        new ContentRule<MultiplayerTier>("submarines only", t => t.Submarines.Where(c => !MainMenuControl.IsSubmarineClass(c)).Select(c => $"tier {t.Tier}: {c} is no submarine")),
        new ContentRule<MultiplayerTier>("ships only", t => t.Ships.Where(MainMenuControl.IsSubmarineClass).Concat(t.Ships.Where(c => c == VesselClass.None))
            .Select(c => $"tier {t.Tier}: {c} is no ship")),
        new ContentRule<MultiplayerTier>("each class once", t => t.All.GroupBy(c => c).Where(g => g.Count() > 1).Select(g => $"tier {t.Tier}: {g.Key} is offered twice")),
    ]);

    /// <summary>The experience thresholds in rank order.</summary>
    public static int[] ProgressionXps() => Ranks.All.Values.OrderBy(r => r.Rank).Select(r => r.Xp).ToArray();

    /// <summary>The rank names, one per threshold.</summary>
    public static string[] ProgressionRanks() => Ranks.All.Values.OrderBy(r => r.Rank).Select(r => r.Name).ToArray();

    /// <summary>A tier's vessels; an empty tier when the content has none.</summary>
    public static MultiplayerTier Tier(int tier) => Tiers.TryGet(tier, out MultiplayerTier? t) && t != null ? t : new MultiplayerTier(tier, [], []);

    /// <summary>The ranks follow one another from 0, and each ends strictly above the one before (a bar's rank never has no length).</summary>
    public static readonly ContentCheck RanksClimb = new("the multiplayer ranks climb", () => RankProblems(Ranks.All.Values.OrderBy(r => r.Rank).ToList()));

    public static IEnumerable<string> RankProblems(IReadOnlyList<MultiplayerRank> ranks)
    {
        if (ranks.Count == 0) yield return "there is no rank";
        for (int i = 0; i < ranks.Count; i++)
        {
            if (ranks[i].Rank != i) yield return $"rank {ranks[i].Rank} stands where rank {i} should";
            if (i > 0 && ranks[i].Xp <= ranks[i - 1].Xp) yield return $"rank {ranks[i].Rank} ends at {ranks[i].Xp}, not above rank {ranks[i - 1].Rank}'s {ranks[i - 1].Xp}";
        }
    }

    /// <summary>Every tier is there with its default pair, and every class offered has a record with a multiplayer fee.</summary>
    public static readonly ContentCheck TiersAreComplete = new("every multiplayer tier offers its defaults, each with a fee", () =>
        TierProblems(Tiers.All.Values.ToList(), ShopScales.Table()));

    public static IEnumerable<string> TierProblems(IReadOnlyList<MultiplayerTier> tiers, IReadOnlyList<VesselParameters> table)
    {
        for (int n = 1; n <= TierCount; n++)
        {
            MultiplayerTier? t = tiers.FirstOrDefault(x => x.Tier == n);
            if (t == null)
            {
                yield return $"tier {n} is missing";
                continue;
            }
            (VesselClass sub, VesselClass ship) = MainMenuControl.TierDefaultVessels(n);
            if (!t.Submarines.Contains(sub)) yield return $"tier {n} does not offer its default submarine {sub}";
            if (!t.Ships.Contains(ship)) yield return $"tier {n} does not offer its default ship {ship}";
            foreach (VesselClass c in t.All)
            {
                VesselParameters? row = table.FirstOrDefault(r => r.vesselClass == c);
                if (row == null) yield return $"tier {n}: {c} has no row of the vessel table, so it would sail for free";
                else if (row.oilCostForMultiplayer <= 0) yield return $"tier {n}: {c} has no multiplayer oil cost";
                if (!VesselClassCatalog.All.ContainsKey(c)) yield return $"tier {n}: {c} has no class record to build its networked vessel from";
            }
        }
    }
}
