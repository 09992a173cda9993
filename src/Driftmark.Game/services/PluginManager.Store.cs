using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

// The start of the store; buying and granting products come with the shop.
public sealed partial class PluginManager
{
    public const string drumsOfOil = "com.quillbrookgames.driftmark.dumsofoil";
    public const string tankerOfOil = "com.quillbrookgames.driftmark.tankerofoil";
    public const string containerOfOil = "com.quillbrookgames.driftmark.containerofoil";
    public const string suitcaseOfMoney = "com.quillbrookgames.driftmark.suitcaseofmoney";

    /// <summary>Given by the store once it is ready.</summary>
    public static IStoreController? storeController;

    public bool purchasingInitialising;

    public bool IsInitialized() => storeController != null;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        purchasingInitialising = true;
        PlatformServices.Store.Initialize([drumsOfOil, tankerOfOil, containerOfOil, suitcaseOfMoney], OnInitialized, OnInitializeFailed);
    }

    public void OnInitialized(IStoreController controller)
    {
        storeController = controller;
        purchasingInitialising = false;
        Log.Info($"Store ready with {controller.Products.Count} products");
    }

    public void OnInitializeFailed(string reason)
    {
        purchasingInitialising = false;
        Log.Warning("Store could not start: " + reason);
    }
}
