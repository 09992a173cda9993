/*
 * Assembles a vessel in code instead of from a class file: the object is built inactive, given
 * default dimensions, speeds and depths, passed to the caller's configure action, and only then
 * activated and returned.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

/// <summary>Bare vessels for tests of single behaviours: a body, a controller and the fields the test sets.</summary>
internal static class TestVessels
{
    public static NavalVesselControl Make(string name, VesselType type, Vector3 position, Action<NavalVesselControl>? configure = null,
        bool withCollider = false)
    {
        var o = new SceneObject(name);
        // Kept inactive until the end so that activation finds the body, the optional collider and
        // the final field values in place.
        o.SetActive(false);
        o.Transform.Position = position;
        if (withCollider)
        {
            o.Layer = Layers.Vessels;
            var box = o.AddComponent<BoxCollider>();
            // The box matches the width, height and length set below; change them together.
            box.Size = new Vector3(8f, 6f, 60f);
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var v = o.AddComponent<NavalVesselControl>();
        v.vesselType = type;
        v.vesselLength = 60f;
        v.vesselWidth = 8f;
        v.vesselHeight = 6f;
        v.vesselDraught = 3f;
        v.health = 100f;
        v.displacementSurfaced = 1000f;
        v.maxSpeedSurfaced = 16f;
        v.maxSpeedSubmerged = 8f;
        v.surfacedDepth = 0f;
        v.submergedDepth = -10f;
        v.floodedDepth = -100f;
        v.allegiance = Allegiance.EnemyAllegiance;
        // Runs after the defaults, so a test overrides only what it cares about; null keeps them
        // all.
        configure?.Invoke(v);
        o.SetActive(true);
        return v;
    }
}
