using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>
/// The campaign through the headless host, as played: back from a won conquest with a location due, the start applies
/// and saves it, PLAY zooms in, a newspaper tap pays everything due, and a mission tap keeps the level to be played.
/// </summary>
public class CampaignMapFlowTests : CampaignMapTest
{
    [Fact]
    public void A_won_conquest_and_a_due_location_are_processed_shown_paid_and_a_mission_is_kept_to_play()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.dollars = 100;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now.AddHours(-5) });
            p.lastCompletedLevel = new GameLevelData { stratLocId = 2, levelType = LevelType.ConquerStrategicLocation, variant = 1 };
        });

        // The start applied the conquest and saved it.
        PlayerData saved = Saved();
        Assert.Equal(LevelType.None, saved.lastCompletedLevel.levelType);
        StratLocData won = Assert.Single(saved.playerStratLocs, s => s.stratLocId == 2);
        Assert.Equal(Now.AddSeconds(-m.GetStratLocParameters(2)!.dollarDuration), won.lastTribunetime);
        int reward = m.GetLevelParameters(2, LevelType.ConquerStrategicLocation)!.tribuneAmount;
        Assert.Equal((reward, TribuneType.Dollar), (saved.lastMissionTribune.tribuneAmout, saved.lastMissionTribune.tribuneType));

        // PLAY zooms in; the newspapers of the reward and of the due locations (location 1 unless a random defence of it
        // is on offer) wait, the buttons and icons hidden meanwhile.
        OpenMap(m);
        Assert.Equal(m.zoomValueMap, m.mapCamera!.OrthographicSize, 3);
        Assert.True(CloudLayer.cloudMovementFlag);
        DollarTribuneScript[] papers = m.listOfDollerTribuneIcon.Where(t => t.Shown).ToArray();
        int due = m.IsStratLocUnderAttack(1) ? 2 : 3;
        Assert.Equal(due, papers.Length);
        Assert.Contains(papers, t => t.amount == reward);
        Assert.False(Shown(m.iconLayerGameObj) || Shown(m.levelButtonContainer!.SceneObject));

        // A tap on one newspaper sends all flying and pays them all when they land.
        int expected = 100 + papers.Sum(t => t.amount);
        PanTo(m, new Vector2(papers[0].StartPos.X, papers[0].StartPos.Y));
        Tap(m, papers[0].Transform.Position);
        Assert.True(m.tribuneAnimationPlaying);
        Assert.True(Host.RunUntil(() => !m.tribuneAnimationPlaying, 240));
        Assert.Equal(expected, m.playerData!.dollars);
        Assert.Equal(expected, Saved().dollars);
        Assert.Equal(expected - 100, Saved().totalMoneyCollected);
        Assert.True(Shown(m.iconLayerGameObj) && Shown(m.levelButtonContainer!.SceneObject));
        Assert.DoesNotContain(m.listOfDollerTribuneIcon, t => t.Shown);

        // A mission's button: its level is saved as the one to play, and its briefing opens over the map.
        Host.StepSeconds(1.5f);
        ButtonScript mission = m.allMissionButton.First(b => b.thisButtonLevelData.levelType == LevelType.ConquerOilWellLocation);
        PanTo(m, new Vector2(mission.originalPos.X, mission.originalPos.Y));
        Tap(m, mission.Transform.Position);
        GameLevelData playing = Saved().currentlyPlayingLevel;
        Assert.Equal((1, LevelType.ConquerOilWellLocation, 1), (playing.stratLocId, playing.levelType, playing.variant));
        Assert.True(Shown(m.PopUpMissonBriefing) && m.PopupOpen);
    }

    [Fact]
    public void The_start_processes_nothing_and_saves_no_level_after_a_loss()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 12;
            p.lastCompletedLevel = new GameLevelData();
        });
        Assert.Equal(12, m.playerData!.playerProgress);
        Assert.False(m.CampaignMap.HasLastMissionTribune);
    }

    [Fact]
    public void The_tables_are_this_scenes_own_so_the_early_tutorial_pay_ends_with_the_scene()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 8);
        Assert.Equal(MainMenuControl.TutorialLocationEarlyDollars, m.TuteStratLocParameter.dollarAmount);
        Assert.NotEqual(MainMenuControl.TutorialLocationEarlyDollars, CampaignContent.Tutorial.Get(CampaignTables.TutorialName)!.TuteStratLocParameter.dollarAmount);
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Menu));
        MainMenuControl.control!.playerData!.playerProgress = 9;
        Host.Step();
        Assert.NotEqual(MainMenuControl.TutorialLocationEarlyDollars, MainMenuControl.control!.TuteStratLocParameter.dollarAmount);
    }
}
