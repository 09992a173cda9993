using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

/// <summary>The online battles' own pictures: the three tier badges (one, two and three chevrons) and the area tick.</summary>
public static class MultiplayerArt
{
    public const string Tick = "MP_Tick";

    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;
    private static readonly Color DarkGold = Color.FromHex("#9c7224")!.Value;

    /// <summary>The badge of a tier, 1 to 3.</summary>
    public static string TierIcon(int tier) => "MP_Tier" + Math.Clamp(tier, 1, 3);

    // The engine's sprite registry keeps what was registered for the whole run, so this is never reset.
    public static bool Registered { get; private set; }

    public static void RegisterAll()
    {
        if (Registered) return;
        Registered = true;
        for (int n = 1; n <= 3; n++)
        {
            int chevrons = n;
            SpriteRegistry.Register(TierIcon(n), 112, 64, c => PaintTier(c, chevrons));
        }
        SpriteRegistry.Register(Tick, 48, 48, c =>
        {
            c.FillCircle(24f, 24f, 22f, Brush.Vertical(Color.FromHex("#5cc26a")!.Value, Color.FromHex("#2f8a3c")!.Value, 2f, 46f));
            c.FillRing(24f, 24f, 22f, 19.5f, Color.White.WithAlpha(0.9f));
            c.Polyline([new(13f, 25f), new(21f, 33f), new(35f, 16f)], 5f, Color.White);
        });
    }

    /// <summary>As many chevrons as the tier's number, side by side, gold over a darker edge.</summary>
    private static void PaintTier(SpriteCanvas c, int chevrons)
    {
        float w = 26f, gap = 8f;
        float total = chevrons * w + (chevrons - 1) * gap;
        float x0 = (112f - total) / 2f;
        for (int i = 0; i < chevrons; i++)
        {
            float x = x0 + i * (w + gap);
            var outer = new System.Numerics.Vector2[] { new(x, 8f), new(x + w * 0.55f, 8f), new(x + w, 32f), new(x + w * 0.55f, 56f), new(x, 56f), new(x + w * 0.45f, 32f) };
            c.FillPolygon(DarkGold, outer);
            var inner = new System.Numerics.Vector2[] { new(x + 3f, 12f), new(x + w * 0.52f, 12f), new(x + w - 4f, 32f), new(x + w * 0.52f, 52f), new(x + 3f, 52f), new(x + w * 0.45f + 1f, 32f) };
            c.FillPolygon(Gold, inner);
        }
    }
}
