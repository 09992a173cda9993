using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// One menu scene's copy of the campaign's tables. The scene may change its copy (the tutorial location pays more in
/// the first story steps); the next menu scene starts from the content again.
/// </summary>
public sealed class CampaignTables
{
    public const string TutorialName = "tutorial";

    public StratLocParameters[] stratLocParameters = [];
    public OilFieldParameters[] oilFieldsParameters = [];
    public StoryMissionParameters[] storyMissionParameters = [];
    public StratLocParameters TuteStratLocParameter = new();
    public OilFieldParameters TuteOilFieldsParameters = new();
    public LevelParameters tut10LevelParameter = new(), tut11LevelParameter = new(), tut12LevelParameter = new(),
        tut13LevelParameter = new(), tut14LevelParameter = new();
    public Vector2 tute1Position, tute2Position, focusOn15Position;
    public CampaignLook look = new() { name = CampaignLook.Default };

    /// <summary>
    /// A fresh copy of the content's tables. A level kind is offered at a location only as often as the location's island
    /// has layouts of that kind: a kind without any there counts no variants, so it gets no button and no random level.
    /// </summary>
    public static CampaignTables FromContent(Func<int, LevelType, int>? layoutsOnIsland = null)
    {
        layoutsOnIsland ??= LayoutsOnIsland;
        var t = new CampaignTables
        {
            stratLocParameters = CampaignContent.Designed.Select(l => l.Clone()).ToArray(),
            oilFieldsParameters = CampaignContent.OilFields.All.Values.OrderBy(o => o.oilFieldId).Select(o => o.Clone()).ToArray(),
            storyMissionParameters = CampaignContent.StoryMissions.All.Values.OrderBy(s => s.storyMissionId).Select(s => s.Clone()).ToArray(),
        };
        if (CampaignContent.Tutorial.Get(TutorialName) is { } tute)
        {
            t.TuteStratLocParameter = tute.TuteStratLocParameter.Clone();
            t.TuteOilFieldsParameters = tute.TuteOilFieldsParameters.Clone();
            t.tut10LevelParameter = tute.tut10LevelParameter.Clone();
            t.tut11LevelParameter = tute.tut11LevelParameter.Clone();
            t.tut12LevelParameter = tute.tut12LevelParameter.Clone();
            t.tut13LevelParameter = tute.tut13LevelParameter.Clone();
            t.tut14LevelParameter = tute.tut14LevelParameter.Clone();
            t.tute1Position = tute.tute1Position;
            t.tute2Position = tute.tute2Position;
            t.focusOn15Position = tute.focusOn15Position;
        }
        if (CampaignContent.Look.TryGet(CampaignLook.Default, out CampaignLook? look) && look != null) t.look = look;
        t.LimitVariantsToLayouts(layoutsOnIsland);
        return t;
    }

    private void LimitVariantsToLayouts(Func<int, LevelType, int> layoutsOnIsland)
    {
        int limited = 0;
        foreach (StratLocParameters loc in stratLocParameters)
            foreach (LevelParameters level in loc.levelParameters)
            {
                int layouts = Math.Max(0, layoutsOnIsland(loc.stratLocId, level.levelType));
                if (level.noOfVariants <= layouts) continue;
                level.noOfVariants = layouts;
                limited++;
            }
        if (limited > 0) Log.Info($"Campaign: {limited} level kinds offer fewer variants than the level table holds, as their islands have fewer layouts");
    }

    /// <summary>How many layouts of a kind the island of a location has in the level content.</summary>
    public static int LayoutsOnIsland(int stratLocId, LevelType type)
    {
        if (stratLocId < 1 || stratLocId >= LevelScenes.Names.Length) return 0;
        return LevelCatalog.All.TryGetValue(LevelScenes.Names[stratLocId], out LevelFile? level)
            ? level.layouts.Count(l => l.levelType == type)
            : 0;
    }
}
