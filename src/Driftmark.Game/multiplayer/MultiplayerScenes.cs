using Driftmark.Engine;

namespace Driftmark.Game.Multiplayer;

/// <summary>The networked vessel templates and the room check scene.</summary>
public static class MultiplayerScenes
{
    public static void RegisterAll()
    {
        MultiplayerVesselTemplates.RegisterAll();
        SceneManager.Register(MPRoomCheck.SceneName, MPRoomCheck.Build);
    }
}
