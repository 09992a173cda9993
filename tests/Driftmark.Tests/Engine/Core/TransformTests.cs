/*
 * Checks how transforms combine a child's pose with its parent's, and how they turn, look at a
 * point and change parents. Poses are chosen so that the expected numbers can be worked out by
 * hand: quarter turns, whole offsets and a uniform scale. Near compares positions and directions
 * within a small tolerance, since rotations leave rounding errors.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Tests.Engine;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void Child_pose_composes_with_parent()
    {
        var ship = new SceneObject("ship");
        ship.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Y takes forward (0, 0, 1) to right (1, 0, 0).
        ship.Transform.Rotation = Quat.Euler(0, 90, 0); // bow to starboard
        var gun = new SceneObject("gun");
        gun.Transform.SetParent(ship.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0, 2, 5); // 5 forward of the origin

        // The turn takes the local (0, 2, 5) to (5, 2, 0), and the ship's position adds 10 to x.
        Near(new Vector3(15, 2, 0), gun.Transform.Position);
        Near(Vec3.Right, gun.Transform.Forward);
        Near(new Vector3(0, 2, 5), ship.Transform.InverseTransformPoint(gun.Transform.Position));
        Near(Vec3.Right, ship.Transform.TransformDirection(Vec3.Forward));
        Near(Vec3.Forward, ship.Transform.InverseTransformDirection(Vec3.Right));

        ship.Transform.LocalScale = new Vector3(2, 2, 2);
        // The offset is scaled before the position is added: (5, 2, 0) doubles to (10, 4, 0),
        // which gives (20, 4, 0). The local point stays (0, 2, 5).
        Near(new Vector3(20, 4, 0), gun.Transform.Position);
        Near(new Vector3(0, 2, 5), ship.Transform.InverseTransformPoint(gun.Transform.Position));
        // A vector takes the rotation and the scale but not the position, hence length 2 and no
        // offset of 10.
        Near(new Vector3(2, 0, 0), ship.Transform.TransformVector(Vec3.Forward));

        // Re-parenting keeps the world pose by default.
        Vector3 before = gun.Transform.Position;
        Quaternion rot = gun.Transform.Rotation;
        // Passing no second argument keeps the world pose, so the local values have to change; the
        // earlier call with false kept the local ones.
        gun.Transform.SetParent(null);
        Near(before, gun.Transform.Position);
        Assert.True(Quat.Angle(rot, gun.Transform.Rotation) < 0.01f);

        // Setting a world position of a child goes through the parent.
        gun.Transform.SetParent(ship.Transform);
        // The setter must undo the parent's position, turn and scale to find the local value, or
        // reading it back would give another point.
        gun.Transform.Position = new Vector3(10, 0, 2);
        Near(new Vector3(10, 0, 2), gun.Transform.Position);
    }

    [Fact]
    public void Rotate_and_look_at()
    {
        var t = new SceneObject("t").Transform;
        t.Rotate(new Vector3(0, 45, 0));
        t.Rotate(new Vector3(0, 45, 0));
        // The two turns of 45 degrees add up to 90.
        Near(Vec3.Right, t.Forward);
        // The object is at the origin, so the way to (0, 0, -10) is straight back, a yaw of 180
        // degrees.
        t.LookAt(new Vector3(0, 0, -10));
        Near(Vec3.Back, t.Forward);
        Assert.Equal(180f, t.EulerAngles.Y, 3);
        var parent = new SceneObject("p").Transform;
        Assert.False(parent.IsChildOf(t));
        parent.SetParent(t);
        // parent is already below t, so this would close a loop. The call changes nothing, leaves
        // t a root and logs the reason.
        t.SetParent(parent); // a cycle is refused
        Assert.Null(t.Parent);
        Assert.True(Log.Contains("descendant"));
    }
}
