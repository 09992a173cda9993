namespace Driftmark.Game;

/// <summary>
/// The game's physics and drawing layers, their masks and the sorting layers: the one place a layer number is
/// written. The engine knows layers only as numbers 0–31.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The sea surface; a reflection never draws it, whatever its own mask holds.</summary>
    public const int Water = 4;

    /// <summary>The interface: HUD colliders and widgets that touch rays test.</summary>
    public const int UI = Driftmark.Engine.UI.UiRoot.DefaultLayer;

    /// <summary>Vessel colliders and pieces.</summary>
    public const int Vessels = 8;

    /// <summary>Terrain and the sea bed; a damage source here needs no owning vessel.</summary>
    public const int Terrain = 9;

    /// <summary>Effects near the surface and the weapons' own objects; a damage source here needs no owning vessel.</summary>
    public const int SurfaceEffects = 10;

    /// <summary>Scenery a script takes off the terrain layer for a while, so sight lines and ground tests pass it.</summary>
    public const int DetachedTerrain = 11;

    /// <summary>The menu's icon strips' drag areas, which only a strip's grab ray tests (the icons' buttons lie on the interface layer).</summary>
    public const int MenuStrip = 13;

    /// <summary>Effects deep under water.</summary>
    public const int DeepEffects = 14;

    public const int VesselsMask = 1 << Vessels;
    public const int TerrainMask = 1 << Terrain;
    public const int VesselsAndTerrainMask = VesselsMask | TerrainMask;
    public const int WaterMask = 1 << Water;
    public const int UIMask = 1 << UI;
    public const int MenuStripMask = 1 << MenuStrip;
    public const int EffectsMask = (1 << SurfaceEffects) | (1 << DeepEffects);

    /// <summary>Effects of an explosion at a height: deep ones below the limit, the rest near the surface.</summary>
    public static int EffectsAt(float y, float deepBelow) => y < deepBelow ? DeepEffects : SurfaceEffects;

    /// <summary>Sorting layers of see-through things, drawn in this order (later on top).</summary>
    public static class Sorting
    {
        public const string DefaultName = "Default";
        public const string WaterSurfaceLayerName = "WaterSurfaceLayer";
        public const string WaterSurfaceIndicatorLayerName = "WaterSurfaceIndicatorLayer";

        public const int Default = 0;
        public const int WaterSurfaceLayer = 1;
        public const int WaterSurfaceIndicatorLayer = 2;

        /// <summary>A sorting layer by its name; an unknown name is the default layer.</summary>
        public static int ByName(string? name) => name switch
        {
            WaterSurfaceLayerName => WaterSurfaceLayer,
            WaterSurfaceIndicatorLayerName => WaterSurfaceIndicatorLayer,
            _ => Default,
        };
    }
}
