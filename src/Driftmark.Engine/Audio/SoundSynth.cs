namespace Driftmark.Engine.Audio;

/// <summary>Small tools for making sounds from numbers: noise, filters, envelopes.</summary>
public sealed class SoundSynth
{
    public const int Rate = 22050;
    private uint _seed;

    public SoundSynth(uint seed) => _seed = seed == 0 ? 1u : seed;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>White noise in −1..1 from a private generator, so every run makes the same sound.</summary>
    public float Noise()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    public float Random01() => (Noise() + 1f) * 0.5f;

    /// <summary>Coefficient of a one-pole low-pass at a cut-off frequency.</summary>
    public static float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, Rate * 0.45f) / Rate);

    /// <summary>Attack then exponential decay with the given time constant.</summary>
    public static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / MathF.Max(attack, 1e-5f) : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-5f));

    /// <summary>Scales the buffer so its loudest sample is at the given peak.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>Fades the last samples into the first, so the buffer loops without a click.</summary>
    public static float[] MakeLoopable(float[] s, int fade)
    {
        fade = Math.Clamp(fade, 1, s.Length / 2);
        int n = s.Length - fade;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            o[i] = s[i] * t + s[n + i] * (1f - t);
        }
        return o;
    }

    /// <summary>Adds delayed, quieter copies: a simple room or sea echo.</summary>
    public static void Echo(float[] s, float delaySeconds, float feedback, int repeats)
    {
        int d = Math.Max(1, (int)(delaySeconds * Rate));
        for (int r = 1; r <= repeats; r++)
        {
            float g = MathF.Pow(feedback, r);
            for (int i = s.Length - 1; i >= d * r; i--) s[i] += s[i - d * r] * g;
        }
    }
}
