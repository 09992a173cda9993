using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Battle;

/// <summary>
/// A test scene for development: fourteen buttons, each of which plays one story level of the tutorial's seaport
/// (the last four are the mission-kind lessons, labelled by the kind they teach). A level started here plays from
/// the button's number whatever the save says, commits nothing and comes back here when it ends.
/// </summary>
public sealed class AreaTestSceneScript : Component
{
    public const string SceneName = "AreaTestScene";

    /// <summary>The preference the buttons store their level in, read by the seaport when a level was started here.</summary>
    public const string TestingLevelIndexKey = "TestingLevelIndex";

    /// <summary>A level was started from this scene: the seaport plays the stored level and leaves the save alone.</summary>
    public static bool startedFromTestScene;

    static AreaTestSceneScript() => EngineResets.Register(_ => startedFromTestScene = false);

    /// <summary>The buttons' labels, in the order they are laid out row by row.</summary>
    public static readonly string[] Labels =
    {
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Convoy Ambush", "Convoy Escort", "Treasure Hunt", "False Flag",
    };

    public const float ButtonWidth = 190f, ButtonHeight = 90f;

    /// <summary>Button n's rectangle from the window's top left (x, y, width, height), three to a row.</summary>
    public static (float X, float Y, float W, float H) ButtonRect(int n)
    {
        int i = n - 1;
        return (10f + 200f * (i % 3), 10f + 100f * (i / 3), ButtonWidth, ButtonHeight);
    }

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = SeaEnvironment.Horizon;
        GameSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Area Test UI");
        SceneObject corner = Ui.Child(root.Transform, "Top Left");
        UiAnchor.Attach(corner, UiPivot.TopLeft);
        var script = new SceneObject("AreaTestSceneScript").AddComponent<AreaTestSceneScript>();
        for (int n = 1; n <= Labels.Length; n++)
        {
            int level = n;
            var (x, y, w, h) = ButtonRect(n);
            UiButton b = Ui.Button(corner.Transform, "Level " + n, Labels[n - 1], (int)w, (int)h, new Vector2(x + w / 2f, -(y + h / 2f)), fontSize: 20);
            b.Clicked += () => script.PlayLevel(level);
        }
    }

    /// <summary>Button n: stores n, saves the preferences and loads the seaport.</summary>
    public void PlayLevel(int n)
    {
        Prefs.SetInt(TestingLevelIndexKey, n);
        Prefs.Save();
        startedFromTestScene = true;
        Log.Info($"Test scene: story level {n} ('{Labels[Math.Clamp(n - 1, 0, Labels.Length - 1)]}') in '{LevelScenes.Tutorial}'");
        SceneManager.LoadScene(LevelScenes.Tutorial);
    }

    /// <summary>
    /// The story level a seaport started from here plays: the stored one, when it is one of the buttons' (logged and
    /// the first level otherwise); null when the seaport was not started from here.
    /// </summary>
    public static int? TestingLevel()
    {
        if (!startedFromTestScene) return null;
        int n = Prefs.GetInt(TestingLevelIndexKey, 0);
        if (n >= 1 && n <= Labels.Length) return n;
        Log.Warning($"The test scene stored story level {n}, which it has no button for; story level 1 is played");
        return 1;
    }

    /// <summary>A test level is over: back to this scene, nothing of it kept.</summary>
    public static void ReturnHere()
    {
        startedFromTestScene = false;
        GameManager.LoadSceneOrLoadingScreen(SceneName);
    }
}
