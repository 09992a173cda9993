/*
 * Wraps an array of samples with its rate and can write it out as a complete WAV file in memory.
 * The constructor keeps the caller's array rather than a copy, so later changes to that array show
 * up in the clip.
 */
using System.Buffers.Binary;

namespace Driftmark.Engine.Audio;

/// <summary>A sound held in memory: mono samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int frequency)
    {
        // Length divides by the rate, so zero is refused here.
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        Name = name;
        _samples = samples;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }
    public int Channels => 1;
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)Frequency;

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = _samples.Length * 2;
        // 44 bytes of header, then two bytes per sample: 1000 samples make 2044 bytes.
        var wav = new byte[44 + dataBytes];
        Span<byte> s = wav;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Frequency);
        // Bytes per second: 44100 samples give 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < _samples.Length; i++)
        {
            // Clamp would let NaN through, so non-finite samples become silence.
            float v = float.IsFinite(_samples[i]) ? Math.Clamp(_samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps both ends within a short: -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return wav;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
