using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>
/// One class's row of the vessel table that the shop, the fleet selection, the vessel info popup and the multiplayer
/// fleet read. It is made from the class's record, so the table and the simulation never disagree.
/// </summary>
public sealed record VesselParameters
{
    public float speed { get; init; }
    public int buyCost { get; init; }
    public int repairCost { get; init; }
    public VesselClass vesselClass { get; init; }

    /// <summary>Full health as a fleet entry keeps it: 100, a share in percent of the class's hit points.</summary>
    public float health { get; init; }

    public float attack { get; init; }
    public float defence { get; init; }
    public int tierNo { get; init; }
    public string name { get; init; } = "";
    public VesselOperators flags { get; init; }
    public int oilCostForMultiplayer { get; init; }

    /// <summary>Health of a new or fully repaired fleet entry, in percent.</summary>
    public const float FullHealth = 100f;

    public static VesselParameters From(VesselClassInfo c) => new()
    {
        speed = c.shop.speed,
        buyCost = c.shop.buyCost,
        repairCost = c.shop.repairCost,
        vesselClass = c.vesselClass,
        health = FullHealth,
        attack = c.shop.attack,
        defence = c.shop.defence,
        tierNo = c.shop.tierNo,
        name = c.vesselName,
        flags = c.shop.operators,
        oilCostForMultiplayer = c.shop.oilCostForMultiplayer,
    };

    /// <summary>Width of the flag sprite of the operators; 0 for a value outside the table.</summary>
    public static int GetFlagSpriteWidth(VesselOperators flags) => flags switch
    {
        VesselOperators.USA_Pakistan_Brazilian or VesselOperators.UK_Australia_Canada or VesselOperators.USSR_India_Polish or
            VesselOperators.UK_Argentina_Egypt or VesselOperators.USA_Philippne_Mexican => 244,
        VesselOperators.France_SouthAfrican or VesselOperators.UK_India or VesselOperators.France_Uruguay or VesselOperators.USSR_India or
            VesselOperators.UK_Chile => 161,
        VesselOperators.Russian or VesselOperators.USA or VesselOperators.India or VesselOperators.Argentina or VesselOperators.Germany => 78,
        _ => 0,
    };
}
