using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// The networked vessels: "MP_Ship_" or "MP_Submarine_" and a class's name, each the class's vessel with its
/// networked twin beside the controller.
/// </summary>
public static class MultiplayerVesselTemplates
{
    public const string ShipPrefix = "MP_Ship_";
    public const string SubmarinePrefix = "MP_Submarine_";

    public static string TemplateName(VesselClass vesselClass, VesselType type) =>
        (type == VesselType.Submarine ? SubmarinePrefix : ShipPrefix) + vesselClass;

    /// <summary>Registers a networked template per loaded class; again is harmless.</summary>
    public static void RegisterAll()
    {
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values)
            Resources.Register(TemplateName(info.vesselClass, info.vesselType), Template(info));
    }

    public static ObjectTemplate Template(VesselClassInfo info)
    {
        ObjectTemplate vessel = VesselTemplates.Template(info);
        return new ObjectTemplate(TemplateName(info.vesselClass, info.vesselType), () =>
        {
            SceneObject o = vessel.Instantiate(Vector3.Zero, Quaternion.Identity);
            MPNavalVesselControl twin = o.AddComponent<MPNavalVesselControl>();
            twin.linkedNavalVessel = o.GetComponent<NavalVesselControl>();
            return o;
        });
    }

    /// <summary>Whether a name is one of these templates, spelt exactly and registered.</summary>
    public static bool IsVesselTemplate(string name)
    {
        string? suffix = name.StartsWith(ShipPrefix, StringComparison.Ordinal) ? name[ShipPrefix.Length..]
            : name.StartsWith(SubmarinePrefix, StringComparison.Ordinal) ? name[SubmarinePrefix.Length..] : null;
        if (suffix == null || !Enum.TryParse(suffix, out VesselClass c) || VesselClassCatalog.Get(c) is not { } info) return false;
        return TemplateName(info.vesselClass, info.vesselType) == name && Resources.Exists(name);
    }
}
