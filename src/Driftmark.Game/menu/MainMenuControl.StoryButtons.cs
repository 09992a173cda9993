using System.Numerics;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The story's buttons on the map: in the tutorial's steps the mission of the step (the conquests of the tutorial's
// location and oil field with their attack light), the mission-kind tutorials still to win, and later the story's
// mission at a location the player owns.
public sealed partial class MainMenuControl
{
    public void CreateStoryMissionButtons()
    {
        int progress = playerData!.playerProgress;
        if (progress is >= 10 and <= 14)
        {
            SpawnTutorialMissionButtons();
            return;
        }
        StoryMissionParameters? story = progress <= 16
            ? storyMissionParameters.FirstOrDefault(s => s.storyMissionId == progress)
            : storyMissionParameters.FirstOrDefault(s => s.storyMissionId == progress && PlayerOwnsStratLoc(s.connectedStratLocId));
        if (story == null) return;
        var level = new GameLevelData { stratLocId = story.connectedStratLocId, levelType = LevelType.StoryMission, variant = story.storyMissionId };
        var at = new Vector3(story.storyMissionLoctionOnMap, 0f);
        if (progress >= 17)
        {
            MakeMissionButton(at, level, StoryMissionSprite, BackLight.None, staged: false);
            return;
        }
        (string sprite, BackLight light) = progress switch
        {
            8 or 15 => (ConquerStrategicLocationSprite, BackLight.Attack),
            9 or 16 => (ConquerOilWellLocationSprite, BackLight.Attack),
            _ => (StoryMissionSprite, BackLight.None),
        };
        ButtonScript b = MakeMissionButton(at, level, sprite, light, staged: false);
        allMissionButton.Add(b);
        tutorialMissionButton = b;
    }

    /// <summary>The mission-kind tutorials not yet won, in their order; the last one made is the one the tutorial points at.</summary>
    public void SpawnTutorialMissionButtons()
    {
        PlayerData p = playerData!;
        var rows = new (bool Offered, int Index, string Sprite, BackLight Light)[]
        {
            (!p.tuteBreakOutMission && p.tuteConvoyAmbush && p.tuteConvoyEscort && p.tutedefendOilFiled && p.tuteTreasureHuntMission, 13, BreakOutMissionSprite, BackLight.None),
            (!p.tuteConvoyAmbush, 10, ConvoyAmbushSprite, BackLight.None),
            (!p.tuteConvoyEscort, 11, ConvoyEscortSprite, BackLight.None),
            (!p.tutedefendOilFiled, 9, DefendOilWellLocationSprite, BackLight.Defend),
            (!p.tuteTreasureHuntMission, 12, TreasureHuntMissionSprite, BackLight.None),
        };
        foreach (var (offered, index, sprite, light) in rows)
        {
            if (!offered || index >= storyMissionParameters.Length) continue;
            StoryMissionParameters story = storyMissionParameters[index];
            var level = new GameLevelData { stratLocId = story.connectedStratLocId, levelType = LevelType.StoryMission, variant = story.storyMissionId };
            ButtonScript b = MakeMissionButton(new Vector3(story.storyMissionLoctionOnMap, 0f), level, sprite, light, staged: false);
            allMissionButton.Add(b);
            tutorialMissionButton = b;
        }
    }
}
