/*
 * Drives the level test scene from its button layout to a level played through and back. The main
 * test clicks a button with the simulated mouse, follows the stored level number into the seaport,
 * waits for the level to be won, and then checks that neither the campaign record nor the disk has
 * changed. Two things decide what the seaport plays: the number in Prefs and the static flag
 * startedFromTestScene, without which the number is ignored.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The test scene: fourteen buttons, each of which plays its story level in the seaport and comes back, keeping nothing.</summary>
public class AreaTestSceneTests : StoryTest
{
    /// <summary>
    /// Buttons run three to a row, 200 apart across and 100 down, starting at 10, 10. Button 11 has
    /// index 10, so column 1 and row 3, which gives x 210 and y 310.
    /// </summary>
    [Theory]
    [InlineData(1, "1", 10f, 10f)]
    [InlineData(3, "3", 410f, 10f)]
    [InlineData(4, "4", 10f, 110f)]
    [InlineData(10, "10", 10f, 310f)]
    [InlineData(11, "Convoy Ambush", 210f, 310f)]
    [InlineData(13, "Treasure Hunt", 10f, 410f)]
    [InlineData(14, "False Flag", 210f, 410f)]
    public void The_buttons_are_laid_out_row_by_row_with_their_labels(int n, string label, float x, float y)
    {
        Assert.Equal(14, AreaTestSceneScript.Labels.Length);
        Assert.Equal(label, AreaTestSceneScript.Labels[n - 1]);
        Assert.Equal((x, y, 190f, 90f), AreaTestSceneScript.ButtonRect(n));
    }

    /// <summary>
    /// Clicks through the real input path. The screen point counts up from the bottom and the mouse
    /// down from the top, so Y is flipped; move, press and release each get frames of their own, so
    /// that the UI sees them as separate events.
    /// </summary>
    private void ClickButton(int n)
    {
        UiButton button = SceneObject.Find("Level " + n)!.GetComponent<UiButton>()!;
        UiCamera cam = SceneObject.FindObjectOfType<UiCamera>()!;
        Vector3 s = cam.WorldToScreenPoint(button.Transform.Position);
        Host.Keys.MoveMouse(s.X, Screen.Height - s.Y);
        Host.Step();
        Host.Keys.MouseDown();
        Host.Step(2);
        Host.Keys.MouseUp();
        Host.Step();
    }

    [Fact]
    public void A_button_stores_its_level_plays_it_in_the_seaport_whatever_the_save_says_and_comes_back_with_the_save_untouched()
    {
        GameScenes.RegisterAll();
        // The save says level 5 and the button clicked is 2, so the level index read later tells
        // which of the two was obeyed.
        var data = new PlayerData { playerProgress = 5, currentlyPlayingLevel = new GameLevelData { levelType = LevelType.StoryMission, variant = 5 } };
        GameGlobals.playerData = data;
        Player = TutorialPlayer.Create(Host.Keys, null, out _);
        Assert.True(Host.LoadScene(AreaTestSceneScript.SceneName));
        // The button's place on the screen is the one its rectangle gives, in a 1280 by 720 window.
        Vector3 at = SceneObject.FindObjectOfType<UiCamera>()!.WorldToScreenPoint(SceneObject.Find("Level 14")!.Transform.Position);
        // The rectangle's centre is half of 190 by 90 in from its corner: 305 across and 455 down,
        // which is 265 up from the bottom of a 720 high window.
        Assert.Equal(210f + 95f, at.X, 0);
        Assert.Equal(Screen.Height - (410f + 45f), at.Y, 0);

        ClickButton(2);
        Assert.Equal(2, Prefs.GetInt(AreaTestSceneScript.TestingLevelIndexKey));
        // Looks in the file itself, which proves that the number has reached the disk and under
        // which literal key.
        Assert.Contains("\"TestingLevelIndex\"", File.ReadAllText(Prefs.FilePath));
        Assert.True(Host.RunUntil(() => GamePlayManager.manager != null, 60));
        Assert.Equal(LevelScenes.Tutorial, SceneManager.ActiveScene!.Name);
        Assert.True(Gpm.isTestRun);
        Assert.Equal(2, Gpm.levelIndex);
        // A test run carries no campaign record, so the level's end has nothing to write to.
        Assert.Null(Gpm.playerData);
        StoryFight.Attach();

        // Won, the test level goes back to the test scene, not on to level 3, and the save is as it was.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == AreaTestSceneScript.SceneName, 60 * 60 * 4), "the level never came back");
        // The same object is still in place, its numbers are unchanged and no save file exists.
        // The flag must be down again too, or the next seaport load would count as a test run.
        Assert.Same(data, GameGlobals.playerData);
        Assert.Equal(5, data.playerProgress);
        Assert.Equal(5, data.currentlyPlayingLevel!.variant);
        Assert.Equal(0, data.playCount);
        Assert.False(SaveFiles.Exists(SaveFiles.PlayerDataFile));
        Assert.False(AreaTestSceneScript.startedFromTestScene);

        // Started from anywhere else, the seaport plays what the save says, whatever the test scene stored.
        Assert.True(SceneManager.LoadScene(LevelScenes.Tutorial));
        Assert.True(Host.RunUntil(() => GamePlayManager.manager != null, 60));
        Assert.False(Gpm.isTestRun);
        Assert.Equal(5, Gpm.levelIndex);
    }

    [Fact]
    public void A_stored_level_with_no_button_plays_the_first_with_a_line_saying_so()
    {
        // 40 lies beyond the fourteen labels, so TestingLevel falls back to 1 and logs the number
        // it refused.
        Prefs.SetInt(AreaTestSceneScript.TestingLevelIndexKey, 40);
        AreaTestSceneScript.startedFromTestScene = true;
        Assert.Equal(1, AreaTestSceneScript.TestingLevel());
        Assert.Contains(Log.RecentLines, l => l.Contains("stored story level 40", StringComparison.Ordinal));
        // With the same 40 still stored, a lowered flag gives null: the flag alone decides whether
        // there is a test level.
        AreaTestSceneScript.startedFromTestScene = false;
        Assert.Null(AreaTestSceneScript.TestingLevel());
    }
}
