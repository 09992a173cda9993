/*
 * Gives the physics tests their shared vocabulary. A test builds a collider object with Box or
 * Ball, passes it to Body if it should move as a rigid body, advances the simulation with Steps
 * and compares results through Near. ContactLog can be added to an object to record its contact
 * and trigger calls for later checks, and TestMeshes supplies a mesh for mesh colliders.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

/// <summary>Base of physics tests: small builders for bodies and static colliders, and fixed steps.</summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>
    /// Adds only a collider; the object has no Rigidbody until it is passed to Body. The size is
    /// the full edge length, so a box of size 2 at z = 10 has its near face at z = 9.
    /// </summary>
    protected static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Angular drag is cleared so that spin is not damped unless a test asks for it; a test that
    /// wants damping must set it after this call.
    /// </summary>
    protected static Rigidbody Body(SceneObject o, float mass = 1f, bool gravity = true)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>Runs physics steps of 0.02 s (three frames of a 50th of a second each call three steps).</summary>
    protected static void Steps(int n) => Runtime.Step(n, Time.FixedDeltaTime);

    /// <summary>
    /// Limits the straight-line distance, not each component. A NaN in either vector fails the
    /// comparison and so the test.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Records every contact and trigger call its object receives.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// In order of arrival. Contact entries fill Collision and leave Other null; trigger entries do
    /// the reverse.
    /// </summary>
    public readonly List<(string Kind, Collision? Collision, Collider? Other, float Time)> Calls = new();

    public override void OnCollisionEnter(Collision collision) => Calls.Add(("enter", collision, null, Time.FixedTime));
    public override void OnCollisionStay(Collision collision) => Calls.Add(("stay", collision, null, Time.FixedTime));
    public override void OnCollisionExit(Collision collision) => Calls.Add(("exit", collision, null, Time.FixedTime));
    public override void OnTriggerEnter(Collider other) => Calls.Add(("trigger enter", null, other, Time.FixedTime));
    public override void OnTriggerExit(Collider other) => Calls.Add(("trigger exit", null, other, Time.FixedTime));

    /// <summary>
    /// Matches the whole string, so "enter" does not count "trigger enter".
    /// </summary>
    public int Count(string kind) => Calls.Count(c => c.Kind == kind);

    /// <summary>
    /// Throws if no such call was recorded, so a missing event fails the test here.
    /// </summary>
    public (string Kind, Collision? Collision, Collider? Other, float Time) First(string kind) => Calls.First(c => c.Kind == kind);
}

/// <summary>Meshes for collider tests.</summary>
internal static class TestMeshes
{
    /// <summary>An ellipsoid of rings × segments vertices plus two poles, bow toward +z.</summary>
    public static Driftmark.Engine.Rendering.Mesh Ellipsoid(Vector3 radii, int rings, int segments) =>
        Driftmark.Engine.Rendering.MeshKit.Ellipsoid(radii, rings, segments, Driftmark.Engine.Color.White);
}
