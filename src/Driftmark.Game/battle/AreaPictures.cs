using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Battle;

/// <summary>
/// A battle area's picture for the lobby, painted from its terrain as the tactical map is: the sea and islands round
/// the contested oil well, the ring the well is held within, and where the two teams set out (blue and red), framed
/// with the area's name. It reads only the level's file, so it may be painted on any thread.
/// </summary>
public static class AreaPictures
{
    /// <summary>Share of the area's side the picture's width shows at least, centred on the well.</summary>
    public const float ViewShare = 0.8f;

    /// <summary>Height of the band along the foot that holds the area's name; spawn points are kept clear of it.</summary>
    public const float NameBar = 34f;

    /// <summary>Metres kept between a spawn point and the picture's edge.</summary>
    public const float SpawnMargin = 250f;

    private static readonly Color Blue = new(0.25f, 0.55f, 1f), Red = new(0.95f, 0.3f, 0.27f), RingColour = new(0.95f, 0.75f, 0.25f, 0.9f);

    /// <summary>The area's name as the lobby shows it, from its scene name ("MP_1_PortRoland" → "PORT ROLAND").</summary>
    public static string DisplayName(string sceneName)
    {
        string name = sceneName.Split('_').Last();
        var spaced = new System.Text.StringBuilder();
        foreach (char ch in name)
        {
            if (char.IsUpper(ch) && spaced.Length > 0) spaced.Append(' ');
            spaced.Append(char.ToUpperInvariant(ch));
        }
        return spaced.ToString();
    }

    /// <summary>Paints the area's picture; an area without a sound level file or block gets a plain sea and its name.</summary>
    public static void Paint(SpriteCanvas c, string sceneName)
    {
        float w = c.Width, h = c.Height;
        LevelFile? level = LevelCatalog.Catalog.TryGet(sceneName, out LevelFile? l) ? l : null;
        if (level?.multiplayer is not { } area)
        {
            c.FillRect(0f, 0f, w, h, new Color(0.06f, 0.17f, 0.29f));
            Frame(c, sceneName);
            return;
        }
        float size = level.terrain.size;
        Vector3 well = area.multiplayerOilWell.Position;
        // Wide enough for every spawn point, with a margin, and for most of the area; never wider than the area.
        float halfWidth = size * ViewShare / 2f;
        foreach (ScenePointInfo p in area.SpawnSets.SelectMany(x => x.Points))
            halfWidth = MathF.Max(halfWidth, MathF.Max(MathF.Abs(p.Position.X - well.X), MathF.Abs(p.Position.Z - well.Z) * w / (h - 2f * NameBar)) + SpawnMargin);
        float metresPerPixel = MathF.Min(halfWidth, size / 2f) * 2f / w;
        // The map picture of the whole terrain, sampled under each pixel of the window round the well.
        int resolution = Math.Clamp((int)MathF.Ceiling(size / metresPerPixel), 64, 1024);
        var map = MapPictures.Paint(new MapPictures.Source(LevelCatalog.GridOf(level.terrain), LevelTerrainBuilder.Origin(level.terrain), size, resolution,
            500f, [-10f, -30f, -60f]));
        Vector2 Pixel(Vector3 world) => new(w / 2f + (world.X - well.X) / metresPerPixel, h / 2f - (world.Z - well.Z) / metresPerPixel);
        c.FillRect(0f, 0f, w, h, new Brush((x, y) =>
        {
            float wx = well.X + (x - w / 2f) * metresPerPixel, wz = well.Z - (y - h / 2f) * metresPerPixel;
            int px = Math.Clamp((int)((wx + size / 2f) / size * resolution), 0, resolution - 1);
            int py = Math.Clamp((int)((size / 2f - wz) / size * resolution), 0, resolution - 1);
            return map.GetPixel(px, py);
        }));

        Vector2 centre = Pixel(well);
        float ring = area.oilWellRingRadius / metresPerPixel;
        c.FillRing(centre.X, centre.Y, ring + 1.5f, ring - 1.5f, RingColour);
        c.FillRect(centre.X - 5f, centre.Y - 5f, 10f, 10f, new Color(0.2f, 0.18f, 0.16f));
        c.FillCircle(centre.X, centre.Y, 2.5f, RingColour);

        // The largest set shows where each side sets out, heading across the well.
        ScenePointInfo[] set = area.eightPlayerSpawnLocations;
        for (int i = 0; i < set.Length; i++)
        {
            Vector2 p = Pixel(set[i].Position);
            float a = set[i].heading * MathF.PI / 180f;
            var ahead = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-ahead.Y, ahead.X);
            Color colour = i < set.Length / 2 ? Blue : Red;
            c.FillPolygon(colour, p + ahead * 9f, p - ahead * 6f + side * 5f, p - ahead * 6f - side * 5f);
        }
        Frame(c, sceneName);
    }

    private static void Frame(SpriteCanvas c, string sceneName)
    {
        float w = c.Width, h = c.Height;
        c.FillRect(0f, h - NameBar, w, NameBar, new Color(0f, 0f, 0f, 0.45f));
        c.Text(DisplayName(sceneName), 14f, h - 12f, 15f, Color.White, anchorX: 0f);
        c.StrokeRoundedRect(0f, 0f, w, h, 6f, 2f, new Color(1f, 1f, 1f, 0.6f));
    }
}
