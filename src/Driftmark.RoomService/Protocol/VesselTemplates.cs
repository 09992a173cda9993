namespace Driftmark.RoomService.Protocol;

/// <summary>
/// The objects a room may hold: the networked vessels, "MP_Ship_" or "MP_Submarine_" followed by a vessel class's
/// name, each class with its own kind. Anything else a player asks the room to create is refused.
/// </summary>
public static class VesselTemplates
{
    public const string ShipPrefix = "MP_Ship_";
    public const string SubmarinePrefix = "MP_Submarine_";

    public static readonly IReadOnlyList<string> SubmarineClasses =
    [
        "TenchClass", "OberonClass", "DaphneClass", "FoxtrotClass", "KiloClass", "AkulaClass", "LosAngelesClass",
        "ArihantClass", "YasenClass", "VirginiaClass", "ResearchSubClass",
    ];

    public static readonly IReadOnlyList<string> ShipClasses =
    [
        "FlowerClass", "EvartsClass", "EdsallClass", "WhitbyClass", "RiviereClass", "PetyaClass", "LeanderClass",
        "EsporaClass", "BraunschweigClass", "KamortaClass", "BritannicClass", "FishingBoat1Class", "FishingBoat2Class",
    ];

    public static bool IsNetworkedVessel(string templateName)
    {
        if (templateName.StartsWith(ShipPrefix, StringComparison.Ordinal)) return Contains(ShipClasses, templateName.AsSpan(ShipPrefix.Length));
        if (templateName.StartsWith(SubmarinePrefix, StringComparison.Ordinal)) return Contains(SubmarineClasses, templateName.AsSpan(SubmarinePrefix.Length));
        return false;
    }

    private static bool Contains(IReadOnlyList<string> names, ReadOnlySpan<char> name)
    {
        foreach (string n in names) if (name.SequenceEqual(n)) return true;
        return false;
    }
}
