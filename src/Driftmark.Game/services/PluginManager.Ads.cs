using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

// The two rewarded-video flows: oil for a rewarded ad of the ad network, a repair for a video of the second service.
public sealed partial class PluginManager
{
    /// <summary>Placement of the second ad service shown for a repair.</summary>
    public static readonly string rewardedVideoPlacement = "rewardedVideo";

    /// <summary>A rewarded ad of ours is showing and its reward has not yet come; a reward counts once per ad shown.</summary>
    private bool _rewardedAdShowing;

    /// <summary>A repair video of ours is showing and its result has not yet come.</summary>
    private bool _repairVideoShowing;

    public bool IsIncentivizedAdReady() => AdManager.manager.IsAlive() && AdManager.manager!.IsIncentvizedAdReady();

    /// <summary>Shows a rewarded ad that grants the oil when watched to its end; nothing when no ad is ready.</summary>
    public void ShowRewardedAdForOil(int oil)
    {
        bool ready = IsIncentivizedAdReady();
        Log.Info("Inside ShowRewardedAdForOil : " + (ready ? "True" : "False"));
        if (!ready) return;
        rewardOil = oil;
        _rewardedAdShowing = true;
        AdManager.manager!.ShowIncentivizedAd();
    }

    /// <summary>
    /// Shows the second service's video that pays for a repair. Its own readiness decides, since its placement is
    /// what is shown; nothing happens when it is not ready.
    /// </summary>
    public void ShowRewardedAdForRepair()
    {
        IRewardedVideoService video = PlatformServices.RewardedVideo;
        bool ready = video.IsReady(rewardedVideoPlacement);
        Log.Info("Inside ShowRewardedAdForOil : " + (ready ? "True" : "False"));
        if (!ready) return;
        rewardOil = -1;
        _repairVideoShowing = true;
        video.Show(rewardedVideoPlacement, HandleShowResult);
    }

    /// <summary>A rewarded ad was watched to its end: the oil is granted and saved, or the menu repairs the chosen vessel.</summary>
    public void HandleRewardedVideoViewed()
    {
        rewardPending = true;
        if (rewardOil > 0)
        {
            PlayerData? p = GameGlobals.playerData;
            if (p == null)
            {
                Log.Warning("Rewarded video watched with no campaign record to grant it to");
                return;
            }
            p.oil = (int)Math.Min(int.MaxValue, (long)p.oil + rewardOil);
            SavePlayerData();
            Log.Info($"Rewarded video granted {rewardOil} oil");
        }
        else if (MainMenuLink.control != null)
        {
            MainMenuLink.control.RepairVesselForRewardedVideoView();
        }
        else
        {
            Log.Warning("Repair video watched with no main menu to repair the vessel");
        }
    }

    /// <summary>A rewarded ad was closed: the popup it was offered from closes.</summary>
    public void HandleRewardVideoAdClosed()
    {
        IMainMenuControl? menu = MainMenuLink.control;
        if (menu == null) return;
        if (rewardOil > 0)
        {
            if (menu.IsNotEnoughOilPopupOpen) menu.OkButtonDontHaveEnoughtOil();
        }
        else if (menu.IsNotEnoughMoneyPopupOpen)
        {
            menu.OkButtondontHaveEnoughtMoney();
        }
    }

    /// <summary>How a video of the second service ended; a finished one is granted exactly as a watched rewarded ad.</summary>
    public void HandleShowResult(ShowResult result)
    {
        if (!_repairVideoShowing) return; // a result for a video this object did not ask for, or a second one
        _repairVideoShowing = false;
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                HandleRewardedVideoViewed();
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                HandleRewardVideoAdClosed();
                break;
            default:
                Log.Error("The ad failed to be shown.");
                break;
        }
    }

    /// <summary>The ad network's rewarded ad granted its reward; counted once for the ad this object showed.</summary>
    internal void OnRewardedAdRewarded()
    {
        if (!_rewardedAdShowing) return;
        _rewardedAdShowing = false;
        HandleRewardedVideoViewed();
    }

    /// <summary>The ad network's rewarded ad was closed.</summary>
    internal void OnRewardedAdClosed()
    {
        _rewardedAdShowing = false;
        HandleRewardVideoAdClosed();
    }

    /// <summary>A rewarded ad became ready (true) or failed to load (false): the menu shows or hides its video buttons.</summary>
    internal void HandleRewardedAdReadiness(bool ready) => MainMenuLink.control?.UpdateVideoAdButton(ready);
}
