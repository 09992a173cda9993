using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.View;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.View;

/// <summary>
/// A battle of one: the rig, a recording battle screen, and the player's vessel held still where the test puts it,
/// on a 1280x720 screen with the mouse under the test's hand.
/// </summary>
public abstract class ViewTest : GameTest
{
    internal readonly RecordingBattleScreen screen = new();
    internal CameraControl cam = null!;

    protected ViewTest()
    {
        Screen.SetReported(1280, 720, 96f);
        BattleScope.Create();
        CombatServices.gameManager = screen;
        cam = CameraControl.CreateRig();
    }

    protected ScriptedInput Mouse => Host.Keys;

    /// <summary>The player's vessel, kinematic so it stays put, heading as given; the camera binds to it on its first frame.</summary>
    internal NavalVesselControl PlayerVessel(VesselType type = VesselType.Ship, float heading = 0f, Vector3 at = default,
        Action<NavalVesselControl>? configure = null)
    {
        NavalVesselControl v = TestVessels.Make("Player", type, at, n =>
        {
            n.allegiance = Allegiance.PlayerAllegiance;
            n.Transform.Rotation = Quat.Euler(0f, heading, 0f);
            n.GetComponent<Driftmark.Engine.Physics.Rigidbody>()!.IsKinematic = true;
            var mount = new SceneObject("Scope");
            mount.Transform.SetParent(n.Transform, false);
            mount.Transform.LocalPosition = new Vector3(0f, 8f, 5f);
            n.scopePoint = mount.Transform;
            n.scopeZoomLevels = new[] { new Vector3(40f, 1f, 5000f), new Vector3(20f, 2f, 6000f), new Vector3(10f, 4f, 8000f) };
            configure?.Invoke(n);
        });
        return v;
    }

    /// <summary>Puts the mouse at window pixels from the top-left.</summary>
    protected void MouseAt(float x, float y) => Mouse.MoveMouse(x, y);

    /// <summary>A press at a point held for some frames, released at another point.</summary>
    protected void Press(Vector2 down, int heldFrames, Vector2? up = null)
    {
        MouseAt(down.X, down.Y);
        Mouse.MouseDown();
        Frames(1);
        Vector2 end = up ?? down;
        for (int i = 1; i <= heldFrames - 1; i++)
        {
            Vector2 p = Vector2.Lerp(down, end, i / (float)Math.Max(1, heldFrames - 1));
            MouseAt(p.X, p.Y);
            Frames(1);
        }
        MouseAt(end.X, end.Y);
        Mouse.MouseUp();
        Frames(1);
    }
}
