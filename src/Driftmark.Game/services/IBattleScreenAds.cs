using Driftmark.Engine;

namespace Driftmark.Game.Services;

/// <summary>What the store asks of the battle screen: every purchase hides its disable-ads buttons.</summary>
public interface IBattleScreenAds
{
    /// <summary>Shows or hides the disable-ads buttons of the result screens (the new-game button does the opposite).</summary>
    void ToggleDisableAdsButtons(bool show);
}

/// <summary>The battle screen while a battle scene lives; it registers here when it is created and clears it when it goes.</summary>
public static class BattleScreenLink
{
    static BattleScreenLink() => EngineResets.Register(_ => manager = null);

    public static IBattleScreenAds? manager;
}
