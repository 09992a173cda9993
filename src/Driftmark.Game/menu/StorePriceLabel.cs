using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Services;

namespace Driftmark.Game.Menu;

/// <summary>Shows a store product's price as the store gives it, once the store is ready, whenever its screen opens.</summary>
public sealed class StorePriceLabel : Component
{
    public UiLabel? label;

    public override void OnEnable()
    {
        if (label == null || !PluginManager.manager.IsAlive()) return;
        PluginManager.manager!.UpdateUICostLabels(null, null, null, label);
    }
}
