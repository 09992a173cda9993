using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Battle;

/// <summary>Aim points worked out from the camera.</summary>
public static class BattleAim
{
    /// <summary>
    /// The point of the sea the camera looks at, along its heading from the vessel, at least 60 units out and no
    /// farther than most of a deck gun's reach (looking at the sky or the horizon gives that reach).
    /// </summary>
    public static Vector3 CameraSeaPoint(Transform cam, NavalVesselControl v)
    {
        Vector3 f = cam.Forward;
        float reach = MathF.Sqrt(NavalVesselControl.maxShootingDistanceSqr) * 0.8f;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) flat = v.thisTransform.Forward with { Y = 0f };
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        float along = f.Y < -1e-3f ? MathF.Min(reach, cam.Position.Y / -f.Y * new Vector3(f.X, 0f, f.Z).Length()) : reach;
        Vector3 p = v.thisTransform.Position + flat * MathF.Max(along, 60f);
        return p with { Y = 0f };
    }
}
