using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine;

/// <summary>
/// The world catches up with only what moved: bodies and colliders under a moved parent, colliders moved to a new
/// parent, meshes edited in place, and contacts a tighter filter no longer allows.
/// </summary>
public sealed class SyncTests : PhysicsTest
{
    [Fact]
    public void Bodies_and_colliders_go_where_a_moved_parent_takes_them_and_follow_a_new_parent()
    {
        var holder = new SceneObject("holder");
        var hull = Box("hull", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        hull.Transform.SetParent(holder.Transform);
        Body(hull, gravity: false);
        var buoy = Box("buoy", new Vector3(0f, 0f, -10f), new Vector3(2f, 2f, 2f));
        buoy.Transform.SetParent(holder.Transform);
        Steps(1);

        holder.Transform.Position = new Vector3(40f, 0f, 0f);
        Assert.True(Physics.Raycast(new Vector3(40f, 0f, 0f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("hull", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(40f, 0f, 0f), -Vector3.UnitZ, out hit));
        Assert.Equal("buoy", hit.Collider.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 30f));

        // The buoy moves to another holder: that one carries it now, the first no longer does.
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-40f, 0f, 0f);
        buoy.Transform.SetParent(other.Transform, worldPositionStays: false);
        buoy.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        other.Transform.Position = new Vector3(-80f, 0f, 0f);
        Assert.True(Physics.Raycast(new Vector3(-80f, 0f, 0f), -Vector3.UnitZ, out hit));
        Assert.Equal("buoy", hit.Collider.Name);
        holder.Transform.Position = new Vector3(0f, 100f, 0f);
        Assert.True(Physics.Raycast(new Vector3(-80f, 0f, 0f), -Vector3.UnitZ, out hit), "moving the old holder left the buoy alone");
        Assert.Equal("buoy", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(0f, 100f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal("hull", hit.Collider.Name);
    }

    [Fact]
    public void Moves_stop_being_watched_when_the_world_goes_or_the_object_leaves_it()
    {
        var box = Box("box", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Body(box, gravity: false);
        var parent = new SceneObject("parent");
        box.Transform.SetParent(parent.Transform);
        Steps(1);
        Assert.Equal(2, parent.Transform.PhysicsInterest); // the body and its box

        box.GetComponent<Rigidbody>()!.Enabled = false;
        Assert.Equal(1, parent.Transform.PhysicsInterest);
        Physics.Reset();
        Assert.Equal(0, parent.Transform.PhysicsInterest);
        Assert.Equal(0, box.Transform.PhysicsInterest);
        for (int i = 0; i < 10; i++) parent.Transform.Position = new Vector3(i, 0f, 0f);
        Assert.Empty(Transform.PhysicsMoved);

        // The collider joins the next world when it wakes again.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        box.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.Equal(1, parent.Transform.PhysicsInterest);
        Assert.True(Physics.Raycast(new Vector3(9f, 0f, 0f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("box", hit.Collider.Name);
    }

    [Fact]
    public void A_mesh_edited_in_place_reshapes_its_collider_before_the_next_cast()
    {
        var mesh = TestMeshes.Ellipsoid(new Vector3(1f, 1f, 1f), 6, 8);
        var rock = new SceneObject("rock");
        rock.Transform.Position = new Vector3(0f, 0f, 10f);
        rock.AddComponent<MeshCollider>().Mesh = mesh;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Near(9f, hit.Distance, 0.05f);

        // Nothing moves; only the mesh grows to three times its size.
        Mesh bigger = TestMeshes.Ellipsoid(new Vector3(3f, 3f, 3f), 6, 8);
        mesh.Set(bigger.Vertices, bigger.Triangles);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Near(7f, hit.Distance, 0.1f);
    }

    [Theory]
    [InlineData("layer")]
    [InlineData("trigger")]
    public void A_resting_contact_ends_once_its_pair_may_no_longer_touch(string how)
    {
        var ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 9);
        var ball = Ball("ball", new Vector3(0f, 0.5f, 0f), 0.5f, layer: 8);
        Body(ball);
        Physics.IgnoreLayerCollision(15, 9);
        Steps(30);
        Near(0.5f, ball.Transform.Position.Y, 0.02f);

        // No ignore is switched here: the rule was there already, or the ground turns into a trigger.
        if (how == "layer") ball.Layer = 15;
        else ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        Steps(30);
        Assert.True(ball.Transform.Position.Y < 0f, $"ball at {ball.Transform.Position}");
    }
}
