using Driftmark.Engine;
using Driftmark.Engine.Audio;

namespace Driftmark.Game.Environment;

/// <summary>
/// The game's sounds, made in code at first use: engine hum, sonar ping, launch, explosions above and below water and
/// on the ground, the deck gun's report and its shells' bursts, depth charges, splash, the sea heard above and below
/// the surface and the splashes of crossing it, collision, clicks and typing. Each is made the same way every run.
/// </summary>
public static class GameSounds
{
    // A clip is made once and comes out the same every time, so the made ones are kept for the whole run.
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    // The table of makers, written here and only read: the same for the whole run.
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        ["EngineHum"] = MakeEngineHum,
        ["SonarPing"] = MakeSonarPing,
        ["Launch"] = MakeLaunch,
        ["ExplosionAboveWater"] = () => MakeExplosion("ExplosionAboveWater", underwater: false, seed: 11),
        ["ExplosionBelowWater"] = () => MakeExplosion("ExplosionBelowWater", underwater: true, seed: 12),
        ["ExplosionAboveWater2"] = () => MakeExplosion("ExplosionAboveWater2", underwater: false, seed: 13),
        ["ExplosionBelowWater2"] = () => MakeExplosion("ExplosionBelowWater2", underwater: true, seed: 14),
        ["ExplosionGround"] = () => MakeExplosion("ExplosionGround", underwater: false, seed: 21, seconds: 2f),
        ["DeckGunFire"] = () => MakeGunReport("DeckGunFire", 31),
        ["ShellHitVessel1"] = () => MakeShellHitVessel("ShellHitVessel1", 41, 1f),
        ["ShellHitVessel2"] = () => MakeShellHitVessel("ShellHitVessel2", 42, 0.85f),
        ["ShellHitGround1"] = () => MakeExplosion("ShellHitGround1", underwater: false, seed: 43, seconds: 1.4f),
        ["ShellHitGround2"] = () => MakeExplosion("ShellHitGround2", underwater: false, seed: 44, seconds: 1.6f),
        ["ShellSplash1"] = () => MakeShellSplash("ShellSplash1", 45),
        ["ShellSplash2"] = () => MakeShellSplash("ShellSplash2", 46),
        ["DepthChargeThrow"] = () => MakeShellSplash("DepthChargeThrow", 47, thump: 0.5f, seconds: 0.9f),
        ["DepthChargeBlast"] = () => MakeExplosion("DepthChargeBlast", underwater: true, seed: 48, seconds: 4f),
        ["Splash"] = MakeSplash,
        ["OceanAboveWater"] = MakeOceanAbove,
        ["OceanBelowWater"] = MakeOceanBelow,
        ["SurfacingSplash"] = MakeSurfacing,
        ["DivingSplash"] = MakeDiving,
        ["Collision"] = MakeCollision,
        ["Click"] = MakeClick,
        ["Typing"] = MakeTyping,
        ["Tribute"] = MakeTribute,
    };

    /// <summary>Names of every generated clip.</summary>
    public static IReadOnlyCollection<string> Names => Makers.Keys;

    /// <summary>A clip by name, or null (with a warning) for a name that is not made here.</summary>
    public static AudioClip? Get(string name)
    {
        if (Cache.TryGetValue(name, out AudioClip? c)) return c;
        if (!Makers.TryGetValue(name, out var make))
        {
            Log.Warning($"There is no sound called '{name}'");
            return null;
        }
        c = make();
        Cache[name] = c;
        return c;
    }

    public static AudioClip EngineHum => Get("EngineHum")!;
    public static AudioClip SonarPing => Get("SonarPing")!;
    public static AudioClip Launch => Get("Launch")!;
    public static AudioClip ExplosionAboveWater => Get("ExplosionAboveWater")!;
    public static AudioClip ExplosionBelowWater => Get("ExplosionBelowWater")!;
    public static AudioClip Splash => Get("Splash")!;
    public static AudioClip OceanAboveWater => Get("OceanAboveWater")!;
    public static AudioClip OceanBelowWater => Get("OceanBelowWater")!;
    public static AudioClip SurfacingSplash => Get("SurfacingSplash")!;
    public static AudioClip DivingSplash => Get("DivingSplash")!;
    public static AudioClip Collision => Get("Collision")!;
    public static AudioClip Click => Get("Click")!;
    public static AudioClip Typing => Get("Typing")!;

    /// <summary>A diesel-electric drone: low harmonics, a propeller beat and rumble; loops without a seam.</summary>
    private static AudioClip MakeEngineHum()
    {
        var syn = new SoundSynth(1);
        const float seconds = 2f;
        float[] s = SoundSynth.Buffer(seconds + 0.25f);
        float lp = SoundSynth.LowPassCoefficient(180f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            // Whole numbers of cycles over the loop, so the tones meet themselves at the seam.
            float tone = 0.5f * MathF.Sin(MathF.Tau * 48f * t) + 0.28f * MathF.Sin(MathF.Tau * 96f * t + 0.7f)
                       + 0.16f * MathF.Sin(MathF.Tau * 144f * t + 1.3f) + 0.08f * MathF.Sin(MathF.Tau * 240f * t);
            float beat = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 6f * t);
            y += lp * (syn.Noise() - y);
            s[i] = tone * beat + y * 1.6f;
        }
        return new AudioClip("EngineHum", SoundSynth.Normalize(SoundSynth.MakeLoopable(s, (int)(0.25f * SoundSynth.Rate)), 0.7f), SoundSynth.Rate);
    }

    /// <summary>The sonar's ping: a clean tone that falls slightly, with a long ringing tail and a far echo.</summary>
    private static AudioClip MakeSonarPing()
    {
        float[] s = SoundSynth.Buffer(3f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float f = 1480f - 40f * MathF.Min(t, 1.5f);
            phase += MathF.Tau * f / SoundSynth.Rate;
            s[i] = MathF.Sin((float)phase) * SoundSynth.Envelope(t, 0.004f, 0.35f);
        }
        SoundSynth.Echo(s, 0.27f, 0.35f, 5);
        SoundSynth.Echo(s, 1.1f, 0.25f, 1);
        return new AudioClip("SonarPing", SoundSynth.Normalize(s, 0.8f), SoundSynth.Rate);
    }

    /// <summary>A torpedo or charge leaving: a thump and a rush of compressed air.</summary>
    private static AudioClip MakeLaunch()
    {
        var syn = new SoundSynth(3);
        float[] s = SoundSynth.Buffer(1.4f);
        float a = SoundSynth.LowPassCoefficient(2200f), y = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            y += a * (syn.Noise() - y);
            y2 += a * (y - y2);
            float air = (y - y2) * 3f * SoundSynth.Envelope(t, 0.06f, 0.35f);
            float thump = MathF.Sin(MathF.Tau * (70f - 30f * t) * t) * SoundSynth.Envelope(t, 0.005f, 0.12f);
            s[i] = air + thump * 0.9f;
        }
        return new AudioClip("Launch", SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>A blast: above water a sharp crack that darkens into rumble; below water a dull boom with bubbling.</summary>
    private static AudioClip MakeExplosion(string name, bool underwater, uint seed, float seconds = 0f)
    {
        var syn = new SoundSynth(seed);
        if (!(seconds > 0f)) seconds = underwater ? 3.2f : 2.8f;
        float[] s = SoundSynth.Buffer(seconds);
        float y = 0f;
        double boom = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            // The cut-off falls as the blast goes on, so it starts bright and ends as a rumble.
            float cutoff = underwater ? 500f * MathF.Exp(-t * 1.5f) + 90f : 6000f * MathF.Exp(-t * 3f) + 160f;
            y += SoundSynth.LowPassCoefficient(cutoff) * (syn.Noise() - y);
            float body = y * SoundSynth.Envelope(t, underwater ? 0.02f : 0.002f, underwater ? 0.9f : 0.6f) * (underwater ? 3f : 2f);
            boom += MathF.Tau * (underwater ? 34f - 8f * t : 48f - 14f * t) / SoundSynth.Rate;
            float low = MathF.Sin((float)boom) * SoundSynth.Envelope(t, 0.01f, underwater ? 0.8f : 0.45f);
            s[i] = body + low * (underwater ? 0.9f : 0.6f);
        }
        if (underwater)
        {
            // Bubbles: short rising tones scattered after the boom.
            Bubbles(s, syn, 40, (0.25f, seconds - 0.8f), (180f, 320f), (0.08f, 0.12f), 0.06f, 2500f, 0.003f, 0.015f);
        }
        else
        {
            // Debris crackle in the first second.
            for (int c = 0; c < 30; c++)
            {
                int i0 = (int)((0.05f + syn.Random01() * 0.9f) * SoundSynth.Rate);
                float amp = 0.3f * syn.Random01();
                for (int k = 0; k < 90 && i0 + k < s.Length; k++) s[i0 + k] += syn.Noise() * amp * (1f - k / 90f);
            }
        }
        return new AudioClip(name, SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>A deck gun's report: a hard crack, a short boom and a ringing tail.</summary>
    private static AudioClip MakeGunReport(string name, uint seed)
    {
        var syn = new SoundSynth(seed);
        float[] s = SoundSynth.Buffer(1.3f);
        float y = 0f;
        double boom = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            y += SoundSynth.LowPassCoefficient(9000f * MathF.Exp(-t * 12f) + 300f) * (syn.Noise() - y);
            boom += MathF.Tau * (90f - 50f * MathF.Min(t, 0.5f)) / SoundSynth.Rate;
            s[i] = y * 2.2f * SoundSynth.Envelope(t, 0.0008f, 0.12f) + MathF.Sin((float)boom) * 0.8f * SoundSynth.Envelope(t, 0.004f, 0.25f);
        }
        SoundSynth.Echo(s, 0.35f, 0.2f, 2);
        return new AudioClip(name, SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>A shell bursting on a hull: a blast with the clang of struck plating.</summary>
    private static AudioClip MakeShellHitVessel(string name, uint seed, float pitch)
    {
        var syn = new SoundSynth(seed);
        float[] s = SoundSynth.Buffer(1.8f);
        (float F, float Amp, float Decay)[] plates = { (173f, 0.4f, 0.5f), (311f, 0.3f, 0.35f), (509f, 0.22f, 0.25f), (827f, 0.15f, 0.15f) };
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            y += SoundSynth.LowPassCoefficient(5000f * MathF.Exp(-t * 4f) + 200f) * (syn.Noise() - y);
            float clang = 0f;
            foreach (var (f, amp, decay) in plates) clang += amp * MathF.Sin(MathF.Tau * f * pitch * t) * SoundSynth.Envelope(t, 0.002f, decay);
            s[i] = y * 2f * SoundSynth.Envelope(t, 0.001f, 0.4f) + clang;
        }
        return new AudioClip(name, SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>A burst in the water: a muffled thump and the column of spray falling back.</summary>
    private static AudioClip MakeShellSplash(string name, uint seed, float thump = 1f, float seconds = 1.6f)
    {
        var syn = new SoundSynth(seed);
        float[] s = SoundSynth.Buffer(seconds);
        float a = SoundSynth.LowPassCoefficient(1200f), y = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float n = syn.Noise();
            y += a * (n - y);
            low += SoundSynth.LowPassCoefficient(140f) * (n - low);
            s[i] = (n - y) * 0.5f * SoundSynth.Envelope(t, 0.05f, 0.45f) + y * SoundSynth.Envelope(t, 0.02f, 0.5f) +
                   low * 4f * thump * SoundSynth.Envelope(t, 0.004f, 0.18f);
        }
        return new AudioClip(name, SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>Water thrown up and falling back: a hiss burst and scattered droplets.</summary>
    private static AudioClip MakeSplash()
    {
        var syn = new SoundSynth(5);
        float[] s = SoundSynth.Buffer(1.3f);
        float a = SoundSynth.LowPassCoefficient(900f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float n = syn.Noise();
            y += a * (n - y);
            s[i] = (n - y) * SoundSynth.Envelope(t, 0.015f, 0.25f) + y * 0.8f * SoundSynth.Envelope(t, 0.03f, 0.35f);
        }
        Bubbles(s, syn, 25, (0.15f, 1f), (900f, 1800f), (0.05f, 0.1f), 400f / SoundSynth.Rate, 4000f, 0.001f, 0.006f);
        return new AudioClip("Splash", SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>The open sea heard from above: a wash of surf that swells and falls slowly; loops without a seam.</summary>
    private static AudioClip MakeOceanAbove()
    {
        var syn = new SoundSynth(61);
        const float seconds = 3.6f;
        float[] s = SoundSynth.Buffer(seconds + 0.4f);
        float a = SoundSynth.LowPassCoefficient(700f), y = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            y += a * (syn.Noise() - y);
            y2 += SoundSynth.LowPassCoefficient(180f) * (y - y2);
            // Two slow swells of whole cycles over the loop, so the surf meets itself at the seam.
            float swell = 0.55f + 0.3f * MathF.Sin(MathF.Tau * t / seconds) + 0.15f * MathF.Sin(MathF.Tau * t * 2f / seconds + 1.1f);
            s[i] = (y * 0.8f + y2 * 1.5f) * swell;
        }
        return new AudioClip("OceanAboveWater", SoundSynth.Normalize(SoundSynth.MakeLoopable(s, (int)(0.4f * SoundSynth.Rate)), 0.6f), SoundSynth.Rate);
    }

    /// <summary>The sea heard from inside it: a deep muffled rumble with now and then a bubble; loops without a seam.</summary>
    private static AudioClip MakeOceanBelow()
    {
        var syn = new SoundSynth(62);
        const float seconds = 3.6f;
        float[] s = SoundSynth.Buffer(seconds + 0.4f);
        float y = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            y += SoundSynth.LowPassCoefficient(220f) * (syn.Noise() - y);
            y2 += SoundSynth.LowPassCoefficient(60f) * (y - y2);
            s[i] = y * 1.2f + y2 * 3f + 0.08f * MathF.Sin(MathF.Tau * 40f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * t / seconds));
        }
        Bubbles(s, syn, 18, (0f, seconds - 0.2f), (250f, 400f), (0.03f, 0.04f), 0.05f, 2000f, 0.002f, 0.012f);
        return new AudioClip("OceanBelowWater", SoundSynth.Normalize(SoundSynth.MakeLoopable(s, (int)(0.4f * SoundSynth.Rate)), 0.55f), SoundSynth.Rate);
    }

    /// <summary>Breaking the surface upward: a rush of water pouring off, then drips.</summary>
    private static AudioClip MakeSurfacing()
    {
        var syn = new SoundSynth(63);
        float[] s = SoundSynth.Buffer(1.8f);
        float a = SoundSynth.LowPassCoefficient(2500f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float n = syn.Noise();
            y += a * (n - y);
            s[i] = y * SoundSynth.Envelope(t, 0.04f, 0.5f) + (n - y) * 0.3f * SoundSynth.Envelope(t, 0.02f, 0.2f);
        }
        Bubbles(s, syn, 30, (0.3f, 1.4f), (1200f, 2200f), (0.04f, 0.08f), 300f / SoundSynth.Rate, 5000f, 0.001f, 0.005f);
        return new AudioClip("SurfacingSplash", SoundSynth.Normalize(s, 0.8f), SoundSynth.Rate);
    }

    /// <summary>Going under: a short plunge that closes over into a low rush of bubbles.</summary>
    private static AudioClip MakeDiving()
    {
        var syn = new SoundSynth(64);
        float[] s = SoundSynth.Buffer(1.6f);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            y += SoundSynth.LowPassCoefficient(3000f * MathF.Exp(-t * 4f) + 150f) * (syn.Noise() - y);
            s[i] = y * 1.6f * SoundSynth.Envelope(t, 0.01f, 0.45f);
        }
        Bubbles(s, syn, 35, (0.1f, 1.2f), (200f, 500f), (0.07f, 0.06f), 0.05f, 2600f, 0.002f, 0.014f);
        return new AudioClip("DivingSplash", SoundSynth.Normalize(s, 0.8f), SoundSynth.Rate);
    }

    /// <summary>
    /// Scattered short rising tones (bubbles, drops): each starts at start + a random share of its span, with a random
    /// pitch and loudness from their ranges, lasts its length and sweeps upward as it goes.
    /// </summary>
    private static void Bubbles(float[] s, SoundSynth syn, int count, (float From, float Span) start, (float From, float Span) pitch,
        (float From, float Span) loudness, float length, float sweep, float attack, float decay)
    {
        for (int b = 0; b < count; b++)
        {
            float at = start.From + syn.Random01() * start.Span, f0 = pitch.From + syn.Random01() * pitch.Span, amp = loudness.From + syn.Random01() * loudness.Span;
            int i0 = (int)(at * SoundSynth.Rate), len = (int)MathF.Round(length * SoundSynth.Rate);
            for (int k = 0; k < len && i0 + k < s.Length; k++)
            {
                float t = k / (float)SoundSynth.Rate;
                s[i0 + k] += amp * MathF.Sin(MathF.Tau * (f0 + sweep * t) * t) * SoundSynth.Envelope(t, attack, decay);
            }
        }
    }

    /// <summary>Hulls meeting: a heavy thud and an inharmonic steel clang that rings out.</summary>
    private static AudioClip MakeCollision()
    {
        var syn = new SoundSynth(7);
        float[] s = SoundSynth.Buffer(1.6f);
        (float F, float Amp, float Decay)[] partials = { (131f, 0.5f, 0.5f), (223f, 0.4f, 0.35f), (347f, 0.3f, 0.3f), (563f, 0.22f, 0.2f), (871f, 0.15f, 0.12f), (1327f, 0.08f, 0.08f) };
        float y = 0f, a = SoundSynth.LowPassCoefficient(400f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float v = 0f;
            foreach (var (f, amp, decay) in partials) v += amp * MathF.Sin(MathF.Tau * f * t) * SoundSynth.Envelope(t, 0.002f, decay);
            y += a * (syn.Noise() - y);
            s[i] = v + y * 2.5f * SoundSynth.Envelope(t, 0.002f, 0.08f);
        }
        return new AudioClip("Collision", SoundSynth.Normalize(s), SoundSynth.Rate);
    }

    /// <summary>A button press: a short bright tick.</summary>
    /// <summary>Newspapers taken up: a rustle of paper under a rising chime of coins.</summary>
    private static AudioClip MakeTribute()
    {
        var syn = new SoundSynth(17);
        const float seconds = 0.9f;
        float[] s = SoundSynth.Buffer(seconds);
        float[] notes = [1318.5f, 1568f, 1975.5f, 2637f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float v = syn.Noise() * 0.18f * SoundSynth.Envelope(t, 0.01f, 0.12f);
            for (int n = 0; n < notes.Length; n++)
            {
                float start = n * 0.12f;
                if (t < start) continue;
                float u = t - start;
                v += MathF.Sin(MathF.Tau * notes[n] * u) * 0.35f * SoundSynth.Envelope(u, 0.002f, 0.25f);
            }
            s[i] = v;
        }
        return new AudioClip("Tribute", SoundSynth.Normalize(s, 0.6f), SoundSynth.Rate);
    }

    private static AudioClip MakeClick()
    {
        var syn = new SoundSynth(9);
        float[] s = SoundSynth.Buffer(0.06f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            s[i] = (MathF.Sin(MathF.Tau * 1800f * t) * 0.8f + syn.Noise() * 0.25f) * SoundSynth.Envelope(t, 0.0005f, 0.008f);
        }
        return new AudioClip("Click", SoundSynth.Normalize(s, 0.6f), SoundSynth.Rate);
    }

    /// <summary>One key of a typewriter: a dry clack.</summary>
    private static AudioClip MakeTyping()
    {
        var syn = new SoundSynth(10);
        float[] s = SoundSynth.Buffer(0.05f);
        float y = 0f, a = SoundSynth.LowPassCoefficient(2500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            float n = syn.Noise();
            y += a * (n - y);
            s[i] = ((n - y) * 0.6f + MathF.Sin(MathF.Tau * 3200f * t) * 0.4f) * SoundSynth.Envelope(t, 0.0003f, 0.005f);
        }
        return new AudioClip("Typing", SoundSynth.Normalize(s, 0.5f), SoundSynth.Rate);
    }
}
