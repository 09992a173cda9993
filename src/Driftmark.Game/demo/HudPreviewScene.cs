using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Game.Demo;

/// <summary>
/// A demonstration of the battle screen's notices on the first island's conquest: once the HUD has slid in, the
/// admiral and the pirate exchange two lines in a conversation, and a full-screen notice follows when it closes.
/// </summary>
public static class HudPreviewScene
{
    public const string Name = "HudPreview";

    public static void Build(Scene scene)
    {
        var level = new GameLevelData { stratLocId = 1, levelType = LevelType.ConquerStrategicLocation, variant = 1 };
        if (GameGlobals.playerData == null) LevelLaunch.PrepareSave(level);
        else GameGlobals.playerData.currentlyPlayingLevel = level;
        GamePlayManager? gpm = LevelSceneBuilder.Build(LevelScenes.RunwaySingle);
        if (gpm != null) new SceneObject("HUD Preview").AddComponent<HudPreview>();
    }
}

/// <summary>
/// Shows the preview's conversation and notice through the battle screen, as checkpoints would; with the
/// environment variable DRIFTMARK_HUDPREVIEW set to "victory" or "defeat", that result screen instead.
/// </summary>
public sealed class HudPreview : Component
{
    public const string ResultVariable = "DRIFTMARK_HUDPREVIEW";

    private int _step;

    public override void Update()
    {
        GameManager? gm = GameManager.manager;
        if (gm == null || Time.UnscaledTime < 3f) return;
        string? result = System.Environment.GetEnvironmentVariable(ResultVariable);
        if (result is "victory" or "defeat")
        {
            // Asked again each frame until the screen takes it (the HUD must have slid in).
            if (_step == 0 && (result == "victory" ? gm.LevelCompleted() : gm.LevelFailed())) _step = 3;
            return;
        }
        switch (_step)
        {
            case 0:
                gm.ShowNotification(Line(CheckPointMessageType.ConversationMessage, MessageAuthor.Admiral,
                    "Captain, three warships hold the harbour mouth. Sink them and the island is ours."));
                _step++;
                break;
            case 1 when gm.conversationBubbles.Count == 1 && gm.conversationBubbles[0].thisTypeWriter is { Enabled: false }:
                gm.ShowNotification(Line(CheckPointMessageType.ConversationMessage, MessageAuthor.Pirate, "Ha! Come and take it, if your hulls can stand the shot."));
                _step++;
                break;
            case 2 when gm.conversationScreenGO is { ActiveSelf: false }:
                gm.ShowNotification(Line(CheckPointMessageType.FullScreenMessage, MessageAuthor.King,
                    "The crown is watching. Bring the harbour back to us, and bring your crews home."));
                _step++;
                break;
        }
    }

    private static CheckPoint Line(CheckPointMessageType type, MessageAuthor author, string text)
    {
        var cp = new SceneObject("Preview line").AddComponent<CheckPoint>();
        cp.checkPointType = CheckPointType.None;
        cp.messageType = type;
        cp.messageAuthor = author;
        cp.checkPointStartMessage = text;
        cp.conversationMessageWaitTime = 0.5f;
        return cp;
    }
}
