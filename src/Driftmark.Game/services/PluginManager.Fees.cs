using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Services;

public sealed partial class PluginManager
{
    /// <summary>Oil actually taken for the current battle; less than the fee when the player had too little.</summary>
    public int mpOilCharged;

    public void UpdateMPOilCost(int cost)
    {
        mpOilCost = cost;
        mpOilCharged = 0;
    }

    public int GetMPOilCost() => mpOilCost;

    /// <summary>Takes the fee from the player's oil, never below 0, and saves.</summary>
    public void MPGameStartOilReduce()
    {
        PlayerData? p = GameGlobals.playerData;
        if (p == null) { Log.Warning("No campaign record to charge the battle fee to"); return; }
        int before = p.oil;
        p.oil = (int)Math.Max(0L, (long)p.oil - mpOilCost);
        mpOilCharged += Math.Max(0, before - p.oil);
        SavePlayerDataInBackground(); // the vessel is being deployed: the battle's frame is not held up
    }

    /// <summary>Pays half as much again as was charged, rounded half to even, and saves.</summary>
    public void MPGameCompleteOilReward()
    {
        PlayerData? p = GameGlobals.playerData;
        if (p == null) { Log.Warning("No campaign record to pay the battle reward to"); return; }
        // The reward is on what was taken: a player who could not pay the whole fee is not paid for oil never spent.
        long reward = (long)Math.Round(mpOilCharged * 1.5, MidpointRounding.ToEven);
        p.oil = (int)Math.Min(int.MaxValue, p.oil + reward);
        SavePlayerDataInBackground();
    }
}
