using Driftmark.Engine;
using Driftmark.Game.Multiplayer;
using Driftmark.Platform;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>A bridge on a fake room service, with the level, battle screen and menu stand-ins in place.</summary>
public abstract class MultiplayerTest : ServicesTest
{
    internal readonly FakeRoomService Rooms = new();
    internal readonly FakeLevel Level = new();
    internal readonly FakeHud Hud = new();
    internal readonly FakeMenu Menu = new();

    protected MultiplayerTest() => PlatformServices.Rooms = Rooms;

    protected MultiplayerManager Manager { get; private set; } = null!;

    /// <summary>Creates the bridge, with the level's managers and the menu registered unless told otherwise.</summary>
    protected MultiplayerManager CreateManager(bool level = true, bool menu = true)
    {
        Manager = new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        if (level)
        {
            MultiplayerLevelLink.levelManager = Level;
            MultiplayerLevelLink.hudManager = Hud;
        }
        if (menu) MultiplayerMenuLink.control = Menu;
        return Manager;
    }

}
