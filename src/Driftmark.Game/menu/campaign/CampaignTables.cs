using System.Numerics;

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
    /// A fresh copy of the content's tables. A kind is offered at a location as often as the level table gives it
    /// variants; that each is a layout of the location's island is a check of the content, not of the run.
    /// </summary>
    public static CampaignTables FromContent()
    {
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
        return t;
    }
}
