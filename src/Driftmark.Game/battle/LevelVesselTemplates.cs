using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>The vessel templates a level loads by path: "Submarines/Submarine_" or "Ships/Ship_" and the class's name.</summary>
public static class LevelVesselTemplates
{
    public static string ResourcePath(VesselClass c) =>
        GamePlayManager.IsSubmarineClass(c) ? "Submarines/Submarine_" + c : "Ships/Ship_" + c;

    /// <summary>Registers a template for every class in the content; again is harmless.</summary>
    public static void RegisterAll()
    {
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values)
            if (!Resources.Exists(ResourcePath(info.vesselClass))) Resources.Register(ResourcePath(info.vesselClass), VesselTemplates.Template(info));
    }

    /// <summary>The first ship class with a template, or None.</summary>
    public static VesselClass FirstShipClass() =>
        VesselClassCatalog.All.Keys.Where(c => !GamePlayManager.IsSubmarineClass(c) && Resources.Exists(ResourcePath(c))).DefaultIfEmpty(VesselClass.None).Min();
}
