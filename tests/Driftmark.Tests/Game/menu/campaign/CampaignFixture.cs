using System.Numerics;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>
/// A small campaign for the rules: four locations (1 and 2 of tier 1, 3 of tier 2, 4 of tier 3), each with an oil
/// field 100 + id and every kind playable in two variants; links 1–2, 1–3, 3–4 both ways, and 2 → 4 only from 2.
/// A record saved through it counts its saves; its clock and its draw are the test's.
/// </summary>
internal sealed class CampaignFixture
{
    public static readonly DateTime Start = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public DateTime Now = Start;
    public int Saves;
    public readonly Queue<int> Draws = new();
    public readonly PlayerData Player = new() { playerProgress = 17 };
    public readonly CampaignTables Tables = MakeTables();
    public CampaignMapModel Map { get; }
    public CampaignUpkeep Upkeep { get; }
    public CampaignProduction Production { get; }

    public CampaignFixture()
    {
        // The tutorial's two have just paid, so only what a test owns is due.
        Player.tuteStratLoc.lastTribunetime = Now;
        Player.tuteOilField.lastTribunetime = Now;
        Map = new CampaignMapModel(Tables, Player, () => Saves++);
        Upkeep = new CampaignUpkeep(Map, () => Now, Draw);
        Production = new CampaignProduction(Map, () => Now);
    }

    private readonly Random _seeded = new(7);

    /// <summary>The queued draws first (each brought into the range asked), then a seeded draw.</summary>
    private int Draw(int min, int max) => Draws.Count > 0 ? Math.Clamp(Draws.Dequeue(), min, max - 1) : _seeded.Next(min, max);

    public static CampaignTables MakeTables() => new()
    {
        stratLocParameters =
        [
            Loc(1, 1, new(-3f, -3f), 1000, 3600, [2, 3]), Loc(2, 1, new(-8f, 0f), 1100, 3600, [1, 4]), Loc(3, 2, new(2f, -1f), 2000, 7200, [1, 4]),
            Loc(4, 3, new(7f, 3f), 3000, 10800, [3]),
        ],
        oilFieldsParameters = [Oil(101, 1, 400, 1800), Oil(102, 2, 450, 1800), Oil(103, 3, 600, 3600), Oil(104, 4, 800, 7200)],
        storyMissionParameters = Enumerable.Range(1, 16).Select(i => new StoryMissionParameters
        {
            storyMissionId = i, connectedStratLocId = i >= 15 ? 1 : 0, storyMissionLoctionOnMap = new Vector2(-7f + i * 0.1f, -6f),
        }).ToArray(),
        TuteStratLocParameter = new StratLocParameters { stratLocId = 0, dollarAmount = 500, dollarDuration = 1200, stratLocLocationOnMap = new(-7.5f, -6.5f), tierNo = 1 },
        TuteOilFieldsParameters = new OilFieldParameters { oilFieldId = 0, oilAmount = 300, oilDuration = 900, oilFieldLocationOnMap = new(1.5f, -1f) },
    };

    private static StratLocParameters Loc(int id, int tier, Vector2 at, int dollars, int period, List<int> links) => new()
    {
        stratLocId = id, tierNo = tier, stratLocLocationOnMap = at, dollarAmount = dollars, dollarDuration = period, connectedStratLocs = links,
        levelParameters = CampaignContent.LevelKinds.Select((k, i) => new LevelParameters
        {
            levelType = k, noOfVariants = 2, levelLocationOnMap = new Vector2(0.2f * i, 0.5f), tribuneAmount = 100 * id + i,
            tribuneType = CSVReader.DerivedKinds(k).Reward, noOfVessels = 2,
        }).ToList(),
    };

    private static OilFieldParameters Oil(int id, int loc, int amount, int period) =>
        new() { oilFieldId = id, connectedStratLocId = loc, oilAmount = amount, oilDuration = period, oilFieldLocationOnMap = new Vector2(1.2f, -0.8f) };

    public void Own(int loc, double secondsAgo = 0) => Player.playerStratLocs.Add(new StratLocData { stratLocId = loc, lastTribunetime = Now.AddSeconds(-secondsAgo) });

    public void OwnOil(int field, double secondsAgo = 0) => Player.playerOilFields.Add(new OilFieldData { oilFieldId = field, lastTribunetime = Now.AddSeconds(-secondsAgo) });

    public static GameLevelData Level(int loc, LevelType type, int variant = 1) => new() { stratLocId = loc, levelType = type, variant = variant };
}
