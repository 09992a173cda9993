namespace Driftmark.Game;

/// <summary>The panel of UI widgets shown by the demonstration scene.</summary>
public static class DemoWidgets
{
    /// <summary>Builds the widget panel in the scene being built.</summary>
    public static void Build()
    {
    }
}
