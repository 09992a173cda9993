namespace Driftmark.Game.Services;

/// <summary>What the services object asks of the main menu after a rewarded video; the menu registers itself in <see cref="MainMenuLink"/>.</summary>
public interface IMainMenuPopups
{
    bool IsNotEnoughOilPopupOpen { get; }
    bool IsNotEnoughMoneyPopupOpen { get; }
    void OkButtonDontHaveEnoughtOil();
    void OkButtondontHaveEnoughtMoney();
    void UpdateOilAndMoneyLabel();
}

/// <summary>The main menu while its scene lives; null elsewhere.</summary>
public static class MainMenuLink
{
    public static IMainMenuPopups? control;
}
