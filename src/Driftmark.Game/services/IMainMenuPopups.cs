using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>What the services object asks of the main menu after a rewarded video.</summary>
public interface IMainMenuPopups
{
    bool IsNotEnoughOilPopupOpen { get; }
    bool IsNotEnoughMoneyPopupOpen { get; }
    void OkButtonDontHaveEnoughtOil();
    void OkButtondontHaveEnoughtMoney();
    void UpdateOilAndMoneyLabel();
}

/// <summary>
/// Everything the platform services call on the main menu: its popups and labels, the repair paid by a video, the
/// video button, and the outcome of a cloud restore. The menu implements it and registers in <see cref="MainMenuLink"/>.
/// </summary>
public interface IMainMenuControl : IMainMenuPopups
{
    /// <summary>The repair video was watched to its end: repair the vessel chosen for it.</summary>
    void RepairVesselForRewardedVideoView();

    /// <summary>Shows or hides the watch-video buttons as a rewarded ad becomes ready or not.</summary>
    void UpdateVideoAdButton(bool show);

    /// <summary>How a restore from the cloud ended, with the cloud copy's play time in seconds.</summary>
    void RestoreButtonClickResult(SavedGameStatus status, double cloudGameTime);
}

/// <summary>The main menu while its scene lives; null elsewhere.</summary>
public static class MainMenuLink
{
    static MainMenuLink() => EngineResets.Register(_ => control = null);

    public static IMainMenuControl? control;
}
